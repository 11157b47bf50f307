using System.Numerics;
using Keyfall.Engine.Mathx;

namespace Keyfall.Engine.UI;

/// <summary>
/// A text label: font size and colour in canvas units, alignment in its rectangle, wrapping at
/// the rectangle's width, optional markup (see <see cref="RichText"/>), and best fit, which picks
/// the largest size between the minimum and maximum at which the text fits the rectangle.
/// Labels take no presses unless asked to.
/// </summary>
public sealed class UIText : UIGraphic
{
    private string _text = "";
    // One layout kept and laid out again in place, and its runs: a label whose text changes
    // every frame (a counter) re-lays out without garbage.
    private readonly TextLayout _layout = new();
    private bool _laidOut;
    private TextLayout? _measured;
    private readonly List<TextRun> _runs = new();
    private readonly List<TextRun> _scaledRuns = new();
    private (string, float, float, float, float, TextAnchor, bool, bool, bool, float, float, float, ColorF, bool) _cacheKey;

    public UIText() { RaycastTarget = false; Color = ColorF.FromHex("#4A2F23"); }

    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 40f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1f;
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10f;
    public float MaxFontSize { get; set; } = 40f;

    /// <summary>The lines as they are laid out in the label's rectangle now.</summary>
    public TextLayout GetLayout()
    {
        var r = UILayout.FrameOf(Node);
        if (r is null)
        {
            var size = GetComponent<UIRect>()?.SizeDelta ?? Vector2.Zero;
            return LayoutFor(size.X, size.Y, 1f);
        }
        var (frame, canvas) = r.Value;
        return LayoutFor(frame.Local.Width, frame.Local.Height, canvas.ScaleFactor * MathF.Abs(frame.Scale.X));
    }

    /// <summary>Width the text needs on one line (no wrapping), in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var layout = _measured ??= new TextLayout();
            Build(layout, FontSize, float.PositiveInfinity, 0, false, 1f);
            return layout.Width;
        }
    }

    /// <summary>
    /// The layout for a rectangle of the given size when one label unit is
    /// <paramref name="pixelsPerUnit"/> screen pixels (text is measured at its drawn pixel size).
    /// </summary>
    internal TextLayout LayoutFor(float width, float height, float pixelsPerUnit)
    {
        // The alpha is applied when drawing, so a fading label keeps its layout.
        var key = (_text, FontSize, width, height, pixelsPerUnit, Alignment, Wrap, RichText, BestFit, MinFontSize, MaxFontSize, LineSpacing, Color with { A = 1f }, Bold);
        if (_laidOut && key.Equals(_cacheKey)) return _layout;
        var layout = _layout;
        if (!BestFit) Build(layout, FontSize, width, height, Wrap, pixelsPerUnit);
        else
        {
            int hi = (int)MathF.Floor(MaxFontSize), lo = (int)MathF.Ceiling(MathF.Min(MinFontSize, MaxFontSize));
            if (hi < lo) Build(layout, lo, width, height, Wrap, pixelsPerUnit);
            for (int size = hi; size >= lo; size--)
            {
                Build(layout, size, width, height, Wrap, pixelsPerUnit);
                if (layout.Height <= height + 1e-3f && FitsWidth(layout, width)) break;
            }
        }
        _laidOut = true;
        _cacheKey = key;
        return layout;
    }

    // A wrapped layout can still be too wide when one letter is wider than the label.
    private static bool FitsWidth(TextLayout l, float width) => l.Width <= width + 1e-3f;

    private void Build(TextLayout layout, float size, float width, float height, bool wrap, float pixelsPerUnit)
    {
        float ratio = FontSize > 0 ? size / FontSize : 1f;
        _runs.Clear();
        if (RichText) Keyfall.Engine.UI.RichText.ParseInto(_runs, _text, Color with { A = 1f }, FontSize, Bold);
        else _runs.Add(new TextRun(_text, Color with { A = 1f }, size, Bold));
        var runs = _runs;
        if (RichText && ratio != 1f)
        {
            _scaledRuns.Clear();
            foreach (var r in _runs) _scaledRuns.Add(r with { Size = r.Size * ratio });
            runs = _scaledRuns;
        }
        layout.Rebuild(runs, size, width, height, wrap, Alignment, LineSpacing, World.Backend.Text, pixelsPerUnit);
    }
}
