using System.Globalization;
using System.Text;
using Keyfall.Engine.Mathx;

namespace Keyfall.Engine.UI;

/// <summary>A piece of text in one style.</summary>
public readonly record struct TextRun(string Text, ColorF Color, float Size, bool Bold);

/// <summary>
/// Reads the markup labels use: &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=N&gt;,
/// &lt;b&gt; and &lt;i&gt;, each closed by its end tag (an unclosed tag lasts to the end). A tag
/// it does not know, or an end tag with nothing to close, stays in the text as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, ColorF> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = ColorF.White, ["black"] = ColorF.Black, ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["lime"] = new(0, 1, 0), ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f),
        ["orange"] = new(1, 0.65f, 0), ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1),
        ["grey"] = new(0.5f, 0.5f, 0.5f), ["gray"] = new(0.5f, 0.5f, 0.5f), ["brown"] = new(0.65f, 0.16f, 0.16f),
        ["purple"] = new(0.5f, 0, 0.5f),
    };

    public static List<TextRun> Parse(string text, ColorF color, float size, bool bold = false)
    {
        var runs = new List<TextRun>();
        ParseInto(runs, text, color, size, bold);
        return runs;
    }

    /// <summary>Adds the runs of <paramref name="text"/> to <paramref name="runs"/>; text without markup is one run of the very same string.</summary>
    internal static void ParseInto(List<TextRun> runs, string text, ColorF color, float size, bool bold)
    {
        if (!text.Contains('<'))
        {
            if (text.Length > 0) runs.Add(new TextRun(text, color, size, bold));
            return;
        }
        var colors = new Stack<ColorF>();
        var sizes = new Stack<float>();
        int boldDepth = bold ? 1 : 0, italicDepth = 0;
        var sb = new StringBuilder();
        ColorF curColor = color;
        float curSize = size;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), curColor, curSize, boldDepth > 0));
            sb.Clear();
        }

        // Says whether the tag is one we read and, unless only asked, applies it.
        bool Apply(string tag, bool dryRun)
        {
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var c))
            {
                if (!dryRun) { colors.Push(curColor); curColor = c; }
                return true;
            }
            if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) &&
                float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
            {
                if (!dryRun) { sizes.Push(curSize); curSize = s; }
                return true;
            }
            if (Eq(tag, "b")) { if (!dryRun) boldDepth++; return true; }
            if (Eq(tag, "i")) { if (!dryRun) italicDepth++; return true; }
            if (Eq(tag, "/color") && colors.Count > 0) { if (!dryRun) curColor = colors.Pop(); return true; }
            if (Eq(tag, "/size") && sizes.Count > 0) { if (!dryRun) curSize = sizes.Pop(); return true; }
            if (Eq(tag, "/b") && boldDepth > (bold ? 1 : 0)) { if (!dryRun) boldDepth--; return true; }
            if (Eq(tag, "/i") && italicDepth > 0) { if (!dryRun) italicDepth--; return true; }
            return false;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                sb.Append(ch);
                i++;
                continue;
            }
            string tag = text.Substring(i + 1, close - i - 1);
            if (Apply(tag, dryRun: true))
            {
                Flush();
                Apply(tag, dryRun: false);
                i = close + 1;
            }
            else
            {
                sb.Append(ch);
                i++;
            }
        }
        Flush();
    }

    /// <summary>The text without any markup that <see cref="Parse"/> would take out.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, ColorF.White, 1f)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static bool Eq(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static bool TryColor(string value, out ColorF color)
    {
        value = value.Trim('"');
        color = default;
        if (value.StartsWith('#'))
        {
            var h = value[1..];
            if ((h.Length != 6 && h.Length != 8) || !h.All(Uri.IsHexDigit)) return false;
            color = ColorF.FromHex(value);
            return true;
        }
        return s_names.TryGetValue(value, out color);
    }
}
