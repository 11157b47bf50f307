using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// The list of the fifteen languages, each button captioned with the language's own name in
/// the settings' order. Choosing one switches every text at once and closes the list; the
/// current language's button is marked.
/// </summary>
public sealed partial class LanguageWindow : BaseWindowWrapper<LanguageWindow>
{
    public UIButton? btnClose;
    public SceneObject? viewPrefab;
    public readonly List<LangBtnView> btnViewList = new();

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<UIButton>(Node, "Root/BG/btnClose");
        viewPrefab = Node.Find("Root/BG/Bg/Layout/Button")?.Owner;
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/BG/Title/Text"), "Language");
        if (viewPrefab is null) return;
        viewPrefab.SetActive(false);
        var layout = viewPrefab.Node.Parent!;
        var languages = SettingsMgr.Instance.languageDic;
        for (int i = 0; i < languages.Count; i++)
        {
            var copy = BuildLangButton(layout, "Button" + i);
            PlaceLangButton(copy, i, languages.Count);
            btnViewList.Add(new LangBtnView(copy, languages[i].Key));
        }
    }

    public override void OnPreOpen()
    {
        foreach (var view in btnViewList) view.Mark(view.lang == SettingsMgr.Instance.CurLang);
    }

    public override void InitMsg() => btnClose?.onClick.AddListener(OnCloseClick);

    public override void ClearMsg() => btnClose?.onClick.RemoveListener(OnCloseClick);

    public void OnCloseClick()
    {
        SoundMgr.Instance.PlaySound("close");
        CloseWindow();
    }
}
