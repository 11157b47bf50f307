/*
 * Checks the Animator: state changes driven by parameters, keyed poses, clip events, and the ways
 * to start over. Each test opens a host with a fixed frame length and builds a controller of
 * clips, states and transitions. It then sets parameters and steps a counted number of frames.
 * Results are read from the current state name, the pose of the animated nodes and the events that
 * EventLog collects. Step counts follow from clip lengths, so changing one means checking the
 * other.
 */
using System.Numerics;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;

namespace Keyfall.Tests.Engine.Animation;

[Collection(GameCollection.Name)]
public sealed class AnimationTests
{
    /// <summary>
    /// Frame length in seconds, so 50 steps make one second. The step counts in the tests rest on
    /// it.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Records each event with the state time at which it arrived, so it needs an Animator on the
    /// same object. The entry is added before OnHeard runs, so an event is on record even if the
    /// callback resets the animator.
    /// </summary>
    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<(string Function, int? Value, float StateTime)> Heard = new();
        public Action<AnimationEvent>? OnHeard;
        public void OnAnimationEvent(AnimationEvent e)
        {
            Heard.Add((e.Function, e.Value, GetComponent<Animator>()!.StateTime));
            OnHeard?.Invoke(e);
        }
    }

    /// <summary>A box with a lid: "Open" swings the lid up over 0.5 s and says 0; closing says 1.</summary>
    private static (SceneObject Root, Node Lid, Animator Anim, EventLog Log) LidBox()
    {
        var root = new SceneObject("LockBox");
        var lid = new SceneObject("Lid", root.Node);
        // This resting position is part of the pose the animator is bound with, and Rebind must
        // bring it back.
        lid.Node.LocalPosition = new Vector3(0, 1, 0);
        // Closed has no length and keys only the rotation. Closing leaves the position out too, so
        // Opening alone moves the lid and its last position outlives it.
        var closed = new AnimationClip("Closed", 0f).Rotation("Lid", (0f, Vector3.Zero));
        var opening = new AnimationClip("Opening", 0.5f)
            .Rotation("Lid", (0f, Vector3.Zero), (0.5f, new Vector3(-100, 0, 0)))
            .Position("Lid", (0f, new Vector3(0, 1, 0)), (0.5f, new Vector3(0, 1.5f, -0.5f)))
            .Event(0.5f, 0);
        var closing = new AnimationClip("Closing", 0.5f)
            .Rotation("Lid", (0f, new Vector3(-100, 0, 0)), (0.5f, Vector3.Zero))
            .Event(0.5f, 1);
        // Closed is added first and is the state the animator starts in. Opening and Closing
        // follow the bool, while the exit transition at 1 leaves Closing when its clip has played
        // to the end.
        var ctrl = new AnimatorController("Box")
            .AddBool("Open")
            .AddState("Closed", closed)
            .AddState("Opening", opening)
            .AddState("Closing", closing)
            .AddTransition("Closed", "Opening", AnimatorCondition.If("Open"))
            .AddTransition("Opening", "Closing", AnimatorCondition.IfNot("Open"))
            .AddExitTransition("Closing", "Closed", 1f);
        var anim = root.AddComponent<Animator>();
        anim.Controller = ctrl;
        return (root, lid.Node, anim, root.AddComponent<EventLog>());
    }

    [Fact]
    public void Events_fire_once_in_the_frame_their_time_is_passed_with_their_values()
    {
        using var host = new HeadlessHost(fixedStep: Dt);
        var go = new SceneObject("Lock");
        // The events are added out of time order but must be heard in time order, and the two at
        // 0.25 in the order they were added. Without arguments an event is named "AnimEvent" and
        // has a null value.
        var clip = new AnimationClip("Unlock", 1f).Event(0f).Event(0.25f, 1).Event(1f, 0).Event(0.25f, 7, "Other");
        var anim = go.AddComponent<Animator>();
        anim.Controller = new AnimatorController().AddState("Unlock", clip);
        var log = go.AddComponent<EventLog>();

        host.Step(80); // well past the end: nothing repeats

        Assert.Equal(new[] { ("AnimEvent", (int?)null), ("AnimEvent", 1), ("Other", 7), ("AnimEvent", 0) },
            log.Heard.Select(h => (h.Function, h.Value)));
        var times = new[] { 0f, 0.25f, 0.25f, 1f };
        // An event may not come before its time, nor more than one frame after it.
        for (int i = 0; i < times.Length; i++)
        {
            Assert.True(log.Heard[i].StateTime >= times[i] - 1e-4f, $"event {i} came early");
            // Summed frame times drift a hair, so the first frame at or past the time may read just over it.
            Assert.True(log.Heard[i].StateTime <= times[i] + Dt + 1e-4f, $"event {i} came late");
        }
    }

    [Fact]
    public void A_looping_clip_raises_its_events_every_cycle()
    {
        using var host = new HeadlessHost(fixedStep: Dt);
        var go = new SceneObject("Hint");
        var anim = go.AddComponent<Animator>();
        // The event is due at 0.1, 0.6, 1.1 and 1.6 s within the two seconds played.
        anim.Controller = new AnimatorController().AddState("Pulse", new AnimationClip("Pulse", 0.5f, loop: true).Event(0.1f, 3));
        var log = go.AddComponent<EventLog>();
        host.Step(100); // two seconds: four cycles
        Assert.Equal(4, log.Heard.Count);
        Assert.All(log.Heard, h => Assert.Equal(3, h.Value));
    }

    [Fact]
    public void A_bool_drives_the_lid_open_and_closed_with_linear_keys()
    {
        using var host = new HeadlessHost(fixedStep: Dt);
        var box = LidBox();
        host.Step(3);
        Assert.Equal("Closed", box.Anim.CurrentStateName);
        Assert.Equal(new Vector3(0, 1, 0), box.Lid.LocalPosition);

        box.Anim.SetBool("Open", true);
        host.Step(); // the transition is taken in the frame the bool is read, and the state plays on
        Assert.Equal("Opening", box.Anim.CurrentStateName);
        // With the frame that took the transition this makes 13 frames of 0.02 s, or 0.26 s.
        host.Step(12); // 0.26 s into a 0.5 s clip
        Assert.Equal(0.26f, box.Anim.StateTime, 4);
        // 0.26 s is 0.52 of the clip, so y is 1 + 0.52 × 0.5 = 1.26, z is -0.26 and the turn is 52
        // of the 100 degrees.
        Assert.Equal(new Vector3(0, 1.26f, -0.26f), box.Lid.LocalPosition, new Vec3Near(1e-3f));
        AssertTurned(-52f, box.Lid);
        // Runs on to 0.66 s, past the end of the clip. The last pose must hold and the event at
        // 0.5 s must be heard once.
        host.Step(20);
        Assert.Equal(new Vector3(0, 1.5f, -0.5f), box.Lid.LocalPosition, new Vec3Near(1e-4f));
        Assert.Equal(new int?[] { 0 }, box.Log.Heard.Select(h => h.Value));
        Assert.True(box.Anim.GetBool("Open")); // a bool keeps its value

        box.Anim.SetBool("Open", false);
        // 30 frames are 0.6 s, enough for the 0.5 s of Closing and the step back to Closed.
        host.Step(30);
        Assert.Equal("Closed", box.Anim.CurrentStateName); // closing hands back at its end
        Assert.Equal(new int?[] { 0, 1 }, box.Log.Heard.Select(h => h.Value));
        AssertTurned(0f, box.Lid);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_that_uses_it()
    {
        using var host = new HeadlessHost(fixedStep: Dt);
        var go = new SceneObject("Lock");
        var shackle = new SceneObject("Shackle", go.Node);
        // Waiting and Idle have no clip and only hold their place. Waiting leaves on Ready alone,
        // which is what lets the trigger stay pending.
        var ctrl = new AnimatorController("Padlock")
            .AddTrigger("Unlock").AddBool("Ready")
            .AddState("Waiting", null)
            .AddState("Idle", null)
            .AddState("Unlock", new AnimationClip("Unlock", 0.2f)
                .Active("Shackle", (0f, true), (0.1f, false))
                .Event(0.2f, 0))
            .AddTransition("Waiting", "Idle", AnimatorCondition.If("Ready"))
            .AddTransition("Idle", "Unlock", AnimatorCondition.If("Unlock"))
            .AddExitTransition("Unlock", "Idle", 1f);
        var anim = go.AddComponent<Animator>();
        anim.Controller = ctrl;
        var log = go.AddComponent<EventLog>();

        // Nothing out of "Waiting" uses the trigger, so it waits until a transition can take it.
        anim.SetTrigger("Unlock");
        // Setting a trigger that is already set adds nothing: it is a flag, not a count.
        anim.SetTrigger("Unlock");
        host.Step(5);
        Assert.Equal("Waiting", anim.CurrentStateName);
        Assert.True(anim.IsTriggerSet("Unlock"));

        anim.SetBool("Ready", true);
        // Only one transition is taken in this frame. The pending trigger could already lead on
        // from Idle, but that happens in the next frame.
        host.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        host.Step();
        Assert.Equal("Unlock", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Unlock"));
        // Six frames in Unlock make 0.12 s, just past the key at 0.1 s that hides the shackle.
        host.Step(5);
        Assert.False(shackle.ActiveSelf); // visibility keys step, they do not blend
        // Long enough to finish the 0.2 s clip and return to Idle. Staying there shows that the
        // trigger was used up.
        host.Step(20);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Single(log.Heard); // setting it twice still unlocks once

        anim.SetTrigger("Unlock");
        host.Step();
        Assert.Equal("Unlock", anim.CurrentStateName);
        Assert.True(shackle.ActiveSelf); // the clip shows the shackle again at its start
    }

    [Fact]
    public void Rewind_and_rebind_return_to_the_entry_state_with_default_parameters()
    {
        using var host = new HeadlessHost(fixedStep: Dt);
        var box = LidBox();
        box.Anim.SetBool("Open", true);
        // 40 frames are 0.8 s, so Opening has finished and the lid rests at its end pose.
        host.Step(40);
        Assert.Equal(new Vector3(0, 1.5f, -0.5f), box.Lid.LocalPosition, new Vec3Near(1e-4f));

        // Rewind: entry state at once, bool back to its default; the entry clip keys only the
        // rotation, so the lid's position stays where the last clip left it.
        box.Anim.Rewind();
        Assert.Equal("Closed", box.Anim.CurrentStateName);
        Assert.False(box.Anim.GetBool("Open"));
        AssertTurned(0f, box.Lid);
        Assert.Equal(new Vector3(0, 1.5f, -0.5f), box.Lid.LocalPosition, new Vec3Near(1e-4f));
        // If the bool were still set, these frames would take the lid back into Opening.
        host.Step(5);
        Assert.Equal("Closed", box.Anim.CurrentStateName);

        box.Anim.SetBool("Open", true);
        host.Step(40);
        box.Anim.Rebind();
        Assert.Equal("Closed", box.Anim.CurrentStateName);
        Assert.False(box.Anim.GetBool("Open"));
        Assert.Equal(new Vector3(0, 1, 0), box.Lid.LocalPosition); // the pose it was bound with
    }

    [Fact]
    public void A_receiver_that_rebinds_stops_the_rest_of_that_frames_events()
    {
        using var host = new HeadlessHost(fixedStep: Dt);
        var go = new SceneObject("Lock");
        var anim = go.AddComponent<Animator>();
        // Both events fall inside the first 0.02 s frame, so without the rebind they would be
        // raised together.
        anim.Controller = new AnimatorController().AddState("Burst", new AnimationClip("Burst", 1f).Event(0.01f, 1).Event(0.015f, 2));
        var log = go.AddComponent<EventLog>();
        log.OnHeard = e => { if (e.Value == 1) anim.Rebind(); };
        host.Step();
        Assert.Equal(new int?[] { 1 }, log.Heard.Select(h => h.Value));
        host.Step();
        // Rebind put the state back to its start, so event 1 is due again in the second frame and
        // cuts off event 2 once more.
        Assert.Equal(new int?[] { 1, 1 }, log.Heard.Select(h => h.Value)); // the restarted state plays again
    }

    [Fact]
    public void Unknown_parameters_are_reported_and_ignored()
    {
        using var host = new HeadlessHost(fixedStep: Dt);
        var box = LidBox();
        box.Anim.SetBool("Opn", true);
        // Open does exist, but as a bool, so setting it as a trigger must not open the lid either.
        box.Anim.SetTrigger("Open"); // a bool is not a trigger
        host.Step(3);
        Assert.Equal("Closed", box.Anim.CurrentStateName);
        Assert.Contains(Log.Entries, e => e.Message.Contains("no parameter Opn"));
    }

    /// <summary>
    /// The ways an animator can stop running: its own object hidden, a parent hidden, or only the
    /// component disabled.
    /// </summary>
    public enum Away { Hidden, ParentHidden, AnimatorSwitchedOff }

    [Theory]
    [InlineData(Away.Hidden)]
    [InlineData(Away.ParentHidden)]
    [InlineData(Away.AnimatorSwitchedOff)]
    public void An_animator_brought_back_starts_over_closed_with_default_parameters(Away away)
    {
        using var host = new HeadlessHost(fixedStep: Dt);
        var pool = new SceneObject("Pool");
        var box = LidBox();
        // Puts the box under a parent, so it can be hidden from above without its own active flag
        // being touched.
        box.Root.Node.SetParent(pool.Node);
        box.Anim.SetBool("Open", true);
        host.Step(40);
        Assert.Equal(new Vector3(0, 1.5f, -0.5f), box.Lid.LocalPosition, new Vec3Near(1e-4f));
        int heard = box.Log.Heard.Count;

        // Picks one switch for each case, so the same steps below run against all three.
        Action<bool> show = away switch
        {
            Away.Hidden => on => box.Root.SetActive(on),
            Away.ParentHidden => on => pool.SetActive(on),
            _ => on => box.Anim.Enabled = on,
        };
        show(false);
        host.Step(10);
        Assert.Equal(heard, box.Log.Heard.Count); // nothing plays while away
        // The bool is back at its default while the animator is still away, not only once it
        // returns.
        Assert.False(box.Anim.GetBool("Open"));

        show(true);
        // Checked before any frame is stepped, so the pose must be restored in the act of coming
        // back.
        Assert.Equal(new Vector3(0, 1, 0), box.Lid.LocalPosition); // the pose it was bound with
        host.Step();
        Assert.Equal("Closed", box.Anim.CurrentStateName);
        AssertTurned(0f, box.Lid);

        // Set while away, a parameter still counts once the object is back.
        show(false);
        // The reset happens on going away, not on coming back. Otherwise this value would be lost
        // and the lid would stay closed.
        box.Anim.SetBool("Open", true);
        show(true);
        host.Step(2);
        Assert.Equal("Opening", box.Anim.CurrentStateName);
    }

    private static void AssertTurned(float degreesAboutX, Node node)
    {
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degreesAboutX * MathF.PI / 180f);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product of 0.99999 allows about half a degree of error.
        Assert.True(MathF.Abs(Quaternion.Dot(want, node.LocalRotation)) > 0.99999f, $"expected {degreesAboutX}° about x, got {node.LocalEulerAngles}");
    }

    /// <summary>
    /// Compares by distance, because positions blended over summed frame times are not exact.
    /// </summary>
    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code. A constant is
        /// a simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
