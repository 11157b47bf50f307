namespace Keyfall.Engine.Rendering;

/// <summary>Measures text as the backend will draw it, so the UI can lay out lines.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line at a font size in pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>
/// A measurer without fonts, for headless runs: Latin letters about half the size wide,
/// wide scripts (CJK, Hangul, kana) a full size wide.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text)
            w += IsWide(ch) ? fontSize : ch == ' ' ? fontSize * 0.28f : fontSize * 0.55f;
        return w;
    }

    public static bool IsWide(char ch) =>
        (ch >= 0x1100 && ch <= 0x11FF) || (ch >= 0x2E80 && ch <= 0xA4CF) || (ch >= 0xAC00 && ch <= 0xD7AF) ||
        (ch >= 0xF900 && ch <= 0xFAFF) || (ch >= 0xFF00 && ch <= 0xFF60);
}
