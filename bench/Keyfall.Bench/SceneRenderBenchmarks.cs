/*
 * Times how the scene's render system fills a draw list from a scene that stands still. Setup
 * builds the scene in a headless host and steps it once; the benchmark then calls the system
 * directly and never steps the host, so no game time passes between runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Bench;

/// <summary>
/// Filling one frame's 3D draw list: 600 renderers (a busy field: planks, locks, boxes and keys,
/// parented three deep, a tenth of them hidden) plus one confetti burst in the air.
/// </summary>
[MemoryDiagnoser]
public class SceneRenderBenchmarks
{
    private const int RendererCount = 600;

    private HeadlessHost _host = null!;
    private SceneRenderSystem _system = null!;
    private readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 5, -12);
        var materials = Enumerable.Range(0, 9).Select(i => Material.Plastic("c" + i, new ColorF(i / 9f, 0.5f, 0.5f))).ToArray();
        var rng = new Random(7);
        Node? parent = null;
        for (int i = 0; i < RendererCount; i++)
        {
            // An index divisible by three starts a new root and the next two hang one below the
            // other: 3 is a root, 4 its child, 5 the child of 4.
            var go = new SceneObject("r" + i, i % 3 == 0 ? null : parent);
            go.Node.LocalPosition = new Vector3(rng.NextSingle() * 6 - 3, rng.NextSingle() * 4, rng.NextSingle() * 3);
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = (PrimitiveShape)(i % 9);
            r.SharedMaterial = materials[i % 9];
            if (i % 10 == 9) go.SetActive(false);
            parent = go.Node;
        }
        var fx = new SceneObject("FX").AddComponent<ParticleEffect>().UseStyle(ParticleStyle.Confetti);
        fx.Play();
        _host.Step();
        _system = _host.World.GetSystem<SceneRenderSystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int FillSixHundredRenderers()
    {
        // The list is reused between runs, so it is emptied before each fill; returning the count
        // keeps the result in use.
        _list.Clear();
        _system.Render(_list);
        return _list.Meshes.Count;
    }
}
