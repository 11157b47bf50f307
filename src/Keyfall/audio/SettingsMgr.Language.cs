using Keyfall.Core;
using Keyfall.Engine.Hosting;

namespace Keyfall.Audio;

// The language settings: the current language every text is looked up in, chosen at start-up
// and changed only by the language list.
public sealed partial class SettingsMgr
{
    public const string CUR_LANGUAGE_KEY = LanguageTable.CUR_LANGUAGE_KEY;

    /// <summary>The offered languages and their own names, in the order the language list shows them.</summary>
    public readonly List<KeyValuePair<LanguageCode, string>> languageDic = new();

    /// <summary>The current language, English until start-up chooses. Every text lookup reads it.</summary>
    public static LanguageCode curLang
    {
        get => RefLanguage.TextLanguage;
        private set => RefLanguage.TextLanguage = value;
    }

    /// <summary>
    /// Setting it stores the choice and tells every label to re-text itself, even when the
    /// language does not change: choosing the current language refreshes the screen all the same.
    /// </summary>
    public LanguageCode CurLang
    {
        get => curLang;
        set
        {
            curLang = value;
            // The window's fonts follow, so Han characters take this language's forms.
            AppInfo.TextLanguage = LanguageTable.TextLanguageOf(value);
            LocalSave.SetInt(CUR_LANGUAGE_KEY, (int)value);
            Send.SendMsg(SendType.LangChange);
        }
    }

    /// <summary>
    /// The name a language is shown by: Chinese without a script as Simplified Chinese, an
    /// offered language by its own name, anything else as English.
    /// </summary>
    public string GetLanguageDesc(LanguageCode lang)
    {
        if (lang == LanguageCode.Chinese) lang = LanguageCode.ChineseSimplified;
        foreach (var (code, name) in languageDic)
            if (code == lang) return name;
        return "English";
    }

    partial void InitLanguage()
    {
        LanguageTable.Fill(languageDic);
        CurLang = LanguageTable.StartupChoice();
    }
}
