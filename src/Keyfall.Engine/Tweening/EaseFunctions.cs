/*
 * Turns linear progress into eased progress with pure arithmetic and no state, so calls may come
 * in any order. Evaluate is the sole entry: it clamps t, then picks a formula by curve, and the
 * private helpers rely on that clamp instead of checking the range themselves. Results are not
 * clamped, so back and elastic curves can return values below 0 or above 1.
 */
namespace Keyfall.Engine.Tweening;

/// <summary>The ease curves: progress t in 0..1 (clamped) to eased progress.</summary>
public static class EaseFunctions
{
    /// <summary>How far the back curves pull past their ends.</summary>
    public const float BackOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Length of one elastic swing as a fraction of the whole progress; InOutElastic stretches it.
    /// </summary>
    private const float ElasticPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t)
    {
        // NaN counts as the start. The clamp also keeps the circ square roots from going negative
        // and yields the exact 0 and 1 that the expo and elastic equality tests need.
        if (float.IsNaN(t) || t <= 0f) t = 0f;
        else if (t > 1f) t = 1f;
        // In-out arms split at 0.5, where both halves give 0.5. InElastic and InBounce flip their
        // out curve in time and value. An undefined Ease value falls through to OutQuad instead of
        // throwing.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => 1f - Cube(1f - t) * (1f - t),
            Ease.InOutQuart => t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Cube(1f - t) * (1f - t),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => 1f - Cube(1f - t) * (1f - t) * (1f - t),
            Ease.InOutQuint => t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * Cube(1f - t) * (1f - t) * (1f - t),
            Ease.InExpo => t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)),
            Ease.OutExpo => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => InOutExpo(t),
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt((2f - t) * t),
            Ease.InOutCirc => t < 0.5f
                ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                : 0.5f * (MathF.Sqrt(1f - Square(2f * t - 2f)) + 1f),
            Ease.InBack => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
            Ease.OutBack => OutBack(t),
            Ease.InOutBack => InOutBack(t),
            Ease.InElastic => 1f - OutElastic(1f - t),
            Ease.OutElastic => OutElastic(t),
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f)),
            _ => OutQuad(t),
        };
    }

    private static float Square(float x) => x * x;
    private static float Cube(float x) => x * x * x;
    private static float OutQuad(float t) => t * (2f - t);

    private static float InOutExpo(float t)
    {
        // The powers only approach the ends: at t = 0 the formula would give 0.5 * 2^-10, about
        // 0.0005.
        if (t == 0f || t == 1f) return t;
        return t < 0.5f
            ? 0.5f * MathF.Pow(2f, 20f * t - 10f)
            : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
    }

    private static float OutBack(float t)
    {
        // u runs from -1 to 0; at t = 0.5 the result is already about 1.09, past the end.
        float u = t - 1f;
        return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
    }

    private static float InOutBack(float t)
    {
        // Each half is scaled by 0.5, so the larger factor keeps the pull at about 0.1 beyond
        // either end.
        const float s = BackOvershoot * 1.525f;
        return t < 0.5f
            ? 0.5f * (4f * t * t * ((s + 1f) * 2f * t - s))
            : 0.5f * (Square(2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f);
    }

    private static float OutElastic(float t)
    {
        if (t == 0f || t == 1f) return t;
        // A quarter period starts the sine at -1, so the curve leaves from 0; t = 0.15 gives about
        // 1.35.
        const float shift = ElasticPeriod / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / ElasticPeriod) + 1f;
    }

    private static float InOutElastic(float t)
    {
        if (t == 0f || t == 1f) return t;
        // The in-out curve swings with a period half as long again, as the usual curve sets do,
        // so each half has room for its wobble.
        const float period = ElasticPeriod * 1.5f;
        const float shift = period / 4f;
        // u runs from -1 to 1, its sign choosing the growing or the fading half.
        float u = 2f * t - 1f;
        float wave = MathF.Sin((u - shift) * (2f * MathF.PI) / period);
        return u < 0f
            ? -0.5f * MathF.Pow(2f, 10f * u) * wave
            : 0.5f * MathF.Pow(2f, -10f * u) * wave + 1f;
    }

    private static float OutBounce(float t)
    {
        // Equals d squared, so the first arc reaches exactly 1 at t = 1/d. Change both together.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Shifting t to the arc's centre makes the added constant its lowest point: t = 0.5 gives
        // about 0.766.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
