using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// The room's sun: a directional light shining along its node's forward, with a colour and an
/// ambient colour that lights every face a little. The first enabled light on an active object
/// lights the scene; without one the renderer keeps its warm default.
/// </summary>
public sealed class Light : Component
{
    // A new light looks like the renderer's default, so adding one changes nothing until it is tuned.
    public ColorF Color { get; set; } = DrawList.DefaultLightColor;
    public float Intensity { get; set; } = 1f;
    public ColorF Ambient { get; set; } = DrawList.DefaultAmbient;

    internal void Apply(DrawList list)
    {
        list.LightDirection = Node.Forward;
        list.LightColor = Color * Intensity;
        list.Ambient = Ambient;
    }

    protected override void OnEnable() => World.GetSystem<SceneRenderSystem>().Add(this);
    protected override void OnDisable() => World.FindSystem<SceneRenderSystem>()?.Remove(this);
}
