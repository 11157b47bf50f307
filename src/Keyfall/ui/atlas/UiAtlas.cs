using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;

namespace Keyfall.UI;

/// <summary>
/// The game's UI atlas "UI", drawn by code. Every sprite is registered under "Atlas/UI/" + name
/// (the path the sprite loader builds), drawn the first time it is asked for and then kept for
/// the whole process, so a fresh world registers the atlas at no cost.
/// </summary>
public static class UiAtlas
{
    public const string AtlasName = "UI";

    private static readonly Dictionary<string, Func<Sprite>> s_art = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> s_drawn = new(StringComparer.Ordinal);

    static UiAtlas()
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
    public static Sprite? Get(string spriteName)
    {
        lock (s_drawn)
        {
            if (s_drawn.TryGetValue(spriteName, out var s)) return s;
            s = Draw(spriteName);
            if (s is not null) s_drawn[spriteName] = s;
            return s;
        }
    }

    /// <summary>Draws the sprite afresh, bypassing the cache (for measuring the cost of drawing it).</summary>
    internal static Sprite? Draw(string spriteName) => s_art.TryGetValue(spriteName, out var draw) ? draw() : null;

    /// <summary>Puts every sprite into the store, to be drawn on its first load; paths already there are left alone.</summary>
    public static void Register(ResourceStore store)
    {
        foreach (var name in s_art.Keys)
        {
            var path = PathOf(name);
            if (store.Contains(path)) continue;
            store.RegisterFactory(path, () => Get(name));
        }
    }
}
