using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// "Prefab/Prop/Wood", the loose plank, and the plank body that the shapes reuse: a warm board
/// with rounded ends and the renderer's wood grain, a knot and a nail at each end. The body carries the
/// physics body and the collision volume tagged "Wood" that the locks behind feel.
/// </summary>
public static class WoodTemplates
{
    public const string Path = "Prefab/Prop/Wood";
    public const string Tag = "Wood";
    public const float Thickness = 0.14f;
    /// <summary>A loose plank's length; its width doubles when a layer sets it up (scale 1, 2, 1).</summary>
    public const float LooseLength = 3.3f;
    public const float LooseWidth = 0.28f;
    /// <summary>The lock marks lie on the plank's face, where the rings sit.</summary>
    public const float LockDepth = -0.075f;
    public const float LockSpan = 1.25f;

    // The renderer draws the growth rings along the mesh's x, so every board is made lengthwise in x.
    private static readonly Material Board = Material.Wood("plank", ColorLooks.Wood);
    private static readonly Material Knot = Material.Matte("plank knot", ColorF.FromHex("#8E5A2B"));
    private static readonly Material Nail = Material.Plastic("plank nail", ColorF.FromHex("#6F6A66"));

    /// <summary>The depth looks: the front layer in full light, the layers behind in shade.</summary>
    public static readonly ColorF[] LayerTints =
    {
        ColorF.White,
        new(0.8f, 0.76f, 0.72f),
        new(0.62f, 0.58f, 0.55f),
    };

    public static void Register(ResourceStore store)
    {
        if (!store.Contains(Path)) store.Register(Path, new ObjectTemplate("Wood", BuildLoose));
    }

    private static SceneObject BuildLoose()
    {
        var root = new SceneObject("Wood");
        var view = root.AddComponent<WoodView>();
        view.colorsBG = new List<ColorF>(LayerTints);
        Body(root.Node, LooseLength, LooseWidth, lengthAlongZ: true);
        FieldLook.Empty(root.Node, "lock_1", new Vector3(-LockSpan, 0, LockDepth));
        FieldLook.Empty(root.Node, "lock_2", new Vector3(LockSpan, 0, LockDepth));
        return root;
    }

    /// <summary>
    /// The child "Wood" of a plank: the board's renderer first (the one a layer scales), then
    /// its details. A loose plank's board runs along its local z (the plank turns it a quarter
    /// round); a shape's runs along x.
    /// </summary>
    public static Node Body(Node plank, float length, float width, bool lengthAlongZ)
    {
        var body = new SceneObject("Wood", plank) { Tag = Tag };
        Vector3 size = lengthAlongZ ? new Vector3(Thickness, width, length) : new Vector3(length, width, Thickness);
        // Made along x, then turned a quarter round for a loose plank, so the grain runs its length.
        var board = FieldLook.Mesh(body, PrimitiveShape.RoundedCube, Board, new Vector3(length, width, Thickness),
            lengthAlongZ ? new Vector3(0, 90, 0) : null, detail: 0.14f);
        // A dense field shows some forty planks at once; the coarse cut's bevel reads the same there.
        board.Detail = MeshDetail.Coarse;
        var rig = body.AddComponent<Rigidbody>();
        rig.IsKinematic = true;
        rig.UseGravity = false;
        var col = body.AddComponent<BoxCollider>();
        col.Size = size;

        // Along the board (a), across it (b), and out of its face towards the player (c).
        Vector3 Along(float a, float b, float c) => lengthAlongZ ? new Vector3(c, b, a) : new Vector3(a, b, c);
        Vector3 Size(float a, float b, float c) => lengthAlongZ ? new Vector3(c, b, a) : new Vector3(a, b, c);
        float face = -Thickness / 2 - 0.004f;
        FieldLook.Part(body.Node, "Knot", PrimitiveShape.Sphere, Knot, Along(length * 0.28f, width * 0.05f, face), Size(width * 0.3f, width * 0.2f, 0.008f));
        float nailAt = length / 2 - Math.Min(0.16f, length * 0.12f);
        foreach (float a in new[] { -nailAt, nailAt })
            FieldLook.Part(body.Node, "Nail", PrimitiveShape.Sphere, Nail, Along(a, 0, face), Size(0.05f, 0.05f, 0.02f));
        return body.Node;
    }
}
