using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.Localization;

/// <summary>
/// Sits on a text label and keeps it in the current language: it remembers the key and the
/// format arguments, writes the translation into the label, and writes it again on every
/// language change, hidden or not, so a window shown later is already right. A label authored
/// in a template with its English text and a proxy translates itself: its text is its key.
/// Our labels are one kind, markup or not, so the proxy drives that one label.
/// </summary>
public sealed class LangProxy : Component
{
    public string baseKey = string.Empty;
    public UIText? txt;
    public object[]? objs;
    public bool hasInit;

    /// <summary>
    /// Binds a label to a key and its arguments: the label's proxy is added if it has none, and
    /// an existing one only takes the new key and arguments. The text setters go through here.
    /// </summary>
    public static void Bind(UIText label, string key, object[] args)
    {
        var proxy = label.GetComponent<LangProxy>() ?? label.AddComponent<LangProxy>();
        proxy.SetData(key, args);
    }

    protected override void Awake() => Init();

    protected override void OnDestroy() => Send.UnregisterMsg(SendType.LangChange, OnLangChange);

    /// <summary>
    /// Takes the label, and its text as the key when no key was given, shows the translation and
    /// joins the language change. Running it twice is harmless: the bus keeps one registration.
    /// </summary>
    public void Init()
    {
        txt = GetComponent<UIText>();
        if (txt is not null && baseKey.Length == 0) baseKey = txt.Text;
        SetText();
        Send.RegisterMsg(SendType.LangChange, OnLangChange);
        hasInit = true;
    }

    public void SetData(string key, object[]? args)
    {
        if (!hasInit) Init();
        baseKey = key ?? string.Empty;
        objs = args;
        // Binding a label to no key empties it rather than leaving an old text behind.
        if (baseKey.Length == 0 && txt is not null) txt.Text = string.Empty;
        SetText();
    }

    public void SetText()
    {
        if (baseKey.Length == 0 || txt is null) return;
        txt.Text = RefLanguage.GetValueParam(baseKey, objs);
    }

    public void OnLangChange(object[] _) => SetText();
}
