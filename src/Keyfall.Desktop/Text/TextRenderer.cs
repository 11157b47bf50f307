using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Rendering;
using Raylib_cs;

namespace Keyfall.Desktop.Text;

/// <summary>
/// Draws and measures text with the system's fonts, choosing a face per character: the main
/// sans-serif face first, then the faces found for Cyrillic, Vietnamese, Thai, Japanese, Korean and
/// Chinese; a character none of them has is looked up in fontconfig once; raylib's built-in font
/// is the last resort. Han characters are drawn in the face of the text's language: kana in the
/// same text means Japanese, Hangul means Korean, otherwise <see cref="HanLanguage"/> decides.
/// Measuring goes through the same glyphs, so laid-out text fits what is drawn.
/// </summary>
internal sealed unsafe class TextRenderer : ITextMeasurer, IDisposable
{
    private readonly List<FontFace> _faces = new();
    private readonly Dictionary<(int, string), FontFace?> _choice = new();
    private readonly HashSet<int> _askedFontConfig = new();
    private readonly List<FontFace> _dirty = new();
    private readonly List<(FontFace? Face, int Codepoint)> _run = new();

    public TextRenderer() : this(FontConfig.FindFaces()) { }

    /// <param name="faces">The faces fontconfig found, main face first.</param>
    public TextRenderer(IEnumerable<(string Lang, FontFaceInfo Face)> faces)
    {
        foreach (var (lang, info) in faces)
        {
            _faces.Add(new FontFace(lang, info));
            Log.Info($"Font for {(lang.Length == 0 ? "text" : lang)}: {info.Family} ({Path.GetFileName(info.File)} #{info.Index})");
        }
        if (_faces.Count == 0) Log.Warning("No system font found through fontconfig; drawing with raylib's built-in font");
        else
        {
            // The main face sets the size every other face is matched to, so load it first.
            _faces[0].Want('A');
            _faces[0].Refresh();
        }
    }

    /// <summary>
    /// Whose forms Han characters take when the text itself does not tell: "zh-cn", "zh-tw", "ja"
    /// or "ko". It follows the language the game shows its texts in, the system's until the game
    /// has chosen; so switching to Japanese redraws shared characters in their Japanese forms.
    /// </summary>
    public string HanLanguage => HanFor(AppInfo.TextLanguage ?? _system);

    // Read once: the environment does not change under a running game.
    private readonly SystemLanguage _system = AppInfo.SystemLanguage;

    internal static string HanFor(SystemLanguage language) => language switch
    {
        SystemLanguage.ChineseTraditional => "zh-tw",
        SystemLanguage.Japanese => "ja",
        SystemLanguage.Korean => "ko",
        _ => "zh-cn",
    };

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return 0f;
        Shape(text);
        float x = 0f;
        foreach (var (face, cp) in _run) x += Advance(face, cp, fontSize);
        return x;
    }

    public void Draw(string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        Shape(text);
        float x = topLeft.X;
        foreach (var (face, cp) in _run)
        {
            if (face is not null && face.TryGlyph(cp, out int i))
            {
                var (k, shift) = Match(face);
                DrawGlyph(face.Font, i, new Vector2(x, topLeft.Y + shift * fontSize), fontSize * k, color);
            }
            else if (face is null && cp > 32) DrawFallback(cp, new Vector2(x, topLeft.Y), fontSize, color);
            x += Advance(face, cp, fontSize);
        }
    }

    /// <summary>Splits the text into (face, codepoint) pairs and loads any glyphs still missing.</summary>
    private void Shape(ReadOnlySpan<char> text)
    {
        _run.Clear();
        string han = HanFor(text);
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32 || (cp >= 0x200B && cp <= 0x200F) || cp == 0xFEFF) continue; // controls and invisible marks
            var face = Pick(cp, han);
            if (face is not null && !face.TryGlyph(cp, out _))
            {
                face.Want(cp);
                if (!_dirty.Contains(face)) _dirty.Add(face);
            }
            _run.Add((face, cp));
        }
        if (_dirty.Count == 0) return;
        foreach (var f in _dirty) f.Refresh();
        _dirty.Clear();
        // A face that could not be loaded gives its characters to the next face that has them.
        for (int i = 0; i < _run.Count; i++)
        {
            var (face, cp) = _run[i];
            if (face is null || face.Usable) continue;
            _choice.Remove((cp, han));
            var again = Pick(cp, han);
            if (again is not null && !again.TryGlyph(cp, out _)) { again.Want(cp); again.Refresh(); }
            _run[i] = (again, cp);
        }
    }

    private string HanFor(ReadOnlySpan<char> text)
    {
        foreach (var ch in text)
        {
            if (ch >= 0x3040 && ch <= 0x30FF) return "ja";
            if ((ch >= 0xAC00 && ch <= 0xD7AF) || (ch >= 0x1100 && ch <= 0x11FF)) return "ko";
        }
        return HanLanguage;
    }

    private static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF) || cp >= 0x20000;

    private FontFace? Pick(int cp, string han)
    {
        if (_choice.TryGetValue((cp, han), out var known)) return known;
        FontFace? chosen = null;
        if (IsCjk(cp))
            foreach (var f in _faces)
                if (f.Lang == han && f.Covers(cp)) { chosen = f; break; }
        if (chosen is null)
            foreach (var f in _faces)
                if (f.Covers(cp)) { chosen = f; break; }
        if (chosen is null && _askedFontConfig.Add(cp))
        {
            var info = FontConfig.MatchCharacter(cp);
            if (info is not null && !_faces.Any(f => f.Info.File == info.File && f.Info.Index == info.Index))
            {
                chosen = new FontFace("", info);
                _faces.Add(chosen);
                Log.Info($"Font for U+{cp:X4}: {info.Family} ({Path.GetFileName(info.File)} #{info.Index})");
            }
        }
        _choice[(cp, han)] = chosen;
        return chosen;
    }

    /// <summary>
    /// How much larger a face's glyphs are drawn, and how far down (in font sizes), so its em and
    /// baseline match the main face's.
    /// </summary>
    private (float Scale, float Shift) Match(FontFace face)
    {
        var main = _faces[0];
        if (face == main) return (1f, 0f);
        float k = main.EmPerLine / face.EmPerLine;
        return (k, main.AscentPerLine - k * face.AscentPerLine);
    }

    private float Advance(FontFace? face, int cp, float fontSize)
    {
        if (face is not null && face.TryGlyph(cp, out int i))
        {
            var g = face.Font.Glyphs[i];
            float adv = g.AdvanceX;
            return adv * fontSize * Match(face).Scale / face.Font.BaseSize;
        }
        if (cp == 32) return fontSize * 0.28f;
        return FallbackAdvance(cp, fontSize);
    }

    private static void DrawGlyph(Font font, int index, Vector2 pos, float fontSize, Color tint)
    {
        float scale = fontSize / font.BaseSize;
        var rec = font.Recs[index];
        var g = font.Glyphs[index];
        float pad = font.GlyphPadding;
        var dst = new Rectangle(pos.X + (g.OffsetX - pad) * scale, pos.Y + (g.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    // raylib's own font only has ASCII; anything else shows as a question mark of the same width.
    private static float FallbackAdvance(int cp, float fontSize)
    {
        var font = Raylib.GetFontDefault();
        int c = cp < 127 ? cp : '?';
        var size = Raylib.MeasureTextEx(font, AsciiLetters[c], fontSize, 0);
        return size.X + fontSize * 0.1f;
    }

    // One string per ASCII letter, made once: the fallback measures every letter of every frame.
    private static readonly string[] AsciiLetters = Enumerable.Range(0, 127).Select(c => ((char)c).ToString()).ToArray();

    private static void DrawFallback(int cp, Vector2 pos, float fontSize, Color tint)
    {
        int c = cp < 127 ? cp : '?';
        Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), c, pos, fontSize, tint);
    }

    public void Dispose()
    {
        foreach (var f in _faces) f.Dispose();
        _faces.Clear();
    }
}
