/*
 * Walks the frame's UI list from first to last, so later items paint over earlier ones, and sends
 * each to raylib as a rectangle, a sprite or a line of text. For each item Draw opens the clip,
 * then the rotation, draws, and closes both before the next item, so no state leaks between items.
 * Sprites go through a texture cache that loads on first use and refreshes by version number; text
 * is handed to the TextRenderer given at construction. Loading, drawing and Dispose all need
 * raylib's window to be open.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Keyfall.Desktop.Text;
using Keyfall.Engine.Rendering;
using Raylib_cs;

namespace Keyfall.Desktop.Rendering;

/// <summary>
/// Draws the 2D part of a frame in list order: rectangles, sprites (cropped by their UV rectangle,
/// or nine-sliced with scaled borders) and lines of text, each optionally rotated round its pivot
/// and clipped. A sprite becomes a texture the first time it is drawn and is uploaded again when
/// its version changes.
/// </summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    /// <summary>
    /// A class rather than a struct, so TextureOf can change Version in place on the table's own
    /// entry.
    /// </summary>
    private sealed class Uploaded
    {
        public Texture2D Texture;
        public int Version;
    }

    /// <summary>
    /// Keyed by sprite identity and held weakly: the cache alone does not keep a sprite alive.
    /// </summary>
    private readonly ConditionalWeakTable<Sprite, Uploaded> _textures = new();
    /// <summary>
    /// A second record of each loaded texture, because a table entry can vanish with its sprite
    /// while the texture still has to be freed.
    /// </summary>
    private readonly List<Texture2D> _all = new();
    private readonly TextRenderer _text;

    public UIRenderer(TextRenderer text) => _text = text;

    /// <summary>UI elements drawn in the last frame (raylib batches them into fewer GL draws).</summary>
    public int Drawn { get; private set; }

    public void Draw(DrawList list)
    {
        Drawn = 0;
        var items = list.UI;
        for (int i = 0; i < items.Count; i++)
        {
            var d = items[i];
            if (d.Color.A <= 0.001f) continue;
            // Clip also opens the scissor when it answers true, so just those items reach
            // EndScissorMode below.
            bool clip = d.Clip is { } c && Clip(c);
            if (d.Clip is not null && !clip) continue; // nothing of it is inside its clip
            bool rotated = MathF.Abs(d.Rotation) > 0.01f;
            if (rotated)
            {
                // The call nearest the drawing acts first: the pivot moves to the origin, the turn
                // in degrees happens there, then the pivot moves back.
                Rlgl.PushMatrix();
                Rlgl.Translatef(d.Pivot.X, d.Pivot.Y, 0);
                Rlgl.Rotatef(d.Rotation, 0, 0, 1);
                Rlgl.Translatef(-d.Pivot.X, -d.Pivot.Y, 0);
            }
            var color = SceneRenderer.ToColor(d.Color);
            Drawn++;
            switch (d.Kind)
            {
                case UIDrawKind.Rect:
                    Raylib.DrawRectangleRec(ToRect(d.Rect), color);
                    break;
                case UIDrawKind.Sprite when d.Sprite is not null:
                    DrawSprite(d, color);
                    break;
                case UIDrawKind.Text when d.Text is not null:
                    _text.Draw(d.Text, new Vector2(d.Rect.X, d.Rect.Y), d.FontSize, color);
                    break;
            }
            if (rotated) Rlgl.PopMatrix();
            if (clip) Raylib.EndScissorMode();
        }
    }

    private static bool Clip(RectF c)
    {
        // Rounded outwards to whole pixels so partly covered edge pixels stay: X 10.4 to Right
        // 20.2 gives x 10 and width 11.
        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
        int w = (int)MathF.Ceiling(c.Right) - x, h = (int)MathF.Ceiling(c.Bottom) - y;
        if (w <= 0 || h <= 0) return false;
        Raylib.BeginScissorMode(x, y, w, h);
        return true;
    }

    private void DrawSprite(in UIDraw d, Color color)
    {
        var sprite = d.Sprite!;
        var tex = TextureOf(sprite);
        // The sliced path ignores Uv and cuts up the whole sprite; a scale of zero or less counts
        // as 1.
        if (d.Sliced && sprite.HasBorder)
        {
            DrawSliced(tex, sprite, d.Rect, d.SliceScale <= 0 ? 1f : d.SliceScale, color);
            return;
        }
        // A UV rectangle with no width and no height means the whole sprite. Otherwise fractions
        // become pixels: X 0.25 on a 64-wide sprite starts at 16.
        var uv = d.Uv.Width == 0 && d.Uv.Height == 0 ? RectF.Unit : d.Uv;
        var src = new Rectangle(uv.X * sprite.Width, uv.Y * sprite.Height, uv.Width * sprite.Width, uv.Height * sprite.Height);
        Raylib.DrawTexturePro(tex, src, ToRect(d.Rect), Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// Nine pieces: the corners keep their size (times the border scale), the edges stretch one
    /// way and the middle both; borders shrink together when the rectangle is smaller than they are.
    /// </summary>
    private static void DrawSliced(Texture2D tex, Sprite s, RectF r, float scale, Color color)
    {
        float l = s.BorderLeft * scale, t = s.BorderTop * scale, rr = s.BorderRight * scale, b = s.BorderBottom * scale;
        // Borders of 20 and 20 in a width of 30 give 0.75, so each is drawn 15 wide and the middle
        // vanishes. The test for a positive sum prevents division by zero.
        float fx = l + rr > r.Width && l + rr > 0 ? r.Width / (l + rr) : 1f;
        float fy = t + b > r.Height && t + b > 0 ? r.Height / (t + b) : 1f;
        l *= fx; rr *= fx; t *= fy; b *= fy;
        // Source cuts use the unscaled borders, in sprite pixels; only the destination cuts below
        // carry the scale and the shrinking.
        Span<float> sx = stackalloc float[] { 0, s.BorderLeft, s.Width - s.BorderRight, s.Width };
        Span<float> sy = stackalloc float[] { 0, s.BorderTop, s.Height - s.BorderBottom, s.Height };
        Span<float> dx = stackalloc float[] { r.X, r.X + l, r.Right - rr, r.Right };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + t, r.Bottom - b, r.Bottom };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                float dw = dx[col + 1] - dx[col], dh = dy[row + 1] - dy[row];
                // raylib reads a negative source size as a flip, so empty or inverted pieces are
                // skipped.
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
                Raylib.DrawTexturePro(tex, new Rectangle(sx[col], sy[row], sw, sh), new Rectangle(dx[col], dy[row], dw, dh),
                    Vector2.Zero, 0f, color);
            }
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var up))
        {
            if (up.Version != sprite.Version)
            {
                // Overwrites the existing texture, so the sprite must keep the size and pixel
                // format it was first loaded with.
                fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(up.Texture, p);
                up.Version = sprite.Version;
            }
            return up.Texture;
        }
        Texture2D tex;
        // Pinned only for the upload; the pixels stay the sprite's, so the image is not unloaded.
        fixed (byte* p = sprite.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Clamping stops bilinear filtering from blending in the opposite edge at the sprite's
        // border.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures.Add(sprite, new Uploaded { Texture = tex, Version = sprite.Version });
        _all.Add(tex);
        return tex;
    }

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        // The table keeps its entries, so nothing may be drawn after this. The TextRenderer is
        // left to its owner.
        foreach (var t in _all) Raylib.UnloadTexture(t);
        _all.Clear();
    }
}
