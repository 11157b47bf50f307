using Keyfall.Engine.Mathx;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// How each playable colour looks on a box, a key and a lock: nine clear, saturated colours that
/// stay apart under the room's warm light. Templates take their colours from here and from the
/// few fixed looks of the field's parts below. A colour's symbol (for players who tell colours
/// apart badly) is in <see cref="ColorSymbols"/> beside this table.
/// </summary>
public static class ColorLooks
{
    private static readonly ColorF[] s_colors =
    {
        ColorF.FromHex("#3CC94B"), // Green
        ColorF.FromHex("#FF6FB5"), // Pink
        ColorF.FromHex("#9B5CFF"), // Purple
        ColorF.FromHex("#5BC8FF"), // LightBlue
        ColorF.FromHex("#7A3E10"), // Brown: dark enough to stand apart from the planks' wood
        ColorF.FromHex("#F0383C"), // Red
        ColorF.FromHex("#1FBFA8"), // Teal
        ColorF.FromHex("#2F6BFF"), // Blue
        ColorF.FromHex("#FFD21F"), // Yellow
    };

    /// <summary>The wood of the planks.</summary>
    public static readonly ColorF Wood = ColorF.FromHex("#C8924F");
    /// <summary>A padlock's shackle.</summary>
    public static readonly ColorF Metal = new(0.82f, 0.84f, 0.88f);
    /// <summary>The keys' brass before they take their colour.</summary>
    public static readonly ColorF Gold = ColorF.FromHex("#FFC21F");
    /// <summary>The dark of a keyhole, a tint on the lock's own colour.</summary>
    public static readonly ColorF Keyhole = ColorF.FromHex("#3A2A2A");
    /// <summary>The shade of a crate's inside, a tint on the crate's own colour.</summary>
    public static readonly ColorF Inside = ColorF.FromHex("#6E6A66");

    /// <summary>The colour of a playable colour; <see cref="ColorType.None"/> (never on a box or lock) is white.</summary>
    public static ColorF Of(ColorType color) =>
        color is > ColorType.None and <= ColorType.Yellow ? s_colors[(int)color - 1] : ColorF.White;
}
