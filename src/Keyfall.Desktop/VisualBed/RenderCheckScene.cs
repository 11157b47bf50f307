using System.Numerics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// Every primitive in the nine playable colours as glossy plastic, a matte wooden plank with two
/// padlocks, a row of small boxes and a warm room round them: colour, lighting and shape at a glance.
/// </summary>
internal static class RenderCheckScene
{
    public static void Build(World world)
    {
        SceneKit.AddCamera(new Vector3(0, 1.6f, -11f), new Vector3(0, 0.7f, 0), fov: 44f);
        SceneKit.AddSun();
        SceneKit.AddRoom(floorY: -2f, wallZ: 2.5f);

        var shapes = new (PrimitiveShape Shape, float Detail, Vector3 Scale, Vector3 Euler)[]
        {
            (PrimitiveShape.Sphere, 0, new Vector3(1.1f), Vector3.Zero),
            (PrimitiveShape.Cylinder, 0, new Vector3(1f), new Vector3(-15, 0, 0)),
            (PrimitiveShape.Capsule, 0.5f, new Vector3(1.1f), new Vector3(0, 0, 30)),
            (PrimitiveShape.Cone, 0, new Vector3(1f), Vector3.Zero),
            (PrimitiveShape.Torus, 0.3f, new Vector3(1.2f), new Vector3(-70, 0, 0)),
            (PrimitiveShape.RoundedCube, 0.15f, new Vector3(1f), new Vector3(-20, 30, 0)),
            (PrimitiveShape.Cube, 0, new Vector3(0.9f), new Vector3(-20, 30, 0)),
            (PrimitiveShape.Cone, 0.5f, new Vector3(1f), new Vector3(-15, 0, 0)),
            (PrimitiveShape.Quad, 0, new Vector3(1f), new Vector3(0, 20, 10)),
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            var (name, color) = SceneKit.Palette[i];
            var s = shapes[i];
            var at = new Vector3((i % 3 - 1) * 1.45f, 3.3f - (i / 3) * 1.45f, 0);
            MeshBuild.Shape($"{s.Shape} {name}", s.Shape, Material.Plastic(name, color), at, s.Scale, s.Euler, s.Detail);
        }

        // A plank with two padlocks, the way a layer of the field is built.
        var wood = Material.Wood("wood", ColorLooks.Wood);
        MeshBuild.Shape("Plank", PrimitiveShape.RoundedCube, wood, new Vector3(0, -0.75f, 0), new Vector3(4f, 0.45f, 0.35f), detail: 0.12f);
        for (int k = 0; k < 2; k++)
        {
            var (name, color) = SceneKit.Palette[k == 0 ? 5 : 7];
            var lockRoot = new SceneObject("Lock " + name);
            lockRoot.Node.Position = new Vector3(k == 0 ? -1f : 1f, -0.62f, -0.3f);
            var plastic = Material.Plastic(name, color);
            MeshBuild.Shape("Body", PrimitiveShape.RoundedCube, plastic, Vector3.Zero, new Vector3(0.5f, 0.42f, 0.22f), detail: 0.2f, parent: lockRoot.Node);
            MeshBuild.Shape("Shackle", PrimitiveShape.Torus, Material.Plastic("metal", new(0.82f, 0.84f, 0.88f)),
                new Vector3(0, 0.24f, 0), new Vector3(0.36f), new Vector3(-90, 0, 0), 0.22f, lockRoot.Node);
        }

        // Nine small boxes on the floor, one per colour.
        for (int i = 0; i < 9; i++)
        {
            var (name, color) = SceneKit.Palette[i];
            MeshBuild.Shape("Box " + name, PrimitiveShape.RoundedCube, Material.Plastic(name, color),
                new Vector3(-2f + i * 0.5f, -1.8f, -0.9f), new Vector3(0.4f, 0.38f, 0.4f), new Vector3(0, 10, 0), 0.18f);
        }

        SceneKit.Label("render-check", 0.5f, 0.05f, 0.035f);
    }
}
