using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// The window framework's own templates: the close catcher "WindowClose" and the dimming
/// overlay "WindowMask" (UI templates, "Prefab/ui/"), the windows, and the banner strip.
/// </summary>
public static class UITemplates
{
    public const string WindowClosePath = "Prefab/ui/WindowClose";
    public const string WindowMaskPath = "Prefab/ui/WindowMask";

    /// <summary>Registers the templates that are not in the store yet.</summary>
    public static void Register(ResourceStore store)
    {
        if (!store.Contains(WindowClosePath))
            store.Register(WindowClosePath, new ObjectTemplate("WindowClose", BuildWindowClose));
        if (!store.Contains(WindowMaskPath))
            store.Register(WindowMaskPath, new ObjectTemplate("WindowMask", BuildWindowMask));
        LoadingWindow.RegisterTemplate(store);
        SettingWindow.RegisterTemplate(store);
        LanguageWindow.RegisterTemplate(store);
        BattleWindow.RegisterTemplate(store);
        SuccessWindow.RegisterTemplate(store);
        FailWindow.RegisterTemplate(store);
        QvMsgTipWindow.RegisterTemplate(store);
        AdWindow.RegisterTemplate(store);
        AdBanner.RegisterTemplate(store);
        ShopWindow.RegisterTemplate(store);
        IAPWaitWindow.RegisterTemplate(store);
        StoreConfirmWindow.RegisterTemplate(store);
        RateWindow.RegisterTemplate(store);
        MainWindow.RegisterTemplate(store);
        PauseWindow.RegisterTemplate(store);
        GameOverWindow.RegisterTemplate(store);
    }

    // A clear, full-window image: it takes the taps that land outside the window's content.
    private static SceneObject BuildWindowClose()
    {
        var go = new SceneObject("WindowClose");
        go.AddComponent<UIRect>().Stretch();
        var img = go.AddComponent<UIImage>();
        img.Color = ColorF.Clear;
        go.AddComponent<UIButton>();
        return go;
    }

    // A full-canvas dark sheet; it also keeps taps from reaching the windows behind.
    private static SceneObject BuildWindowMask()
    {
        var go = new SceneObject("WindowMask");
        go.AddComponent<UIRect>().Stretch();
        var img = go.AddComponent<UIImage>();
        img.Color = new ColorF(0, 0, 0, 0);
        return go;
    }
}
