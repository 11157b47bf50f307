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
    // Shades chosen so that every pair stays clearly apart (CIEDE2000 at least 10, lit in every
    // room, on front and top faces) for normal vision and for protanopia, deuteranopia and
    // tritanopia; tools/Keyfall.ColourCheck measures it and ColourVisionTests holds it. Under
    // red-green losses the colours fall onto a blue-to-yellow line, so the pairs that share a
    // place on it are told apart by lightness: Blue is deep and Purple lighter, LightBlue pale,
    // Teal deep and Green bright, Brown dark next to Red.
    private static readonly ColorF[] s_colors =
    {
        ColorF.FromHex("#06B97B"), // Green: a touch of blue keeps it off Yellow and Red for red-green losses
        ColorF.FromHex("#FF79C3"), // Pink
        ColorF.FromHex("#905DFF"), // Purple
        ColorF.FromHex("#95C3FD"), // LightBlue: pale, so it stays apart from Teal where the sun bleaches the tops
        ColorF.FromHex("#7A3E10"), // Brown: dark enough to stand apart from the planks' wood
        ColorF.FromHex("#EB4037"), // Red
        ColorF.FromHex("#238B7B"), // Teal: deep, below Green and LightBlue for a blue-yellow loss
        ColorF.FromHex("#0043C4"), // Blue: deep, below Purple, which red-green losses see as the same blue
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
