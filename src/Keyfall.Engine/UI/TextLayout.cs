using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;

namespace Keyfall.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A piece of one line in one style, placed from the rectangle's top-left corner (y down).</summary>
public readonly record struct TextSpan(string Text, float X, float Y, float Width, float Size, ColorF Color, bool Bold);

/// <summary>One laid-out line: its plain text, size and spans.</summary>
public sealed class TextLine
{
    private string? _text;

    /// <summary>The line's letters without trailing spaces (joined when first asked for).</summary>
    public string Text => _text ??= Join();
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public float Top { get; internal set; }
    public List<TextSpan> Spans { get; } = new();

    internal void Reset()
    {
        Spans.Clear();
        _text = null;
        Width = Height = Top = 0;
    }

    private string Join() => (Spans.Count == 1 ? Spans[0].Text : string.Concat(Spans.Select(sp => sp.Text))).TrimEnd(' ', '\t');
}

/// <summary>
/// Text broken into lines for a rectangle: words wrap at spaces when the next word would pass
/// the width, a word wider than the whole width breaks between letters, wide scripts (CJK,
/// Hangul, kana) may break after any character, and a line break in the text always breaks.
/// Spaces at a wrap are dropped. Sizes are in the label's units.
/// A label keeps one layout and lays it out again in place when its text changes: the words,
/// lines and spans live in kept lists, and a span that is a whole run of the text shares that
/// run's string, so a plain label (a counter, a timer) re-lays out without garbage.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line advance per unit of font size (one line and a little leading).</summary>
    public const float LineHeightFactor = 1.15f;

    public List<TextLine> Lines { get; } = new();
    public float Width { get; private set; }
    public float Height { get; private set; }
    /// <summary>The base font size used (after best fit).</summary>
    public float FontSize { get; internal set; }

    private enum Kind { Word, Space, Wide, Break }

    /// <summary>Letters of one run: <see cref="Length"/> characters from <see cref="Start"/>.</summary>
    private struct Part
    {
        public int Run, Start, Length;
    }

    /// <summary>A word, a run of spaces, one wide letter or a line break, made of parts.</summary>
    private struct Token
    {
        public Kind Kind;
        public int FirstPart, PartCount;
        public float Width;
    }

    // Scratch kept between layouts.
    private readonly List<TextLine> _spareLines = new();
    private readonly List<Part> _parts = new();
    private readonly List<Token> _tokens = new();
    private readonly List<Token> _placed = new();
    private readonly List<int> _lineStarts = new();
    private readonly List<Part> _pieces = new();
    private System.Text.StringBuilder? _joiner;
    private IReadOnlyList<TextRun> _runs = Array.Empty<TextRun>();
    private ITextMeasurer _measurer = null!;
    private float _ppu = 1f;

    /// <param name="measurer">Measures text in screen pixels.</param>
    /// <param name="pixelsPerUnit">Screen pixels per label unit: text is measured at its drawn size.</param>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, float fontSize, float width, float height, bool wrap,
        TextAnchor align, float lineSpacing, ITextMeasurer measurer, float pixelsPerUnit = 1f)
    {
        var layout = new TextLayout();
        layout.Rebuild(runs, fontSize, width, height, wrap, align, lineSpacing, measurer, pixelsPerUnit);
        return layout;
    }

    /// <summary>Lays the text out again in this layout, reusing its lines and buffers.</summary>
    internal void Rebuild(IReadOnlyList<TextRun> runs, float fontSize, float width, float height, bool wrap,
        TextAnchor align, float lineSpacing, ITextMeasurer measurer, float pixelsPerUnit)
    {
        _runs = runs;
        _measurer = measurer;
        _ppu = pixelsPerUnit > 1e-4f ? pixelsPerUnit : 1f;
        FontSize = fontSize;
        foreach (var old in Lines) _spareLines.Add(old);
        Lines.Clear();

        Tokenize();
        PlaceTokens(width, wrap);

        float y = 0, maxW = 0;
        for (int l = 0; l < _lineStarts.Count; l++)
        {
            int from = _lineStarts[l], to = l + 1 < _lineStarts.Count ? _lineStarts[l + 1] : _placed.Count;
            var line = TakeLine();
            float maxSize = FillLine(line, from, to);
            if (maxSize <= 0) maxSize = fontSize;
            line.Height = maxSize * LineHeightFactor * lineSpacing;
            line.Top = y;
            y += line.Height;
            maxW = MathF.Max(maxW, line.Width);
            for (int i = 0; i < line.Spans.Count; i++)
            {
                var sp = line.Spans[i];
                // Smaller pieces sit on the line's baseline, roughly four fifths down a letter.
                line.Spans[i] = sp with { Y = line.Top + (maxSize - sp.Size) * 0.8f };
            }
            Lines.Add(line);
        }
        Width = maxW;
        Height = y;

        int col = (int)align % 3, row = (int)align / 3;
        float dy = row == 0 ? 0 : row == 1 ? (height - y) / 2f : height - y;
        foreach (var line in Lines)
        {
            float dx = col == 0 ? 0 : col == 1 ? (width - line.Width) / 2f : width - line.Width;
            if (float.IsInfinity(width)) dx = 0;
            line.Top += dy;
            for (int i = 0; i < line.Spans.Count; i++)
                line.Spans[i] = line.Spans[i] with { X = line.Spans[i].X + dx, Y = line.Spans[i].Y + dy };
        }
        _runs = Array.Empty<TextRun>();
        _measurer = null!;
    }

    private TextLine TakeLine()
    {
        if (_spareLines.Count == 0) return new TextLine();
        var line = _spareLines[^1];
        _spareLines.RemoveAt(_spareLines.Count - 1);
        line.Reset();
        return line;
    }

    private ReadOnlySpan<char> Letters(in Part p) => _runs[p.Run].Text.AsSpan(p.Start, p.Length);

    private float Measure(in Part p) => _measurer.MeasureWidth(Letters(p), _runs[p.Run].Size * _ppu) / _ppu;

    private void Tokenize()
    {
        _parts.Clear();
        _tokens.Clear();
        for (int r = 0; r < _runs.Count; r++)
        {
            var text = _runs[r].Text;
            for (int c = 0; c < text.Length; c++)
            {
                char ch = text[c];
                if (ch == '\r') continue;
                var kind = ch == '\n' ? Kind.Break : ch == ' ' || ch == '\t' ? Kind.Space
                    : ApproximateTextMeasurer.IsWide(ch) ? Kind.Wide : Kind.Word;
                int last = _tokens.Count - 1;
                bool join = last >= 0 && _tokens[last].Kind == kind && (kind == Kind.Word || kind == Kind.Space);
                if (!join) _tokens.Add(new Token { Kind = kind, FirstPart = _parts.Count });
                if (kind == Kind.Break) continue;
                var tok = _tokens[^1];
                int lastPart = _parts.Count - 1;
                if (tok.PartCount > 0 && _parts[lastPart].Run == r && _parts[lastPart].Start + _parts[lastPart].Length == c)
                    _parts[lastPart] = _parts[lastPart] with { Length = _parts[lastPart].Length + 1 };
                else
                {
                    _parts.Add(new Part { Run = r, Start = c, Length = 1 });
                    tok.PartCount++;
                    _tokens[^1] = tok;
                }
            }
        }
        for (int t = 0; t < _tokens.Count; t++)
        {
            var tok = _tokens[t];
            for (int k = 0; k < tok.PartCount; k++) tok.Width += Measure(_parts[tok.FirstPart + k]);
            _tokens[t] = tok;
        }
    }

    /// <summary>Breaks the tokens into lines: <see cref="_placed"/> in order, each line starting at an index of <see cref="_lineStarts"/>.</summary>
    private void PlaceTokens(float width, bool wrap)
    {
        _placed.Clear();
        _lineStarts.Clear();
        _lineStarts.Add(0);
        float lineW = 0;
        bool wrapped = false, hasContent = false;
        void NewLine(bool byWrap)
        {
            while (byWrap && _placed.Count > _lineStarts[^1] && _placed[^1].Kind == Kind.Space)
            {
                lineW -= _placed[^1].Width;
                _placed.RemoveAt(_placed.Count - 1);
            }
            _lineStarts.Add(_placed.Count);
            lineW = 0;
            wrapped = byWrap;
            hasContent = false;
        }
        void Place(in Token tok)
        {
            _placed.Add(tok);
            lineW += tok.Width;
            if (tok.Kind != Kind.Space) hasContent = true;
        }

        for (int t = 0; t < _tokens.Count; t++)
        {
            var tok = _tokens[t];
            if (tok.Kind == Kind.Break) { NewLine(false); continue; }
            if (wrap && tok.Kind != Kind.Space && hasContent && lineW + tok.Width > width + 1e-3f) NewLine(true);
            bool lineEmpty = _placed.Count == _lineStarts[^1];
            if (tok.Kind == Kind.Space && lineEmpty && wrapped) continue;
            if (wrap && tok.Kind == Kind.Word && lineEmpty && tok.Width > width + 1e-3f)
            {
                // A word wider than the label: break it between letters, at least one per line.
                for (int k = 0; k < tok.PartCount; k++)
                {
                    var part = _parts[tok.FirstPart + k];
                    for (int c = 0; c < part.Length; c++)
                    {
                        var letter = new Part { Run = part.Run, Start = part.Start + c, Length = 1 };
                        var piece = new Token { Kind = Kind.Wide, FirstPart = _parts.Count, PartCount = 1, Width = Measure(letter) };
                        _parts.Add(letter);
                        if (_placed.Count > _lineStarts[^1] && lineW + piece.Width > width + 1e-3f) NewLine(true);
                        Place(piece);
                    }
                }
                continue;
            }
            Place(tok);
        }
    }

    /// <summary>Fills one line's spans from its tokens; answers the largest letter size on it.</summary>
    private float FillLine(TextLine line, int from, int to)
    {
        float maxSize = 0, x = 0;
        // Trailing spaces do not count for alignment.
        int last = to - 1;
        while (last >= from && _placed[last].Kind == Kind.Space) last--;
        int open = -1; // the run whose style the open span has, or −1
        float spanX = 0, spanW = 0;
        _pieces.Clear();
        for (int i = from; i < to; i++)
        {
            var tok = _placed[i];
            for (int k = 0; k < tok.PartCount; k++)
            {
                var part = _parts[tok.FirstPart + k];
                var r = _runs[part.Run];
                maxSize = MathF.Max(maxSize, r.Size);
                float sw = Measure(part);
                if (open >= 0 && SameStyle(_runs[open], r))
                {
                    var prev = _pieces[^1];
                    if (prev.Run == part.Run && prev.Start + prev.Length == part.Start)
                        _pieces[^1] = prev with { Length = prev.Length + part.Length };
                    else _pieces.Add(part);
                    spanW += sw;
                }
                else
                {
                    if (open >= 0) CloseSpan(line, open, spanX, spanW);
                    open = part.Run;
                    spanX = x;
                    spanW = sw;
                    _pieces.Add(part);
                }
                x += sw;
            }
            if (i == last) line.Width = x;
        }
        if (open >= 0) CloseSpan(line, open, spanX, spanW);
        return maxSize;
    }

    private static bool SameStyle(in TextRun a, in TextRun b) => a.Size == b.Size && a.Color == b.Color && a.Bold == b.Bold;

    private void CloseSpan(TextLine line, int styleRun, float x, float width)
    {
        var r = _runs[styleRun];
        line.Spans.Add(new TextSpan(SpanText(), x, 0, width, r.Size, r.Color, r.Bold));
        _pieces.Clear();
    }

    /// <summary>The span's letters: the run's own string when the span is all of it.</summary>
    private string SpanText()
    {
        if (_pieces.Count == 1)
        {
            var p = _pieces[0];
            var text = _runs[p.Run].Text;
            return p.Start == 0 && p.Length == text.Length ? text : text.Substring(p.Start, p.Length);
        }
        var joiner = _joiner ??= new System.Text.StringBuilder();
        joiner.Clear();
        foreach (var p in _pieces) joiner.Append(Letters(p));
        return joiner.ToString();
    }
}
