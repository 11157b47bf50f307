using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.Bench;

/// <summary>
/// The garbage one frame makes on the paths a level uses every frame, each alone in its world
/// (read the Allocated column; an operation is one whole frame):
/// an animator taking a conditional transition every frame; an animator telling a clip event
/// every frame; one trigger enter or exit a frame (one handler call); a label whose text changes
/// every frame; and a busy frame of 16 boxes sliding through locks with a counting label.
/// Run: dotnet run -c Release --project bench/Keyfall.Bench -- --filter '*HotPathGarbage*' --job short
/// </summary>
[MemoryDiagnoser]
public class HotPathGarbageBenchmarks
{
    private HeadlessHost _host = null!;

    private sealed class Flipper : Component
    {
        private bool _open;
        protected override void Update() => GetComponent<Animator>()!.SetBool("open", _open = !_open);
    }

    private sealed class EventSink : Component, IAnimationEventReceiver
    {
        public int Heard;
        public void OnAnimationEvent(AnimationEvent e) => Heard += e.IntValue;
    }

    /// <summary>Jumps into the lock and out again on alternate frames: one enter or one exit each.</summary>
    private sealed class Hopper : Component, ITriggerHandler
    {
        public int Calls;
        private bool _in;
        protected override void Update() => Node.Position = (_in = !_in) ? Vector3.Zero : new Vector3(10, 0, 0);
        public void OnTriggerEnter(Collider other) => Calls++;
        public void OnTriggerExit(Collider other) => Calls++;
    }

    private sealed class Slider : Component, ITriggerHandler
    {
        public int Calls;
        public float Phase;
        protected override void Update() => Node.Position = new Vector3(MathF.Sin(Phase += 0.2f) * 6f, Node.Position.Y, 0f);
        public void OnTriggerEnter(Collider other) => Calls++;
        public void OnTriggerExit(Collider other) => Calls++;
    }

    private sealed class Counter : Component
    {
        public string[] Texts = Array.Empty<string>();
        private int _n;
        protected override void Update() => GetComponent<UIText>()!.Text = Texts[_n++ % Texts.Length];
    }

    private static HeadlessHost NewHost() => new(fixedStep: 1f / 60f);

    [GlobalSetup(Target = nameof(AnimatorWithConditionalTransition))]
    public void SetUpConditional()
    {
        _host = NewHost();
        var open = new AnimationClip("open", 1f, loop: true).Scale("", (0f, Vector3.One), (1f, Vector3.One * 2));
        var shut = new AnimationClip("shut", 1f, loop: true).Scale("", (0f, Vector3.One), (1f, Vector3.One * 0.5f));
        var lid = new AnimatorController().AddBool("open").AddState("Shut", shut).AddState("Open", open)
            .AddTransition("Shut", "Open", AnimatorCondition.If("open"))
            .AddTransition("Open", "Shut", AnimatorCondition.IfNot("open"));
        var o = new SceneObject("lid");
        o.AddComponent<Animator>().Controller = lid;
        o.AddComponent<Flipper>();
        _host.Step(30);
    }

    [GlobalSetup(Target = nameof(AnimatorWithClipEvents))]
    public void SetUpEvents()
    {
        _host = NewHost();
        // Three events in a clip of three frames: one is told every frame.
        var clip = new AnimationClip("tick", 0.05f, loop: true).Event(0f, 1).Event(1f / 60f, 1).Event(2f / 60f, 1)
            .Position("", (0f, Vector3.Zero), (0.05f, Vector3.UnitY));
        var o = new SceneObject("ticker");
        o.AddComponent<Animator>().Controller = new AnimatorController().AddState("Tick", clip);
        var sink = o.AddComponent<EventSink>();
        _host.Step(30);
        if (sink.Heard < 28) throw new InvalidOperationException($"an event should be told every frame, not {sink.Heard} in 30");
    }

    [GlobalSetup(Target = nameof(OneTriggerEnterOrExit))]
    public void SetUpTrigger()
    {
        // Frames as long as the physics step, so each frame runs exactly one step.
        _host = new HeadlessHost(fixedStep: 0.02f);
        var lockVolume = new SceneObject("lock");
        lockVolume.AddComponent<BoxCollider>().IsTrigger = true;
        var box = new SceneObject("box");
        box.AddComponent<BoxCollider>();
        var hopper = box.AddComponent<Hopper>();
        _host.Step(30);
        if (hopper.Calls < 28) throw new InvalidOperationException($"the box should enter or leave every frame, not {hopper.Calls} times in 30");
    }

    [GlobalSetup(Target = nameof(LabelWhoseTextChanges))]
    public void SetUpLabel()
    {
        _host = NewHost();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = new SceneObject("score", canvas.Node);
        label.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(400, 80));
        label.AddComponent<UIText>();
        label.AddComponent<Counter>().Texts = Enumerable.Range(0, 97).Select(n => $"Score {n * 37}").ToArray();
        _host.Step(200);
    }

    [GlobalSetup(Target = nameof(BusyFrame))]
    public void SetUpBusy()
    {
        _host = NewHost();
        for (int i = 0; i < 16; i++)
        {
            var box = new SceneObject("box" + i);
            box.Node.Position = new Vector3(0, i * 2f, 0);
            box.AddComponent<BoxCollider>().IsTrigger = true;
            box.AddComponent<Slider>().Phase = i;
            for (int k = 0; k < 8; k++)
            {
                var lockVolume = new SceneObject("lock");
                lockVolume.Node.Position = new Vector3(-6 + k * 1.7f, i * 2f, 0);
                lockVolume.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 1f);
            }
        }
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = new SceneObject("count", canvas.Node);
        label.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.9f), new Vector2(400, 80));
        label.AddComponent<UIText>();
        label.AddComponent<Counter>().Texts = Enumerable.Range(0, 97).Select(n => $"Keys {n}").ToArray();
        _host.Step(200);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void AnimatorWithConditionalTransition() => _host.Step();

    [Benchmark]
    public void AnimatorWithClipEvents() => _host.Step();

    [Benchmark]
    public void OneTriggerEnterOrExit() => _host.Step();

    [Benchmark]
    public void LabelWhoseTextChanges() => _host.Step();

    [Benchmark]
    public void BusyFrame() => _host.Step();
}
