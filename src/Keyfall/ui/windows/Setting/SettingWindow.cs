using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Monetisation;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// The settings: sound and music switches, each showing its on or off picture, the
/// language button captioned with the current language's own name, which opens the language
/// list on top, the "Colour symbols" row, which shows or hides the colours' symbols on the
/// field at once, and the "Reduced motion" row. The restore button exists but is never shown:
/// every product is consumable, so there is nothing to restore (its handler still asks the
/// store, should it ever show).
/// </summary>
public sealed partial class SettingWindow : BaseWindowWrapper<SettingWindow>
{
    public UIButton? btnClose;
    public UIButton? btnRestore;
    public UIButton? btnSound;
    public UIButton? btnMusic;
    public SceneObject? imgSound;
    public SceneObject? imgMusic;
    public SceneObject? imgSoundOff;
    public SceneObject? imgMusicOff;
    public UIButton? btnLanguage;
    public UIText? txtBtnLanguage;
    public UIButton? btnSymbols;
    public SceneObject? imgSymbols;
    public SceneObject? imgSymbolsOff;
    public UIButton? btnMotion;
    public SceneObject? imgMotionOn;
    public SceneObject? imgMotionOff;

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<UIButton>(Node, "Root/btnClose");
        btnRestore = Util.GetChildControl<UIButton>(Node, "Root/BG/btnRestore");
        btnSound = Util.GetChildControl<UIButton>(Node, "Root/BG/Bg/btnSound");
        btnMusic = Util.GetChildControl<UIButton>(Node, "Root/BG/Bg/btnMusic");
        imgSound = Node.Find("Root/BG/Bg/btnSound/on")?.Owner;
        imgMusic = Node.Find("Root/BG/Bg/btnMusic/on")?.Owner;
        imgSoundOff = Node.Find("Root/BG/Bg/btnSound/off")?.Owner;
        imgMusicOff = Node.Find("Root/BG/Bg/btnMusic/off")?.Owner;
        btnLanguage = Util.GetChildControl<UIButton>(Node, "Root/BG/Language/Button");
        txtBtnLanguage = Util.GetChildControl<UIText>(Node, "Root/BG/Language/Button/Text");
        btnSymbols = Util.GetChildControl<UIButton>(Node, "Root/BG/btnSymbols");
        imgSymbols = Node.Find("Root/BG/btnSymbols/on")?.Owner;
        imgSymbolsOff = Node.Find("Root/BG/btnSymbols/off")?.Owner;
        btnMotion = Util.GetChildControl<UIButton>(Node, "Root/BG/btnMotion");
        imgMotionOn = Node.Find("Root/BG/btnMotion/on")?.Owner;
        imgMotionOff = Node.Find("Root/BG/btnMotion/off")?.Owner;
        btnRestore?.Owner.SetActive(false);

        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/Title/Text"), "Settings");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/BG/Bg/btnSound/Label"), "Sound");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/BG/Bg/btnMusic/Label"), "Music");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/BG/Language/Label"), "Language");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/BG/btnSymbols/Label"), "Colour symbols");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/BG/btnRestore/Text"), "Restore Purchases");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/BG/btnMotion/Label"), "Reduced motion");
    }

    public override void OnPreOpen()
    {
        RefreshSetting();
        RefreshLangeDesc();
    }

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(OnCloseClick);
        btnSound?.onClick.AddListener(OnSoundClick);
        btnMusic?.onClick.AddListener(OnMusicClick);
        btnLanguage?.onClick.AddListener(OnLanguageClick);
        btnSymbols?.onClick.AddListener(OnSymbolsClick);
        btnRestore?.onClick.AddListener(OnRestoreClick);
        btnMotion?.onClick.AddListener(OnMotionClick);
        Send.RegisterMsg(SendType.LangChange, OnLangChange);
    }

    public override void ClearMsg()
    {
        btnClose?.onClick.RemoveListener(OnCloseClick);
        btnSound?.onClick.RemoveListener(OnSoundClick);
        btnMusic?.onClick.RemoveListener(OnMusicClick);
        btnLanguage?.onClick.RemoveListener(OnLanguageClick);
        btnSymbols?.onClick.RemoveListener(OnSymbolsClick);
        btnRestore?.onClick.RemoveListener(OnRestoreClick);
        btnMotion?.onClick.RemoveListener(OnMotionClick);
        Send.UnregisterMsg(SendType.LangChange, OnLangChange);
    }

    /// <summary>Each switch and on/off row shows exactly one of its two pictures.</summary>
    public void RefreshSetting()
    {
        var settings = SettingsMgr.Instance;
        imgSound?.SetActive(settings.OpenSound);
        imgSoundOff?.SetActive(!settings.OpenSound);
        imgMusic?.SetActive(settings.OpenMusic);
        imgMusicOff?.SetActive(!settings.OpenMusic);
        imgSymbols?.SetActive(settings.ColourSymbols);
        imgSymbolsOff?.SetActive(!settings.ColourSymbols);
        imgMotionOn?.SetActive(Motion.Reduced);
        imgMotionOff?.SetActive(!Motion.Reduced);
    }

    /// <summary>
    /// The language button names the current language in that language. A language's own name is
    /// the same whatever language is shown, so it is written as it is, not looked up.
    /// </summary>
    public void RefreshLangeDesc()
    {
        if (txtBtnLanguage is null) return;
        txtBtnLanguage.Text = SettingsMgr.Instance.GetLanguageDesc(SettingsMgr.Instance.CurLang);
    }

    private void OnLangChange(object[] _) => RefreshLangeDesc();

    // The click comes after the flip, so switching sound off makes no click.
    public void OnSoundClick()
    {
        SettingsMgr.Instance.OpenSound = !SettingsMgr.Instance.OpenSound;
        SoundMgr.Instance.PlaySound("btn");
        RefreshSetting();
    }

    public void OnMusicClick()
    {
        SettingsMgr.Instance.OpenMusic = !SettingsMgr.Instance.OpenMusic;
        SoundMgr.Instance.PlaySound("btn");
        RefreshSetting();
    }

    /// <summary>The field's pieces show or hide their symbols at once, under the open window too.</summary>
    public void OnSymbolsClick()
    {
        SettingsMgr.Instance.ColourSymbols = !SettingsMgr.Instance.ColourSymbols;
        SoundMgr.Instance.PlaySound("btn");
        RefreshSetting();
    }

    /// <summary>
    /// Counts from the next frame: bobbing and idle hops stop at once, a shake or a burst already
    /// under way is left to end (none lasts longer than a second or so), and the next one keeps still.
    /// </summary>
    public void OnMotionClick()
    {
        Motion.Reduced = !Motion.Reduced;
        SoundMgr.Instance.PlaySound("btn");
        RefreshSetting();
    }

    /// <summary>The language list opens over the settings, which stay open below it.</summary>
    public void OnLanguageClick()
    {
        SoundMgr.Instance.PlaySound("btn");
        WindowMgr.Instance.OpenWindow<LanguageWindow>();
    }

    /// <summary>The store answers with a restore result, shown by the waiting window.</summary>
    public void OnRestoreClick()
    {
        SoundMgr.Instance.PlaySound("btn");
        IAPWaitWindow.ShowWindow(null);
        MyIAPManager.Instance.RestorePurchase();
    }

    public void OnCloseClick()
    {
        SoundMgr.Instance.PlaySound("close");
        CloseWindow();
    }
}
