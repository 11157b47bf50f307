/*
 * Checks the meshes the renderer draws: the named, lazily built handles of MeshLibrary, the coarse
 * and fine primitives, and the outlines and parts joined by MeshMerge. The tests build meshes and
 * measure them by bounds, triangle and vertex counts, normals and enclosed volume. SignedVolume
 * and AssertFacesFollowNormals carry much of this: the first checks size and overall orientation,
 * the second the winding of each triangle. MeshLibrary is static and keeps its entries between
 * tests, so tests that register a mesh take a fresh name from Unique.
 */
using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;

namespace Keyfall.Tests.Engine.Rendering;

public sealed class MeshLibraryTests
{
    /// <summary>The volume a closed mesh encloses, positive when every triangle faces out.</summary>
    internal static float SignedVolume(MeshData d)
    {
        // Adds the signed volume of the tetrahedron each triangle forms with the origin. For a
        // closed mesh the parts outside it cancel, so the origin may lie anywhere. The triangle
        // (1,0,0), (0,1,0), (0,0,1) alone adds 1/6.
        float v = 0;
        for (int t = 0; t < d.Indices.Length; t += 3)
            v += Vector3.Dot(d.Position(d.Indices[t]), Vector3.Cross(d.Position(d.Indices[t + 1]), d.Position(d.Indices[t + 2]))) / 6f;
        return v;
    }

    /// <summary>Every triangle wound so its face agrees with its vertices' normals (the culling the desktop relies on).</summary>
    internal static void AssertFacesFollowNormals(MeshData d)
    {
        for (int t = 0; t < d.Indices.Length; t += 3)
        {
            int a = d.Indices[t], b = d.Indices[t + 1], c = d.Indices[t + 2];
            // The cross product follows the winding, and its length is twice the triangle's area.
            // A triangle without area gives zero and so fails the strict comparison too. Checking
            // one by one finds a single flipped triangle that a volume sum could hide.
            var face = Vector3.Cross(d.Position(b) - d.Position(a), d.Position(c) - d.Position(a));
            Assert.True(Vector3.Dot(face, d.Normal(a) + d.Normal(b) + d.Normal(c)) > 0, $"triangle {t / 3} faces in");
        }
    }

    /// <summary>
    /// Registering a known name returns the earlier handle, so a fixed name could pick up a mesh
    /// left by another run in the same process.
    /// </summary>
    private static string Unique(string what) => $"Test/{what} {Guid.NewGuid():N}";

    [Fact]
    public void A_name_registered_again_hands_back_the_first_handle_and_the_mesh_is_built_once_when_first_asked_for()
    {
        int builds = 0;
        MeshData Build() { builds++; return PrimitiveMesh.Build(PrimitiveShape.Cube); }
        string name = Unique("crate");
        var first = MeshLibrary.Register(name, Build);
        // This builder must never run: if it replaced the first one, reading Data below would
        // throw.
        var again = MeshLibrary.Register(name, () => throw new InvalidOperationException("built a second time"));
        var other = MeshLibrary.Register(Unique("lid"), Build);

        Assert.Same(first, again);
        Assert.Same(first, MeshLibrary.Find(name));
        Assert.NotEqual(first.Id, other.Id);
        // The repeated registration between these two handles used up no id.
        Assert.Equal(first.Id + 1, other.Id);
        Assert.False(first.IsBuilt);
        Assert.Equal(0, builds);
        // Reading Data is what triggers the build, so the checks that nothing is built yet have to
        // come before this line.
        Assert.Equal(12, first.Data.TriangleCount);
        Assert.Same(first.Data, first.Data);
        Assert.Equal(1, builds);
        Assert.Null(MeshLibrary.Find(Unique("never")));
    }

    [Theory]
    [InlineData(PrimitiveShape.RoundedCube, 0.2f)]
    [InlineData(PrimitiveShape.Sphere, 0f)]
    [InlineData(PrimitiveShape.Torus, 0.3f)]
    [InlineData(PrimitiveShape.Capsule, 0f)]
    public void A_coarse_primitive_is_its_own_mesh_of_the_same_size_with_a_fraction_of_the_triangles(PrimitiveShape shape, float param)
    {
        var fine = MeshLibrary.Primitive(shape, param);
        var coarse = MeshLibrary.Primitive(shape, param, MeshDetail.Coarse);
        Assert.NotSame(fine, coarse);
        Assert.Same(fine, MeshLibrary.Primitive(shape, param + 0.001f)); // nearby details share one upload
        Assert.Same(coarse, MeshLibrary.Primitive(shape, param, MeshDetail.Coarse));
        // Multiplied out to stay in whole numbers: 100 coarse triangles need at least 500 fine
        // ones.
        Assert.True(coarse.Data.TriangleCount * 5 <= fine.Data.TriangleCount,
            $"{shape}: {coarse.Data.TriangleCount} coarse against {fine.Data.TriangleCount} fine");
        var (fMin, fMax) = fine.Data.Bounds();
        var (cMin, cMax) = coarse.Data.Bounds();
        // Compares overall sizes only, with a small tolerance because fewer segments may miss the
        // outermost points of a curve.
        Assert.True(Vector3.Distance(fMax - fMin, cMax - cMin) < 0.02f, $"{fMax - fMin} vs {cMax - cMin}");
        AssertFacesFollowNormals(coarse.Data);
        Assert.True(SignedVolume(coarse.Data) > 0);
    }

    // An L (concave, so ear clipping has to skip the reflex corner): area 3 of a 2 × 2 square.
    private static readonly Vector2[] s_ell = { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_outline_in_either_winding_becomes_a_closed_slab_of_its_area_times_its_depth(bool clockwise)
    {
        // The list runs counter-clockwise, so reversing it gives the clockwise case.
        var outline = clockwise ? s_ell.Reverse().ToArray() : s_ell;
        var slab = new MeshMerge().Extrude(outline, 0.5f, Matrix4x4.Identity).Build();

        // Area 3 times depth 0.5 is 1.5. The sign matters as well: a clockwise outline used as it
        // stands would turn the slab inside out and give −1.5.
        Assert.Equal(3f * 0.5f, SignedVolume(slab), 3);
        AssertFacesFollowNormals(slab);
        var (min, max) = slab.Bounds();
        Assert.Equal(new Vector3(0, 0, -0.25f), min);
        Assert.Equal(new Vector3(2, 2, 0.25f), max);
        // Front and back faces: the outline's area each, cut into n − 2 triangles.
        int flat = 0;
        // One vertex is enough to tell a face triangle from a side one, as the corners are sharp
        // and faces share no vertices with the sides. Six points give 4 triangles a face, 8 in
        // all.
        for (int t = 0; t < slab.Indices.Length; t += 3)
            if (MathF.Abs(slab.Normal(slab.Indices[t]).Z) > 0.99f) flat++;
        Assert.Equal(2 * (s_ell.Length - 2), flat);
        // Its sharp corners stay sharp: every side vertex points straight out of one edge.
        for (int i = 0; i < slab.VertexCount; i++)
        {
            // All edges of the L run along x or y, so a straight normal has one component near 1.
            // A normal averaged over a right-angled corner would have two of about 0.707 and fail.
            var n = slab.Normal(i);
            Assert.True(MathF.Abs(n.X) > 0.999f || MathF.Abs(n.Y) > 0.999f || MathF.Abs(n.Z) > 0.999f, $"vertex {i} normal {n}");
        }
    }

    [Fact]
    public void An_outline_of_fewer_than_three_distinct_points_makes_an_empty_mesh_rather_than_failing()
    {
        // Four points, but only (0, 0) and (1, 0) are distinct, so they enclose no area.
        var slab = new MeshMerge().Extrude(new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitX, Vector2.Zero }, 1f, Matrix4x4.Identity).Build();
        Assert.Equal(0, slab.TriangleCount);
    }

    [Fact]
    public void A_merge_places_each_part_by_its_matrix_and_tints_only_that_part()
    {
        var dark = new ColorF(0.2f, 0.1f, 0.1f);
        // The small cube covers z from −0.7 to −0.5, and so sits against the front of the box at z
        // = −0.5 without entering it.
        var merge = new MeshMerge()
            .AddRoundedBox(Vector3.Zero, new Vector3(2, 1, 1), 0.1f)
            .Add(PrimitiveShape.Cube, new Vector3(0, 0, -0.6f), new Vector3(0.2f), tint: dark);
        var mesh = merge.Build();

        // Built at coarse detail to match what AddRoundedBox puts into the merge; otherwise the
        // counts below would differ.
        var box = PrimitiveMesh.RoundedBox(new Vector3(2, 1, 1), 0.1f, MeshDetail.Coarse);
        // A cube has 24 vertices, four for each face so that its edges stay sharp, and 12
        // triangles.
        Assert.Equal(box.VertexCount + 24, mesh.VertexCount);
        Assert.Equal(box.TriangleCount + 12, mesh.TriangleCount);
        var (min, max) = mesh.Bounds();
        Assert.True(Vector3.Distance(new Vector3(-1, -0.5f, -0.7f), min) < 1e-4f, $"{min}");
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0.5f), max) < 1e-4f, $"{max}");
        Assert.NotNull(mesh.Colors);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Parts are appended in the order they were added, so the vertices past the box's own
            // count belong to the cube.
            bool keyhole = i >= box.VertexCount;
            // The untinted part must read as white once another part has brought colours into the
            // mesh. Both sides are compared as bytes, so tiny float differences do not matter.
            Assert.Equal(keyhole ? SRgbBytes(dark) : SRgbBytes(ColorF.White), SRgbBytes(mesh.Tint(i)));
            if (keyhole) Assert.True(mesh.Position(i).Z <= -0.5f + 1e-4f);
        }
        // Merged volumes add up: the box and the little cube in front of it.
        Assert.Equal(SignedVolume(box) + 0.008f, SignedVolume(mesh), 4);
    }

    [Fact]
    public void A_long_rounded_box_keeps_corners_of_its_own_radius_instead_of_stretched_ones()
    {
        var plank = PrimitiveMesh.RoundedBox(new Vector3(6, 0.4f, 0.3f), 0.05f, MeshDetail.Coarse);
        // On the top face, the flat part reaches to within the radius of the end.
        float flatEnd = 0;
        // Looks for the largest x among vertices whose normal points straight up, which is where
        // the top face starts to curve. Stretching a rounded unit cube to length 6 would move that
        // point well inwards from 2.95.
        for (int i = 0; i < plank.VertexCount; i++)
            if (plank.Normal(i).Y > 0.999f) flatEnd = MathF.Max(flatEnd, plank.Position(i).X);
        Assert.Equal(3f - 0.05f, flatEnd, 4);
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Torus)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.RoundedCube)]
    public void A_built_mesh_shades_each_vertex_once_however_many_triangles_meet_there(PrimitiveShape shape)
    {
        foreach (var detail in new[] { MeshDetail.Fine, MeshDetail.Coarse })
        {
            var mesh = PrimitiveMesh.Build(shape, 0f, detail);
            // Compares position and normal exactly, so a vertex stored twice lowers the distinct
            // count below VertexCount.
            var distinct = Enumerable.Range(0, mesh.VertexCount).Select(i => (mesh.Position(i), mesh.Normal(i))).Distinct().Count();
            Assert.Equal(mesh.VertexCount, distinct);
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
            Assert.True(SignedVolume(mesh) > 0);
        }
        // A round-sided slab shares the vertices of its smooth side between neighbouring edges.
        var disc = new MeshMerge().Extrude(Circle(24), 0.1f, Matrix4x4.Identity).Build();
        // That makes 96. Four separate vertices for each of the 24 side quads would make 144.
        // Neighbouring edges here turn by only 15°, unlike the right angles of the L, which stay
        // sharp.
        Assert.Equal(24 * 2 + 24 * 2, disc.VertexCount); // the two faces, then one ring of side vertices a face
    }

    /// <summary>
    /// Points run counter-clockwise on a unit circle. The last one stops a step short of the start,
    /// so no point is repeated.
    /// </summary>
    private static Vector2[] Circle(int n) =>
        Enumerable.Range(0, n).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n))).ToArray();

    /// <summary>
    /// Rounds before the cast, which would otherwise cut off the fraction: 0.2 becomes 51. Channels
    /// are expected to lie between 0 and 1.
    /// </summary>
    private static (byte, byte, byte, byte) SRgbBytes(ColorF c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));
}
