using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// Confetti thrown up over a wooden plank again and again, and sparkles bursting in front of a
/// dark board (pale glints vanish against a light wall), two of them out of step so there are
/// always some in the air.
/// </summary>
internal static class ParticleScene
{
    public static void Build(World world)
    {
        SceneKit.AddCamera(new Vector3(0, 1.5f, -11f), new Vector3(0, 1.2f, 0), fov: 44f);
        SceneKit.AddSun();
        SceneKit.AddRoom(floorY: -2f, wallZ: 3f);
        MeshBuild.Shape("Plank", PrimitiveShape.RoundedCube, Material.Wood("wood", ColorLooks.Wood),
            new Vector3(0, -1.2f, 0), new Vector3(4f, 0.4f, 0.4f), detail: 0.12f);
        MeshBuild.Shape("Board", PrimitiveShape.RoundedCube, Material.Matte("board", ColorF.FromHex("#5B2F3F")),
            new Vector3(0, 3.4f, 1.2f), new Vector3(4.4f, 2.3f, 0.2f), detail: 0.1f);

        var confetti = new SceneObject("FX_Confetti");
        confetti.Node.Position = new Vector3(0, -0.8f, 0);
        var c = confetti.AddComponent<ParticleEffect>().UseStyle(ParticleStyle.Confetti);
        c.Loop = true;
        c.Play();

        foreach (var (x, delay) in new[] { (-0.9f, 0f), (0.9f, 0.45f) })
        {
            var glints = new SceneObject("FX_Unlock");
            glints.Node.Position = new Vector3(x, 3.4f, 0.6f);
            var g = glints.AddComponent<ParticleEffect>().UseStyle(ParticleStyle.Sparkles);
            g.Loop = true;
            glints.AddComponent<PlayLater>().Delay = delay;
        }

        SceneKit.PlainLabel("particles", 0.5f, 0.04f, 0.035f);
        SceneKit.PlainLabel("sparkles, looping, out of step", 0.5f, 0.095f, 0.02f);
        SceneKit.PlainLabel("confetti, looping", 0.5f, 0.81f, 0.02f);
    }
}

/// <summary>Starts its effect after a delay.</summary>
internal sealed class PlayLater : Component
{
    private float _clock;
    public float Delay { get; set; }

    protected override void Update()
    {
        if (_clock < 0f) return;
        _clock += World.Time.DeltaTime;
        if (_clock < Delay) return;
        _clock = -1f;
        GetComponent<ParticleEffect>()!.Play();
    }
}
