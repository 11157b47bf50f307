using System.Globalization;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// Every mesh the scene can draw, each registered once under a name: the primitive shapes at
/// each detail, and the meshes the game merges from primitives or extrudes from outlines for its
/// templates. Registering a name again hands back the first handle and never builds twice, so a
/// template can ask for its meshes each time it is made.
/// The library is a cache that is the same for every game (a mesh is made from code alone), so it
/// stays when a test starts a fresh game: handles stay valid for the life of the process, and a
/// backend may keep its uploads by <see cref="MeshHandle.Id"/>.
/// </summary>
public static class MeshLibrary
{
    private static readonly Dictionary<string, MeshHandle> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<(PrimitiveShape, float, MeshDetail), MeshHandle> s_primitives = new();
    private static readonly List<MeshHandle> s_all = new();

    /// <summary>Meshes registered so far.</summary>
    public static int Count => s_all.Count;

    /// <summary>The handle registered under a name, or null.</summary>
    public static MeshHandle? Find(string name) => s_byName.GetValueOrDefault(name);

    /// <summary>The mesh under this name, registering it (built later, once) the first time.</summary>
    public static MeshHandle Register(string name, Func<MeshData> build)
    {
        if (s_byName.TryGetValue(name, out var known)) return known;
        var handle = new MeshHandle(s_all.Count, name, build);
        s_all.Add(handle);
        s_byName[name] = handle;
        return handle;
    }

    /// <summary>
    /// A primitive shape (see <see cref="PrimitiveMesh"/> for sizes and what the shape detail
    /// means). Nearby details share one mesh. Asking again costs a lookup and makes no garbage.
    /// </summary>
    public static MeshHandle Primitive(PrimitiveShape shape, float param = 0f, MeshDetail detail = MeshDetail.Fine)
    {
        var key = (shape, PrimitiveMesh.DetailKey(shape, param), detail);
        return s_primitives.TryGetValue(key, out var handle) ? handle : RegisterPrimitive(key);
    }

    // Apart from the lookup so the lookup makes no closure.
    private static MeshHandle RegisterPrimitive((PrimitiveShape Shape, float Param, MeshDetail Detail) key)
    {
        var (s, p, d) = key;
        string name = p == 0f ? $"Primitive/{s}" : string.Create(CultureInfo.InvariantCulture, $"Primitive/{s} {p:0.##}");
        if (d == MeshDetail.Coarse) name += " (coarse)";
        var handle = Register(name, () => PrimitiveMesh.Build(s, p, d));
        s_primitives[key] = handle;
        return handle;
    }
}
