namespace Keyfall.Engine.Rendering;

/// <summary>
/// An image made by code: RGBA pixels (row 0 at the top), a name, and optional nine-slice borders
/// in pixels (left, top, right, bottom). The backend uploads it once and keeps the texture.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public float BorderLeft { get; init; }
    public float BorderTop { get; init; }
    public float BorderRight { get; init; }
    public float BorderBottom { get; init; }
    public bool HasBorder => BorderLeft > 0 || BorderTop > 0 || BorderRight > 0 || BorderBottom > 0;

    /// <summary>Bumped when the pixels change so the backend re-uploads them.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} {Width}x{Height}";
}
