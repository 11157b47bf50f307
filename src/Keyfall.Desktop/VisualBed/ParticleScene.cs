using System.Numerics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Desktop.VisualBed;

/// <summary>Confetti and sparkles thrown again and again, over a wooden plank for scale.</summary>
internal static class ParticleScene
{
    public static void Build(World world)
    {
        SceneKit.AddCamera(new Vector3(0, 1.5f, -11f), new Vector3(0, 1.2f, 0), fov: 44f);
        SceneKit.AddSun();
        SceneKit.AddRoom(floorY: -2f, wallZ: 3f);
        SceneKit.Shape("Plank", PrimitiveShape.RoundedCube, Material.Matte("wood", SceneKit.Wood),
            new Vector3(0, -1.2f, 0), new Vector3(4f, 0.4f, 0.4f), detail: 0.12f);

        var confetti = new SceneObject("FX_Confetti");
        confetti.Node.Position = new Vector3(0, -0.5f, 0);
        var c = confetti.AddComponent<ParticleEffect>().UseStyle(ParticleStyle.Confetti);
        c.Loop = true;
        c.Play();

        var glints = new SceneObject("FX_Unlock");
        glints.Node.Position = new Vector3(0, 3.2f, 0);
        var g = glints.AddComponent<ParticleEffect>().UseStyle(ParticleStyle.Sparkles);
        g.Loop = true;
        g.Play();

        SceneKit.Label("particles: confetti and sparkles", 0.5f, 0.05f, 0.03f);
    }
}
