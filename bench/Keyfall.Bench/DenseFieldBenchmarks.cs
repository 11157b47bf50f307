/*
 * Measures the cost of drawing a crowded scene, once for the draw list alone and once for a whole
 * frame. Setup fills a headless world with pieces, notes in _moving the nodes that will move,
 * steps one frame and then fetches the render system. The fill benchmark calls that system
 * directly on a scene that stands still, while the frame benchmark shifts the noted nodes and
 * steps the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Bench;

/// <summary>
/// The densest level's pieces built as the templates build them (158 planks, 351 padlocks with
/// their shackles, 79 crates with lids, 24 keys: 1,042 renderers of 7 meshes): filling one
/// frame's 3D draw list, and a whole headless frame with a tenth of the pieces moving.
/// </summary>
[MemoryDiagnoser]
public class DenseFieldBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneRenderSystem _system = null!;
    private readonly DrawList _list = new();
    private readonly List<Node> _moving = new();
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 8.5f, -13f);
        // None is dropped, and at least nine colours must remain, since rng.Next(9) below picks
        // indices 0 to 8.
        var colours = Enum.GetValues<ColorType>().Where(c => c != ColorType.None)
            .Select(c => Material.Plastic(c.ToString(), ColorLooks.Of(c))).ToArray();
        var wood = Material.Wood("wood", ColorLooks.Wood);
        var metal = Material.Plastic("metal", ColorLooks.Metal);
        // The fixed seed gives the same positions and colours on each run, so results stay
        // comparable.
        var rng = new Random(41);
        for (int p = 0; p < 158; p++)
            MeshBuild.Part(null, "Plank", FieldMeshes.Plank(3.2f), wood, new Vector3(p % 2 * 3.4f - 1.7f, p / 20 * 0.75f, p % 10 * 0.9f));
        for (int i = 0; i < 351; i++)
        {
            var root = MeshBuild.Empty(null, "Lock", new Vector3(rng.NextSingle() * 6 - 3, rng.NextSingle() * 7, rng.NextSingle() * 8));
            root.LocalScale = new Vector3(0.42f);
            MeshBuild.Part(root, "Body", FieldMeshes.PadlockBody, colours[rng.Next(9)], Vector3.Zero);
            var shackle = MeshBuild.Part(root, "Shackle", FieldMeshes.Shackle, metal, new Vector3(0, 0.5f, 0));
            // Indices 0, 10 to 350 give 36 shackles; with 8 lids and the 24 keys, 68 nodes move.
            if (i % 10 == 0) _moving.Add(shackle.Node);
        }
        for (int i = 0; i < 79; i++)
        {
            // Nine across, three rows deep, 27 to a layer: crate 78 lands at x 2, y 1.32, z -2.2.
            var box = MeshBuild.Empty(null, "Box", new Vector3(i % 9 - 4, i / 27 * 0.66f, -4 + i / 9 % 3 * 0.9f));
            var colour = colours[rng.Next(9)];
            MeshBuild.Part(box, "Body", FieldMeshes.CrateBody, colour, Vector3.Zero);
            var lid = MeshBuild.Part(box, "Lid", FieldMeshes.CrateLid, colour, new Vector3(0, 0.31f, 0.42f));
            if (i % 10 == 0) _moving.Add(lid.Node);
        }
        var gold = Material.Plastic("gold", ColorLooks.Gold);
        for (int i = 0; i < 24; i++)
            _moving.Add(MeshBuild.Part(null, "Key", FieldMeshes.Key, gold, new Vector3(i * 0.2f, 3, -3), scale: new Vector3(0.5f)).Node);
        _host.Step();
        _system = _host.World.GetSystem<SceneRenderSystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int FillDenseFieldDrawList()
    {
        // The list is shared by all calls, so it is emptied before each fill.
        _list.Clear();
        _system.Render(_list);
        return _list.Meshes.Count;
    }

    [Benchmark]
    public int DenseFieldFrameWithATenthMoving()
    {
        _t += 1f / 60f;
        var lift = new Vector3(0, MathF.Sin(_t) * 0.2f, 0);
        // The position is set, not added to, so nodes leave their built places but never drift.
        foreach (var n in _moving) n.LocalPosition = lift;
        _host.Step();
        return _host.Backend.LastFrame.Meshes.Count;
    }
}
