using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// The warm "Loading…" screen shown while the game starts. It has a camera of its own (not
/// tagged as the main one) and goes away by itself the first frame the game has a camera.
/// </summary>
internal sealed class LoadingScreen : Component
{
    private Camera? _camera;
    private ScreenLabel? _label;

    public static LoadingScreen Show()
    {
        var go = new SceneObject("Loading Screen");
        var screen = go.AddComponent<LoadingScreen>();
        screen._camera = go.AddComponent<Camera>();
        screen._camera.Background = ColorF.FromHex("#E2B98C");
        screen._label = go.AddComponent<ScreenLabel>();
        screen._label.Text = "Loading…";
        screen._label.Size = 0.04f;
        screen._label.Anchor = new Vector2(0.5f, 0.5f);
        screen._label.Color = ColorF.FromHex("#4A2C18");
        screen._label.Shadow = new ColorF(1f, 0.95f, 0.85f, 0.5f);
        return screen;
    }

    protected override void LateUpdate()
    {
        foreach (var cam in World.FindComponents<Camera>())
        {
            if (cam == _camera) continue;
            World.Destroy(Owner);
            return;
        }
    }
}
