using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// Small builders for the 3D templates, the twin of the UI's builder: parts (an object with a
/// renderer) under a parent at the child names the views look up, meshes merged from primitives
/// or extruded from outlines and registered once by name, the outlines themselves, and the room.
/// Sizes are world units; a part's own mesh carries its shape, so its object's scale stays 1
/// unless the template scales a whole piece.
/// </summary>
public static class MeshBuild
{
    /// <summary>
    /// Primitive parts whose largest side is at most this many world units are cut coarse: on the
    /// field they cover a few dozen pixels, where a fine cut's thousand triangles show nothing more.
    /// </summary>
    public const float SmallPart = 0.6f;

    /// <summary>
    /// A child object <paramref name="name"/> under <paramref name="parent"/> (the scene's root when
    /// null) at <paramref name="at"/>, drawing a registered mesh. Every part drawing one mesh in one
    /// material is drawn with the others in one go, however many pieces carry it.
    /// </summary>
    public static MeshRenderer Part(Node? parent, string name, MeshHandle mesh, Material material, Vector3 at,
        Vector3? euler = null, Vector3? scale = null)
    {
        var go = NewObject(name, at, parent, euler, scale);
        return Mesh(go, mesh, material);
    }

    /// <summary>
    /// A child object at <paramref name="at"/> drawing one primitive <paramref name="size"/> across,
    /// turned by <paramref name="euler"/> degrees. Size and turn go on the renderer, so the object's
    /// own scale stays 1 for tweens and the views; a small part is cut coarse (<see cref="SmallPart"/>).
    /// </summary>
    public static MeshRenderer Part(Node? parent, string name, PrimitiveShape shape, Material material, Vector3 at, Vector3 size,
        Vector3? euler = null, float detail = 0f)
    {
        var go = NewObject(name, at, parent, null, null);
        return Mesh(go, shape, material, size, euler, detail);
    }

    /// <summary>Puts a registered mesh on an existing object.</summary>
    public static MeshRenderer Mesh(SceneObject go, MeshHandle mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>Puts one primitive on an existing object, sized, turned and offset on the renderer (see the primitive <see cref="Part(Node?, string, PrimitiveShape, Material, Vector3, Vector3, Vector3?, float)"/>).</summary>
    public static MeshRenderer Mesh(SceneObject go, PrimitiveShape shape, Material material, Vector3 size,
        Vector3? euler = null, float detail = 0f, Vector3? offset = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.ShapeParam = detail;
        r.Detail = DetailFor(size);
        r.MeshScale = size;
        if (euler is { } e) r.MeshEulerAngles = e;
        if (offset is { } o) r.MeshOffset = o;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A bare child node at a local position: a marker the views look up, or a holder for parts.</summary>
    public static Node Empty(Node? parent, string name, Vector3 at, Vector3? euler = null) =>
        NewObject(name, at, parent, euler, null).Node;

    /// <summary>How finely a primitive this size is cut: coarse up to <see cref="SmallPart"/> on its largest side.</summary>
    public static MeshDetail DetailFor(Vector3 size)
    {
        var s = Vector3.Abs(size);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z)) <= SmallPart ? MeshDetail.Coarse : MeshDetail.Fine;
    }

    /// <summary>
    /// For the visual bed's loose shapes: an object drawing one primitive sized by the object's own
    /// scale (so a collider on it takes the same size). Templates use <c>Part</c>.
    /// </summary>
    public static MeshRenderer Shape(string name, PrimitiveShape shape, Material material, Vector3 at, Vector3 scale,
        Vector3? euler = null, float detail = 0f, Node? parent = null, MeshDetail cut = MeshDetail.Fine)
    {
        var r = NewObject(name, at, parent, euler, scale).AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.ShapeParam = detail;
        r.Detail = cut;
        r.SharedMaterial = material;
        return r;
    }

    private static SceneObject NewObject(string name, Vector3 at, Node? parent, Vector3? euler, Vector3? scale)
    {
        var go = new SceneObject(name, parent);
        go.Node.LocalPosition = at;
        if (scale is { } s) go.Node.LocalScale = s;
        if (euler is { } e) go.Node.LocalEulerAngles = e;
        return go;
    }

    /// <summary>
    /// The mesh registered under <paramref name="name"/>, merged from the parts
    /// <paramref name="parts"/> adds the first time it is drawn. Parts of a template that never
    /// move against each other belong in one such mesh.
    /// </summary>
    public static MeshHandle Merged(string name, Action<MeshMerge> parts) => MeshLibrary.Register(name, () =>
    {
        var merge = new MeshMerge();
        parts(merge);
        return merge.Build();
    });

    /// <summary>The mesh registered under <paramref name="name"/>: an outline made into a slab along z.</summary>
    public static MeshHandle Extruded(string name, IReadOnlyList<Vector2> outline, float depth) =>
        Merged(name, m => m.Extrude(outline, depth, Matrix4x4.Identity));

    /// <summary>A rectangle w × h centred on the origin with corners rounded by r, <paramref name="steps"/> cuts a corner.</summary>
    public static Vector2[] RoundedRect(float w, float h, float r, int steps = 3)
    {
        r = Math.Clamp(r, 0f, Math.Min(w, h) / 2f);
        var pts = new List<Vector2>();
        var centres = new[] { new Vector2(w / 2 - r, h / 2 - r), new Vector2(-w / 2 + r, h / 2 - r), new Vector2(-w / 2 + r, -h / 2 + r), new Vector2(w / 2 - r, -h / 2 + r) };
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= steps; i++)
            {
                float a = (c + i / (float)steps) * MathF.PI / 2f;
                pts.Add(centres[c] + r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        return pts.ToArray();
    }

    /// <summary>A circle of radius r round <paramref name="centre"/>, cut into n sides, from angle <paramref name="from"/> to <paramref name="to"/> (radians).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 centre, float r, float from, float to, int n)
    {
        for (int i = 0; i <= n; i++)
        {
            float a = from + (to - from) * i / n;
            yield return centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>
    /// A room in a palette round the field: a wooden floor whose boards run across the screen and a
    /// back wall, each one mesh at its real size so the floor's grain is board-sized.
    /// </summary>
    public static void Room(RoomPalette palette, float floorY = -1f, float wallZ = 6f, float width = 30f)
    {
        var floor = Merged($"Room/Floor {width:0.#}", m => m.AddRoundedBox(Vector3.Zero, new Vector3(width, 0.5f, width), 0f));
        var wall = Merged($"Room/Wall {width:0.#}", m => m.AddRoundedBox(Vector3.Zero, new Vector3(width, 20f, 0.5f), 0f));
        var boards = Material.Wood("floor", palette.Floor);
        boards.Grain = 0.6f;
        Part(null, "Floor", floor, boards, new Vector3(0, floorY - 0.25f, 0));
        Part(null, "Wall", wall, Material.Matte("wall", palette.Wall), new Vector3(0, 5, wallZ + 0.25f));
    }
}
