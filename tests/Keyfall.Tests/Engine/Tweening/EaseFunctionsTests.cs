using Keyfall.Engine.Tweening;

namespace Keyfall.Tests.Engine.Tweening;

/// <summary>The ease curves where the sampled middle does not look: their very ends, progress outside 0..1, and the bounce's last hops.</summary>
public sealed class EaseFunctionsTests
{
    public static TheoryData<Ease> Every => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(Every))]
    public void Every_curve_starts_exactly_at_0_ends_exactly_at_1_and_holds_there_outside(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN));
    }

    [Fact]
    public void A_curve_the_engine_does_not_know_eases_out_quad() =>
        Assert.Equal(0.4375f, EaseFunctions.Evaluate((Ease)999, 0.25f));

    // The bounce touches 1 between hops, and each hop rises a quarter as high as the one before it:
    // lows of 3/4, 15/16 and 63/64 halfway through the second, third and last hop.
    [Theory]
    [InlineData(1f / 2.75f, 1f)]
    [InlineData(1.5f / 2.75f, 0.75f)]
    [InlineData(2f / 2.75f, 1f)]
    [InlineData(2.25f / 2.75f, 0.9375f)]
    [InlineData(2.5f / 2.75f, 1f)]
    [InlineData(2.625f / 2.75f, 0.984375f)]
    [InlineData(0.98f, 0.989275f)]
    public void The_bounce_touches_down_between_hops_and_its_hops_shrink_by_quarters(float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(Ease.OutBounce, t), 1e-5f);
        Assert.Equal(1f - expected, EaseFunctions.Evaluate(Ease.InBounce, 1f - t), 1e-5f);
        // The in-out bounce runs the in curve, then the out curve, each in half the time.
        Assert.Equal(0.5f * (1f + expected), EaseFunctions.Evaluate(Ease.InOutBounce, 0.5f + t / 2f), 1e-5f);
        Assert.Equal(0.5f * (1f - expected), EaseFunctions.Evaluate(Ease.InOutBounce, 0.5f - t / 2f), 1e-5f);
    }

    private static readonly float[] s_points = { 0.03f, 0.1f, 0.27f, 0.4f, 0.49f, 0.51f, 0.66f, 0.8f, 0.93f, 0.995f };

    // Each family's in curve is its out curve turned end for end; the in-out curve is the in curve at
    // double speed, then the out curve. The in-out back and elastic curves swing by amounts of their
    // own, so they are held to their own shape in the next test.
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack, null)]
    [InlineData(Ease.InElastic, Ease.OutElastic, null)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void In_is_out_turned_round_and_in_out_is_in_then_out_at_double_speed(Ease @in, Ease @out, Ease? inOut)
    {
        foreach (var t in s_points)
        {
            Assert.Equal(1f - EaseFunctions.Evaluate(@out, 1f - t), EaseFunctions.Evaluate(@in, t), 1e-5f);
            if (inOut is not { } io) continue;
            float expected = t < 0.5f
                ? 0.5f * EaseFunctions.Evaluate(@in, 2f * t)
                : 0.5f + 0.5f * EaseFunctions.Evaluate(@out, 2f * t - 1f);
            Assert.Equal(expected, EaseFunctions.Evaluate(io, t), 1e-5f);
        }
    }

    // The in-out back and elastic curves have their own swing; they meet at the middle and mirror about it.
    [Theory]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    public void An_in_out_curve_passes_the_middle_at_half_and_mirrors_about_it(Ease ease)
    {
        Assert.Equal(0.5f, EaseFunctions.Evaluate(ease, 0.5f), 1e-5f);
        foreach (var t in s_points)
            Assert.Equal(1f - EaseFunctions.Evaluate(ease, 1f - t), EaseFunctions.Evaluate(ease, t), 1e-5f);
    }
}
