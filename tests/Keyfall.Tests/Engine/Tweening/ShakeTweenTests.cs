using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Tweening;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Engine.Tweening;

/// <summary>
/// A shake's path sampled where a wrong one shows: inside its steps, at durations and step counts
/// other than whole seconds, and step by step against its randomness bound.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ShakeTweenTests
{
    private static readonly Vector3 Start = new(2f, 1f, 0.5f);

    /// <summary>A shake of a plain value on a fresh host, its random numbers from a fixed seed; its clock is set by hand.</summary>
    private sealed class Shaken : IDisposable
    {
        private readonly HeadlessHost _host;
        public Vector3 Value = Start;
        public readonly ShakeTween Tween;

        public Shaken(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, int seed = 11)
        {
            _host = new HeadlessHost();
            TweenSystem.RandomSource = () => new Random(seed);
            Tween = Keyfall.Engine.Tweening.Tween.Shake(() => Value, v => Value = v, duration, strength, vibrato, randomness, fadeOut);
        }

        /// <summary>The offset from the start at <paramref name="time"/> seconds into the shake.</summary>
        public Vector3 At(float time)
        {
            Tween.GoTo(time, forceDone: false);
            return Value - Start;
        }

        /// <summary>Where each step ends, as offsets from the start (the last is back at the start).</summary>
        public Vector3[] StepEnds(float[] ends) => ends.Select(At).ToArray();

        public void Dispose() => _host.Dispose();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(0.6f, 10, 6)]
    [InlineData(0.35f, 10, 3)]
    [InlineData(2.1f, 30, 63)]  // 30 × 2.1 is a hair under 63 in floats
    [InlineData(0.1f, 10, 2)]   // never fewer than two steps
    [InlineData(2.5f, 4, 10)]
    public void Steps_of_equal_length_run_straight_between_full_strength_offsets_and_end_on_the_start(float duration, int vibrato, int steps)
    {
        using var s = new Shaken(duration, new Vector3(0.4f), vibrato, randomness: 60f, fadeOut: false);
        Assert.Equal(steps, s.Tween.StepCount);
        var ends = Enumerable.Range(1, steps).Select(k => duration * k / steps).ToArray();

        // Walked forwards, as the frames would.
        var at = new Vector3[steps + 1];
        for (int k = 1; k <= steps; k++)
        {
            float from = ends[k - 1] - duration / steps;
            var quarter = s.At(from + 0.25f * duration / steps);
            var middle = s.At(from + 0.5f * duration / steps);
            at[k] = k < steps ? s.At(ends[k - 1]) : Vector3.Zero;
            if (k < steps) Assert.Equal(0.4f, at[k].Length(), 1e-4f);
            AssertNear(0.75f * at[k - 1] + 0.25f * at[k], quarter);
            AssertNear(0.5f * (at[k - 1] + at[k]), middle);
        }
        s.Tween.GoTo(duration, forceDone: false);
        Assert.True(s.Tween.IsComplete);
        Assert.Equal(Start, s.Value);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(10f, 10f)]
    [InlineData(45f, 45f)]
    [InlineData(120f, 120f)]
    [InlineData(400f, 180f)]
    public void Each_step_turns_round_give_or_take_at_most_the_randomness_and_randomness_does_turn_it(float randomness, float bound)
    {
        const int steps = 20;
        using var s = new Shaken(2f, new Vector3(0.3f), 10, randomness, fadeOut: false);
        Assert.Equal(bound, s.Tween.Randomness);
        var offsets = s.StepEnds(Enumerable.Range(1, steps - 1).Select(k => 2f * k / steps).ToArray());

        var turns = offsets.Zip(offsets.Skip(1), (a, b) => Degrees(-a, b)).ToList();
        Assert.All(turns, t => Assert.InRange(t, 0f, bound + 0.05f));
        if (bound == 0f) return;
        // Turned by a random share of the bound each time, not always by the same amount.
        Assert.InRange(turns.Max(), 0.5f * bound, bound + 0.05f);
        Assert.True(turns.Max() - turns.Min() > 0.25f * bound, $"every turn alike: {string.Join(", ", turns)}");
        Assert.True(turns.Min() < 0.25f * bound, $"no small turn: {string.Join(", ", turns)}");
    }

    [Fact]
    public void The_first_step_may_go_any_way()
    {
        var ways = new HashSet<(int, int, int)>();
        for (int seed = 0; seed < 80; seed++)
        {
            using var s = new Shaken(1f, new Vector3(0.4f), 10, randomness: 30f, fadeOut: false, seed);
            var first = s.At(0.1f);
            ways.Add((Math.Sign(first.X), Math.Sign(first.Y), Math.Sign(first.Z)));
        }
        Assert.Equal(8, ways.Count);
    }

    [Fact]
    public void A_fading_shake_shrinks_step_by_step_to_nothing_and_its_later_steps_take_longer()
    {
        // Four steps lasting 1, 2, 3 and 4 tenths of the half second, to full, two thirds, a third and no offset.
        using var s = new Shaken(0.5f, new Vector3(0.6f), 8, randomness: 30f, fadeOut: true);
        Assert.Equal(4, s.Tween.StepCount);
        var ends = s.StepEnds(new[] { 0.05f, 0.15f, 0.3f });
        Assert.Equal(new[] { 0.6f, 0.4f, 0.2f }, ends.Select(o => MathF.Round(o.Length(), 4)));

        AssertNear(0.5f * ends[0], s.At(0.025f));
        AssertNear(0.5f * (ends[0] + ends[1]), s.At(0.1f));
        AssertNear(0.5f * (ends[1] + ends[2]), s.At(0.225f));
        AssertNear(0.5f * ends[2], s.At(0.4f));
        s.At(0.5f);
        Assert.Equal(Start, s.Value);
    }

    [Fact]
    public void Each_axis_shakes_by_its_own_strength()
    {
        var strength = new Vector3(0.5f, 0.1f, 0.2f);
        using var s = new Shaken(1f, strength, 10, randomness: 90f, fadeOut: false);
        foreach (var offset in s.StepEnds(Enumerable.Range(1, 9).Select(k => k / 10f).ToArray()))
            Assert.Equal(1f, (offset / strength).Length(), 1e-4f);
    }

    [Fact]
    public void A_shake_ignores_its_ease()
    {
        var times = Enumerable.Range(1, 15).Select(k => k * 0.05f).ToArray();
        Vector3[] expected;
        using (var plain = new Shaken(0.8f, new Vector3(0.5f), 10, 40f, fadeOut: true))
            expected = plain.StepEnds(times);

        using var eased = new Shaken(0.8f, new Vector3(0.5f), 10, 40f, fadeOut: true);
        eased.Tween.SetEase(Ease.InOutBack);
        Assert.Equal(expected, eased.StepEnds(times));
    }
}
