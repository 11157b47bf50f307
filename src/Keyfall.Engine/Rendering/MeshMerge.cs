using System.Numerics;
using Keyfall.Engine.Mathx;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// One mesh put together from parts: primitives placed, sized and turned inside it, other meshes,
/// and outlines extruded into slabs, each part with its own tint. The parts of a template that
/// never move against each other become one mesh this way and are drawn as one.
/// </summary>
public sealed class MeshMerge
{
    private readonly MeshBuffer _b = new();

    public int VertexCount => _b.Count;
    public int TriangleCount => _b.I.Count / 3;

    /// <summary>A mesh placed by a matrix (row vectors, like the nodes), tinted (white keeps the material's colour).</summary>
    public MeshMerge Add(MeshData part, Matrix4x4 place, ColorF? tint = null)
    {
        _b.Tint = tint ?? ColorF.White;
        PrimitiveMesh.AddTo(_b, part, place);
        return this;
    }

    /// <summary>
    /// A primitive centred at <paramref name="at"/>, <paramref name="size"/> across (its unit cube
    /// scaled), turned by Euler degrees. Coarse unless told otherwise: merged parts are small ones.
    /// </summary>
    public MeshMerge Add(PrimitiveShape shape, Vector3 at, Vector3 size, Vector3 euler = default, float param = 0f,
        MeshDetail detail = MeshDetail.Coarse, ColorF? tint = null) =>
        Add(PrimitiveMesh.Build(shape, param, detail), Trs.Compose(at, Euler.ToQuaternion(euler), size), tint);

    /// <summary>A box with rounded edges of an absolute radius (see <see cref="PrimitiveMesh.RoundedBox"/>).</summary>
    public MeshMerge AddRoundedBox(Vector3 at, Vector3 size, float radius, Vector3 euler = default,
        MeshDetail detail = MeshDetail.Coarse, ColorF? tint = null) =>
        Add(PrimitiveMesh.RoundedBox(size, radius, detail), Trs.Compose(at, Euler.ToQuaternion(euler), Vector3.One), tint);

    /// <summary>
    /// An outline in the xy plane (x right, y up; either winding; no crossing edges) made into a
    /// slab <paramref name="depth"/> thick along z, centred on z = 0, then placed by a matrix. Where
    /// the outline turns by less than <paramref name="smoothDegrees"/> the side is shaded round, so a
    /// circle reads as a disc and a star keeps its points.
    /// </summary>
    public MeshMerge Extrude(IReadOnlyList<Vector2> outline, float depth, Matrix4x4 place, ColorF? tint = null, float smoothDegrees = 35f)
    {
        _b.Tint = tint ?? ColorF.White;
        var slab = Extrusion.Build(outline, depth, smoothDegrees);
        PrimitiveMesh.AddTo(_b, slab, place);
        return this;
    }

    /// <summary>
    /// An outline's inside as one flat face (no thickness, seen from −z only), placed by a matrix:
    /// a mark laid on a face of the mesh, such as a keyhole, for a tenth of a slab's triangles.
    /// Lift it a hair off the face it lies on so the two do not fight over the same depth.
    /// </summary>
    public MeshMerge Face(IReadOnlyList<Vector2> outline, Matrix4x4 place, ColorF? tint = null)
    {
        _b.Tint = tint ?? ColorF.White;
        PrimitiveMesh.AddTo(_b, Extrusion.Face(outline), place);
        return this;
    }

    public MeshData Build(bool doubleSided = false) => _b.Done(doubleSided);
}
