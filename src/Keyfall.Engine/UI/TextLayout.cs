using System.Text;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;

namespace Keyfall.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A piece of one line in one style, placed from the rectangle's top-left corner (y down).</summary>
public readonly record struct TextSpan(string Text, float X, float Y, float Width, float Size, ColorF Color, bool Bold);

/// <summary>One laid-out line: its plain text, size and spans.</summary>
public sealed class TextLine
{
    public string Text { get; internal set; } = "";
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public float Top { get; internal set; }
    public List<TextSpan> Spans { get; } = new();
}

/// <summary>
/// Text broken into lines for a rectangle: words wrap at spaces when the next word would pass
/// the width, a word wider than the whole width breaks between letters, wide scripts (CJK,
/// Hangul, kana) may break after any character, and a line break in the text always breaks.
/// Spaces at a wrap are dropped. Sizes are in the label's units.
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

    private sealed class Token
    {
        public Kind Kind;
        public readonly List<(int run, StringBuilder text)> Parts = new();
        public float Width;
    }

    /// <param name="measure">Width of a text at a font size, in label units.</param>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, float fontSize, float width, float height, bool wrap,
        TextAnchor align, float lineSpacing, Func<string, float, float> measure)
    {
        var layout = new TextLayout { FontSize = fontSize };
        var tokens = Tokenize(runs);
        foreach (var t in tokens)
            foreach (var (run, sb) in t.Parts) t.Width += measure(sb.ToString(), runs[run].Size);

        var lines = new List<List<(Token tok, float w)>> { new() };
        float lineW = 0;
        bool wrapped = false;
        void NewLine(bool byWrap)
        {
            var cur = lines[^1];
            while (byWrap && cur.Count > 0 && cur[^1].tok.Kind == Kind.Space) { lineW -= cur[^1].w; cur.RemoveAt(cur.Count - 1); }
            lines.Add(new());
            lineW = 0;
            wrapped = byWrap;
        }

        foreach (var tok in tokens)
        {
            if (tok.Kind == Kind.Break) { NewLine(false); continue; }
            var cur = lines[^1];
            bool hasContent = cur.Any(x => x.tok.Kind != Kind.Space);
            if (wrap && tok.Kind != Kind.Space && hasContent && lineW + tok.Width > width + 1e-3f)
            {
                NewLine(true);
                cur = lines[^1];
            }
            if (tok.Kind == Kind.Space && cur.Count == 0 && wrapped) continue;
            if (wrap && tok.Kind == Kind.Word && cur.Count == 0 && tok.Width > width + 1e-3f)
            {
                // A word wider than the label: break it between letters, at least one per line.
                foreach (var piece in SplitLetters(tok, runs, measure))
                {
                    if (lines[^1].Count > 0 && lineW + piece.Width > width + 1e-3f) NewLine(true);
                    lines[^1].Add((piece, piece.Width));
                    lineW += piece.Width;
                }
                continue;
            }
            cur.Add((tok, tok.Width));
            lineW += tok.Width;
        }

        float y = 0, maxW = 0;
        foreach (var tokensOfLine in lines)
        {
            var line = new TextLine();
            float maxSize = 0, x = 0;
            var text = new StringBuilder();
            // Trailing spaces do not count for alignment.
            int last = tokensOfLine.Count - 1;
            while (last >= 0 && tokensOfLine[last].tok.Kind == Kind.Space) last--;
            for (int i = 0; i < tokensOfLine.Count; i++)
            {
                var (tok, w) = tokensOfLine[i];
                foreach (var (run, sb) in tok.Parts)
                {
                    var r = runs[run];
                    maxSize = MathF.Max(maxSize, r.Size);
                    string s = sb.ToString();
                    float sw = measure(s, r.Size);
                    if (line.Spans.Count > 0 && line.Spans[^1] is var prev && prev.Size == r.Size && prev.Color == r.Color &&
                        prev.Bold == r.Bold)
                        line.Spans[^1] = prev with { Text = prev.Text + s, Width = prev.Width + sw };
                    else
                        line.Spans.Add(new TextSpan(s, x, 0, sw, r.Size, r.Color, r.Bold));
                    x += sw;
                    text.Append(s);
                }
                if (i == last) line.Width = x;
            }
            if (maxSize <= 0) maxSize = fontSize;
            line.Text = text.ToString().TrimEnd(' ', '\t');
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
            layout.Lines.Add(line);
        }
        layout.Width = maxW;
        layout.Height = y;

        int col = (int)align % 3, row = (int)align / 3;
        float dy = row == 0 ? 0 : row == 1 ? (height - y) / 2f : height - y;
        foreach (var line in layout.Lines)
        {
            float dx = col == 0 ? 0 : col == 1 ? (width - line.Width) / 2f : width - line.Width;
            if (float.IsInfinity(width)) dx = 0;
            line.Top += dy;
            for (int i = 0; i < line.Spans.Count; i++)
                line.Spans[i] = line.Spans[i] with { X = line.Spans[i].X + dx, Y = line.Spans[i].Y + dy };
        }
        return layout;
    }

    private static List<Token> Tokenize(IReadOnlyList<TextRun> runs)
    {
        var tokens = new List<Token>();
        Token? cur = null;
        for (int r = 0; r < runs.Count; r++)
        {
            foreach (var ch in runs[r].Text)
            {
                var kind = ch == '\n' ? Kind.Break : ch == ' ' || ch == '\t' ? Kind.Space
                    : ApproximateTextMeasurer.IsWide(ch) ? Kind.Wide : Kind.Word;
                if (ch == '\r') continue;
                bool join = cur is not null && cur.Kind == kind && (kind == Kind.Word || kind == Kind.Space);
                if (!join)
                {
                    cur = new Token { Kind = kind };
                    tokens.Add(cur);
                }
                if (kind == Kind.Break) continue;
                if (cur!.Parts.Count == 0 || cur.Parts[^1].run != r) cur.Parts.Add((r, new StringBuilder()));
                cur.Parts[^1].text.Append(ch);
            }
        }
        return tokens;
    }

    private static IEnumerable<Token> SplitLetters(Token tok, IReadOnlyList<TextRun> runs, Func<string, float, float> measure)
    {
        foreach (var (run, sb) in tok.Parts)
        {
            foreach (var ch in sb.ToString())
            {
                var t = new Token { Kind = Kind.Wide };
                t.Parts.Add((run, new StringBuilder().Append(ch)));
                t.Width = measure(ch.ToString(), runs[run].Size);
                yield return t;
            }
        }
    }
}
