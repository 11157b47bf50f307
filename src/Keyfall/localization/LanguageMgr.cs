using Keyfall.Core;

namespace Keyfall.Localization;

/// <summary>
/// A second holder of the current language, chosen at start-up by the same rule as the
/// settings. It starts after them, so it finds their stored choice and agrees with it; the texts
/// read the settings' language, not this one.
/// </summary>
public sealed class LanguageMgr : Singleton<LanguageMgr>
{
    public const string CUR_LANGUAGE_KEY = LanguageTable.CUR_LANGUAGE_KEY;

    public LanguageCode curLang = LanguageCode.English;

    /// <summary>The offered languages and their own names, in list order.</summary>
    public readonly List<KeyValuePair<LanguageCode, string>> languageDic = new();

    /// <summary>Setting it stores the choice and sends the language change, like the settings' own.</summary>
    public LanguageCode CurLang
    {
        get => curLang;
        set
        {
            curLang = value;
            LocalSave.SetInt(CUR_LANGUAGE_KEY, (int)value);
            Send.SendMsg(SendType.LangChange);
        }
    }

    public void SwitchLanguage(LanguageCode language) => CurLang = language;

    public void Init()
    {
        LanguageTable.Fill(languageDic);
        CurLang = LanguageTable.StartupChoice();
    }

    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }
}
