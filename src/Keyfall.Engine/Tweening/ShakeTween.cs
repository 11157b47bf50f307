using System.Numerics;

namespace Keyfall.Engine.Tweening;

/// <summary>
/// Shakes a vector value around where it was when the shake started: n = max(2, ⌊vibrato ×
/// duration⌋) straight steps to random offsets, each step's direction the previous one turned
/// round by 180° give or take up to <c>randomness</c> degrees. With fade-out the offsets shrink
/// linearly from the strength to nothing and later steps take longer (durations 1 : 2 : … : n).
/// The last step lands exactly on the start value. A shake always runs linear; its ease is ignored.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _start;
    private Vector3[] _offsets = [];
    private float[] _ends = [];

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato, float randomness, bool fadeOut) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        Strength = strength;
        Vibrato = vibrato;
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
    }

    public Vector3 Strength { get; }
    public int Vibrato { get; }
    public float Randomness { get; }
    public bool FadeOut { get; }

    /// <summary>The number of straight steps, the last one back to the start.</summary>
    public int StepCount => Math.Max(2, (int)MathF.Floor(Vibrato * Duration + TimeEpsilon));

    protected override void ReadStartValues()
    {
        _start = _getter();
        int n = StepCount;
        var rng = TweenSystem.RandomSource();
        _offsets = new Vector3[n];
        _ends = new float[n];

        var dir = RandomUnit(rng);
        float totalWeight = FadeOut ? n * (n + 1) / 2f : n;
        float weightSoFar = 0f;
        for (int k = 1; k <= n; k++)
        {
            if (k < n)
            {
                if (k > 1) dir = TurnRound(dir, rng);
                float size = FadeOut ? (n - k) / (float)(n - 1) : 1f;
                _offsets[k - 1] = dir * Strength * size;
            }
            weightSoFar += FadeOut ? k : 1f;
            _ends[k - 1] = Duration * (weightSoFar / totalWeight);
        }
        _offsets[n - 1] = Vector3.Zero;
    }

    protected override void Advance(float run, bool done)
    {
        if (done || _offsets.Length == 0)
        {
            _setter(_start);
            return;
        }
        int i = 0;
        while (i < _ends.Length - 1 && run >= _ends[i]) i++;
        float from = i == 0 ? 0f : _ends[i - 1];
        float span = _ends[i] - from;
        float u = span <= 0f ? 1f : Math.Clamp((run - from) / span, 0f, 1f);
        var a = i == 0 ? Vector3.Zero : _offsets[i - 1];
        _setter(_start + a + (_offsets[i] - a) * u);
    }

    private static Vector3 RandomUnit(Random rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f);
            float len = v.Length();
            if (len > 1e-3f && len <= 1f) return v / len;
        }
    }

    /// <summary>The opposite of <paramref name="dir"/>, turned by a random angle up to the randomness about a random axis across it.</summary>
    private Vector3 TurnRound(Vector3 dir, Random rng)
    {
        var back = -dir;
        if (Randomness <= 0f) return back;
        Vector3 axis;
        do axis = Vector3.Cross(dir, RandomUnit(rng));
        while (axis.LengthSquared() < 1e-6f);
        axis = Vector3.Normalize(axis);
        float angle = (rng.NextSingle() * 2f - 1f) * Randomness * (MathF.PI / 180f);
        return Vector3.Normalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(axis, angle)));
    }
}
