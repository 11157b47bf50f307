using Keyfall.Core;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;

namespace Keyfall.UI;

/// <summary>
/// The game's UI atlas "UI", drawn by code. Every sprite is registered under "Atlas/UI/" + name
/// (the path the sprite loader builds), drawn the first time it is asked for and then kept for
/// the whole process, so a fresh world registers the atlas at no cost.
/// </summary>
public static class UIAtlas
{
    public const string AtlasName = "UI";

    private static readonly Dictionary<string, Func<Sprite>> s_art = new(StringComparer.Ordinal);
    private static readonly MadeOnce<Sprite> s_sprites = new(s_art.Keys, name => s_art.TryGetValue(name, out var draw) ? draw() : null);

    static UIAtlas()
    {
        AtlasPanels.AddTo(s_art);
        AtlasIcons.AddTo(s_art);
        AtlasRooms.AddTo(s_art);
    }

    /// <summary>Every sprite the atlas holds.</summary>
    public static IReadOnlyCollection<string> SpriteNames => s_art.Keys;

    /// <summary>The resource path of a sprite of this atlas, as the sprite loader builds it.</summary>
    public static string PathOf(string spriteName) => "Atlas/" + AtlasName + "/" + spriteName;

    /// <summary>The sprite of that name, drawn now if it has not been yet; null for a name the atlas lacks.</summary>
    public static Sprite? Get(string spriteName) => s_sprites.Get(spriteName);

    /// <summary>Draws the sprite afresh, bypassing the cache (for measuring the cost of drawing it).</summary>
    internal static Sprite? Draw(string spriteName) => s_sprites.Make(spriteName);

    /// <summary>Puts every sprite into the store, to be drawn on its first load; paths already there are left alone.</summary>
    public static void Register(ResourceStore store) => s_sprites.Register(store, PathOf);
}
