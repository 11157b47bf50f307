/*
 * Holds the shared colours as static fields, each set once when the type initialises, which the
 * atlas painters import with a static using and pass to canvas fills and strokes. Hex turns colour
 * strings into values both for these fields and for one-off shades in the painters.
 */
using Keyfall.Engine.Mathx;

namespace Keyfall.UI;

/// <summary>The warm, saturated colours the game's UI art is painted in.</summary>
internal static class Palette
{
    public static ColorF Hex(string hex) => ColorF.FromHex(hex);

    public static readonly ColorF Cream = Hex("#FFF6E0");
    public static readonly ColorF CreamDeep = Hex("#FBE3B8");
    public static readonly ColorF Wood = Hex("#C98A4B");
    public static readonly ColorF WoodDark = Hex("#8A5428");
    public static readonly ColorF Outline = Hex("#5A3418");
    /// <summary>
    /// Gold, Red, Green, Blue and Purple repeat hex strings in AtlasRooms' box colours, so a change
    /// here leaves those boxes as they were.
    /// </summary>
    public static readonly ColorF Gold = Hex("#FFCB3D");
    public static readonly ColorF GoldDeep = Hex("#F29A12");
    public static readonly ColorF GoldRim = Hex("#C06E08");
    public static readonly ColorF Red = Hex("#FF6A5C");
    public static readonly ColorF RedDeep = Hex("#E0392E");
    public static readonly ColorF RedDark = Hex("#9E2219");
    public static readonly ColorF Green = Hex("#86DE5A");
    public static readonly ColorF GreenDeep = Hex("#3FAE2A");
    public static readonly ColorF GreenDark = Hex("#26761A");
    public static readonly ColorF Blue = Hex("#62CCFF");
    public static readonly ColorF BlueDeep = Hex("#2D8BE0");
    public static readonly ColorF BlueDark = Hex("#1B5A9E");
    public static readonly ColorF Purple = Hex("#B07CFF");
    public static readonly ColorF PurpleDeep = Hex("#7846E0");
    public static readonly ColorF PurpleDark = Hex("#4A2596");
    public static readonly ColorF Grey = Hex("#D2D2D2");
    /// <summary>
    /// The switched-off toggle runs from this at the top to the lighter Grey below, so its track
    /// looks sunken.
    /// </summary>
    public static readonly ColorF GreyDeep = Hex("#9C9C9C");
    public static readonly ColorF GreyDark = Hex("#666666");
    public static readonly ColorF Steel = Hex("#B8C4D0");
    public static readonly ColorF SteelDark = Hex("#6A7A8C");
    public static readonly ColorF White = ColorF.White;
    /// <summary>The warm brown the windows' texts are written in on cream and wood.</summary>
    public static readonly ColorF Ink = Hex("#7A3E1D");
    /// <summary>The dark veil a modal window lays over the game behind it.</summary>
    public static readonly ColorF Veil = new(0.08f, 0.04f, 0.02f, 0.7f);
    /// <summary>
    /// Painted after the face it brightens: at 0.35 alpha, a channel of 0.5 becomes 0.35 + 0.5 ×
    /// 0.65 = 0.675.
    /// </summary>
    public static readonly ColorF Shine = new(1, 1, 1, 0.35f);
    /// <summary>
    /// Straight alpha, since the canvas premultiplies; painted before the body, so only the offset
    /// edge shows.
    /// </summary>
    public static readonly ColorF Shadow = new(0.2f, 0.1f, 0.05f, 0.25f);
}
