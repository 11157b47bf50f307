using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// The "Loading…" line shown while the game starts. It brings no camera of its own (the game's
/// start-up makes the main camera) and goes away by itself the first frame the game shows
/// anything: a mesh in the room or an element of its UI.
/// </summary>
internal sealed class LoadingScreen : Component
{
    public static LoadingScreen Show()
    {
        var go = new SceneObject("Loading Screen");
        var screen = go.AddComponent<LoadingScreen>();
        var label = go.AddComponent<ScreenLabel>();
        label.Text = "Loading…";
        label.Size = 0.04f;
        label.Anchor = new Vector2(0.5f, 0.5f);
        label.Color = ColorF.FromHex("#4A2C18");
        label.Shadow = new ColorF(1f, 0.95f, 0.85f, 0.5f);
        return screen;
    }

    protected override void LateUpdate()
    {
        if (World.Backend is Hosting.RaylibBackend { GameDrewLastFrame: true }) World.Destroy(Owner);
    }
}
