using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// The field templates' short way to the game's one colour table (<see cref="ColorLooks"/>) and
/// its mesh builder (<see cref="MeshBuild"/>), so each template reads as a list of parts.
/// </summary>
public static class FieldLook
{
    /// <summary>The colour of a piece by colour id (1 to 9); white for any other id.</summary>
    public static ColorF Color(int colorID) => ColorLooks.Of((ColorType)colorID);

    /// <summary>A new child carrying one primitive, its size and turn on the renderer so the node's own scale stays free.</summary>
    public static MeshRenderer Part(Node parent, string name, PrimitiveShape shape, Material material, Vector3 at, Vector3 size,
        Vector3? euler = null, float detail = 0f) =>
        MeshBuild.Part(parent, name, shape, material, at, size, euler, detail);

    /// <summary>Puts one primitive on an existing object.</summary>
    public static MeshRenderer Mesh(SceneObject go, PrimitiveShape shape, Material material, Vector3 size,
        Vector3? euler = null, float detail = 0f, Vector3? offset = null) =>
        MeshBuild.Mesh(go, shape, material, size, euler, detail, offset);

    /// <summary>A bare child node at a local position (a marker or a holder).</summary>
    public static Node Empty(Node parent, string name, Vector3 at, Vector3? euler = null) => MeshBuild.Empty(parent, name, at, euler);
}
