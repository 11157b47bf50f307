using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Scene;

namespace Keyfall.Bench;

/// <summary>
/// One physics step over a play field's worth of volumes: three layers of planks with their lock
/// triggers, a pile of box triggers in layers, and a few boxes and planks on the move. The pile
/// is either tall (8 × 6 boxes a layer, as many layers as it takes) or wide (one broad layer of
/// 40 × n boxes, then a second): in a tall pile hundreds of boxes share each height, which is
/// what made the sweep of old go quadratic. Either only the boxes in flight move, or the whole
/// field sways a little every step, so every volume is placed and paired again.
/// Run: dotnet run -c Release --project bench/Keyfall.Bench -- --filter '*Physics*' --job short
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsSystem _physics = null!;
    private readonly List<Node> _movers = new();
    private float _t;

    private sealed class Sink : Component, ITriggerHandler
    {
        public int Count;
        public void OnTriggerEnter(Collider other) => Count++;
        public void OnTriggerExit(Collider other) => Count--;
    }

    public enum PileLayout { Tall, Wide }

    [Params(100, 400, 1600)]
    public int Volumes { get; set; }

    [Params(PileLayout.Tall, PileLayout.Wide)]
    public PileLayout Layout { get; set; }

    /// <summary>Few: only the boxes in flight move, as in play. All: the whole field shifts every step (the grid's worst case).</summary>
    public enum Movement { Few, All }

    [Params(Movement.Few, Movement.All)]
    public Movement Moving { get; set; }

    private readonly List<Node> _all = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(fixedStep: 0.02f);
        _host.Backend.Render = false;
        int made = 0;
        // Plank layers: 3 layers × 8 planks, each plank a solid volume with 6 lock triggers
        // reaching forward to the layer in front.
        for (int layer = 0; layer < 3 && made < Volumes / 4; layer++)
            for (int p = 0; p < 8 && made < Volumes / 4; p++)
            {
                var plank = Add("Wood", new Vector3(-3.5f + p, 2 + (p % 2) * 0.4f, 4 + layer), new Vector3(0.9f, 0.3f, 0.2f), trigger: false);
                made++;
                for (int k = 0; k < 6 && made < Volumes; k++, made++)
                    Add("Lock", plank + new Vector3(-0.35f + 0.14f * k, 0.25f, -0.2f), new Vector3(0.12f, 0.2f, 0.9f), trigger: true);
            }
        // The pile: box triggers side by side in each layer; each layer sits half a box over and
        // dips into the one below, so a box covers up to four beneath it.
        int cols = Layout == PileLayout.Tall ? 8 : 40, rows = Layout == PileLayout.Tall ? 6 : Math.Max(2, Volumes / 80);
        int i = 0;
        while (made < Volumes - 16)
        {
            int perLayer = cols * rows;
            int layer = i / perLayer, row = i % perLayer / cols, col = i % cols;
            float shift = layer % 2 * 0.45f;
            Add("Box", new Vector3(-0.45f * cols + col * 0.9f + shift, -2 + layer * 0.45f, -1 + row * 0.9f + shift), new Vector3(0.85f, 0.5f, 0.85f), trigger: true);
            i++;
            made++;
        }
        // Boxes in flight to the cache row.
        while (made < Volumes)
        {
            var go = new SceneObject("Box") { Tag = "Box" };
            go.Node.Position = new Vector3(-3 + (made % 16) * 0.4f, -1, -1);
            var c = go.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(0.8f, 0.5f, 0.8f);
            go.AddComponent<Sink>();
            _movers.Add(go.Node);
            made++;
        }
        foreach (var c in _host.World.FindComponents<BoxCollider>()) _all.Add(c.Node);
        _physics = _host.World.GetSystem<PhysicsSystem>();
        _physics.FixedStep(0.02f); // settle the first contacts
    }

    private static Vector3 Add(string tag, Vector3 pos, Vector3 size, bool trigger)
    {
        var go = new SceneObject(tag) { Tag = tag };
        go.Node.Position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = trigger;
        c.Size = size;
        go.AddComponent<Sink>();
        return pos;
    }

    [Benchmark]
    public void Step()
    {
        _t += 0.02f;
        for (int k = 0; k < _movers.Count; k++)
            _movers[k].Position = new Vector3(-3 + k * 0.4f + MathF.Sin(_t + k) * 1.5f, -1 + MathF.Cos(_t * 0.7f + k), -1 + 0.5f * k % 3);
        if (Moving == Movement.All)
        {
            // A sway of a hundredth of a unit: every volume moves, the contacts stay as they are.
            var sway = new Vector3(MathF.Sin(_t * 40f) * 0.01f, 0, 0);
            for (int k = 0; k < _all.Count; k++) _all[k].Position += sway;
        }
        _physics.FixedStep(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
