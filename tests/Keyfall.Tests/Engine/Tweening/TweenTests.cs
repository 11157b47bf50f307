/*
 * Checks tweens, sequences, shakes, paths and rotations by stepping a headless host and reading
 * back the values they write. A test makes its host first, then the nodes and tweens that live in
 * it, and then lets fixed frames pass, so that a frame count stands for an exact time. Most
 * expected values are the ease or the geometry worked out for that time. The last frame of a
 * duration is often compared exactly, since a finished tween must leave its end value and not a
 * rounded neighbour. Counters and string logs record how often callbacks ran and in which order.
 */
using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Engine.Tweening;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because TweenSystem.RandomSource is static: a shake test running beside another would take
/// numbers from the wrong seed.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class TweenTests
{
    /// <summary>
    /// Sixty of these steps make a second, so Step(15) is a quarter of a one-second tween and
    /// Step(30) the whole of a half-second one.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Empty on purpose: it gives a tween a component as its target, which can be destroyed while
    /// its scene object lives on.
    /// </summary>
    private sealed class Holder : Component { }

    /// <summary>
    /// Starts its move from inside Update, which shows where tweens run in the frame relative to
    /// component updates.
    /// </summary>
    private sealed class Mover : Component
    {
        /// <summary>
        /// Null until the first Update. The ??= there keeps later frames from making a second
        /// tween.
        /// </summary>
        public ValueTween<float>? Made;
        protected override void Update() => Made ??= Node.LocalMoveXTo(1f, 0.5f).SetEase(Ease.Linear);
    }

    /// <summary>
    /// The tolerance bounds the distance between the two points, not the difference on each axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, hence
    /// the doubling: at 90° apart it is 0.7071, whose arc cosine is 45°. Abs treats q and -q as the
    /// one rotation they both stand for, and the clamp keeps a dot product rounded to just over 1
    /// from giving NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    // Expected values from the published curve formulas at a quarter, half and three quarters of the way.
    [Theory]
    [InlineData(null, 0.437500f, 0.750000f, 0.937500f)] // no ease set: out-quad
    [InlineData(Ease.Linear, 0.250000f, 0.500000f, 0.750000f)]
    [InlineData(Ease.InSine, 0.076120f, 0.292893f, 0.617317f)]
    [InlineData(Ease.OutSine, 0.382683f, 0.707107f, 0.923880f)]
    [InlineData(Ease.InOutSine, 0.146447f, 0.500000f, 0.853553f)]
    [InlineData(Ease.InQuad, 0.062500f, 0.250000f, 0.562500f)]
    [InlineData(Ease.OutQuad, 0.437500f, 0.750000f, 0.937500f)]
    [InlineData(Ease.InOutQuad, 0.125000f, 0.500000f, 0.875000f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125000f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875000f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.062500f, 0.500000f, 0.937500f)]
    [InlineData(Ease.InQuart, 0.003906f, 0.062500f, 0.316406f)]
    [InlineData(Ease.OutQuart, 0.683594f, 0.937500f, 0.996094f)]
    [InlineData(Ease.InOutQuart, 0.031250f, 0.500000f, 0.968750f)]
    [InlineData(Ease.InQuint, 0.000977f, 0.031250f, 0.237305f)]
    [InlineData(Ease.OutQuint, 0.762695f, 0.968750f, 0.999023f)]
    [InlineData(Ease.InOutQuint, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.005524f, 0.031250f, 0.176777f)]
    [InlineData(Ease.OutExpo, 0.823223f, 0.968750f, 0.994476f)]
    [InlineData(Ease.InOutExpo, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.031754f, 0.133975f, 0.338562f)]
    [InlineData(Ease.OutCirc, 0.661438f, 0.866025f, 0.968246f)]
    [InlineData(Ease.InOutCirc, 0.066987f, 0.500000f, 0.933013f)]
    [InlineData(Ease.InBack, -0.064137f, -0.087698f, 0.182590f)]
    [InlineData(Ease.OutBack, 0.817410f, 1.087697f, 1.064137f)]
    [InlineData(Ease.InOutBack, -0.099682f, 0.500000f, 1.099682f)]
    [InlineData(Ease.InElastic, -0.005524f, -0.015625f, 0.088388f)]
    [InlineData(Ease.OutElastic, 0.911612f, 1.015625f, 1.005524f)]
    [InlineData(Ease.InOutElastic, 0.011969f, 0.500000f, 0.988031f)]
    [InlineData(Ease.InBounce, 0.027344f, 0.234375f, 0.527344f)]
    [InlineData(Ease.OutBounce, 0.472656f, 0.765625f, 0.972656f)]
    [InlineData(Ease.InOutBounce, 0.117188f, 0.500000f, 0.882812f)]
    public void A_tween_follows_its_ease_and_lands_exactly_on_the_end_when_its_duration_is_up(
        Ease? ease, float quarter, float half, float threeQuarters)
    {
        // The value runs from 2 to 6, so an expected sample is 2 + 4 × ease. With InBack the first
        // quarter gives 2 + 4 × -0.064137 = 1.743, below the start, so a tween that clamped its
        // ease would fail here.
        using var host = new HeadlessHost(fixedStep: Frame);
        float value = 2f;
        int completions = 0;
        var tween = Tween.To(() => value, v => value = v, 6f, 1f).OnComplete(() => completions++);
        // The null row sets no ease at all, so it tests the default and not a setting.
        if (ease is { } e) tween.SetEase(e);

        host.Step(15);
        Assert.Equal(2f + 4f * quarter, value, 3e-3f);
        host.Step(15);
        Assert.Equal(2f + 4f * half, value, 3e-3f);
        host.Step(15);
        Assert.Equal(2f + 4f * threeQuarters, value, 3e-3f);
        // This makes 59 of the 60 frames: the tween must still be running one frame before its
        // time is up.
        host.Step(14);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completions);

        // The sixtieth frame completes it. The end is compared without a tolerance, so it has to
        // hold even for eases whose formula only comes near 1.
        host.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(6f, value);
        Assert.Equal(1, completions);
        // Further frames must not run the completion again.
        host.Step(10);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The delay of 0.5 s is 30 frames. The node is moved within it, so a start value read when the
    /// tween was made would be 0 and one read when the delay ends is 4.
    /// </summary>
    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_is_over_and_starts_once()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var node = new SceneObject("o").Node;
        int starts = 0;
        var tween = node.LocalMoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => starts++);

        host.Step(10);
        node.LocalPosition = new Vector3(4f, 0f, 0f); // moved by someone else during the delay
        // Frame 29, one short of the end of the delay: the tween has neither started nor written
        // anything over the position set from outside.
        host.Step(19);
        Assert.False(tween.IsStarted);
        Assert.Equal(4f, node.LocalPosition.X);

        host.Step();
        Assert.True(tween.IsStarted);
        Assert.Equal(1, starts);
        Assert.Equal(new Vector3(4f, 0f, 0f), tween.StartValue);
        // Half of the one-second move from 4 to 10 gives 4 + 0.5 × 6 = 7. Had the start been read
        // early, this would be 5.
        host.Step(30);
        Assert.Equal(7f, node.LocalPosition.X, 1e-3f);
        host.Step(30);
        Assert.Equal(new Vector3(10f, 0f, 0f), node.LocalPosition);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale_and_scaled_ones_follow_it()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var scaledNode = new SceneObject("scaled").Node;
        // Lies outside the range of 0.2 to 0.8, so a setter that never ran cannot pass for a
        // tweened value.
        double shown = -1;
        var scaled = scaledNode.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear);
        var count = Tween.Number(0.2, 0.8, 1f, v => shown = v).SetEase(Ease.Linear).SetUnscaled();

        // At time scale 0 the scaled move gets no time, while the unscaled count goes on: after 30
        // frames it shows 0.2 + 0.5 × 0.6 = 0.5.
        host.World.Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(0f, scaledNode.LocalPosition.X);
        Assert.Equal(0.5, shown, 1e-3);
        host.Step(30);
        Assert.True(count.IsComplete);
        Assert.Equal(0.8, shown);
        Assert.False(scaled.IsComplete);

        // At half speed 60 frames bring half a second, so the one-second move needs 120 frames.
        // The 60 frames spent at scale 0 must not count towards them.
        host.World.Time.TimeScale = 0.5f;
        host.Step(60);
        Assert.Equal(0.5f, scaledNode.LocalPosition.X, 1e-3f);
        host.Step(60);
        Assert.True(scaled.IsComplete);
        Assert.Equal(1f, scaledNode.LocalPosition.X);
    }

    [Fact]
    public void Kill_stops_a_tween_where_it_is_and_skips_its_completion_unless_asked_to_complete()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var a = new SceneObject("a").Node;
        var b = new SceneObject("b").Node;
        // Both tweens on a add to aDone, so its value tells how many of them completed.
        int aDone = 0, bDone = 0, lateStarts = 0, lateDone = 0;
        var aMove = a.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var aScale = a.ScaleTo(3f, 1f).OnComplete(() => aDone++);
        var bMove = b.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        // With a delay of five seconds this tween is still waiting when it is killed, which covers
        // completion before the start.
        var late = b.ScaleTo(2f, 1f).SetDelay(5f).OnStart(() => lateStarts++).OnComplete(() => lateDone++);

        // Half way through. The 60 frames after the kill would have carried the move to its end
        // had it still been running.
        host.Step(30);
        aMove.Kill();
        host.Step(60);
        Assert.True(aMove.IsKilled);
        Assert.Equal(0.5f, a.LocalPosition.X, 1e-3f);
        Assert.Equal(1, aDone); // only the scale completed
        Assert.Equal(new Vector3(3f), a.LocalScale);
        Assert.Equal(1, bDone);

        // Killing with completion writes the end value, runs the completion once, even before the start.
        late.Kill(complete: true);
        Assert.Equal(new Vector3(2f), b.LocalScale);
        Assert.Equal(1, lateStarts);
        Assert.Equal(1, lateDone);
        // A second kill must change nothing. The 400 frames are 6.7 s, longer than the whole delay
        // and duration, so a tween left in the list would show up in the count.
        late.Kill(complete: true);
        host.Step(400);
        Assert.Equal(1, lateDone);
        Assert.True(bMove.IsComplete);

        // Killing by target takes every tween of that target and nothing else.
        var c = new SceneObject("c").Node;
        int cDone = 0;
        a.LocalMoveXTo(5f, 1f).OnComplete(() => aDone++);
        a.ScaleTo(1f, 1f).OnComplete(() => aDone++);
        c.LocalMoveXTo(5f, 1f).OnComplete(() => cDone++);
        host.Step(10);
        // The return value counts the tweens killed: the new move and the new scale. The earlier
        // tweens of a are already over and do not count.
        Assert.Equal(2, a.KillTweens());
        Assert.False(host.World.GetSystem<TweenSystem>().IsTweening(a));
        host.Step(60);
        // Still 1 from the first scale, so neither of the killed tweens ran its completion, while
        // c, untouched, ran to its end.
        Assert.Equal(1, aDone);
        Assert.Equal(1, cDone);
        Assert.Equal(5f, c.LocalPosition.X);
        Assert.NotEqual(5f, a.LocalPosition.X);
    }

    /// <summary>
    /// Runs once with a component as target and once with a node, destroying the component alone or
    /// the whole object.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_dies_with_its_target_without_completing(bool targetIsComponent)
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var obj = new SceneObject("o");
        var holder = obj.AddComponent<Holder>();
        float value = 0f;
        int done = 0;
        // The tween drives a plain local variable, so nothing but SetTarget ties it to the scene
        // object. Without a target it would run on to 1.
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).OnComplete(() => done++);
        if (targetIsComponent) tween.SetTarget(holder);
        else tween.SetTarget(obj.Node);

        host.Step(20);
        if (targetIsComponent) host.World.Destroy(holder);
        else host.World.Destroy(obj);
        // One frame is given for the tween to notice that its target is gone. The value is read
        // only after that, and from then on it must not move.
        host.Step();
        float frozen = value;
        host.Step(60);

        Assert.Equal(frozen, value);
        // Rules out a tween that jumps to its end value when its target dies.
        Assert.True(value < 1f);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, done);
        // The dead tween must also leave the system's list, not just stop writing.
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    /// <summary>
    /// Hiding an object differs from destroying it. Ten frames pass while it is active and twenty
    /// while it is hidden, which together fill the 0.5 s, so time has to count in both states.
    /// </summary>
    [Fact]
    public void A_hidden_target_keeps_tweening_and_completes()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var obj = new SceneObject("o");
        int done = 0;
        obj.Node.ScaleTo(0f, 0.5f).OnComplete(() => done++);
        host.Step(10);
        obj.SetActive(false); // returned to a pool, say
        host.Step(20);
        Assert.Equal(Vector3.Zero, obj.Node.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_completion_action_can_start_the_next_tween_which_starts_from_the_end_of_the_last()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var node = new SceneObject("o").Node;
        // Assigned only inside the completion action, so it stays null until the first tween ends.
        ValueTween<Vector3>? second = null;
        int secondDone = 0;
        var first = node.LocalMoveTo(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear).OnComplete(() =>
            second = node.LocalMoveTo(new Vector3(1f, 2f, 0f), 0.5f).SetEase(Ease.Linear).OnComplete(() => secondDone++));

        host.Step(30);
        Assert.True(first.IsComplete);
        Assert.NotNull(second);
        // Made during the walk, it joins the list at the next frame's walk.
        Assert.False(second.IsStarted);
        Assert.Equal(new Vector3(1f, 0f, 0f), node.LocalPosition);

        // The second tween starts and moves in the same frame. Its start is the end of the first,
        // and one frame of its half second covers 2 × (1/60) / 0.5 = 0.0667 on y.
        host.Step();
        Assert.True(second.IsStarted);
        Assert.Equal(new Vector3(1f, 0f, 0f), second.StartValue);
        Assert.Equal(2f * Frame / 0.5f, node.LocalPosition.Y, 1e-4f);
        // With the frame just taken this makes 30, the full duration counted from the frame in
        // which it started, not from the one in which it was made.
        host.Step(29);
        Assert.Equal(new Vector3(1f, 2f, 0f), node.LocalPosition);
        Assert.Equal(1, secondDone);
    }

    [Fact]
    public void A_tween_made_in_an_update_runs_in_that_same_frame()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var mover = new SceneObject("o").AddComponent<Mover>();
        // After a single step the move has already covered (1/60) / 0.5 = 0.0333, so tweens must
        // be walked after the updates of the frame. In the other order the node would still be at
        // 0.
        host.Step();
        Assert.NotNull(mover.Made);
        Assert.True(mover.Made.IsStarted);
        Assert.Equal(Frame / 0.5f, mover.Node.LocalPosition.X, 1e-4f);
        host.Step(29);
        Assert.True(mover.Made.IsComplete);
    }

    /// <summary>
    /// The attribute lists the two messages that this test provokes on purpose.
    /// </summary>
    [Fact]
    [ExpectsErrors("System.InvalidOperationException: boom in setter", "System.InvalidOperationException: boom in completion")]
    public void A_throwing_callback_or_setter_is_logged_and_the_other_tweens_go_on()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        float a = 0f, b = 0f, c = 0f;
        int cDone = 0;
        Tween.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom in completion"));
        // With the default out-quad ease the value first passes 0.5 in frame 9, at 1 - 0.7² =
        // 0.51, so the setter throws in the middle of the run and long before the end.
        var broken = Tween.To(() => b, v => { if (v > 0.5f) throw new InvalidOperationException("boom in setter"); b = v; }, 1f, 0.5f);
        // Made after the two that throw. It reaches its end only if an exception in one tween does
        // not cut short the walk over the others.
        var healthy = Tween.To(() => c, v => c = v, 1f, 0.5f).OnComplete(() => cDone++);

        host.Step(30);

        // The end value is written before the completion runs, so it stands although the
        // completion throws.
        Assert.Equal(1f, a);
        // A setter that throws ends its own tween, because the tween could not write its later
        // values either.
        Assert.True(broken.IsKilled);
        Assert.True(healthy.IsComplete);
        Assert.Equal(1f, c);
        Assert.Equal(1, cDone);
        Assert.True(Log.Contains("boom in completion", LogLevel.Error));
        Assert.True(Log.Contains("boom in setter", LogLevel.Error));
    }

    /// <summary>
    /// The timeline is: A from 0 to 0.5 s with the joined move from 0 to 0.25 s, the callback at
    /// 0.5 s, the interval until 0.75 s, then B until 1.25 s, which is frame 75.
    /// </summary>
    [Fact]
    public void A_sequence_runs_appended_joined_interval_and_callback_items_in_order()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var node = new SceneObject("o").Node;
        var other = new SceneObject("other").Node;
        var log = new List<string>();
        var seq = Tween.NewSequence()
            .Append(node.LocalMoveXTo(1f, 0.5f).SetEase(Ease.Linear)
                .OnStart(() => log.Add("A start")).OnComplete(() => log.Add("A done")))
            .Join(other.LocalMoveYTo(2f, 0.25f).OnComplete(() => log.Add("joined done")))
            .AppendCallback(() => log.Add($"call at x={node.LocalPosition.X}"))
            .AppendInterval(0.25f)
            .Append(node.LocalMoveXTo(3f, 0.5f).SetEase(Ease.Linear)
                .OnStart(() => log.Add($"B start from {node.LocalPosition.X}")).OnComplete(() => log.Add("B done")))
            .OnComplete(() => log.Add("sequence done"));

        // Frame 40 is at 0.667 s: A, the joined move and the callback are over and B has not
        // begun.
        host.Step(40); // in the interval
        Assert.Equal(1f, node.LocalPosition.X);
        Assert.Equal(2f, other.LocalPosition.Y);
        node.LocalPosition = node.LocalPosition with { X = 1.5f }; // B reads its start when it is reached

        // B has run 1.1167 - 0.75 = 0.3667 s, or 0.733 of its way, from the changed start of 1.5
        // to 3, which puts x at 2.6.
        host.Step(27); // 1.1166 s
        Assert.Equal(1.5f + 1.5f * ((67 * Frame - 0.75f) / 0.5f), node.LocalPosition.X, 2e-3f);
        // Frame 74, one short of the end; the next step completes the sequence.
        host.Step(7);
        Assert.False(seq.IsComplete);
        host.Step();
        Assert.True(seq.IsComplete);
        Assert.Equal(3f, node.LocalPosition.X);
        // The joined move ends before A since it is shorter, and the sequence's own completion
        // comes after that of its last item.
        Assert.Equal(new[] { "A start", "joined done", "A done", "call at x=1", "B start from 1.5", "B done", "sequence done" }, log);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Killing_a_sequence_ends_its_tweens_and_completing_it_runs_the_rest_in_order()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var node = new SceneObject("o").Node;
        var log = new List<string>();
        var killed = Tween.NewSequence()
            .Append(node.LocalMoveXTo(1f, 0.5f).OnComplete(() => log.Add("x done")))
            .AppendCallback(() => log.Add("call"))
            .OnComplete(() => log.Add("killed seq done"));
        // Ten frames in, the first item is still moving. The kill has to stop that item too and
        // keep back its completion, the callback and the sequence's completion, so the log stays
        // empty.
        host.Step(10);
        float x = node.LocalPosition.X;
        killed.Kill();
        host.Step(60);
        Assert.Equal(x, node.LocalPosition.X);
        Assert.Empty(log);

        var completed = Tween.NewSequence()
            .Append(node.ScaleTo(2f, 1f).OnComplete(() => log.Add("scale done")))
            .AppendCallback(() => log.Add("call"))
            .Append(node.LocalMoveYTo(4f, 1f).OnStart(() => log.Add($"y start at scale {node.LocalScale.X}"))
                .OnComplete(() => log.Add("y done")))
            .OnComplete(() => log.Add("seq done"));
        host.Step(5);
        // Only the scale is under way at this point. Completing has to finish it, run the callback
        // and then start and finish the move; the logged scale of 2 shows that an item's end value
        // is written before the next item starts.
        completed.Kill(complete: true);
        Assert.Equal(new Vector3(2f), node.LocalScale);
        Assert.Equal(4f, node.LocalPosition.Y);
        Assert.Equal(new[] { "scale done", "call", "y start at scale 2", "y done", "seq done" }, log);
    }

    [Fact]
    public void A_scale_shake_stays_within_its_strength_repeats_for_a_seed_and_returns_exactly_to_the_start()
    {
        // Each run has its own host and seed and returns the scale after every frame, so that
        // whole runs can be compared with each other.
        List<Vector3> Run(int seed)
        {
            using var host = new HeadlessHost(fixedStep: Frame);
            // Set before the shake is made, so that its random numbers come from this seed.
            TweenSystem.RandomSource = () => new Random(seed);
            var node = new SceneObject("o").Node;
            // Uneven and not one, so a shake that went back to a scale of one, or moved all axes
            // from a single value, would fail.
            node.LocalScale = new Vector3(2f, 1f, 0.5f);
            int done = 0;
            var shake = node.ShakeScale(0.5f, 0.3f, 10, 90f, fadeOut: true).OnComplete(() => done++);
            var samples = new List<Vector3>();
            while (!shake.IsComplete)
            {
                host.Step();
                samples.Add(node.LocalScale);
                // Keeps a shake that never completes from looping for ever: half a second is 30
                // frames.
                Assert.True(samples.Count <= 30, "the shake ran past its duration");
            }
            Assert.Equal(30, samples.Count);
            Assert.Equal(new Vector3(2f, 1f, 0.5f), samples[^1]);
            Assert.Equal(1, done);
            return samples;
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        // Five fading steps over 0.5 s: the first, to the full strength, ends after a fifteenth of it
        // (two frames); the offsets only shrink after that.
        var distances = first.Select(s => Vector3.Distance(s, new Vector3(2f, 1f, 0.5f))).ToList();
        // Index 1 is the second frame, where the first step peaks at the full strength.
        Assert.Equal(0.3f, distances[1], 1e-4f);
        Assert.Equal(0.3f, distances.Max(), 1e-4f);
        // Later peaks are lower, the next being 0.225, so the small margin only guards against the
        // full strength being reached again.
        Assert.True(distances.Skip(2).All(d => d < 0.3f - 1e-3f), "a later step reached the full strength");
    }

    [Fact]
    public void A_shake_steps_straight_back_and_forth_and_fades_with_longer_later_steps()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var steady = new SceneObject("steady").Node;
        var fading = new SceneObject("fading").Node;
        // No randomness: each step goes exactly back the way the last came.
        steady.ShakePosition(1f, 0.5f, vibrato: 10, randomness: 0f, fadeOut: false);
        // Three steps lasting 1/6, 2/6 and 3/6 of a second, to full, half and no offset.
        fading.ShakePosition(1f, 0.5f, vibrato: 3, randomness: 0f, fadeOut: true);

        // The steady shake has ten steps of 0.1 s, so six frames end its first one at the full
        // strength.
        host.Step(6);
        var steadyFirst = steady.LocalPosition;
        Assert.Equal(0.5f, steadyFirst.Length(), 2e-3f);
        // Frame 10 is 1/6 s, the end of the first step of the fading shake.
        host.Step(4);
        var fadingFirst = fading.LocalPosition;
        Assert.Equal(0.5f, fadingFirst.Length(), 2e-3f);
        // Frame 12 ends the second steady step, which with no randomness lands exactly opposite
        // the first.
        host.Step(2);
        AssertNear(-steadyFirst, steady.LocalPosition, 2e-3f);
        // Frame 30 is at 1/6 + 2/6 = 0.5 s, where the second fading step ends opposite the first
        // at half the strength.
        host.Step(18);
        AssertNear(-0.5f * fadingFirst, fading.LocalPosition, 2e-3f);
        host.Step(30);
        Assert.Equal(Vector3.Zero, steady.LocalPosition);
        Assert.Equal(Vector3.Zero, fading.LocalPosition);
    }

    [Fact]
    public void A_path_move_passes_its_waypoints_at_a_steady_speed_and_ends_on_the_last()
    {
        // Ten times finer than the other tests, so the half-second path gives 300 samples and
        // their straight distances come close to the length of the curve.
        using var host = new HeadlessHost(fixedStep: 1f / 600f);
        var node = new SceneObject("box").Node;
        var start = new Vector3(0f, 0f, 0f);
        var target = new Vector3(4f, 0f, -2f);
        // The first waypoint is the middle of start and target raised by one, (2, 1, -1), so the
        // path arches and passes through the target before its last point.
        var waypoints = new[] { (start + target) / 2f + Vector3.UnitY, target, new Vector3(5f, 3f, 2f) };
        int done = 0;
        var path = node.PathTo(waypoints, 0.5f, resolution: 10).SetEase(Ease.Linear).OnComplete(() => done++);

        var samples = new List<Vector3> { start };
        while (!path.IsComplete)
        {
            host.Step();
            samples.Add(node.Position);
            // The start and 300 frames make 301 samples; beyond one spare the path has failed to
            // end.
            Assert.True(samples.Count <= 302, "the path ran past its duration");
        }

        Assert.Equal(waypoints[^1], node.Position);
        Assert.Equal(1, done);
        // The mean distance per frame at a steady speed. A waypoint counts as passed if some
        // sample lies within one such step of it.
        float step = path.PathLength / 300f;
        foreach (var w in waypoints)
            Assert.True(samples.Min(s => Vector3.Distance(s, w)) <= step, $"the path missed {w}");
        // Steady speed: the distance covered grows in step with time. Each frame's step varies a
        // little within a length sample, most at the start, where the curve leaves from rest.
        float covered = 0f;
        for (int i = 1; i < samples.Count; i++)
        {
            float d = Vector3.Distance(samples[i - 1], samples[i]);
            Assert.InRange(d, step * 0.6f, step * 1.25f);
            covered += d;
            // The running total is checked as well as the single steps: small differences between
            // frames are allowed but must not add up to more than a hundredth of the path.
            Assert.Equal(i * step, covered, 0.01f * path.PathLength);
        }
    }

    [Fact]
    public void A_path_starts_where_the_node_is_when_it_starts_and_its_ease_shapes_the_distance_covered()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 600f);
        var node = new SceneObject("key").Node;
        var path = node.PathTo([new Vector3(1f, 1f, 1f), new Vector3(3f, 0f, 2f)], 1f).SetDelay(0.1f); // out-quad
        // The delay is 60 of these short frames. The node is moved half way through it, so the
        // path has to begin from the new place.
        host.Step(30);
        node.Position = new Vector3(-2f, 0f, 0f); // moved during the delay
        host.Step(30);
        Assert.True(path.IsStarted);
        AssertNear(new Vector3(-2f, 0f, 0f), node.Position, 0.02f);

        float covered = 0f;
        var last = node.Position;
        for (int i = 0; i < 300; i++) // half the duration
        {
            host.Step();
            // Adds up the short straight moves between frames, since the distance along the curve
            // is what the ease shapes, not the distance from the start.
            covered += Vector3.Distance(last, node.Position);
            last = node.Position;
        }
        // Half of the time under out-quad is 1 - 0.5² = 0.75 of the path.
        Assert.Equal(0.75f * path.PathLength, covered, 0.01f * path.PathLength);
        host.Step(300);
        Assert.Equal(new Vector3(3f, 0f, 2f), node.Position);
    }

    [Fact]
    public void A_rotation_to_world_angles_takes_the_short_way_on_every_axis()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var parent = new SceneObject("slot");
        // The turned parent makes world and local angles differ, so a tween that wrote world
        // angles as local ones would end 30° off.
        parent.Node.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var node = new SceneObject("box", parent.Node).Node;
        node.EulerAngles = new Vector3(10f, 350f, 200f);
        // The short ways are 10 to 350 as -20, 350 to 20 as +30 and 200 to 170 as -30. Plain
        // subtraction would turn x by 340 and y by -330.
        var tween = node.RotateTo(new Vector3(350f, 20f, 170f), 1f).SetEase(Ease.Linear);

        var previous = node.Rotation;
        float largestStep = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            largestStep = Math.Max(largestStep, AngleBetween(previous, node.Rotation));
            previous = node.Rotation;
        }
        // Half way: x −10, y +15, z −15 from the start, never the long way round.
        Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(0f, 5f, 185f)), node.Rotation) < 0.05f,
            $"half way at {node.EulerAngles}");
        host.Step(30);
        Assert.True(tween.IsComplete);
        Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(350f, 20f, 170f)), node.Rotation) < 0.01f);
        // Even with all three axes adding up, 20 + 30 + 30 = 80° in 60 frames is 1.33° a frame,
        // while a long way round of 330° would take 5.5°.
        Assert.True(largestStep < 1.5f, $"a frame turned {largestStep}°");
    }

    [Fact]
    public void A_one_axis_local_move_leaves_the_other_axes_to_whoever_else_moves_them()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var node = new SceneObject("slot").Node;
        node.LocalPosition = new Vector3(1f, 2f, 0f);
        node.LocalMoveZTo(0.9f, 0.25f);
        for (int i = 1; i <= 15; i++)
        {
            // Y changes before every step of the 15-frame move. A tween that wrote back the whole
            // position from its start would reset y to 2, and the last check expects 17.
            node.LocalPosition = node.LocalPosition with { Y = 2f + i };
            host.Step();
        }
        Assert.Equal(new Vector3(1f, 17f, 0.9f), node.LocalPosition);
    }

    [Fact]
    public void A_world_move_lands_in_world_space_under_a_moved_and_scaled_parent()
    {
        using var host = new HeadlessHost(fixedStep: Frame);
        var parent = new SceneObject("p");
        parent.Node.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.Node.LocalScale = new Vector3(2f);
        var node = new SceneObject("c", parent.Node).Node;
        node.MoveTo(new Vector3(0f, 3f, 0f), 0.5f);
        // Under the parent, world (0, 3, 0) is ((0 - 10) / 2, 3 / 2, 0) = (-5, 1.5, 0) in local
        // units.
        host.Step(30);
        AssertNear(new Vector3(0f, 3f, 0f), node.Position);
        AssertNear(new Vector3(-5f, 1.5f, 0f), node.LocalPosition);
    }
}
