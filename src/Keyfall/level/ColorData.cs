namespace Keyfall.Level;

/// <summary>The nine playable colours in value order. Read-only by convention: the generator shuffles a copy.</summary>
public static class ColorData
{
    public static readonly List<ColorType> SortColor = new()
    {
        ColorType.Green, ColorType.Pink, ColorType.Purple, ColorType.LightBlue, ColorType.Brown,
        ColorType.Red, ColorType.Teal, ColorType.Blue, ColorType.Yellow,
    };
}
