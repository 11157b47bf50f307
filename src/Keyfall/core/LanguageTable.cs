using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Core;

/// <summary>
/// The languages the game offers, in the order the language list shows them, with the name each
/// is shown by in its own language; and the start-up rule both language holders follow.
/// </summary>
public static class LanguageTable
{
    public const string CUR_LANGUAGE_KEY = "CurLanguage";

    public static readonly IReadOnlyList<KeyValuePair<LanguageCode, string>> Offered = new KeyValuePair<LanguageCode, string>[]
    {
        new(LanguageCode.English, "English"),
        new(LanguageCode.ChineseSimplified, "简体中文"),
        new(LanguageCode.ChineseTraditional, "繁體中文"),
        new(LanguageCode.German, "Deutsch"),
        new(LanguageCode.Spanish, "Español"),
        new(LanguageCode.French, "français"),
        new(LanguageCode.Indonesian, "Bahasa Indonesia"),
        new(LanguageCode.Italian, "Italiano"),
        new(LanguageCode.Japanese, "日本語"),
        new(LanguageCode.Korean, "한국인"),
        new(LanguageCode.Portuguese, "português"),
        new(LanguageCode.Russian, "русский"),
        new(LanguageCode.Thai, "ไทย"),
        new(LanguageCode.Turkish, "Türk"),
        new(LanguageCode.Vietnamese, "Tiếng Việt"),
    };

    /// <summary>Fills an ordered map with the offered languages, in list order.</summary>
    public static void Fill(List<KeyValuePair<LanguageCode, string>> dic)
    {
        dic.Clear();
        dic.AddRange(Offered);
    }

    public static bool IsOffered(LanguageCode lang)
    {
        foreach (var (code, _) in Offered)
            if (code == lang) return true;
        return false;
    }

    /// <summary>
    /// The language to start in: the stored choice as it stands (even one no longer offered),
    /// else the device's language, Chinese without a script as Simplified Chinese, and English
    /// for a language the game does not offer.
    /// </summary>
    public static LanguageCode StartupChoice()
    {
        if (LocalSave.HasKey(CUR_LANGUAGE_KEY))
        {
            var stored = (LanguageCode)LocalSave.GetInt(CUR_LANGUAGE_KEY, (int)LanguageCode.English);
            if (Enum.IsDefined(stored)) return stored;
            // No language has that number: the store is damaged, so the device decides as on a first start.
            Log.Warning($"Stored {CUR_LANGUAGE_KEY} = {(int)stored} is no language; the device's language is used");
        }
        var lang = FromSystem(AppInfo.SystemLanguage);
        if (lang == LanguageCode.Chinese) lang = LanguageCode.ChineseSimplified;
        return IsOffered(lang) ? lang : LanguageCode.English;
    }

    /// <summary>The device's language as the game numbers it.</summary>
    public static LanguageCode FromSystem(SystemLanguage system) => system switch
    {
        SystemLanguage.English => LanguageCode.English,
        SystemLanguage.Chinese => LanguageCode.Chinese,
        SystemLanguage.ChineseSimplified => LanguageCode.ChineseSimplified,
        SystemLanguage.ChineseTraditional => LanguageCode.ChineseTraditional,
        SystemLanguage.German => LanguageCode.German,
        SystemLanguage.Spanish => LanguageCode.Spanish,
        SystemLanguage.French => LanguageCode.French,
        SystemLanguage.Indonesian => LanguageCode.Indonesian,
        SystemLanguage.Italian => LanguageCode.Italian,
        SystemLanguage.Japanese => LanguageCode.Japanese,
        SystemLanguage.Korean => LanguageCode.Korean,
        SystemLanguage.Portuguese => LanguageCode.Portuguese,
        SystemLanguage.Russian => LanguageCode.Russian,
        SystemLanguage.Thai => LanguageCode.Thai,
        SystemLanguage.Turkish => LanguageCode.Turkish,
        SystemLanguage.Vietnamese => LanguageCode.Vietnamese,
        SystemLanguage.Dutch => LanguageCode.Dutch,
        _ => LanguageCode.Unknown,
    };

    /// <summary>
    /// The language texts are shown in, as the platform names it: the window's fonts draw Han
    /// characters in that language's forms. Chinese without a script is shown as Simplified.
    /// </summary>
    public static SystemLanguage TextLanguageOf(LanguageCode lang)
    {
        if (lang == LanguageCode.Chinese) return SystemLanguage.ChineseSimplified;
        foreach (SystemLanguage system in Enum.GetValues<SystemLanguage>())
            if (system != SystemLanguage.Unknown && FromSystem(system) == lang && IsOffered(lang)) return system;
        return SystemLanguage.English;
    }
}
