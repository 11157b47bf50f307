using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// The play field's colours and the one way its templates place a primitive part, so every
/// template's geometry is written the same way and in one place per family.
/// </summary>
public static class FieldLook
{
    /// <summary>The nine piece colours, index colour id − 1: clear, saturated and told apart at a glance.</summary>
    public static readonly ColorF[] PieceColors =
    {
        ColorF.FromHex("#3CC94B"), // green
        ColorF.FromHex("#FF6FB5"), // pink
        ColorF.FromHex("#9B5CFF"), // purple
        ColorF.FromHex("#5BC8FF"), // light blue
        ColorF.FromHex("#5E3216"), // brown: darker than the planks so it never melts into them
        ColorF.FromHex("#F0383C"), // red
        ColorF.FromHex("#1FBFA8"), // teal
        ColorF.FromHex("#2F6BFF"), // blue
        ColorF.FromHex("#FFD21F"), // yellow
    };

    /// <summary>The colour of a piece; grey for a colour id outside 1..9.</summary>
    public static ColorF Color(int colorID) =>
        colorID >= 1 && colorID <= PieceColors.Length ? PieceColors[colorID - 1] : new ColorF(0.6f, 0.6f, 0.6f);

    /// <summary>A new child carrying one primitive, its size and turn on the renderer so the node's own scale stays free.</summary>
    public static MeshRenderer Part(Node parent, string name, PrimitiveShape shape, Material material, Vector3 at, Vector3 size,
        Vector3? euler = null, float detail = 0f)
    {
        var go = new SceneObject(name, parent);
        go.Node.LocalPosition = at;
        return Mesh(go, shape, material, size, euler, detail);
    }

    /// <summary>Puts one primitive on an existing object.</summary>
    public static MeshRenderer Mesh(SceneObject go, PrimitiveShape shape, Material material, Vector3 size,
        Vector3? euler = null, float detail = 0f, Vector3? offset = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.ShapeParam = detail;
        r.MeshScale = size;
        if (euler is { } e) r.MeshEulerAngles = e;
        if (offset is { } o) r.MeshOffset = o;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A bare child node at a local position (a marker or a holder).</summary>
    public static Node Empty(Node parent, string name, Vector3 at, Vector3? euler = null)
    {
        var go = new SceneObject(name, parent);
        go.Node.LocalPosition = at;
        if (euler is { } e) go.Node.LocalEulerAngles = e;
        return go.Node;
    }
}
