using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;

namespace Keyfall.Bench;

/// <summary>
/// One whole headless frame (updates, tweens, physics, the 3D and UI draw lists) of a field as
/// dense as the densest generated level: 158 planks, 351 locks and 79 boxes (588 volumes), 939
//// renderers counting the boxes' lids and keys and the room, 16 boxes sliding through the locks,
/// 56 tweens running (keys bobbing), and a HUD of 51 graphics with a label counting every frame.
/// The goal is for a Debug build, as a developer runs the game; one frame an iteration, so P95
/// is the 95th percentile of single frames:
/// dotnet run -c Debug --project bench/Keyfall.Bench -- --filter '*DenseField*' --inProcess
///   --invocationCount 1 --unrollFactor 1 --iterationCount 300 --warmupCount 30
/// (Release works the same way, without --inProcess).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class DenseFieldFrameBenchmarks
{
    private sealed class PercentileConfig : ManualConfig
    {
        public PercentileConfig() => AddColumn(StatisticColumn.P95);
    }

    private const float Forever = 1e7f;
    private HeadlessHost _host = null!;

    private sealed class Counter : Component
    {
        private readonly string[] _texts = Enumerable.Range(0, 97).Select(n => $"Keys {n}").ToArray();
        private int _n;
        protected override void Update() => GetComponent<UIText>()!.Text = _texts[_n++ % _texts.Length];
    }

    private sealed class Sink : Component, ITriggerHandler
    {
        public int Calls;
        public void OnTriggerEnter(Collider other) => Calls++;
        public void OnTriggerExit(Collider other) => Calls++;
    }

    /// <summary>Swings its box to and fro through the planks' locks.</summary>
    private sealed class Slider : Component
    {
        public float Phase;
        private Vector3 _home;
        protected override void Start() => _home = Node.Position;
        protected override void Update() => Node.Position = _home + new Vector3(MathF.Sin(Phase += 0.05f) * 4f, MathF.Max(0, MathF.Sin(Phase * 0.5f)) * 3f, 0);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(fixedStep: 1f / 60f, width: 540, height: 960);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 8.5f, -13f);
        cam.Node.EulerAngles = new Vector3(33f, 0, 0);
        var colours = Enumerable.Range(0, 9).Select(i => Material.Plastic("c" + i, new ColorF(0.3f + i * 0.07f, 0.8f - i * 0.05f, 0.4f))).ToArray();
        var wood = Material.Matte("wood", ColorF.FromHex("#C0814F"));

        SceneObject Part(string name, Node? parent, PrimitiveShape shape, Material m, Vector3 at, Vector3 scale)
        {
            var o = new SceneObject(name, parent);
            o.Node.LocalPosition = at;
            o.Node.LocalScale = scale;
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.SharedMaterial = m;
            return o;
        }

        // The room: 35 pieces of wall, floor, table and shelf.
        for (int i = 0; i < 35; i++)
            Part("room" + i, null, PrimitiveShape.Cube, wood, new Vector3(-8 + i % 7 * 2.6f, -3, 6 + i / 7), new Vector3(2.5f, 0.2f, 1f));

        // Planks in layers, each with its locks: 158 planks, 351 locks (most carry two, some three).
        int locks = 0;
        for (int p = 0; p < 158; p++)
        {
            int layer = p / 40, slot = p % 40;
            var plank = Part("plank" + p, null, PrimitiveShape.RoundedCube, wood,
                new Vector3(-6 + slot % 8 * 1.6f, 1 + slot / 8 * 0.8f, 2 + layer * 0.7f), new Vector3(1.5f, 0.25f, 0.2f));
            plank.AddComponent<BoxCollider>();
            int count = p % 7 == 0 ? 3 : 2;
            for (int k = 0; k < count && locks < 351; k++, locks++)
            {
                var lk = Part("lock", plank.Node, PrimitiveShape.RoundedCube, colours[locks % 9], new Vector3(-0.3f + 0.3f * k, 0.6f, -1f), new Vector3(0.2f, 0.8f, 1f));
                var trigger = lk.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                lk.AddComponent<Sink>();
            }
        }
        while (locks < 351) { Part("lock", null, PrimitiveShape.RoundedCube, colours[locks % 9], new Vector3(locks % 10, 4, 5), new Vector3(0.2f)).AddComponent<BoxCollider>().IsTrigger = true; locks++; }

        // The pile: 79 boxes of a body, a lid and three keys; 16 slide through the locks, and
        // 40 keys bob: 56 tweens.
        int tweens = 0;
        for (int b = 0; b < 79; b++)
        {
            int layer = b / 20, slot = b % 20;
            var box = Part("box" + b, null, PrimitiveShape.RoundedCube, colours[b % 9],
                new Vector3(-3.6f + slot % 5 * 1.8f, -1.5f + layer * 0.5f, -1 + slot / 5 * 0.9f), new Vector3(0.85f, 0.5f, 0.85f));
            var volume = box.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            box.AddComponent<Sink>();
            Part("lid", box.Node, PrimitiveShape.Cube, colours[b % 9], new Vector3(0, 0.55f, 0), new Vector3(1.02f, 0.1f, 1.02f));
            for (int k = 0; k < 3; k++)
            {
                var key = Part("key", box.Node, PrimitiveShape.Capsule, colours[b % 9], new Vector3(-0.3f + 0.3f * k, 0.8f, 0), new Vector3(0.15f, 0.3f, 0.15f));
                if (k == 0 || (k == 1 && b % 4 == 0)) if (tweens < 56) { key.Node.LocalMoveYTo(1.2f, Forever); tweens++; }
            }
            if (b < 16) box.AddComponent<Slider>().Phase = b;
        }

        // The HUD: 51 graphics.
        var canvas = new SceneObject("HUD").AddComponent<Canvas>();
        for (int i = 0; i < 17; i++)
        {
            var panel = new SceneObject("panel" + i, canvas.Node).AddComponent<UIRect>()
                .Place(new Vector2(0.5f, 0.5f), new Vector2(140, 60), new Vector2((i % 4 - 1.5f) * 150f, 400 - i / 4 * 70f));
            panel.Owner.AddComponent<UIImage>().Color = ColorF.FromHex("#F3D2A8");
            var icon = new SceneObject("icon", panel.Node).AddComponent<UIRect>().Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(25, 0));
            icon.Owner.AddComponent<UIImage>();
            var label = new SceneObject("Text", panel.Node).AddComponent<UIText>();
            label.Owner.AddComponent<UIRect>().Stretch(50, 5, 5, 5);
            label.FontSize = 28;
            label.Text = "Level " + i;
            if (i == 0) label.Owner.AddComponent<Counter>();
        }
        _host.Step(120);
        int renderers = _host.World.FindComponents<MeshRenderer>().Count();
        int volumes = _host.World.GetSystem<PhysicsSystem>().Colliders.Count;
        if (renderers != 939 || volumes != 588 || tweens != 56)
            throw new InvalidOperationException($"the field has {renderers} renderers, {volumes} volumes and {tweens} tweens");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();
}
