/*
 * Checks the sprites of the UI atlas as the game gets them, by loading each through LocalAssetMgr
 * after UIAtlas has registered with a headless host. The pixels are then read directly to tell a
 * real picture from an empty or flat one. Borders and the logging of a missing name are checked as
 * well.
 */
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Rendering;
using Keyfall.UI;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class UIAtlasTests
{
    /// <summary>The sprite names the game's code asks the "UI" atlas for by name.</summary>
    private static readonly string[] s_namesTheGameUses =
    {
        "room_1", "room_2", "room_3", "room_4", "room_5", "room_6", "room_7",
        "Icon_RemoveAD0", "ads06", "Icon_RemoveAD02", "Icon_RemoveAD03", "Icon_RemoveAD04",
        "progress_bg", "progress_fill", // the loading window's bar
    };

    /// <summary>Those names and every other sprite the atlas offers the screens.</summary>
    public static TheoryData<string> AllNames() => new(s_namesTheGameUses.Union(UIAtlas.SpriteNames));

    /// <summary>
    /// The host lives only for this call; the sprite's size, pixels and borders are read after it
    /// is gone.
    /// </summary>
    private static Sprite? Load(string name)
    {
        using var host = new HeadlessHost();
        UIAtlas.Register(host.World.Resources);
        return LocalAssetMgr.Instance.Load_UISprite(UIAtlas.AtlasName, name);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sprite_loads_through_the_game_loader_as_a_real_picture(string name)
    {
        var sprite = Load(name);
        Assert.NotNull(sprite);
        Assert.Equal(name, sprite!.Name);
        Assert.Equal(sprite.Width * sprite.Height * 4, sprite.Pixels.Length);

        int opaque = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < sprite.Pixels.Length; i += 4)
        {
            // Pixels are four bytes each, the fourth being the opacity; above 200 of 255 counts as
            // opaque.
            if (sprite.Pixels[i + 3] > 200) opaque++;
            colours.Add(sprite.Pixels[i] << 16 | sprite.Pixels[i + 1] << 8 | sprite.Pixels[i + 2]);
        }
        int area = sprite.Width * sprite.Height;
        // At least a twentieth of the area must be opaque: a 64 by 64 sprite has 4096 pixels and
        // needs 204. The "glow" sprite is exempt.
        Assert.True(opaque >= area / 20 || name == "glow", $"{name} is nearly empty");
        Assert.True(colours.Count > 1 || name is "white", $"{name} is one flat colour");

        // Nine-slice borders must leave a middle to stretch.
        Assert.True(sprite.BorderLeft + sprite.BorderRight < sprite.Width);
        Assert.True(sprite.BorderTop + sprite.BorderBottom < sprite.Height);
    }

    [Fact]
    public void Room_pictures_differ_from_room_to_room()
    {
        var rooms = Enumerable.Range(1, 7).Select(i => Load("room_" + i)!).ToList();
        // Compares each pair once, 21 pairs for seven rooms.
        for (int i = 0; i < rooms.Count; i++)
        for (int j = i + 1; j < rooms.Count; j++)
            Assert.False(rooms[i].Pixels.AsSpan().SequenceEqual(rooms[j].Pixels), $"room_{i + 1} and room_{j + 1} are the same");
    }

    [Fact]
    [ExpectsErrors("Load_UISprite: sprite = Atlas/UI/no_such_sprite, failed!")]
    public void Stretchable_backgrounds_carry_borders_and_a_missing_name_is_logged()
    {
        foreach (var name in new[] { "panel", "btn_green", "btn_yellow", "progress_bg", "progress_fill" })
            Assert.True(Load(name)!.HasBorder, name + " has no nine-slice borders");

        using var host = new HeadlessHost();
        UIAtlas.Register(host.World.Resources);
        Assert.Null(LocalAssetMgr.Instance.Load_UISprite("UI", "no_such_sprite"));
        // Making a host clears the log, so this line can only come from the lookup just above.
        Assert.True(Log.Contains("Load_UISprite: sprite = Atlas/UI/no_such_sprite, failed!", LogLevel.Error));
    }
}
