using Keyfall.Engine.Rendering;

namespace Keyfall.Engine.UI;

/// <summary>Sprites the engine always has.</summary>
public static class UISprites
{
    private static Sprite? s_white;

    /// <summary>A small plain white sprite, for tinted shapes and for images whose sprite is missing.</summary>
    public static Sprite White => s_white ??= MakeWhite();

    private static Sprite MakeWhite()
    {
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        return new Sprite("UI/White", 4, 4, px);
    }
}
