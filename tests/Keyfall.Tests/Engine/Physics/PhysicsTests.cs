/*
 * Exercises the physics of the engine in a headless world: trigger contacts, the oriented-box
 * overlap test, taps on volumes, and rigid bodies. A test that needs a world makes its
 * HeadlessHost before any scene object, since objects are created without being handed a world. It
 * then changes nodes, colliders or the pointer, calls Step to let the systems see the change, and
 * reads the outcome. Volume builds an object with a box collider and a Recorder, whose ordered
 * call log is what the contact and tap tests compare. Two tests compare results with a slower
 * reference worked out in the test itself.
 */
using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Tests.Engine.Physics;

/// <summary>
/// World.Current is static, and xUnit does not run tests of one collection in parallel, so tests
/// that share this collection cannot replace each other's current world.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PhysicsTests
{
    /// <summary>
    /// Sits on the same object as the collider and logs callbacks in the order they arrive, naming
    /// the other side's owner. Comparing the whole list therefore catches missing, repeated and
    /// misordered calls alike.
    /// </summary>
    private sealed class Recorder : Component, ITriggerHandler, ITapHandler
    {
        public readonly List<string> Calls = new();
        public void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.Owner.Name);
        public void OnTriggerExit(Collider other) => Calls.Add("exit " + other.Owner.Name);
        public void OnTap() => Calls.Add("tap");
    }

    /// <summary>Stands in for the UI: takes every press, and runs after physics in the frame.</summary>
    private sealed class TakeEveryPress : IWorldSystem
    {
        /// <summary>
        /// Off until a test sets it, so the system can be present in the world without affecting
        /// presses.
        /// </summary>
        public bool On;
        public void PreUpdate()
        {
            var input = World.Current!.Input;
            // Set only in the frame the press begins. Physics has run by then, so it can learn of
            // the claim only after it has already seen the press.
            if (On && input.PressedThisFrame) input.PressTakenByUi = true;
        }
    }

    /// <summary>
    /// Builds one named volume and returns its parts. The parent is given at construction and the
    /// position set afterwards, so pos is where the node ends up whatever the parent's own place.
    /// </summary>
    private static (SceneObject Go, BoxCollider Col, Recorder Rec) Volume(string name, Vector3 pos, bool trigger = true, Vector3? size = null, Node? parent = null)
    {
        var go = new SceneObject(name, parent);
        go.Node.Position = pos;
        var col = go.AddComponent<BoxCollider>();
        col.IsTrigger = trigger;
        // A null size leaves the collider at its default, which the numbers in these tests take to
        // be a unit cube reaching 0.5 each way.
        if (size is { } s) col.Size = s;
        var rec = go.AddComponent<Recorder>();
        return (go, col, rec);
    }

    /// <summary>
    /// Ways to alter where a box lies in the world without moving its own node at the moment of the
    /// change.
    /// </summary>
    public enum Change { Grow, MoveCentre, MoveParent, TurnParent }

    [Theory]
    [InlineData(Change.Grow)]
    [InlineData(Change.MoveCentre)]
    [InlineData(Change.MoveParent)]
    [InlineData(Change.TurnParent)]
    public void A_volume_that_changes_without_its_own_node_moving_is_placed_again(Change change)
    {
        // The step keeps the box of a volume whose node stood still: a change of its shape or of
        // a parent must still count as a move, into a contact and out of it again.
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var holder = new SceneObject("holder");
        // The gate covers x from 1.5 to 2.5, while the box below covers −0.25 to 0.25, so they
        // start 1.25 apart.
        var gate = Volume("gate", new Vector3(2, 0, 0));
        var box = Volume("box", Vector3.Zero, trigger: false, size: new Vector3(0.5f), parent: holder.Node);
        // Several steps without a change let the box count as standing still before it is altered.
        host.Step(3);
        Assert.Empty(gate.Rec.Calls);

        // True brings the box into the gate and false takes it out again, so one sequence of
        // assertions serves every case.
        void Apply(bool forth)
        {
            switch (change)
            {
                // A width of 3.5 about x = 0 reaches 1.75, past the gate's near side at 1.5. The
                // small size reaches only 0.25.
                case Change.Grow: box.Col.Size = forth ? new Vector3(3.5f, 0.5f, 0.5f) : new Vector3(0.5f); break;
                // The node stays at the origin; the offset alone puts the box on the gate's
                // centre.
                case Change.MoveCentre: box.Col.Center = forth ? new Vector3(2, 0, 0) : Vector3.Zero; break;
                case Change.MoveParent: holder.Node.Position = forth ? new Vector3(2, 0, 0) : Vector3.Zero; break;
                case Change.TurnParent:
                    // The box sits off the holder's centre, so turning the holder swings it round.
                    box.Go.Node.LocalPosition = new Vector3(0, 0, 1);
                    // With the holder at z = 1 and unturned, the box lies at z = 2 and covers 1.75
                    // to 2.25, clear of the gate, which ends at z = 0.5.
                    holder.Node.Position = new Vector3(2, 0, 1);
                    // Half a turn about y carries the local offset (0, 0, 1) to (0, 0, −1), which
                    // puts the box at (2, 0, 0), the gate's centre.
                    holder.Node.EulerAngles = forth ? new Vector3(0, 180, 0) : Vector3.Zero;
                    break;
            }
        }
        // This case also places the box and its holder, so the starting pose is set and left to
        // settle first. Later calls assign the same positions again, which leaves the turn as the
        // only change.
        if (change == Change.TurnParent) { Apply(false); host.Step(3); Assert.Empty(gate.Rec.Calls); }
        Apply(true);
        host.Step(3);
        Assert.Equal(new[] { "enter box" }, gate.Rec.Calls);
        Apply(false);
        host.Step(3);
        Assert.Equal(new[] { "enter box", "exit box" }, gate.Rec.Calls);
    }

    /// <summary>
    /// The movers cross from x = −3 to 3 in steps of 0.1. Unit boxes overlap while their centres
    /// are less than 1 apart, so the contact lasts about twenty steps, and a repeated enter during
    /// any of them would show in the log.
    /// </summary>
    [Fact]
    public void A_volume_passing_through_a_trigger_enters_once_and_exits_once_on_both_sides()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var gate = Volume("gate", Vector3.Zero);
        var mover = Volume("mover", new Vector3(-3, 0, 0), trigger: false);
        var bystander = Volume("bystander", new Vector3(-3, 0, 0.2f), trigger: false);

        for (int i = 0; i < 60; i++)
        {
            mover.Go.Node.Position += new Vector3(0.1f, 0, 0);
            bystander.Go.Node.Position += new Vector3(0.1f, 0, 0);
            host.Step();
        }

        // Both solids have the same x throughout and so enter in the same step. The comparison
        // thus also fixes the order within a step: the mover, created first, is reported first.
        Assert.Equal(new[] { "enter mover", "enter bystander", "exit mover", "exit bystander" }, gate.Rec.Calls);
        Assert.Equal(new[] { "enter gate", "exit gate" }, mover.Rec.Calls);
        // Two solid volumes overlap the whole way, yet only a trigger makes a contact.
        Assert.DoesNotContain("enter bystander", mover.Rec.Calls);
    }

    /// <summary>
    /// Ways a volume can stop taking part while its contact is still open, either through its own
    /// state or through that of an ancestor.
    /// </summary>
    public enum Ending { SwitchOff, Hide, HideParent, Destroy, ParkUnderHiddenPool }

    [Theory]
    [InlineData(Ending.SwitchOff)]
    [InlineData(Ending.Hide)]
    [InlineData(Ending.HideParent)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.ParkUnderHiddenPool)]
    public void A_contact_ends_with_an_exit_on_both_sides_when_a_volume_goes_away(Ending ending)
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        // Inactive from the start, so whatever is parented under it is hidden while its own active
        // flag stays on.
        var pool = new SceneObject("Pool", active: false);
        var holder = new SceneObject("holder");
        var lockVol = Volume("lock", Vector3.Zero, parent: holder.Node);
        var plank = Volume("plank", new Vector3(0.5f, 0, 0), trigger: false);
        // The contact has to exist before it can end: unit boxes 0.5 apart overlap by half.
        host.Step();
        Assert.Equal(new[] { "enter plank" }, lockVol.Rec.Calls);

        switch (ending)
        {
            case Ending.SwitchOff: lockVol.Col.Enabled = false; break;
            case Ending.Hide: lockVol.Go.SetActive(false); break;
            case Ending.HideParent: holder.SetActive(false); break;
            // The test keeps its own reference to the Recorder, so the log of the destroyed object
            // can still be read below, and it must hold the exit too.
            case Ending.Destroy: host.World.Destroy(lockVol.Go); break;
            case Ending.ParkUnderHiddenPool: lockVol.Go.Node.SetParent(pool.Node); break;
        }
        host.Step(3);

        Assert.Equal(new[] { "enter lock", "exit lock" }, plank.Rec.Calls);
        Assert.Equal(new[] { "enter plank", "exit plank" }, lockVol.Rec.Calls);
        // Exits alone would not show a pair left behind in the system's own records; the count
        // does.
        Assert.Equal(0, host.World.GetSystem<PhysicsSystem>().ContactCount);
    }

    /// <summary>
    /// Neither volume moves at any point, so the contact has to end and begin again purely on the
    /// change of visibility. Each change gets a step of its own, since hiding and showing between
    /// two steps would leave nothing to see.
    /// </summary>
    [Fact]
    public void A_volume_shown_again_where_it_was_starts_a_new_contact()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var a = Volume("a", Vector3.Zero);
        var b = Volume("b", new Vector3(0.5f, 0, 0));
        host.Step();
        a.Go.SetActive(false);
        host.Step();
        a.Go.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "enter a", "exit a", "enter a" }, b.Rec.Calls);
    }

    [Fact]
    public void A_handler_that_hides_the_other_side_ends_the_contact_cleanly()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var first = Volume("first", Vector3.Zero);
        var second = Volume("second", new Vector3(0.5f, 0, 0));
        var third = Volume("third", new Vector3(-0.5f, 0, 0));
        // Joins the Recorder already on this object, so both components hear the same enter: one
        // logs it and the other hides the volume it came from.
        first.Go.AddComponent<HideOnEnter>();
        host.Step();

        // Whatever first heard of, it hears the end of; the hidden ones only end what they began.
        Assert.Equal(4, first.Rec.Calls.Count);
        // Each exit must come directly after its own enter, though which neighbour comes first is
        // left open. There is only one step, so the exit arrives in the very step that began the
        // contact.
        foreach (var name in new[] { "second", "third" })
            Assert.Equal(first.Rec.Calls.IndexOf("enter " + name) + 1, first.Rec.Calls.IndexOf("exit " + name));
        // These were hidden while first was being told, before their own enter was due. Having
        // heard no enter, they must hear no exit either.
        Assert.Empty(second.Rec.Calls);
        Assert.Empty(third.Rec.Calls);
        Assert.Equal(0, host.World.GetSystem<PhysicsSystem>().ContactCount);
    }

    /// <summary>
    /// Changes the scene from inside a callback, while physics is still handing out the contacts of
    /// that step.
    /// </summary>
    private sealed class HideOnEnter : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => other.Owner.SetActive(false);
        public void OnTriggerExit(Collider other) { }
    }

    [Fact]
    public void Volumes_turn_and_scale_with_their_object()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        // Turned 45°, a unit cube at x = 1.1 reaches 0.707 towards the other: bounds overlap, boxes do not.
        var turned = Volume("turned", new Vector3(1.1f, 0, 0));
        turned.Go.Node.EulerAngles = new Vector3(0, 0, 45);
        // This box covers x −0.2 to 0.8 and y 0.5 to 1.5. Its nearest corner (0.8, 0.5) is (−0.3,
        // 0.5) from the turned cube's centre; the diamond holds only points with |x| + |y| up to
        // 0.707, and 0.8 is outside.
        var other = Volume("other", new Vector3(0.3f, 1.0f, 0));
        host.Step();
        Assert.Empty(other.Rec.Calls);

        // Doubling the scale of the turned cube's parent makes it reach over.
        var parent = new SceneObject("parent");
        turned.Go.Node.SetParent(parent.Node);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        // Set after the scaling, so the centre is at x = 1.5 whatever the parent's scale. The
        // diamond now reaches 1.414, and the corner (0.8, 0.5) lies (−0.7, 0.5) away, a sum of
        // 1.2, so it is inside.
        turned.Go.Node.Position = new Vector3(1.5f, 0, 0);
        host.Step();
        Assert.Equal(new[] { "enter turned" }, other.Rec.Calls);

        // The centre offset is in the object's frame: pushed far along the turned x axis, it leaves.
        turned.Col.Center = new Vector3(5, 0, 0);
        // At scale 2 the offset of 5 carries the box 10 units along its turned axis, far from the
        // other volume.
        host.Step();
        Assert.Equal(new[] { "enter turned", "exit turned" }, other.Rec.Calls);
    }

    /// <summary>
    /// Compares the contacts physics keeps with a plain loop over all pairs, after each of twenty
    /// steps.
    /// </summary>
    [Fact]
    public void Contacts_match_a_check_of_every_pair_in_a_crowded_moving_scene()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        // The fixed seed makes the layout and the movements repeat, so a failing frame can be
        // reproduced.
        var rng = new Random(7);
        var vols = new List<(SceneObject Go, BoxCollider Col)>();
        for (int i = 0; i < 150; i++)
        {
            // About two volumes in three are triggers, which leaves enough solid pairs to show
            // that overlap alone is no contact. Sides run from 0.3 to 1.3 in a 12 × 6 × 3 region.
            var v = Volume("v" + i, new Vector3(rng.NextSingle() * 12, rng.NextSingle() * 6, rng.NextSingle() * 3),
                trigger: rng.Next(3) > 0, size: new Vector3(0.3f + rng.NextSingle(), 0.3f + rng.NextSingle(), 0.3f + rng.NextSingle()));
            // Half stand square to the world, half are turned, so both overlap tests are checked.
            if (i % 2 == 1) v.Go.Node.EulerAngles = new Vector3(rng.Next(360), rng.Next(360), rng.Next(360));
            vols.Add((v.Go, v.Col));
        }
        var physics = host.World.GetSystem<PhysicsSystem>();
        for (int frame = 0; frame < 20; frame++)
        {
            // All move at first; then a different third each step, so contacts between two
            // volumes standing still, one moving, and both moving are all checked; then only a
            // few (some big, some turned) wander far, as boxes in flight do over a still field.
            for (int k = 0; k < vols.Count; k++)
            {
                // In frame 2, for example, volumes 1, 4, 7 and so on move, and in frame 3 it is 0,
                // 3, 6. From frame 8 only volumes 0, 30, 60, 90 and 120 move, by up to 1 along
                // each axis.
                if (frame < 2 || (frame < 8 && (k + frame) % 3 == 0))
                    vols[k].Go.Node.Position += new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 0) * 0.5f;
                else if (frame >= 8 && k % 30 == 0)
                    vols[k].Go.Node.Position += new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 2f;
                // Volume 60 has an even index, so it stands square and becomes 9 long along x. It
                // is also one of the wanderers, so it keeps moving at that size.
                if (frame == 12 && k == 60) vols[k].Col.Size = new Vector3(9f, 0.5f, 0.5f); // now far bigger than a cell
            }
            host.Step();

            int expected = 0;
            for (int i = 0; i < vols.Count; i++)
                for (int j = i + 1; j < vols.Count; j++)
                {
                    var (a, b) = (vols[i].Col, vols[j].Col);
                    // The reference uses the same box test as the colliders offer, so what is
                    // checked here is which pairs are found and kept. The box test itself is
                    // checked on its own further down.
                    bool touching = (a.IsTrigger || b.IsTrigger) && a.WorldBox.Overlaps(b.WorldBox);
                    Assert.Equal(touching, physics.AreTouching(a, b));
                    if (touching) expected++;
                }
            // The pair checks cannot see a contact counted twice or one left over from outside the
            // list; the total can.
            Assert.Equal(expected, physics.ContactCount);
            Assert.True(expected > 20, "the layout should be crowded enough to test the broad phase");
        }
    }

    /// <summary>
    /// Two boxes are apart exactly when their shadows leave a gap on one of fifteen axes: the three
    /// face normals of each box and the nine cross products of an edge of one with an edge of the
    /// other. The reference projects all corners on all of them.
    /// </summary>
    [Fact]
    public void The_box_overlap_test_agrees_with_projecting_every_corner_on_every_candidate_axis()
    {
        var rng = new Random(3);
        OrientedBox RandomBox()
        {
            var q = Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            // System.Numerics applies the left matrix first, so the box turns about its own centre
            // and is then moved to a point between 0 and 3 on each axis.
            var m = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(rng.NextSingle() * 3, rng.NextSingle() * 3, rng.NextSingle() * 3);
            return OrientedBox.FromLocal(m, Vector3.Zero, new Vector3(0.2f + rng.NextSingle() * 2, 0.2f + rng.NextSingle() * 2, 0.2f + rng.NextSingle() * 2));
        }
        // The three low bits of k pick the sign along each axis: k = 5, binary 101, gives +X, −Y,
        // +Z. Extents are half lengths, measured from the centre.
        static Vector3[] Corners(OrientedBox b)
        {
            var list = new Vector3[8];
            for (int k = 0; k < 8; k++)
                list[k] = b.Center + b.AxisX * b.Extents.X * ((k & 1) == 0 ? -1 : 1)
                    + b.AxisY * b.Extents.Y * ((k & 2) == 0 ? -1 : 1) + b.AxisZ * b.Extents.Z * ((k & 4) == 0 ? -1 : 1);
            return list;
        }
        // How far the two shadows on an axis overlap (negative: a gap), or null for a degenerate axis.
        static float? Overlap(Vector3 axis, Vector3[] a, Vector3[] b)
        {
            // Nearly parallel edges have a cross product close to zero, and normalising that would
            // give a direction made of rounding noise.
            if (axis.LengthSquared() < 1e-8f) return null;
            axis = Vector3.Normalize(axis);
            float aMin = a.Min(p => Vector3.Dot(p, axis)), aMax = a.Max(p => Vector3.Dot(p, axis));
            float bMin = b.Min(p => Vector3.Dot(p, axis)), bMax = b.Max(p => Vector3.Dot(p, axis));
            // Shadows 0 to 2 and 1.5 to 3 give 2 − 1.5 = 0.5; shadows 0 to 1 and 1.5 to 3 give 1 −
            // 1.5 = −0.5, a gap.
            return Math.Min(aMax, bMax) - Math.Max(aMin, bMin);
        }

        int overlapping = 0, edgeSeparated = 0;
        for (int n = 0; n < 3000; n++)
        {
            var a = RandomBox();
            var b = RandomBox();
            var ca = Corners(a);
            var cb = Corners(b);
            // The first three come from a and the last three from b; the nested loops below rely
            // on that split to pair edges across the boxes.
            var face = new[] { a.AxisX, a.AxisY, a.AxisZ, b.AxisX, b.AxisY, b.AxisZ };
            var faceDepths = face.Select(ax => Overlap(ax, ca, cb)!.Value).ToList();
            var edgeDepths = new List<float>();
            for (int i = 0; i < 3; i++)
                for (int j = 3; j < 6; j++)
                    if (Overlap(Vector3.Cross(face[i], face[j]), ca, cb) is float d) edgeDepths.Add(d);
            var all = faceDepths.Concat(edgeDepths).ToList();
            if (all.Min(Math.Abs) < 1e-3f) continue; // grazing: a hair of rounding may go either way
            bool apart = all.Any(d => d < 0);
            Assert.Equal(!apart, a.Overlaps(b));
            // The answer must not depend on which box is asked.
            Assert.Equal(!apart, b.Overlaps(a));
            // Pairs that overlap on all six face axes and part only on an edge axis are counted
            // apart, as a test of face normals alone would wrongly call them overlapping. The
            // totals at the end make sure that both outcomes came up often enough.
            if (!apart) overlapping++;
            else if (faceDepths.All(d => d > 0)) edgeSeparated++;
        }
        Assert.True(overlapping > 300 && edgeSeparated > 10, $"{overlapping} overlapping, {edgeSeparated} parted only by an edge axis");
    }

    // ---- taps ----

    private static Camera MainCamera()
    {
        var go = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        // Placed so that a volume at z = 0 is nearer than one at z = 3 along the view.
        go.Node.Position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void A_tap_goes_to_the_nearest_volume_under_the_pointer()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera();
        var back = Volume("back", new Vector3(0, 0, 3));
        // Solid on purpose: a tap must reach a volume whether or not it is a trigger.
        var front = Volume("front", new Vector3(0, 0, 0), trigger: false);
        var aside = Volume("aside", new Vector3(4, 0, 0));
        var centre = new Vector2(540, 960);

        host.Tap(centre);
        Assert.Equal(new[] { "tap" }, front.Rec.Calls);
        Assert.Empty(back.Rec.Calls);

        // With the front volume switched off the one behind it is the nearest.
        front.Col.Enabled = false;
        host.Tap(centre);
        Assert.Equal(new[] { "tap" }, back.Rec.Calls);

        // Projected through the camera rather than written as a number, so the point stays right
        // if the view changes.
        var asideScreen = cam.WorldToScreenPoint(aside.Go.Node.Position);
        host.Tap(new Vector2(asideScreen.X, asideScreen.Y));
        Assert.Equal(new[] { "tap" }, aside.Rec.Calls);
        // The log of back still holds its single earlier tap, so the last one went to aside alone.
        Assert.Equal(new[] { "tap" }, back.Rec.Calls);
    }

    /// <summary>
    /// Ways a press that starts on volume a can fail to become a tap.
    /// </summary>
    public enum Miss { UITookThePress, ReleasedOverAnother, ReleasedOverNothing, VolumeHiddenWhileHeld, CameraOff }

    [Theory]
    [InlineData(Miss.UITookThePress)]
    [InlineData(Miss.ReleasedOverAnother)]
    [InlineData(Miss.ReleasedOverNothing)]
    [InlineData(Miss.VolumeHiddenWhileHeld)]
    [InlineData(Miss.CameraOff)]
    public void No_tap_reaches_the_scene_unless_press_and_release_land_on_the_same_volume(Miss miss)
    {
        using var host = new HeadlessHost();
        var cam = MainCamera();
        var a = Volume("a", Vector3.Zero);
        var b = Volume("b", new Vector3(3, 0, 0));
        var onA = new Vector2(540, 960);
        var bScreen = cam.WorldToScreenPoint(b.Go.Node.Position);
        // Releases on a unless a case below says otherwise, so the UI, hidden and camera cases
        // differ from a valid tap in one respect only.
        var release = onA;
        host.World.GetSystem<PhysicsSystem>();
        var ui = host.World.GetSystem<TakeEveryPress>();
        switch (miss)
        {
            case Miss.UITookThePress: ui.On = true; break;
            case Miss.ReleasedOverAnother: release = new Vector2(bScreen.X, bScreen.Y); break;
            case Miss.ReleasedOverNothing: release = new Vector2(10, 10); break;
            case Miss.CameraOff: cam.Enabled = false; break;
        }

        // Press and release each get a step of their own, so the input sees both edges.
        host.Backend.PointerPosition = onA;
        host.Backend.PointerDown = true;
        host.Step();
        // The volume is back under the pointer before the release, so looking only at the release
        // would find a valid tap. The step in which it was hidden must already have cancelled the
        // press.
        if (miss == Miss.VolumeHiddenWhileHeld) { a.Go.SetActive(false); host.Step(); a.Go.SetActive(true); }
        host.Backend.PointerPosition = release;
        host.Backend.PointerDown = false;
        host.Step();

        Assert.DoesNotContain("tap", a.Rec.Calls);
        Assert.DoesNotContain("tap", b.Rec.Calls);

        // The plain gesture is a tap, so the case above failed for its own reason.
        ui.On = false;
        cam.Enabled = true;
        host.Tap(onA);
        // Exactly one tap over the whole test, so the failed gesture was not delivered late
        // either.
        Assert.Equal(new[] { "tap" }, a.Rec.Calls.Where(c => c == "tap"));
    }

    // ---- bodies ----

    [Fact]
    public void A_dynamic_body_falls_under_gravity_and_a_kinematic_one_stays()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var falling = new SceneObject("falling").AddComponent<Rigidbody>();
        var standing = new SceneObject("standing").AddComponent<Rigidbody>();
        standing.IsKinematic = true;
        standing.Node.Position = new Vector3(2, 5, 0);

        host.Step(50); // one second of fixed steps

        // Fifty steps of 0.02 s each add −0.1962, which makes −9.81. The position sums 0.0004 × (1
        // + … + 50) = 0.51, so the body ends near −5.003.
        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        // Stepping velocity before position lands a little past ½gt² (−4.905): −g·dt²·n(n+1)/2.
        Assert.Equal(-9.81f * 0.0004f * 50 * 51 / 2, falling.Node.Position.Y, 2);
        Assert.Equal(new Vector3(2, 5, 0), standing.Node.Position);
        Assert.Equal(Vector3.Zero, standing.Velocity);
    }

    [Fact]
    public void An_impulse_changes_velocity_by_impulse_over_mass_and_parking_the_body_stops_it()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var plank = new SceneObject("plank");
        var body = plank.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.AddForce(new Vector3(0, 0, -1), ForceMode.Impulse);
        host.Step(5);
        Assert.Equal(Vector3.Zero, plank.Node.Position); // a kinematic body ignores pushes

        body.IsKinematic = false;
        body.UseGravity = true;
        body.AddForce(new Vector3(0, 0, -1), ForceMode.Impulse);
        // Read before any step, so an impulse acts at once. A value of exactly −1 also shows that
        // the push given while kinematic was dropped and not saved up, which would have made −2.
        Assert.Equal(new Vector3(0, 0, -1), body.Velocity);
        host.Step(10);
        // Ten steps of 0.02 s at speed 1. The fall checked next uses 55 = 10 × 11 / 2 for the same
        // number of steps.
        Assert.Equal(-0.2f, plank.Node.Position.Z, 4);
        Assert.Equal(-9.81f * 0.0004f * 55, plank.Node.Position.Y, 3); // gravity acts as well

        var heavy = new SceneObject("heavy").AddComponent<Rigidbody>();
        heavy.Mass = 4;
        heavy.UseGravity = false;
        heavy.AddForce(new Vector3(2, 0, 0), ForceMode.Impulse);
        // An impulse of 2 on a mass of 4 gives a speed of 0.5.
        Assert.Equal(new Vector3(0.5f, 0, 0), heavy.Velocity);

        body.IsKinematic = true;
        var parked = plank.Node.Position;
        host.Step(5);
        Assert.Equal(parked, plank.Node.Position);
        body.IsKinematic = false;
        // With gravity off, any movement after release could come only from the speed the body had
        // before it was parked.
        body.UseGravity = false;
        host.Step(5);
        Assert.Equal(parked, plank.Node.Position); // no speed carried over from before it was parked
    }

    [Fact]
    public void Bodies_on_hidden_objects_or_with_time_stopped_do_not_move()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var hidden = new SceneObject("hidden").AddComponent<Rigidbody>();
        hidden.Owner.SetActive(false);
        var paused = new SceneObject("paused").AddComponent<Rigidbody>();
        host.World.Time.TimeScale = 0;
        host.Step(10);
        // With time stopped neither body could move, so this says little about hiding. The hidden
        // case is decided by the last assertion, once time runs again.
        Assert.Equal(Vector3.Zero, hidden.Node.Position);
        Assert.Equal(Vector3.Zero, paused.Node.Position);
        host.World.Time.TimeScale = 1;
        host.Step(1);
        Assert.True(paused.Node.Position.Y < 0);
        Assert.Equal(Vector3.Zero, hidden.Node.Position);
    }
}
