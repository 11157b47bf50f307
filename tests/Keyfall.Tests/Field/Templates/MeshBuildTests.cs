/*
 * Checks the meshes that field pieces are built from: where parts are placed, how finely they are
 * cut, which handles are shared, and the bounds and winding of the finished shapes. The tests that
 * look at drawing start a headless host, add a camera, build parts under a scene node, step once
 * and then read the captured frame. The others read mesh data straight from the handles and need
 * no host. Handles are registered by name, so a test that counts builds needs a name nobody has
 * used.
 */
using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;
using Keyfall.Tests.Engine.Rendering;

namespace Keyfall.Tests.Field.Templates;

[Collection(GameCollection.Name)]
public sealed class MeshBuildTests
{
    /// <summary>
    /// Called after the host exists and before its step, so the frame has a view to draw. Standing
    /// at z = -10 puts the parts, which lie around z = 0 to 3, in front of it.
    /// </summary>
    private static void AddCamera()
    {
        var go = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        go.Node.Position = new Vector3(0, 0, -10);
        go.AddComponent<Camera>();
    }

    [Fact]
    public void A_primitive_part_carries_its_size_and_turn_on_the_renderer_and_small_parts_are_cut_coarse()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var root = new SceneObject("Lock");
        root.Node.Position = new Vector3(1, 2, 3);
        var wood = Material.Wood("wood", ColorLooks.Wood);
        // Body and board have the same shape, material and detail of 0.2, so the mesh each gets
        // depends on its size: a longest side of 0.5 is cut coarse, one of 3.2 fine.
        var body = MeshBuild.Part(root.Node, "Body", PrimitiveShape.RoundedCube, wood, new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.4f, 0.2f),
            new Vector3(0, 0, 90), 0.2f);
        var board = MeshBuild.Part(root.Node, "Board", PrimitiveShape.RoundedCube, wood, Vector3.Zero, new Vector3(3.2f, 0.4f, 0.3f), detail: 0.2f);
        var marker = MeshBuild.Empty(root.Node, "LockPoint", new Vector3(0, 0, -0.2f));
        host.Step();

        Assert.Same(body.Node, root.Node.Find("Body"));
        Assert.Same(marker, root.Node.Find("LockPoint"));
        // The size must not sit on the node, where it would stretch anything parented under the
        // part.
        Assert.Equal(Vector3.One, body.Node.LocalScale);
        Assert.Equal(new Vector3(1, 2.5f, 3), body.Node.Position);
        Assert.Same(MeshLibrary.Primitive(PrimitiveShape.RoundedCube, 0.2f, MeshDetail.Coarse), body.Mesh);
        Assert.Same(MeshLibrary.Primitive(PrimitiveShape.RoundedCube, 0.2f, MeshDetail.Fine), board.Mesh);

        // Looking the draw up by mesh finds exactly one because the board uses the fine cut.
        var drawn = host.Backend.LastFrame.Meshes.Single(d => d.Mesh == body.Mesh);
        // Turned a quarter about z, the body's 0.5-wide x side now runs along y.
        var top = Vector3.Transform(new Vector3(0.5f, 0, 0), drawn.World);
        // The point 0.5 on the unit mesh scales to 0.25, turns onto y and lands at 2.75. Turning
        // before scaling would apply the 0.4 height instead and give 2.7.
        Assert.True(Vector3.Distance(new Vector3(1, 2.5f + 0.25f, 3), top) < 1e-4f, $"{top}");
    }

    [Fact]
    public void Many_pieces_share_one_registered_mesh_and_material_so_they_batch_into_one_draw()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var red = Material.Plastic("Red", ColorLooks.Of(Keyfall.Level.ColorType.Red));
        for (int i = 0; i < 30; i++)
        {
            var root = new SceneObject("Lock " + i);
            root.Node.Position = new Vector3(i * 0.1f, 0, 0);
            MeshBuild.Part(root.Node, "Body", FieldMeshes.PadlockBody, red, Vector3.Zero);
        }
        host.Step();

        var draws = host.Backend.LastFrame.Meshes;
        Assert.Equal(30, draws.Count);
        Assert.All(draws, d => Assert.Same(FieldMeshes.PadlockBody, d.Mesh));
        // The frame lists one entry per piece, so batching is judged by agreement: 30 entries must
        // collapse to one combination of mesh and look. The world matrix is left out because it
        // differs for each piece.
        Assert.Single(draws.Select(d => (d.Mesh.Id, d.Color, d.Gloss, d.Grain, d.Unlit)).Distinct());
    }

    public static TheoryData<string, Vector3, Vector3, int> FieldParts => new()
    {
        // name, the size its comment promises (min corner, max corner), a triangle budget for a part a few dozen pixels across
        { "PadlockBody", new Vector3(-0.55f, -0.475f, -0.256f), new Vector3(0.55f, 0.475f, 0.25f), 80 },
        { "Shackle", new Vector3(-0.34f, -0.3f, -0.06f), new Vector3(0.34f, 0.34f, 0.06f), 80 },
        { "CrateBody", new Vector3(-0.4f, -0.31f, -0.4f), new Vector3(0.4f, 0.32f, 0.4f), 160 },
        { "CrateLid", new Vector3(-0.43f, 0f, -0.85f), new Vector3(0.43f, 0.16f, 0.01f), 150 },
        { "Key", new Vector3(-0.25f, -0.4f, -0.06f), new Vector3(0.25f, 0.67f, 0.06f), 150 },
        { "Plank", new Vector3(-1.6f, -0.21f, -0.15f), new Vector3(1.6f, 0.21f, 0.15f), 150 },
    };

    [Theory]
    [MemberData(nameof(FieldParts))]
    public void Each_field_part_is_a_closed_coarse_mesh_of_the_size_its_template_expects(string part, Vector3 min, Vector3 max, int budget)
    {
        // A new row in FieldParts needs its own arm here, or it is measured as a plank 3.2 long.
        var handle = part switch
        {
            "PadlockBody" => FieldMeshes.PadlockBody,
            "Shackle" => FieldMeshes.Shackle,
            "CrateBody" => FieldMeshes.CrateBody,
            "CrateLid" => FieldMeshes.CrateLid,
            "Key" => FieldMeshes.Key,
            _ => FieldMeshes.Plank(3.2f),
        };
        Assert.Same(handle, MeshLibrary.Find(handle.Name));
        var data = handle.Data;
        var (lo, hi) = data.Bounds();
        Assert.True(Vector3.Distance(min, lo) < 0.01f && Vector3.Distance(max, hi) < 0.01f, $"{part}: {lo} .. {hi}");
        // Twelve is the triangle count of a plain closed box, two for each of six sides.
        Assert.InRange(data.TriangleCount, 12, budget);
        // The volume is a sum over the whole mesh, so one flipped face could hide in it; the check
        // against the normals goes face by face.
        Assert.True(MeshLibraryTests.SignedVolume(data) > 0, $"{part} is inside out");
        MeshLibraryTests.AssertFacesFollowNormals(data);
    }

    [Fact]
    public void Planks_of_one_length_share_a_mesh_and_each_length_gets_its_own()
    {
        Assert.Same(FieldMeshes.Plank(2.4f), FieldMeshes.Plank(2.4f));
        Assert.NotSame(FieldMeshes.Plank(2.4f), FieldMeshes.Plank(4.8f));
        var (lo, hi) = FieldMeshes.Plank(4.8f).Data.Bounds();
        Assert.Equal(4.8f, hi.X - lo.X, 3);
    }

    [Fact]
    public void A_merged_mesh_is_registered_under_its_name_and_its_parts_are_only_made_when_drawn()
    {
        int made = 0;
        // The fresh Guid keeps the name out of the registry beforehand; a reused name would return
        // the earlier handle and leave the count at zero.
        string name = "Test/Sign " + Guid.NewGuid().ToString("N");
        var sign = MeshBuild.Merged(name, m => { made++; m.Extrude(MeshBuild.RoundedRect(1f, 0.5f, 0.1f), 0.05f, Matrix4x4.Identity); });
        // The second call finds the name and drops its builder, which would throw if it ever ran.
        Assert.Same(sign, MeshBuild.Merged(name, _ => throw new InvalidOperationException("made twice")));
        Assert.Equal(0, made);
        // Reading Data is what runs the builder, so the count goes from 0 to 1 here.
        var (lo, hi) = sign.Data.Bounds();
        Assert.Equal(1, made);
        Assert.True(Vector3.Distance(new Vector3(1f, 0.5f, 0.05f), hi - lo) < 1e-4f, $"{hi - lo}");
        // A rounded rectangle's area: the full rectangle less the four corners' squares-minus-quarter-circles.
        float area = MeshLibraryTests.SignedVolume(sign.Data) / 0.05f;
        // With radius 0.1 the corners lose about 0.0086 of 0.5, leaving 0.4914. The tolerance of
        // 0.005 is tight enough to reject square corners (0.5) and straight-cut ones (0.48).
        Assert.InRange(area, 0.5f - 0.04f * (1 - MathF.PI / 4f) - 0.005f, 0.5f - 0.04f * (1 - MathF.PI / 4f) + 0.005f);
    }
}
