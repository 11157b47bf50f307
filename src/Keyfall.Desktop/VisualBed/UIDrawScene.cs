using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// The 2D draw kinds straight from the draw list, before any UI toolkit: rectangles, a nine-sliced
/// panel at two border scales, a sprite cropped as a fill bar, rotated pieces, clipped text, and a
/// sprite whose pixels change twice a second (it must be uploaded again each time).
/// </summary>
internal static class UIDrawScene
{
    public static void Build(World world)
    {
        SceneKit.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        world.GetSystem<UIDrawBedSystem>();
        SceneKit.PlainLabel("ui-draws", 0.5f, 0.05f, 0.035f);
    }
}

internal sealed class UIDrawBedSystem : IWorldSystem
{
    private readonly Sprite _panel = MakePanel();
    private readonly Sprite _stripes = MakeStripes();
    private const int BlinkSize = 64;
    private readonly Sprite _blink = new("blink", BlinkSize, BlinkSize, new byte[BlinkSize * BlinkSize * 4]);
    private long _lastBlink = -1;

    public void Render(DrawList list)
    {
        var world = World.Current!;
        float u = world.ScreenHeight / 960f;
        var ink = SceneKit.Ink;

        // Rectangles: plain, see-through, rotated round their centre.
        list.UI.Add(Rect(new RectF(30 * u, 110 * u, 150 * u, 70 * u), ColorF.FromHex("#F0383C")));
        list.UI.Add(Rect(new RectF(110 * u, 140 * u, 150 * u, 70 * u), ColorF.FromHex("#2F6BFF").WithAlpha(0.6f)));
        var spun = new RectF(330 * u, 120 * u, 120 * u, 80 * u);
        list.UI.Add(Rect(spun, ColorF.FromHex("#3CC94B")) with { Rotation = 20f, Pivot = spun.Center });

        // The same panel nine-sliced into two sizes, and with doubled borders.
        list.UI.Add(Sliced(new RectF(30 * u, 250 * u, 480 * u, 150 * u), 1f, ColorF.FromHex("#FFD21F")));
        list.UI.Add(Sliced(new RectF(30 * u, 420 * u, 220 * u, 120 * u), 2f, ColorF.FromHex("#9B5CFF")));
        list.UI.Add(Sliced(new RectF(290 * u, 420 * u, 60 * u, 40 * u), 1f, ColorF.FromHex("#1FBFA8")));

        // A fill bar: the left 65 % of the stripes, drawn into 65 % of the bar's width.
        var bar = new RectF(30 * u, 580 * u, 480 * u, 40 * u);
        list.UI.Add(Rect(bar, ColorF.FromHex("#5A3A22")));
        list.UI.Add(new UIDraw
        {
            Kind = UIDrawKind.Sprite, Sprite = _stripes, Color = ColorF.White,
            Rect = bar with { Width = bar.Width * 0.65f }, Uv = new RectF(0, 0, 0.65f, 1),
        });

        // Text cut off by a clip rectangle, over a rotated sprite.
        var clip = new RectF(30 * u, 650 * u, 250 * u, 60 * u);
        list.UI.Add(Rect(clip, ColorF.White.WithAlpha(0.5f)));
        list.UI.Add(new UIDraw
        {
            Kind = UIDrawKind.Text, Text = "Clipped text runs past its box", FontSize = 30 * u, Color = ink,
            Rect = new RectF(clip.X + 8 * u, clip.Y + 14 * u, 600 * u, 30 * u), Clip = clip,
        });
        var tilted = new RectF(330 * u, 640 * u, 160 * u, 90 * u);
        list.UI.Add(new UIDraw
        {
            Kind = UIDrawKind.Sprite, Sprite = _stripes, Color = ColorF.White, Rect = tilted, Uv = RectF.Unit,
            Rotation = -15f, Pivot = tilted.Center,
        });

        // A sprite redrawn by code twice a second: a checkerboard whose squares swap colour. Each
        // square is 8 pixels, so smoothing the picture when it is scaled up blurs only the edges.
        long phase = world.Time.FrameCount / 30;
        if (phase != _lastBlink)
        {
            _lastBlink = phase;
            var px = _blink.Pixels;
            for (int i = 0; i < BlinkSize * BlinkSize; i++)
            {
                int cx = (i % BlinkSize) / 8, cy = (i / BlinkSize) / 8;
                bool on = (cx + cy + phase) % 2 == 0;
                px[4 * i] = on ? (byte)255 : (byte)40;
                px[4 * i + 1] = on ? (byte)111 : (byte)40;
                px[4 * i + 2] = on ? (byte)181 : (byte)60;
                px[4 * i + 3] = 255;
            }
            _blink.MarkChanged();
        }
        list.UI.Add(new UIDraw { Kind = UIDrawKind.Sprite, Sprite = _blink, Color = ColorF.White, Rect = new RectF(30 * u, 760 * u, 160 * u, 160 * u), Uv = RectF.Unit });
        list.UI.Add(new UIDraw { Kind = UIDrawKind.Text, Text = "changes twice a second", FontSize = 22 * u, Color = ink, Rect = new RectF(210 * u, 825 * u, 300 * u, 22 * u) });
    }

    private static UIDraw Rect(RectF r, ColorF c) => new() { Kind = UIDrawKind.Rect, Rect = r, Color = c, Uv = RectF.Unit };

    private UIDraw Sliced(RectF r, float scale, ColorF c) => new()
    {
        Kind = UIDrawKind.Sprite, Sprite = _panel, Rect = r, Color = c, Uv = RectF.Unit, Sliced = true, SliceScale = scale,
    };

    /// <summary>A white rounded panel with a darker rim, 64 pixels square, 20-pixel borders.</summary>
    private static Sprite MakePanel()
    {
        const int n = 64, radius = 18;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, n - radius), cy = Math.Clamp(y + 0.5f, radius, n - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                float alpha = Math.Clamp(radius - d, 0f, 1f);
                float shade = d > radius - 5 ? 0.7f : 1f;
                int i = 4 * (y * n + x);
                px[i] = px[i + 1] = px[i + 2] = (byte)(255 * shade);
                px[i + 3] = (byte)(255 * alpha);
            }
        return new Sprite("panel", n, n, px) { BorderLeft = 20, BorderTop = 20, BorderRight = 20, BorderBottom = 20 };
    }

    private static Sprite MakeStripes()
    {
        const int w = 128, h = 32;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool a = ((x + y) / 8) % 2 == 0;
                int i = 4 * (y * w + x);
                px[i] = a ? (byte)61 : (byte)255;
                px[i + 1] = a ? (byte)220 : (byte)210;
                px[i + 2] = a ? (byte)132 : (byte)31;
                px[i + 3] = 255;
            }
        return new Sprite("stripes", w, h, px);
    }
}
