/*
 * Checks the colour tables as plain values, then checks in a booted game that the room palette
 * reaches the screen. The look tests call ColorLooks.Of directly, while the palette test starts
 * GameBoot and reads colours from the camera and the last drawn frame.
 */
using Keyfall.App;
using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Tests.Field.Templates;

[Collection(GameCollection.Name)]
public sealed class ColorLookTests
{
    /// <summary>
    /// Taken from the enum, so a new colour joins the checks by itself and fails the count of nine
    /// until that is updated.
    /// </summary>
    private static readonly ColorType[] s_playable = Enum.GetValues<ColorType>().Where(c => c != ColorType.None).ToArray();

    [Fact]
    public void Every_playable_colour_has_its_own_clear_saturated_look()
    {
        Assert.Equal(9, s_playable.Length);
        var looks = s_playable.Select(ColorLooks.Of).ToArray();
        foreach (var (c, look) in s_playable.Zip(looks))
        {
            float hi = MathF.Max(look.R, MathF.Max(look.G, look.B)), lo = MathF.Min(look.R, MathF.Min(look.G, look.B));
            // Spread between strongest and weakest channel: (0.9, 0.5, 0.5) gives 0.4 and passes,
            // (0.8, 0.6, 0.5) gives 0.3 and fails.
            Assert.True(hi - lo >= 0.35f, $"{c} is washed out: {look}");
            Assert.Equal(1f, look.A);
        }
        // Told apart at a glance: no two closer than a clear step in RGB.
        for (int i = 0; i < looks.Length; i++)
            for (int j = i + 1; j < looks.Length; j++)
            {
                // A difference of 0.1 in each channel gives about 0.17, which is too close.
                float d = MathF.Sqrt(Sq(looks[i].R - looks[j].R) + Sq(looks[i].G - looks[j].G) + Sq(looks[i].B - looks[j].B));
                Assert.True(d > 0.2f, $"{s_playable[i]} and {s_playable[j]} are too alike");
            }
    }

    private static float Sq(float x) => x * x;

    [Theory]
    [InlineData(ColorType.None)]
    [InlineData((ColorType)42)]
    [InlineData((ColorType)(-1))]
    public void A_colour_that_is_not_playable_is_plain_white(ColorType c) => Assert.Equal(ColorF.White, ColorLooks.Of(c));

    [Fact]
    public void The_warm_room_is_painted_from_its_palette_on_the_loading_screen_and_behind_the_field()
    {
        using var boot = GameBoot.Start();
        Assert.Equal(RoomPalettes.Warm.Wall, Camera.Main!.Background);
        Assert.Equal(7, RoomPalettes.Rooms.Count);
        Assert.Equal(RoomPalettes.Rooms.Count, RoomPalettes.Rooms.Distinct().Count());

        GameStateMgr.Instance.SwitchState(GameState.Loading);
        // The switch needs a step after it, so that LastFrame holds the loading screen.
        boot.Host.Step();
        var ui = boot.Host.Backend.LastFrame.UI;
        // The wall must be the first UI draw in the list; the floor colours may come anywhere.
        Assert.Equal(RoomPalettes.Warm.Wall, ui[0].Color);
        Assert.Contains(ui, d => d.Color == RoomPalettes.Warm.Floor);
        Assert.Contains(ui, d => d.Color == RoomPalettes.Warm.FloorLow);
    }
}
