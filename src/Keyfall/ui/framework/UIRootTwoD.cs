using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// The UI root: four canvases drawn bottom to top (normal, modal, tips, system). Its screen-match
/// factor follows the screen's shape: tall phones scale by width, wide screens by height. The
/// root builds any canvas it does not find, and refreshes the factor when the window is resized.
/// </summary>
public sealed class UIRootTwoD : SingletonMonoBehavior<UIRootTwoD>
{
    private static readonly string[] s_panels = { "NormalPanel", "ModalPanel", "TipsPanel", "SystemPanel" };

    public int MaxRate = 60;
    public Canvas? normalCanvas;
    public Canvas? modalCanvas;
    public Canvas? tipCanvas;
    public Canvas? systemCanvas;

    private (int w, int h) _screen;

    protected override void OnAwake()
    {
        InitCanvas();
        RefreshRatios();
    }

    public void InitCanvas()
    {
        int refresh = AppInfo.DisplayRefreshRate > 0 ? AppInfo.DisplayRefreshRate : MaxRate;
        AppInfo.TargetFrameRate = Math.Min(MaxRate, refresh);
        Owner.DontDestroy = true;
        normalCanvas ??= FindCanvas(0);
        modalCanvas ??= FindCanvas(1);
        tipCanvas ??= FindCanvas(2);
        systemCanvas ??= FindCanvas(3);
    }

    private Canvas FindCanvas(int index)
    {
        var node = Node.Find(s_panels[index]);
        var canvas = node?.Owner.GetComponent<Canvas>();
        if (canvas is not null) return canvas;
        // No authored root: the panel is made here, stacked above the ones before it.
        var go = node?.Owner ?? new SceneObject(s_panels[index], Node);
        canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = 100 * (index + 1);
        return canvas;
    }

    /// <summary>m = clamp((width ÷ height − 0.56) × 5, 0, 1) on every canvas.</summary>
    public void RefreshRatios()
    {
        float w = World.ScreenWidth, h = World.ScreenHeight;
        _screen = (World.ScreenWidth, World.ScreenHeight);
        float m = h > 0 ? Math.Clamp((w / h - 0.56f) * 5f, 0f, 1f) : 0f;
        foreach (var c in new[] { normalCanvas, modalCanvas, tipCanvas, systemCanvas })
            if (c is not null) c.MatchWidthOrHeight = m;
    }

    protected override void Update()
    {
        if (_screen != (World.ScreenWidth, World.ScreenHeight)) RefreshRatios();
    }

    public void SortWindow(Node winTransform, WindowType winType)
    {
        InitCanvas();
        var canvas = winType switch
        {
            WindowType.Normal => normalCanvas,
            WindowType.Modal => modalCanvas,
            WindowType.Tips => tipCanvas,
            WindowType.System => systemCanvas,
            _ => null,
        };
        if (canvas is null) return;
        winTransform.SetParent(canvas.Node, false);
    }
}
