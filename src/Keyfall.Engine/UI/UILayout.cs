using System.Numerics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.UI;

/// <summary>
/// Where an element sits: its pivot in canvas units (y up, origin at the canvas's lower-left
/// corner), how many canvas units one of its own units is, and its rectangle about the pivot.
/// </summary>
internal readonly record struct UIFrame(Vector2 Origin, Vector2 Scale, RectF Local)
{
    /// <summary>The rectangle in canvas units (y up).</summary>
    public RectF CanvasRect
    {
        get
        {
            var a = Origin + Scale * new Vector2(Local.X, Local.Y);
            var b = Origin + Scale * new Vector2(Local.Right, Local.Bottom);
            return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }
}

/// <summary>How a canvas lands on the screen: the screen point of canvas (0,0) and pixels per canvas unit.</summary>
internal readonly record struct CanvasPlacement(Vector2 Base, float PixelsPerUnit, Vector2 Size)
{
    public RectF ToScreen(RectF canvasRect) => new(
        Base.X + canvasRect.X * PixelsPerUnit,
        Base.Y - canvasRect.Bottom * PixelsPerUnit,
        canvasRect.Width * PixelsPerUnit,
        canvasRect.Height * PixelsPerUnit);
}

/// <summary>The rectangle arithmetic shared by the UI system's walk and by single-element queries.</summary>
internal static class UILayout
{
    private static readonly Vector2 s_half = new(0.5f, 0.5f);

    /// <summary>The frame of a child node given its parent's frame.</summary>
    public static UIFrame Place(Node node, in UIFrame parent)
    {
        var r = node.Owner.GetComponent<UIRect>();
        Vector2 aMin = r?.AnchorMin ?? Vector2.Zero, aMax = r?.AnchorMax ?? Vector2.One;
        Vector2 pivot = r?.Pivot ?? s_half, delta = r?.SizeDelta ?? Vector2.Zero;
        var p = parent.Local;
        float ax0 = p.X + p.Width * aMin.X, ax1 = p.X + p.Width * aMax.X;
        float ay0 = p.Y + p.Height * aMin.Y, ay1 = p.Y + p.Height * aMax.Y;
        var size = new Vector2(ax1 - ax0 + delta.X, ay1 - ay0 + delta.Y);
        var reference = new Vector2(ax0 + (ax1 - ax0) * pivot.X, ay0 + (ay1 - ay0) * pivot.Y);
        var lp = node.LocalPosition;
        var pivotPos = reference + new Vector2(lp.X, lp.Y);
        var local = new RectF(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        var ls = node.LocalScale;
        return new UIFrame(parent.Origin + parent.Scale * pivotPos, parent.Scale * new Vector2(ls.X, ls.Y), local);
    }

    /// <summary>The frame of a canvas itself: its whole area, pivot in the middle.</summary>
    public static UIFrame CanvasFrame(Vector2 size) =>
        new(size / 2f, Vector2.One, new RectF(-size.X / 2f, -size.Y / 2f, size.X, size.Y));

    /// <summary>The frame of any node, walking up to its canvas; null when it is under none.</summary>
    public static (UIFrame frame, Canvas canvas)? FrameOf(Node node)
    {
        var chain = new List<Node>();
        Canvas? canvas = null;
        for (var n = node; n is not null; n = n.Parent)
        {
            canvas = n.Owner.GetComponent<Canvas>();
            if (canvas is not null) break;
            chain.Add(n);
        }
        if (canvas is null) return null;
        var frame = CanvasFrame(canvas.Size);
        for (int i = chain.Count - 1; i >= 0; i--) frame = Place(chain[i], frame);
        return (frame, canvas);
    }

    public static RectF LocalRect(Node node) => FrameOf(node)?.frame.Local ?? default;

    public static RectF ScreenRect(Node node)
    {
        var f = FrameOf(node);
        if (f is null) return default;
        var (frame, canvas) = f.Value;
        return canvas.Placement.ToScreen(frame.CanvasRect);
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
