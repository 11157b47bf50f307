using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.UI;

/// <summary>
/// Owns every window: made on first use from "ui/Win_" + class name, cached for the run, shown
/// and hidden rather than destroyed. Keeps the names of the open windows in opening order and
/// the pool of dimming overlays.
/// </summary>
public sealed class WindowMgr : Singleton<WindowMgr>
{
    public Dictionary<string, BaseWindow?> allList = new();
    public List<string> openList = new();
    public List<MaskItemView> maskItemViewList = new();

    public void Init() { }

    /// <summary>Forgets every window and overlay without destroying them.</summary>
    public void Clear()
    {
        allList.Clear();
        maskItemViewList.Clear();
        openList.Clear();
    }

    public void OpenWindow<T>() where T : BaseWindow => OpenWindow(typeof(T).Name);

    /// <summary>Opens a window by its class name (the state switch names its windows so).</summary>
    public void OpenWindow(string name)
    {
        var win = GetWindow(name);
        if (win is null)
        {
            Log.Error("open window fail window is null " + name);
            return;
        }
        if (win.hasOpen)
        {
            BringToFront(name, win);
            return;
        }
        int group = win.windowInfo.group;
        if (group != 0) CloseGroupWindow(group);
        openList.Add(name);
        win.Node.SetAsLastSibling();
        win.DoOpen();
    }

    /// <summary>
    /// A window asked for again while open is the one the player wants now: it comes in front of
    /// every other window, its dimming overlay just behind it, and it is listed once, as the latest.
    /// It is not opened a second time (no second animation, no second set of handlers).
    /// </summary>
    private void BringToFront(string name, BaseWindow win)
    {
        openList.Remove(name);
        openList.Add(name);
        win.mask?.ItemGO.Node.SetAsLastSibling();
        win.Node.SetAsLastSibling();
    }

    public void CloseWindow<T>() where T : BaseWindow => CloseWindow(typeof(T).Name);

    public void CloseWindow(string winName)
    {
        var win = GetWindow(winName);
        if (win is null)
        {
            Log.Error("open window fail window is null " + winName);
            return;
        }
        if (!win.hasOpen) return;
        openList.Remove(winName);
        win.DoClose(true);
    }

    public void CloseGroupWindow(int group)
    {
        foreach (var name in openList.ToArray())
        {
            if (allList.TryGetValue(name, out var win) && win is not null && win.windowInfo.group == group)
                win.CloseWindow();
        }
    }

    /// <summary>The window that opens when Esc finds no window to close.</summary>
    public const string EscapeOpens = "SettingWindow";

    /// <summary>
    /// The desktop's Esc: the topmost open window (highest canvas, then the latest opened) that
    /// offers a way out is left through it, as its button would; a screen above the HUD that offers
    /// none (one waiting for a result, a level's end) keeps Esc from reaching below it. With only
    /// the HUD open, the settings window opens.
    /// </summary>
    public void Escape()
    {
        var open = new List<BaseWindow>();
        foreach (var name in openList)
            if (allList.TryGetValue(name, out var w) && w is { hasOpen: true }) open.Add(w);
        // Stable: windows of one canvas keep their opening order.
        var topFirst = open.Select((w, i) => (w, i))
            .OrderByDescending(p => (int)p.w.windowInfo.windowType).ThenByDescending(p => p.i)
            .Select(p => p.w);
        foreach (var win in topFirst)
        {
            var button = win.EscapeButton();
            if (button is not null)
            {
                button.onClick.Invoke();
                return;
            }
            if (win.windowInfo.windowType != WindowType.Normal) return;
        }
        OpenWindow(EscapeOpens);
    }

    public BaseWindow? GetWindow(string name)
    {
        if (allList.TryGetValue(name, out var win)) return win;
        win = InstantiateWin(name);
        allList[name] = win;
        return win;
    }

    public BaseWindow? InstantiateWin(string winName)
    {
        var template = LocalAssetMgr.Instance.UIPrb_Local(winName);
        if (template is null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "无法获得窗口{0}资源！", winName));
            return null;
        }
        var go = template.Instantiate();
        go.Name = "Win_" + winName;
        go.SetActive(false);
        var window = go.GetComponent<BaseWindow>();
        if (window is null)
        {
            Log.Error("预制上没有挂对应的脚本:" + winName);
            return null;
        }
        WinSetParent(window);
        return window;
    }

    public void WinSetParent(BaseWindow window) =>
        UIRootTwoD.Instance.SortWindow(window.Node, window.windowInfo.windowType);

    /// <summary>A free overlay (a new one when all are lent), set behind the window.</summary>
    public MaskItemView? GetMaskView(Node winTR, ColorF color, float fade, float duration)
    {
        MaskItemView? view = null;
        foreach (var m in maskItemViewList)
            if (m.State == UIMaskState.None) { view = m; break; }
        if (view is null)
        {
            var template = LocalAssetMgr.Instance.Load_UIPrefab("WindowMask");
            if (template is null) return null;
            view = new MaskItemView(template.Instantiate());
            maskItemViewList.Add(view);
        }
        view.SetData(winTR, color, fade, duration);
        return view;
    }
}
