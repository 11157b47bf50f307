using Keyfall.Engine.Logging;

namespace Keyfall.Core;

// Turning a key into the current language's text.
public sealed partial class RefLanguage
{
    private static readonly HashSet<string> s_warnedFormats = new();
    private static LanguageCode s_textLanguage = LanguageCode.English;

    private static void ResetLookup()
    {
        s_textLanguage = LanguageCode.English;
        s_warnedFormats.Clear();
    }

    /// <summary>
    /// The language whose column the lookups read. The settings own it (their current language
    /// writes it); it sits here so the table needs nothing above it. English until start-up.
    /// </summary>
    public static LanguageCode TextLanguage
    {
        get => s_textLanguage;
        set => s_textLanguage = value;
    }

    /// <summary>
    /// The key's text in the current language, "\n" written as two characters becoming a line
    /// break. An empty key gives the empty text; a key without a row, or whose column is empty,
    /// gives the key itself. <paramref name="isFormat"/> changes nothing.
    /// </summary>
    public static string GetValue(string? _key, bool isFormat = false)
    {
        if (string.IsNullOrEmpty(_key)) return string.Empty;
        if (!cacheMap.TryGetValue(_key, out var row)) return _key;
        string text = row.Column(s_textLanguage).Replace("\\n", "\n", StringComparison.Ordinal);
        return text.Length == 0 ? _key : text;
    }

    /// <summary>
    /// The key's text formatted with the arguments ("{0}", "{1}", … in the en-US culture); with
    /// no arguments the text as it stands, braces and all. A text whose placeholders ask for more
    /// arguments than were given, or that does not parse as a format, is shown unformatted, and
    /// the first time that text is met a warning names it, so a bad translation shows instead of
    /// breaking the screen.
    /// </summary>
    public static string GetValueParam(string? _key, object[]? _obj)
    {
        string text = GetValue(_key, false);
        if (_obj is null || _obj.Length == 0) return text;
        try
        {
            // A width or a digit count in the thousands ("{0,999999999}", "{0:D999999999}") is
            // a valid format that builds a text of up to a billion characters: the frame stalls
            // and the memory goes. No label needs that, so such a text is not formatted.
            if (OversizedFormatItem().IsMatch(text)) throw new FormatException("a width or a digit count above " + MaxFormatNumber);
            return string.Format(GameCulture.En, text, _obj);
        }
        catch (FormatException)
        {
            if (s_warnedFormats.Add(text))
                Log.Warning($"Text \"{text}\" of key \"{_key}\" does not format with {_obj.Length} argument(s); shown unformatted");
            return text;
        }
    }

    /// <summary>The largest width or digit count a format item of a translation may ask for.</summary>
    public const int MaxFormatNumber = 999;

    /// <summary>A format item whose width, or a number in whose format, has four or more significant digits.</summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"\{[^{}]*?[,:][^{}]*?[1-9][0-9]{3,}[^{}]*\}")]
    private static partial System.Text.RegularExpressions.Regex OversizedFormatItem();

    /// <summary>The translation in the language's column; English and every language not offered read the key.</summary>
    public string Column(LanguageCode lang) => lang switch
    {
        LanguageCode.French => FR,
        LanguageCode.German => DE,
        LanguageCode.Indonesian => ID,
        LanguageCode.Italian => IT,
        LanguageCode.Japanese => JA,
        LanguageCode.Korean => KO,
        LanguageCode.Portuguese => PT,
        LanguageCode.Russian => RU,
        LanguageCode.Spanish => ES,
        LanguageCode.Thai => TH,
        LanguageCode.Turkish => TR,
        LanguageCode.Vietnamese => VI,
        LanguageCode.ChineseSimplified => CN,
        LanguageCode.ChineseTraditional => ZH_TW,
        _ => Key,
    };
}
