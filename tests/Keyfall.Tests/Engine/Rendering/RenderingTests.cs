/*
 * Checks what the scene hands to the backend for drawing, and the shape of the built-in primitive
 * meshes. The scene tests build a HeadlessHost, add objects through the helpers, run frames with
 * Step or Advance, and read the result from host.Backend.LastFrame. Objects are created without
 * naming a world, so the host has to exist before the first SceneObject is made. A change to the
 * scene shows up in LastFrame only after another step. The last test needs no host: it builds each
 * mesh directly and measures its vertices and triangles.
 */
using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Tests.Engine.Rendering;

/// <summary>
/// xUnit runs classes of one collection one after another. These tests depend on that because they
/// share static state, such as Camera.Main and ParticleEffect.RandomSource, which parallel tests
/// would change under each other.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RenderingTests
{
    private static readonly ColorF Red = new(1, 0, 0);
    private static readonly ColorF Blue = new(0, 0, 1);

    /// <summary>
    /// The tag decides whether Camera.Main can pick this camera by its tag; pass false for a camera
    /// that should lose to the main one.
    /// </summary>
    private static Camera AddCamera(bool tagged = true)
    {
        var go = new SceneObject("Main Camera") { Tag = tagged ? Camera.MainTag : "Untagged" };
        go.Node.Position = new Vector3(0, 2, -10);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The position is local: with a parent, the box lands relative to it, while without one the
    /// value is also the world position. Tests give boxes distinct x values so a drawn mesh can be
    /// traced back to its box.
    /// </summary>
    private static MeshRenderer AddBox(string name, Material m, Vector3 at, Node? parent = null)
    {
        var go = new SceneObject(name, parent);
        go.Node.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = m;
        return r;
    }

    /// <summary>
    /// Reads the translation of each drawn world matrix and copies the values into a new list, so
    /// the result stays valid when a later step refills the frame.
    /// </summary>
    private static List<Vector3> DrawnPositions(HeadlessHost host) =>
        host.Backend.LastFrame.Meshes.Select(d => d.World.Translation).ToList();

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn_and_they_come_back_when_shown()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var m = new Material("wood", Red);
        var shown = AddBox("shown", m, new Vector3(1, 0, 0));
        var hidden = AddBox("hidden", m, new Vector3(2, 0, 0));
        var off = AddBox("off", m, new Vector3(3, 0, 0));
        var parent = new SceneObject("parent");
        var child = AddBox("child", m, new Vector3(4, 0, 0), parent.Node);
        var doomed = AddBox("doomed", m, new Vector3(5, 0, 0));
        // A renderer that never gets a material. It has its own x of 6, so it would be visible in
        // the positions if it were drawn.
        var bare = new SceneObject("no material").AddComponent<MeshRenderer>();
        bare.Node.Position = new Vector3(6, 0, 0);

        // Four ways to vanish before the first frame: the object hidden, the component disabled,
        // an ancestor hidden while the child's own flag stays set, and the object destroyed.
        hidden.Owner.SetActive(false);
        off.Enabled = false;
        parent.SetActive(false);
        host.World.Destroy(doomed.Owner);
        host.Step();

        Assert.Equal(new[] { new Vector3(1, 0, 0) }, DrawnPositions(host));
        Assert.True(host.Backend.LastFrame.CameraEnabled);

        hidden.Owner.SetActive(true);
        off.Enabled = true;
        parent.SetActive(true);
        host.Step();
        // Sorted, because the test promises which boxes return and not in what order they are
        // drawn. The destroyed box (5) and the one without material (6) must still be missing.
        var xs = DrawnPositions(host).Select(p => p.X).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, xs);
        Assert.All(host.Backend.LastFrame.Meshes, d => Assert.Equal(Red, d.Color));
    }

    [Fact]
    public void A_drawn_mesh_is_placed_by_its_own_offset_and_scale_inside_its_parents()
    {
        using var host = new HeadlessHost();
        AddCamera();
        // The parent moves, turns and scales at once, so a transform applied in the wrong order or
        // left out gives a different end point.
        var root = new SceneObject("root");
        root.Node.Position = new Vector3(10, 0, 0);
        root.Node.LocalEulerAngles = new Vector3(0, 90, 0);
        root.Node.LocalScale = new Vector3(2, 2, 2);
        var r = AddBox("plank", Material.Matte("wood", Red), new Vector3(1, 0, 0), root.Node);
        r.Shape = PrimitiveShape.RoundedCube;
        r.ShapeParam = 0.2f;
        // Offset and scale belong to the mesh alone and leave the node as it is. The offset is not
        // multiplied by the mesh's own scale: the expected point below adds 0.5 in y unchanged,
        // while the half-length 0.5 becomes 1.5.
        r.MeshOffset = new Vector3(0, 0.5f, 0);
        r.MeshScale = new Vector3(3, 1, 1);
        host.Step();

        var draw = Assert.Single(host.Backend.LastFrame.Meshes);
        // Same instance, not just equal content: asking the library twice for one shape and
        // parameter must give one shared mesh.
        Assert.Same(MeshLibrary.Primitive(PrimitiveShape.RoundedCube, 0.2f), draw.Mesh);
        // The mesh's local +x end (1.5 along x after its own scale) as the world sees it.
        var end = Vector3.Transform(new Vector3(0.5f, 0, 0), draw.World);
        // In the root's space the point is (2.5, 0.5, 0). The root's scale makes it (5, 1, 0), the
        // quarter turn about y moves the 5 from x to z, and the root's position then adds 10 to x.
        var expected = root.Node.TransformPoint(new Vector3(1, 0, 0) + new Vector3(1.5f, 0.5f, 0));
        Assert.True(Vector3.Distance(expected, end) < 1e-4f, $"{end} vs {expected}");
        Assert.True(draw.Gloss < 0.2f);
    }

    /// <summary>
    /// Walks one scene through four states: no camera, an enabled one, a disabled one, and enabled
    /// again. The box never changes, so the camera alone accounts for the differences in what is
    /// drawn.
    /// </summary>
    [Fact]
    public void Without_an_enabled_main_camera_the_scene_draws_nothing()
    {
        using var host = new HeadlessHost();
        AddBox("box", new Material("m", Red), Vector3.Zero);
        host.Step();
        Assert.False(host.Backend.LastFrame.CameraEnabled);
        Assert.Empty(host.Backend.LastFrame.Meshes);

        var cam = AddCamera();
        cam.Background = Blue;
        host.Step();
        Assert.Single(host.Backend.LastFrame.Meshes);
        Assert.Equal(Blue, host.Backend.LastFrame.Background);
        // The frame carries the camera's position as well as its background, so both are taken
        // from the component that was added after the box.
        Assert.Equal(cam.Node.Position, host.Backend.LastFrame.Camera.Position);

        cam.Enabled = false;
        host.Step();
        Assert.False(host.Backend.LastFrame.CameraEnabled);
        Assert.Empty(host.Backend.LastFrame.Meshes);

        cam.Enabled = true;
        host.Step();
        Assert.Single(host.Backend.LastFrame.Meshes);
    }

    /// <summary>
    /// Two cameras exist and only the untagged one is enabled. An empty frame proves there is no
    /// fallback to it: Camera.Main still returns the tagged camera while that is disabled, and a
    /// disabled main camera means nothing is drawn.
    /// </summary>
    [Fact]
    public void The_camera_tagged_main_wins_over_others_even_when_it_is_switched_off()
    {
        using var host = new HeadlessHost();
        var other = AddCamera(tagged: false);
        other.Node.Position = new Vector3(5, 5, 5);
        var main = AddCamera();
        AddBox("box", new Material("m", Red), Vector3.Zero);
        main.Enabled = false;
        host.Step();
        Assert.Same(main, Camera.Main);
        Assert.Empty(host.Backend.LastFrame.Meshes);
    }

    [Fact]
    public void A_shared_material_retints_every_renderer_and_swapping_changes_only_one()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var layer = new Material("layer", ColorF.White);
        var a = AddBox("a", layer, new Vector3(1, 0, 0));
        var b = AddBox("b", layer, new Vector3(2, 0, 0));

        // The main colour is white here, so the product with the tint is the tint itself, on both
        // boxes that share the material.
        layer.SetColor(Material.TintProperty, new ColorF(0.5f, 1f, 0.25f));
        host.Step();
        Assert.All(host.Backend.LastFrame.Meshes, d => Assert.Equal(new ColorF(0.5f, 1f, 0.25f), d.Color));

        // The tint multiplies the main colour, and a change after the first draw still shows.
        layer.Color = new ColorF(0.5f, 0.5f, 0.5f);
        host.Step();
        // Worked out per channel: 0.5 × 0.5 = 0.25, 0.5 × 1 = 0.5 and 0.5 × 0.25 = 0.125.
        Assert.All(host.Backend.LastFrame.Meshes, d => Assert.Equal(new ColorF(0.25f, 0.5f, 0.125f), d.Color));

        var locked = new Material("locked", Red) { Gloss = 0.9f };
        b.SharedMaterial = locked;
        host.Step();
        // Keyed by x to tell the boxes apart whatever the draw order. ToDictionary throws on a
        // repeated key, so the two boxes must not share an x.
        var byX = host.Backend.LastFrame.Meshes.ToDictionary(d => d.World.Translation.X);
        Assert.Equal(new ColorF(0.25f, 0.5f, 0.125f), byX[1].Color);
        // The new material had no tint set, so its main colour arrives unchanged; the tint on the
        // old material does not stay behind on the renderer.
        Assert.Equal(Red, byX[2].Color);
        Assert.Equal(0.9f, byX[2].Gloss);
        Assert.Same(layer, a.SharedMaterial);

        // A copy is its own material: changing it leaves the shared one alone.
        var own = new Material(layer);
        own.SetColor(Material.TintProperty, Blue);
        Assert.Equal(new ColorF(0.5f, 1f, 0.25f), layer.GetColor(Material.TintProperty));
        Assert.Equal(layer.Color, own.Color);
    }

    [Fact]
    public void Material_lists_are_swapped_whole_and_the_list_handed_out_is_a_copy()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var free = new Material("free", Red);
        var covered = new Material("covered", Blue);
        var r = AddBox("box", free, Vector3.Zero);

        // The null entry is dropped on assignment, which is why three entries give a count of 2.
        // The first remaining one becomes SharedMaterial and supplies the drawn colour.
        r.SharedMaterials = new[] { covered, free, null! };
        Assert.Equal(2, r.MaterialCount);
        var list = r.SharedMaterials;
        // Writes into the returned array only. The renderer keeps its first material, so changing
        // materials takes an assignment of the whole array back to the property.
        list[0] = free;
        Assert.Same(covered, r.SharedMaterial);
        host.Step();
        Assert.Equal(Blue, Assert.Single(host.Backend.LastFrame.Meshes).Color);

        // An empty list is accepted and leaves the renderer with nothing to draw, although it is
        // still enabled.
        r.SharedMaterials = Array.Empty<Material>();
        host.Step();
        Assert.Empty(host.Backend.LastFrame.Meshes);
    }

    [Fact]
    public void The_first_enabled_light_sets_the_direction_colour_and_ambient()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var go = new SceneObject("Sun");
        go.Node.EulerAngles = new Vector3(90, 0, 0); // pointing straight down
        var sun = go.AddComponent<Light>();
        // The frame's light colour is colour times intensity: (1, 0.5, 0.5) × 0.5 = (0.5, 0.25,
        // 0.25). The ambient colour is passed on without that factor.
        sun.Color = new ColorF(1f, 0.5f, 0.5f);
        sun.Intensity = 0.5f;
        sun.Ambient = new ColorF(0.2f, 0.2f, 0.3f);
        host.Step();
        var f = host.Backend.LastFrame;
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), f.LightDirection) < 1e-4f, f.LightDirection.ToString());
        Assert.Equal(new ColorF(0.5f, 0.25f, 0.25f), f.LightColor);
        Assert.Equal(new ColorF(0.2f, 0.2f, 0.3f), f.Ambient);

        // Switching the sun off gives the room its warm default back, not the last sun's light.
        sun.Enabled = false;
        host.Step();
        // The variable f was taken before this step and still shows the new values, so the backend
        // refills one DrawList instead of making a new one per frame.
        Assert.Equal(DrawList.DefaultLightColor, f.LightColor);
        Assert.Equal(DrawList.DefaultLightDirection, f.LightDirection);
    }

    /// <summary>
    /// The first Render into the new list lets it grow, and Clear empties it for the second Render,
    /// which is the one measured. A burst is in the air as well, so particle drawing is covered
    /// along with the 200 boxes.
    /// </summary>
    [Fact]
    public void Filling_a_frame_allocates_nothing_once_the_lists_have_grown()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var m = new Material("m", Red);
        for (int i = 0; i < 200; i++) AddBox("b" + i, m, new Vector3(i, 0, 0));
        var fx = AddBurst(ParticleStyle.Confetti);
        fx.Play();
        host.Step();
        var system = host.World.GetSystem<SceneRenderSystem>();
        var list = new DrawList();
        system.Render(list);
        list.Clear();

        // The counter covers the current thread only, so work on other threads does not disturb
        // it. The difference is taken before the asserts, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        system.Render(list);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(200 + fx.Count, list.Meshes.Count);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Installs a fixed seed before the component is made, so that a burst throws its pieces the
    /// same way on each run. The source is static and builds a new Random per call, which restarts
    /// the sequence each time.
    /// </summary>
    private static ParticleEffect AddBurst(ParticleStyle style, int seed = 7)
    {
        ParticleEffect.RandomSource = () => new Random(seed);
        var go = new SceneObject("FX_Confetti");
        go.Node.Position = new Vector3(0, 1, 0);
        return go.AddComponent<ParticleEffect>().UseStyle(style);
    }

    [Theory]
    [InlineData(ParticleStyle.Confetti)]
    [InlineData(ParticleStyle.Sparkles)]
    public void A_burst_lives_its_lifetime_and_then_stops_by_itself(ParticleStyle style)
    {
        using var host = new HeadlessHost();
        AddCamera();
        var fx = AddBurst(style);
        Assert.False(fx.IsPlaying);

        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.Equal(fx.Count, fx.AliveCount);
        host.Step();
        Assert.Equal(fx.Count, host.Backend.LastFrame.Meshes.Count);

        // Every piece lives at least 60 % of the lifetime, none longer than all of it.
        host.Advance(fx.Lifetime * 0.55f);
        Assert.Equal(fx.Count, fx.AliveCount);
        host.Advance(fx.Lifetime * 0.5f);
        Assert.Equal(0, fx.AliveCount);
        // One more step runs with no piece left, after which the effect must have ended its own
        // play state and the frame must be empty.
        host.Step();
        Assert.False(fx.IsPlaying);
        Assert.Empty(host.Backend.LastFrame.Meshes);
    }

    [Fact]
    public void Confetti_goes_up_first_and_comes_down_and_a_paused_clock_freezes_it()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var fx = AddBurst(ParticleStyle.Confetti);
        fx.Play();
        host.Step();
        // Reads LastFrame anew on each call. Average throws on an empty sequence, so at least one
        // piece has to be alive whenever it is used.
        float MeanY() => host.Backend.LastFrame.Meshes.Average(d => d.World.Translation.Y);
        float start = MeanY();
        host.Advance(0.3f);
        float high = MeanY();
        Assert.True(high > start + 0.5f, $"rose from {start} to {high}");

        host.World.Time.TimeScale = 0f;
        // Frames still run during this second but scaled time stands still, so the mean height has
        // to match to four decimals.
        host.Advance(1f);
        Assert.Equal(high, MeanY(), 4);
        host.World.Time.TimeScale = 1f;

        // Together with the 0.3 s before the pause, the pieces have now flown for about 1.5 s of
        // scaled time.
        host.Advance(1.2f);
        Assert.True(MeanY() < high - 0.5f, $"fell from {high} to {MeanY()}");
    }

    [Fact]
    public void Stopping_keeps_the_pieces_in_the_air_unless_cleared_and_hiding_clears_them()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var fx = AddBurst(ParticleStyle.Confetti);
        fx.Play();
        host.Step(3);
        // A plain stop ends IsPlaying at once but leaves the pieces alive and drawn; only the
        // clear flag used further down removes them.
        fx.Stop();
        Assert.False(fx.IsPlaying);
        host.Step();
        Assert.Equal(fx.Count, host.Backend.LastFrame.Meshes.Count);

        fx.Stop(clear: true);
        host.Step();
        Assert.Empty(host.Backend.LastFrame.Meshes);

        fx.Play();
        // Hiding clears the pieces immediately, without waiting for a step. Showing the object
        // again does not resume the burst, so a caller has to call Play again.
        fx.Owner.SetActive(false);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
        fx.Owner.SetActive(true);
        host.Step();
        Assert.Empty(host.Backend.LastFrame.Meshes);
    }

    [Fact]
    public void A_looping_effect_keeps_throwing_bursts_until_stopped()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var fx = AddBurst(ParticleStyle.Sparkles);
        fx.Loop = true;
        fx.Play();
        // A single burst is over after one lifetime, so pieces still alive at 3.2 lifetimes must
        // come from a repeat.
        host.Advance(fx.Lifetime * 3.2f);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.AliveCount > 0);
        fx.Stop();
        // 1.1 lifetimes outlast the longest-lived piece, so a count of zero also shows that no new
        // burst began after the stop.
        host.Advance(fx.Lifetime * 1.1f);
        Assert.Equal(0, fx.AliveCount);
    }

    /// <summary>
    /// Each row gives the shape, its detail parameter and the expected half-size along x, y and z.
    /// The detail changes the bounds for some shapes only: the capsule's 0.4 is its width
    /// (half-size 0.2), while the cone keeps its bounds at 0 and at 0.5. A plane is flat in y and a
    /// quad is flat in z.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Cube, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.RoundedCube, 0.15f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cone, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cone, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, 0.4f, 0.2f, 0.5f, 0.2f)]
    [InlineData(PrimitiveShape.Torus, 0.3f, 0.5f, 0.1154f, 0.5f)]
    [InlineData(PrimitiveShape.Plane, 0f, 0.5f, 0f, 0.5f)]
    [InlineData(PrimitiveShape.Quad, 0f, 0.5f, 0.5f, 0f)]
    public void Every_primitive_has_its_documented_size_and_outward_faces(PrimitiveShape shape, float detail, float hx, float hy, float hz)
    {
        var mesh = PrimitiveMesh.Build(shape, detail);
        Assert.True(mesh.TriangleCount > 0);
        // Starting at the opposite extremes makes the first vertex replace both values.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            min = Vector3.Min(min, mesh.Position(i));
            max = Vector3.Max(max, mesh.Position(i));
            Assert.Equal(1f, mesh.Normal(i).Length(), 3);
        }
        // Comes before the triangle loop, which uses these indices to look up positions and
        // normals.
        Assert.All(mesh.Indices, ix => Assert.InRange(ix, 0, mesh.VertexCount - 1));
        // Centred on the origin, reaching exactly the documented half-sizes (a torus of tube
        // ratio 0.3 in outer diameter 1 has a tube radius of 0.5 × 0.3 / 1.3).
        Assert.True(Vector3.Distance(new Vector3(hx, hy, hz), max) < 0.01f, $"{shape} max {max}");
        Assert.True(Vector3.Distance(-max, min) < 0.01f, $"{shape} min {min}");

        // Triangles wind counter-clockwise round their normals, and (for the solid shapes that
        // are convex) those normals point away from the centre.
        bool convex = shape is not PrimitiveShape.Torus and not PrimitiveShape.Plane and not PrimitiveShape.Quad;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Indices[3 * t]; var b = mesh.Indices[3 * t + 1]; var c = mesh.Indices[3 * t + 2];
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise. A triangle without area gives a zero vector, so the strict
            // comparison below rejects that as well.
            var face = Vector3.Cross(mesh.Position(b) - mesh.Position(a), mesh.Position(c) - mesh.Position(a));
            Assert.True(Vector3.Dot(face, mesh.Normal(a) + mesh.Normal(b) + mesh.Normal(c)) > 0, $"{shape} triangle {t}");
            if (convex)
            {
                // With the shape centred on the origin, the triangle's midpoint doubles as the
                // outward direction. That fails for a torus, whose inner side faces the centre,
                // and for flat shapes, where the product is 0.
                var centre = (mesh.Position(a) + mesh.Position(b) + mesh.Position(c)) / 3f;
                Assert.True(Vector3.Dot(face, centre) > 0, $"{shape} triangle {t} faces inwards");
            }
        }
    }
}
