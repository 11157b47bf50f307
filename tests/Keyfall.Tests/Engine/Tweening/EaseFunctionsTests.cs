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
}
