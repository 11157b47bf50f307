using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// Fills the 3D part of the frame's draw list: the main camera's view, the first enabled light,
/// one mesh per enabled renderer on an active object, then the live particles. A missing or
/// switched-off main camera draws no scene at all (the shop hides the room that way).
/// Renderers join when they are enabled and leave when they are disabled, hidden or destroyed,
/// so a frame walks only what is drawn and allocates nothing once the lists have grown.
/// </summary>
public sealed class SceneRenderSystem : IWorldSystem
{
    // Opaque meshes do not care about order, so a renderer leaving swaps the last one into its place.
    private readonly SlotList<MeshRenderer> _renderers = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly List<Light> _lights = new();

    /// <summary>Renderers that would be drawn now (enabled, on active objects).</summary>
    public int RendererCount => _renderers.Count;

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    internal void Add(ParticleEffect e) { if (!_effects.Contains(e)) _effects.Add(e); }
    internal void Remove(ParticleEffect e) => _effects.Remove(e);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);

    public void OnComponentGone(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: Remove(r); break;
            case ParticleEffect e: Remove(e); break;
            case Light l: Remove(l); break;
        }
    }

    public void Render(DrawList list)
    {
        // The camera itself goes into the list through CameraSystem; with no camera on, there is
        // no scene to draw.
        var cam = Camera.Main;
        if (cam is null || !cam.IsActiveAndEnabled) return;

        bool lit = false;
        foreach (var l in _lights)
        {
            if (!l.IsActiveAndEnabled) continue;
            l.Apply(list);
            lit = true;
            break;
        }
        if (!lit) list.ResetLight();

        var meshes = list.Meshes;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsActiveAndEnabled && r.TryGetDraw(out var draw)) meshes.Add(draw);
        }
        // Particles last: they are small and often see-through, so they go over the room.
        for (int i = 0; i < _effects.Count; i++)
            if (_effects[i].IsActiveAndEnabled) _effects[i].AddDraws(meshes);
    }
}
