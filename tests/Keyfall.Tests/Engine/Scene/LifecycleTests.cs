/*
 * Covers how components live inside a world: the order of their callbacks, routines and waits,
 * errors thrown in Update, templates that fail to build, and a steady frame that allocates no
 * memory. Tests attach small private components that record or count their callbacks, step a
 * HeadlessHost, and compare the counts with the number of steps. The host comes first in each
 * test, because new objects join its world without being told which one. Some callbacks run at
 * once on SetActive and others wait for the next step, so the position of each Step call matters.
 */
using System.Collections;
using System.Numerics;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Timing;
using Keyfall.Engine.UI;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Engine.Scene;

[Collection(GameCollection.Name)]
public sealed class LifecycleTests
{
    /// <summary>
    /// Keeps the callbacks in one list, so a test can check their order and their number together.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Components_on_inactive_objects_wake_when_first_shown_and_run_in_order()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("a", active: false);
        var r = go.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(r.Calls);

        go.SetActive(true);
        // Awake and OnEnable run inside SetActive, before any step. Start waits for the next frame
        // and runs just ahead of the first Update, so two steps add one Start and two Updates.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        host.Step(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update" }, r.Calls);

        go.SetActive(false);
        // The object is already hidden, so destroying it must not send a second OnDisable; only
        // OnDestroy is added.
        host.World.Destroy(go);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Hiding_a_parent_stops_the_routines_of_its_children_but_disabling_the_component_does_not()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Node);
        var r = child.AddComponent<Recorder>();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }

        r.StartRoutine(Count());
        Assert.Equal(1, ticks); // runs to the first yield at once
        // Disabling the component leaves its routine running: two steps take the count from 1 to
        // 3. Hiding the parent then stops it, and two more steps leave it at 3.
        r.Enabled = false;
        host.Step(2);
        Assert.Equal(3, ticks);
        parent.SetActive(false);
        host.Step(2);
        Assert.Equal(3, ticks);
    }

    [Fact]
    [ExpectsErrors("System.InvalidOperationException: boom")]
    public void A_failing_update_is_logged_and_the_next_component_still_runs()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("x");
        // Added ahead of the recorder so that its exception comes first; the recorder's Update
        // then shows that the rest of the frame was not skipped.
        go.AddComponent<Thrower>();
        var r = go.AddComponent<Recorder>();
        host.Step();
        Assert.Contains("Update", r.Calls);
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void A_log_sink_that_fails_does_not_take_the_frame_down_and_the_line_is_still_kept()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("x");
        go.AddComponent<Thrower>();
        var r = go.AddComponent<Recorder>();
        var previous = Log.Sink;
        // Now reporting the error fails too. The sink is static, so the finally block has to put
        // the old one back for the tests that follow.
        Log.Sink = (_, _) => throw new IOException("standard error is closed");
        try
        {
            host.Step(2);
        }
        finally
        {
            Log.Sink = previous;
        }
        Assert.Equal(2, r.Calls.Count(c => c == "Update"));
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Waits_resume_on_scaled_time_and_zero_waits_take_a_frame()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        // Despite its name, this is a component that carries the routine and not a second host.
        var host2 = new SceneObject("h").AddComponent<Recorder>();
        var seen = new List<string>();
        IEnumerator Script()
        {
            yield return null;
            seen.Add("frame");
            yield return new WaitSeconds(0.5f);
            seen.Add("half");
        }
        host2.StartRoutine(Script());
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(new[] { "frame" }, seen);
        host.World.Time.TimeScale = 0.5f;
        // At half speed a step of 0.1 s counts as 0.05 s. Nine steps give 0.45 s, short of the 0.5
        // s wait, and two more give 0.55 s. Skipping the exact tenth step keeps rounding out of
        // the result.
        host.Step(9);
        Assert.Single(seen);
        host.Step(2);
        Assert.Equal(new[] { "frame", "half" }, seen);
    }

    [Fact]
    public void A_template_whose_build_fails_leaves_nothing_behind_for_the_next_copy()
    {
        using var host = new HeadlessHost();
        // The build creates a parent and a child before it throws, so there are two objects to
        // clean up. Instantiate passes the exception on, and the next template must start with
        // neither of them attached or left in the world.
        var broken = new ObjectTemplate("Broken", () =>
        {
            var half = new SceneObject("HalfBuilt");
            new SceneObject("Lid", half.Node);
            throw new InvalidOperationException("no lid sprite");
        });
        var box = new ObjectTemplate("Box", () => new SceneObject("Box"));

        Assert.Throws<InvalidOperationException>(() => broken.Instantiate());
        var made = box.Instantiate();

        Assert.Equal(0, made.Node.ChildCount);
        Assert.DoesNotContain(host.World.Objects, o => o.Name is "HalfBuilt" or "Lid");
    }

    private sealed class Spinner : Component
    {
        public int Updates, LateUpdates;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => LateUpdates++;
    }

    /// <summary>Flips its animator's bool every frame, so a conditional transition is taken every frame.</summary>
    private sealed class Flipper : Component, IAnimationEventReceiver
    {
        public int Events;
        private bool _open;
        /// <summary>
        /// The field is flipped before it is passed on, so the first frame sets true and the value
        /// alternates from then on.
        /// </summary>
        protected override void Update() => GetComponent<Animator>()!.SetBool("open", _open = !_open);
        public void OnAnimationEvent(AnimationEvent e) => Events += e.IntValue;
    }

    /// <summary>Slides a trigger box back and forth across a row of volumes, entering and leaving contacts.</summary>
    private sealed class Slider : Component, ITriggerHandler
    {
        public int Enters, Exits;
        public float Phase;
        /// <summary>
        /// The phase grows by 0.2 radians per frame and x swings between -6 and 6, while y stays so
        /// the box keeps to its own row.
        /// </summary>
        protected override void Update() => Node.Position = new Vector3(MathF.Sin(Phase += 0.2f) * 6f, Node.Position.Y, 0f);
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>A label counting frames, from strings made before the frames are measured.</summary>
    private sealed class Counter : Component
    {
        public string[] Texts = Array.Empty<string>();
        private int _n;
        /// <summary>
        /// Wraps round the prepared texts. Texts must be filled before the first Update, because
        /// the remainder by a length of zero throws.
        /// </summary>
        protected override void Update() => GetComponent<UIText>()!.Text = Texts[_n++ % Texts.Length];
    }

    /// <summary>
    /// Builds a busy scene, lets it settle for 60 frames and measures the next 10. The checks after
    /// the measurement prove that each kind of work really took place, since an idle scene would
    /// also allocate nothing.
    /// </summary>
    [Fact]
    public void A_steady_frame_of_updates_animators_contacts_labels_and_waiting_routines_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("bob", 1f, loop: true)
            .Position("", (0f, Vector3.Zero), (1f, Vector3.UnitY));
        var controller = new AnimatorController().AddState("Bob", clip);
        var spinners = new List<Spinner>();
        int waits = 0;
        IEnumerator Waiting()
        {
            // One wait object is made per routine and yielded again on each pass; a new one inside
            // the loop would be an allocation of the test's own.
            var wait = new WaitSeconds(100f);
            while (true) { waits++; yield return wait; }
        }
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("s" + i);
            var s = o.AddComponent<Spinner>();
            spinners.Add(s);
            o.AddComponent<Animator>().Controller = controller;
            s.StartRoutine(Waiting());
        }

        // Lids that open and close by a bool, with an event every frame on each side.
        var lidOpen = new AnimationClip("open", 0.05f, loop: true).Event(0f, 1).Scale("", (0f, Vector3.One), (0.05f, Vector3.One * 2));
        var lidShut = new AnimationClip("shut", 0.05f, loop: true).Event(0f, 1);
        var lids = new AnimatorController().AddBool("open").AddState("Shut", lidShut).AddState("Open", lidOpen)
            .AddTransition("Shut", "Open", AnimatorCondition.If("open"))
            .AddTransition("Open", "Shut", AnimatorCondition.IfNot("open"));
        var flippers = new List<Flipper>();
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject("lid" + i);
            o.AddComponent<Animator>().Controller = lids;
            flippers.Add(o.AddComponent<Flipper>());
        }

        // Sixteen boxes sliding through a row of locks.
        var sliders = new List<Slider>();
        for (int i = 0; i < 16; i++)
        {
            var box = new SceneObject("box" + i);
            box.Node.Position = new Vector3(0, i * 2f, 0);
            box.AddComponent<BoxCollider>().IsTrigger = true;
            var slider = box.AddComponent<Slider>();
            // A different phase for each box spreads them over the sweep, so they do not all reach
            // their locks in the same frame.
            slider.Phase = i;
            sliders.Add(slider);
            for (int k = 0; k < 8; k++)
            {
                var lockVolume = new SceneObject("lock");
                // Eight locks stand from x = -6 to 5.9, inside the slider's range of ±6, at the
                // height of their own box.
                lockVolume.Node.Position = new Vector3(-6 + k * 1.7f, i * 2f, 0);
                lockVolume.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 1f);
            }
        }

        // Labels whose text changes every frame, drawn with the frame.
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var numbers = Enumerable.Range(0, 40).Select(n => $"Score {n * 37}").ToArray();
        for (int i = 0; i < 4; i++)
        {
            var label = new SceneObject("count" + i, canvas.Node);
            label.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(400, 80), new Vector2(0, i * 100f));
            label.AddComponent<UIText>();
            label.AddComponent<Counter>().Texts = numbers;
        }
        host.Step(60); // every list and table has grown to its size

        // Baselines for the checks below. They are summed before the byte counter is read, because
        // the queries may allocate.
        int events = flippers.Sum(f => f.Events), enters = sliders.Sum(s => s.Enters);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 60 warm-up frames and 10 measured ones make 70.
        Assert.All(spinners, s => Assert.Equal((70, 70), (s.Updates, s.LateUpdates)));
        Assert.NotEqual(Vector3.Zero, spinners[0].Node.LocalPosition);
        // Each of the 50 routines passed its first yield once and is still waiting, so none was
        // resumed early.
        Assert.Equal(50, waits);
        Assert.Equal(50, host.World.Routines.Count);
        // Ten lids over ten frames make at least 100 new events.
        Assert.True(flippers.Sum(f => f.Events) >= events + 10 * 10, "every lid tells an event each frame");
        Assert.True(sliders.Sum(s => s.Enters) > enters, "the boxes enter new contacts while measured");
        // The counter reads its index before raising it, so the 70th Update uses 69. With 40 texts
        // that is entry 29, "Score 1073".
        Assert.Contains(host.Backend.LastFrame.UI, d => d.Text == numbers[69 % numbers.Length]);
        Assert.Equal(0, allocated);
    }
}
