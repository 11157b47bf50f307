/*
 * Runs trigger contacts, taps and rays through a HeadlessHost and compares what the handlers
 * heard, call by call. A test places boxes, moves or disables them, steps the host so that
 * contacts are worked out, then reads the Recorder lists. Those lists grow for the whole test,
 * hence the Skip and Take that part earlier calls from later ones. A contact is told to both
 * sides, so a change to the telling usually shows in two lists.
 */
using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Engine.Physics;

/// <summary>
/// Contacts where the field makes them hard: several at once on one volume, several volumes on one
/// object, handlers that change the scene while contacts are being told, bodies moving among triggers.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PhysicsContactTests
{
    /// <summary>
    /// Writes each call down as text, naming the other volume's owner and not the collider, so two
    /// colliders on one object read the same.
    /// </summary>
    private sealed class Recorder : Component, ITriggerHandler, ITapHandler
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Lets a test change the scene while contacts are still being told; null means the exit is
        /// only recorded.
        /// </summary>
        public Action<Collider>? OnExit;
        public void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.Owner.Name);
        public void OnTriggerExit(Collider other)
        {
            // Recorded before the hook runs, so an exit that the hook causes lands after this one
            // in the list.
            Calls.Add("exit " + other.Owner.Name);
            OnExit?.Invoke(other);
        }
        public void OnTap() => Calls.Add("tap");
    }

    /// <summary>
    /// Fails in every handler, to show that one component's exception does not silence the next.
    /// </summary>
    private sealed class Thrower : Component, ITriggerHandler, ITapHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("enter failed");
        public void OnTriggerExit(Collider other) => throw new InvalidOperationException("exit failed");
        public void OnTap() => throw new InvalidOperationException("tap failed");
    }

    /// <summary>
    /// The collider keeps its default size, a unit cube reaching 0.5 from its centre; the distances
    /// in the tests rest on that. No Rigidbody is added, so a volume moves only when a test moves
    /// it.
    /// </summary>
    private static (SceneObject Go, BoxCollider Col, Recorder Rec) Volume(string name, Vector3 pos, bool trigger = true)
    {
        var go = new SceneObject(name);
        go.Node.Position = pos;
        var col = go.AddComponent<BoxCollider>();
        col.IsTrigger = trigger;
        return (go, col, go.AddComponent<Recorder>());
    }

    /// <summary>
    /// Placed so that a tap at (540, 960) meets volumes at the origin.
    /// </summary>
    private static Camera MainCamera()
    {
        var go = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        go.Node.Position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Falling_bodies_and_trigger_volumes_work_in_one_scene()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var pad = Volume("pad", new Vector3(0, -2, 0));
        pad.Col.Size = new Vector3(6, 0.5f, 6);
        var bodies = new[] { Volume("left", new Vector3(-1, 0, 0), trigger: false), Volume("right", new Vector3(1, 0, 0), trigger: false) };
        // Only these two get a Rigidbody, so the pad stays put. Their boxes span x −1.5 to −0.5
        // and 0.5 to 1.5, clear of each other, so the pad is all they can meet.
        foreach (var b in bodies) b.Go.AddComponent<Rigidbody>();

        // From y = 0 the bodies' lower faces reach the pad's top (−1.75) after about 0.38 s.
        host.Advance(0.3f);
        Assert.Empty(pad.Rec.Calls);
        host.Advance(0.2f);

        Assert.Equal(new[] { "enter left", "enter right" }, pad.Rec.Calls);
        foreach (var b in bodies)
        {
            Assert.True(b.Go.Node.Position.Y < -1.2f, $"{b.Go.Name} fell to {b.Go.Node.Position.Y}");
            Assert.Equal(new[] { "enter pad" }, b.Rec.Calls);
        }
    }

    /// <summary>
    /// Three ways for a collider to leave the scene: its component disabled, its object
    /// deactivated, its object destroyed. Public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public enum Leaving { SwitchedOff, Hidden, Destroyed }

    [Theory]
    [InlineData(Leaving.SwitchedOff)]
    [InlineData(Leaving.Hidden)]
    [InlineData(Leaving.Destroyed)]
    public void A_volume_that_leaves_two_contacts_tells_both_exits_and_one_with_none_tells_nothing(Leaving how)
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var gate = Volume("gate", Vector3.Zero);
        // Each of the two overlaps half of the gate, from opposite sides, while "alone" is far
        // from everything and must stay silent.
        var a = Volume("a", new Vector3(0.5f, 0, 0), trigger: false);
        var b = Volume("b", new Vector3(-0.5f, 0, 0), trigger: false);
        var alone = Volume("alone", new Vector3(10, 0, 0));
        host.Step(2);
        // Contacts that begin in one step are told in no promised order.
        Assert.Equal(new[] { "enter a", "enter b" }, gate.Rec.Calls.Order(StringComparer.Ordinal));

        foreach (var v in new[] { gate, alone })
        {
            switch (how)
            {
                case Leaving.SwitchedOff: v.Col.Enabled = false; break;
                case Leaving.Hidden: v.Go.SetActive(false); break;
                case Leaving.Destroyed: host.World.Destroy(v.Go); break;
            }
        }
        host.Step();

        Assert.Equal(new[] { "exit a", "exit b" }, gate.Rec.Calls.Skip(2).Order(StringComparer.Ordinal));
        // The other side hears its exit even when the gate's object has been destroyed.
        Assert.Equal(new[] { "enter gate", "exit gate" }, a.Rec.Calls);
        Assert.Equal(new[] { "enter gate", "exit gate" }, b.Rec.Calls);
        Assert.Empty(alone.Rec.Calls);
        // No pair may stay behind in the physics system once its volume is gone.
        Assert.Equal(0, host.World.GetSystem<PhysicsSystem>().ContactCount);
    }

    [Fact]
    public void Two_volumes_on_one_object_never_touch_each_other_and_each_makes_its_own_contact()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var plank = new SceneObject("plank");
        var left = plank.AddComponent<BoxCollider>();
        left.IsTrigger = true;
        // This box spans x −0.9 to 0.1 and the right one −0.1 to 0.9. They overlap by 0.2, so the
        // missing contact comes from the shared object and not from distance.
        left.Center = new Vector3(-0.4f, 0, 0);
        var right = plank.AddComponent<BoxCollider>();
        right.IsTrigger = true;
        right.Center = new Vector3(0.4f, 0, 0);
        var plankRec = plank.AddComponent<Recorder>();
        var key = Volume("key", new Vector3(3, 0, 0), trigger: false);

        host.Step(2);
        var physics = host.World.GetSystem<PhysicsSystem>();
        Assert.False(physics.AreTouching(left, right));
        Assert.Empty(plankRec.Calls);

        // Over the right half only, then over both halves: one contact per volume.
        key.Go.Node.Position = new Vector3(1.2f, 0, 0);
        // At 1.2 the key spans 0.7 to 1.7: it reaches into the right box, which ends at 0.9, but
        // not the left, which ends at 0.1.
        host.Step();
        Assert.True(physics.AreTouching(right, key.Col));
        Assert.False(physics.AreTouching(left, key.Col));
        key.Go.Node.Position = Vector3.Zero;
        host.Step();
        // The second entry is the left box's. The right box's contact carries on through the move,
        // so no exit stands between the two.
        Assert.Equal(new[] { "enter key", "enter key" }, plankRec.Calls);
        Assert.Equal(new[] { "enter plank", "enter plank" }, key.Rec.Calls);
        Assert.Equal(2, physics.ContactCount);
    }

    [Fact]
    public void An_exit_handler_that_switches_off_another_volume_ends_its_contact_once_and_stops_its_pending_entry()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var gate = Volume("gate", Vector3.Zero);
        var leaving = Volume("leaving", new Vector3(0.5f, 0, 0), trigger: false);
        var staying = Volume("staying", new Vector3(-0.5f, 0, 0), trigger: false);
        var arriving = Volume("arriving", new Vector3(5, 0, 0), trigger: false);
        host.Step(2);

        // In one step "leaving" goes and "arriving" comes; the exit of "leaving" switches off both
        // "staying" (in contact) and "arriving" (whose entry is due in this same step).
        gate.Rec.OnExit = other =>
        {
            // Disabling "staying" below raises another exit on the gate, which runs this hook
            // again; the guard makes only the first one act.
            if (other.Owner != leaving.Go) return;
            staying.Col.Enabled = false;
            arriving.Col.Enabled = false;
        };
        leaving.Go.Node.Position = new Vector3(5, 5, 0);
        arriving.Go.Node.Position = new Vector3(0, 0.5f, 0);
        host.Step();
        // It still overlaps the gate, so the next step finds the contact anew and tells the entry.
        arriving.Col.Enabled = true;
        host.Step();

        Assert.Equal(new[] { "enter leaving", "enter staying" }, gate.Rec.Calls.Take(2).Order(StringComparer.Ordinal));
        // Compared unsorted, because here the order is fixed: the second exit is caused by the
        // first one's hook, and the entry comes a step later.
        Assert.Equal(new[] { "exit leaving", "exit staying", "enter arriving" }, gate.Rec.Calls.Skip(2));
        Assert.Equal(new[] { "enter gate", "exit gate" }, staying.Rec.Calls);
        // Switched off before its entry was told, so it hears of the contact only once it is back.
        Assert.Equal(new[] { "enter gate" }, arriving.Rec.Calls);
    }

    [Fact]
    public void A_destroyed_handler_hears_nothing_more_while_the_other_side_still_hears_the_exit()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var gate = Volume("gate", Vector3.Zero);
        var box = Volume("box", new Vector3(0.5f, 0, 0), trigger: false);
        host.Step(2);

        // Only the Recorder component goes. The object and its collider stay, so contacts still
        // begin and end, and the list can still be read through the tuple.
        host.World.Destroy(box.Rec);
        box.Go.Node.Position = new Vector3(5, 0, 0);
        host.Step();
        box.Go.Node.Position = Vector3.Zero;
        host.Step();

        Assert.Equal(new[] { "enter gate" }, box.Rec.Calls);
        Assert.Equal(new[] { "enter box", "exit box", "enter box" }, gate.Rec.Calls);
    }

    [Fact]
    [ExpectsErrors("OnTriggerEnter of ", "OnTriggerExit of ", "OnTap of ")]
    public void A_failing_contact_or_tap_handler_is_logged_by_name_and_the_next_handler_still_hears()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        MainCamera();
        var gate = new SceneObject("gate");
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        // Added before the Recorder, so the failing handler runs first and the Recorder's calls
        // show that telling went on past it.
        gate.AddComponent<Thrower>();
        var after = gate.AddComponent<Recorder>();
        var box = Volume("box", new Vector3(5, 0, 0), trigger: false);

        box.Go.Node.Position = Vector3.Zero;
        host.Step();
        box.Go.Node.Position = new Vector3(5, 0, 0);
        host.Step();
        // The box has moved away again, so the tap reaches the gate, which takes it although it is
        // a trigger.
        host.Tap(new Vector2(540, 960));

        Assert.Equal(new[] { "enter box", "exit box", "tap" }, after.Calls);
        // Cuts each message at " of ", leaving the handler's name: one error per failure, in the
        // order they happened.
        Assert.Equal(new[] { "OnTriggerEnter", "OnTriggerExit", "OnTap" },
            ExpectedErrors.Logged.Select(e => e[..e.IndexOf(" of ", StringComparison.Ordinal)]));
    }

    [Fact]
    public void Of_two_volumes_at_the_same_distance_the_first_registered_takes_the_tap()
    {
        using var host = new HeadlessHost();
        MainCamera();
        // Both boxes fill the same space, so the ray distances tie and only the order of
        // registration can decide.
        var first = Volume("first", Vector3.Zero, trigger: false);
        var second = Volume("second", Vector3.Zero, trigger: false);
        var centre = new Vector2(540, 960);

        host.Tap(centre);
        Assert.Equal(new[] { "tap" }, first.Rec.Calls);
        Assert.Empty(second.Rec.Calls);

        // Switched off and on again, the first goes to the back of the queue.
        first.Col.Enabled = false;
        first.Col.Enabled = true;
        host.Tap(centre);
        Assert.Equal(new[] { "tap" }, second.Rec.Calls);
    }

    [Fact]
    public void A_ray_hits_within_its_reach_including_its_very_end_and_a_miss_answers_false()
    {
        using var host = new HeadlessHost();
        var wall = Volume("wall", new Vector3(0, 0, 5.5f)); // its near face is 5 away
        var physics = host.World.GetSystem<PhysicsSystem>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The reach equals the distance to the near face, and the end counts as a hit; 4.99 falls
        // just short. The wall is a trigger, and rays hit it all the same.
        Assert.True(physics.Raycast(ray, out var hit, 5f));
        Assert.Same(wall.Col, hit.Collider);
        Assert.Equal(5f, hit.Distance);
        Assert.Equal(new Vector3(0, 0, 5), hit.Point);
        Assert.False(physics.Raycast(ray, out _, 4.99f));
        // No reach is passed here; the ray points away from the wall, and the hit handed out on a
        // miss has no collider.
        Assert.False(physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var none));
        Assert.Null(none.Collider);
    }
}
