using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>One button of the language list: the language's own name; a tap makes it current.</summary>
public sealed class LangBtnView
{
    public readonly SceneObject go;
    public readonly LanguageCode lang;
    public readonly UIButton? button;
    public readonly UIText? txtDesc;
    private readonly SceneObject? mark;
    private readonly UIImage? face;

    public LangBtnView(SceneObject go, LanguageCode lang)
    {
        this.go = go;
        this.lang = lang;
        button = go.GetComponent<UIButton>();
        face = go.GetComponent<UIImage>();
        txtDesc = Util.GetChildControl<UIText>(go, "Text");
        mark = go.Node.Find("Check")?.Owner;
        // A language's own name reads the same in every language, so it is no key of the table.
        if (txtDesc is not null) txtDesc.Text = SettingsMgr.Instance.GetLanguageDesc(lang);
        go.SetActive(true);
        button?.onClick.AddListener(OnClick);
    }

    /// <summary>Shows whether this is the current language.</summary>
    public void Mark(bool current)
    {
        mark?.SetActive(current);
        if (face is not null) face.Sprite = LanguageWindow.FaceFor(current);
    }

    public void OnClick()
    {
        SoundMgr.Instance.PlaySound("btn");
        SettingsMgr.Instance.CurLang = lang;
        LanguageWindow.Instance?.CloseWindow();
    }
}
