using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;

namespace Keyfall.UI;

/// <summary>
/// A small painter for code-drawn UI art: shapes are laid one over another ("over" blending in
/// premultiplied colour), each edge softened over one pixel from its distance field.
/// </summary>
internal sealed class SpriteCanvas
{
    private readonly float[] _px; // premultiplied RGBA

    public SpriteCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints the shape in one colour.</summary>
    public void Fill(Sdf shape, ColorF color) => Fill(shape, (_, _) => color);

    /// <summary>Paints the shape in a top-to-bottom gradient between rows <paramref name="y0"/> and <paramref name="y1"/>.</summary>
    public void FillVertical(Sdf shape, ColorF top, ColorF bottom, float y0, float y1) =>
        Fill(shape, (_, y) => ColorF.Lerp(top, bottom, Math.Clamp((y - y0) / Math.Max(1e-3f, y1 - y0), 0f, 1f)));

    /// <summary>Paints the shape's outline, <paramref name="width"/> pixels across, centred on its edge.</summary>
    public void Stroke(Sdf shape, float width, ColorF color) =>
        Fill((x, y) => MathF.Abs(shape(x, y)) - width / 2f, color);

    /// <summary>Paints the shape with a colour chosen per pixel.</summary>
    /// <remarks>
    /// The canvas is walked in 8-pixel tiles. A tile whose centre lies farther from the edge than
    /// the tile's half-diagonal is wholly outside (skipped) or wholly inside (painted without
    /// asking the shape again): a distance never overstates how far away the edge is, so no
    /// edge pixel is missed, and a shape costs about its own outline rather than the canvas.
    /// </remarks>
    public void Fill(Sdf shape, Func<float, float, ColorF> paint)
    {
        const int tile = 8;
        float reach = tile * 0.7072f + 0.5f;
        for (int ty = 0; ty < Height; ty += tile)
        {
            for (int tx = 0; tx < Width; tx += tile)
            {
                int x1 = Math.Min(Width, tx + tile), y1 = Math.Min(Height, ty + tile);
                float centre = shape((tx + x1) * 0.5f, (ty + y1) * 0.5f);
                if (centre > reach) continue;
                bool wholly = centre < -reach; // the whole tile is inside: no edge to soften
                for (int y = ty; y < y1; y++)
                {
                    float fy = y + 0.5f;
                    for (int x = tx; x < x1; x++)
                    {
                        float fx = x + 0.5f;
                        float d = wholly ? -1f : shape(fx, fy);
                        if (d >= 0.5f) continue;
                        float cover = d <= -0.5f ? 1f : 0.5f - d;
                        var c = paint(fx, fy);
                        float a = Math.Clamp(c.A * cover, 0f, 1f);
                        if (a <= 0) continue;
                        int i = (y * Width + x) * 4;
                        float keep = 1f - a;
                        _px[i] = c.R * a + _px[i] * keep;
                        _px[i + 1] = c.G * a + _px[i + 1] * keep;
                        _px[i + 2] = c.B * a + _px[i + 2] * keep;
                        _px[i + 3] = a + _px[i + 3] * keep;
                    }
                }
            }
        }
    }

    /// <summary>Straight-alpha RGBA bytes, row 0 at the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = _px[i + 3];
            if (a <= 0) continue;
            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    public Sprite ToSprite(string name, float border = 0) => ToSprite(name, border, border, border, border);

    public Sprite ToSprite(string name, float left, float top, float right, float bottom) =>
        new(name, Width, Height, ToRgba())
        {
            BorderLeft = left,
            BorderTop = top,
            BorderRight = right,
            BorderBottom = bottom,
        };

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
