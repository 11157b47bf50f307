using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.Bench;

/// <summary>
/// The UI's per-frame cost with a busy screen: 60 panels of an image, a label and a button
/// each (180 graphics, more than the HUD and a shop list together), laid out and drawn once,
/// and one press hit-tested through all of it.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private HeadlessHost _host = null!;
    private UISystem _ui = null!;
    private DrawList _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        for (int i = 0; i < 60; i++)
        {
            var panel = new SceneObject("panel" + i, canvas.Node).AddComponent<UIRect>()
                .Place(new Vector2(0.5f, 0.5f), new Vector2(300, 120), new Vector2((i % 3 - 1) * 320f, (i / 3 - 10) * 90f));
            panel.Owner.AddComponent<UIImage>().Color = ColorF.FromHex("#F3D2A8");
            panel.Owner.AddComponent<UIButton>();
            var label = new SceneObject("Text", panel.Node).AddComponent<UIText>();
            label.Owner.AddComponent<UIRect>().Stretch(10, 10, 10, 10);
            label.Text = "Item <color=#E8574A>" + i + "</color> x3";
            label.FontSize = 36;
        }
        _ui = _host.World.GetSystem<UISystem>();
        _list = new DrawList();
        _ui.Render(_list); // labels lay out once; later frames reuse the layout
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int LayOutAndDrawOneFrame()
    {
        _list.Clear();
        _ui.Render(_list);
        return _list.UI.Count;
    }

    [Benchmark]
    public bool HitTestOnePress() => _ui.IsPointerOverUI(new Vector2(540, 960));
}
