using Keyfall.Desktop.Hosting;
using Keyfall.Engine.Input;
using System.Numerics;

namespace Keyfall.Desktop.Tests.Hosting;

public sealed class FixedStepClockTests
{
    /// <summary>Frame times of a display at <paramref name="hz"/>, each up to <paramref name="jitterMs"/> early or late (a fixed pattern, no randomness).</summary>
    private static IEnumerable<float> Frames(double hz, double jitterMs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            double wobble = jitterMs / 1000.0 * Math.Sin(i * 2.399);
            yield return (float)(1.0 / hz + wobble);
        }
    }

    [Theory]
    [InlineData(60, 0.8, 1, 1)]    // a 60 Hz display with its usual wobble: one step every refresh, never a double or a gap
    [InlineData(60, 0.0, 1, 1)]
    [InlineData(30, 1.0, 2, 2)]    // a slow display: two steps a refresh
    [InlineData(120, 0.3, 0, 1)]   // a fast one: a step every other refresh
    public void Common_displays_step_evenly(double hz, double jitterMs, int least, int most)
    {
        var clock = new FixedStepClock();
        var steps = Frames(hz, jitterMs, 600).Select(clock.Advance).ToList();

        Assert.All(steps, s => Assert.InRange(s, least, most));
        Assert.InRange(steps.Sum(), 600 * 60 / hz - 1, 600 * 60 / hz + 1);
        if (hz == 120) Assert.DoesNotContain(steps.Zip(steps.Skip(1)), p => p.First == p.Second);
    }

    [Theory]
    [InlineData(144)]
    [InlineData(75)]
    [InlineData(50)]
    public void Any_other_display_keeps_game_time_with_the_wall_clock(double hz)
    {
        var clock = new FixedStepClock();
        int steps = Frames(hz, 0.5, (int)(hz * 10)).Sum(clock.Advance);

        // Ten seconds of refreshes are ten seconds of game, whatever the display's rate.
        Assert.InRange(steps, 599, 601);
    }

    [Fact]
    public void A_long_stall_is_not_caught_up_afterwards()
    {
        var clock = new FixedStepClock();
        Assert.Equal(FixedStepClock.MaxStepsPerFrame, clock.Advance(0.1f));
        Assert.True(clock.Pending < FixedStepClock.Step, $"{clock.Pending} s left over after a stall");
        Assert.Equal(1, clock.Advance(1f / 60f));
    }
}

public sealed class PointerLatchTests
{
    private static readonly Vector2 At = new(40, 60);

    [Fact]
    public void A_click_between_two_steps_reaches_the_next_steps_as_a_press_then_a_release()
    {
        var latch = new PointerLatch();
        latch.Sample(new PointerSample(At, false));
        Assert.False(latch.Next().Down);

        // Three refreshes with no step among them: pressed, moved, released.
        latch.Sample(new PointerSample(At, true));
        latch.Sample(new PointerSample(At + new Vector2(2, 0), true));
        latch.Sample(new PointerSample(At + new Vector2(3, 0), false));

        var press = latch.Next();
        Assert.True(press.Down);
        Assert.Equal(At + new Vector2(2, 0), press.Position);
        var release = latch.Next();
        Assert.False(release.Down);
        Assert.Equal(At + new Vector2(3, 0), release.Position);
        Assert.Equal(0, latch.Waiting);
        // With nothing new the steps keep seeing the pointer where it was left.
        Assert.Equal(release, latch.Next());
    }

    [Fact]
    public void A_held_pointer_stays_held_and_follows_the_mouse_over_many_steps()
    {
        var latch = new PointerLatch();
        latch.Sample(new PointerSample(At, true));
        for (int i = 1; i <= 5; i++)
        {
            var s = latch.Next();
            Assert.True(s.Down);
            latch.Sample(new PointerSample(At + new Vector2(i, 0), true));
            Assert.Equal(0, latch.Waiting);
        }
        Assert.Equal(At + new Vector2(5, 0), latch.Next().Position);
    }
}
