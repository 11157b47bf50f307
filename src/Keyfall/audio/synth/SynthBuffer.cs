using System.Numerics;
using System.Runtime.Intrinsics;

namespace Keyfall.Audio;

/// <summary>
/// A mono mix bus that sounds are written into, partial by partial. A looping bus keeps a tail
/// behind the clip's length for notes that ring past the end, and when the clip is finished it
/// folds that tail back onto its start, so tails ring over the seam and the loop has no join.
/// A one-shot bus simply drops whatever runs past its end.
/// </summary>
internal sealed class SynthBuffer
{
    /// <summary>Longer than the longest note the music holds.</summary>
    private const double LoopTailSeconds = 4.0;
    private uint _noise = 0x9E3779B9u; // fixed seed: every build of a sound is identical
    // Working memory is the bus's own and is let go when the clip is finished. It used to come
    // from the shared pool, which kept the twenty-odd megabytes of the music's notes for the
    // rest of the run; the music is made on a worker now, where fresh arrays cost no frame.
    private float[] _data;
    private readonly int _size;
    private readonly Dictionary<string, SynthBuffer> _notes = new(StringComparer.Ordinal);

    public SynthBuffer(int sampleRate, double seconds, bool loop)
    {
        SampleRate = sampleRate;
        Loop = loop;
        Length = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        _size = Length + (loop ? (int)(LoopTailSeconds * sampleRate) : 0);
        _data = new float[_size];
    }

    public int SampleRate { get; }
    public bool Loop { get; }
    /// <summary>The clip's length in samples.</summary>
    public int Length { get; }
    public double Seconds => Length / (double)SampleRate;

    /// <summary>First sample index and how many samples fit from there, for a sound starting at <paramref name="start"/>.</summary>
    private (int First, int Count) Span(double start, double length)
    {
        int first = Math.Max(0, (int)Math.Round(start * SampleRate));
        int count = (int)Math.Round(length * SampleRate);
        return (first, Math.Clamp(count, 0, Math.Max(0, _size - first)));
    }

    /// <summary>
    /// One sine partial: a raised-cosine attack, an exponential decay with time constant
    /// <paramref name="decay"/> (infinite for a held tone), and a raised-cosine release over the last
    /// <paramref name="release"/> seconds of <paramref name="length"/>, so it starts and ends at rest.
    /// </summary>
    /// <remarks>
    /// The music is millions of partial samples, so the work goes in blocks of 64 samples (1.5 ms).
    /// The tone is a rotating phasor (no sine per sample); vibrato retunes it once per block, the
    /// wobble being a few hertz. Inside a long ramp the envelope is exact at each block's ends and
    /// straight in between, which no ear can tell from the curve at that scale; short ramps (a
    /// mallet's strike) and the blocks where a ramp begins or ends are worked sample by sample.
    /// </remarks>
    public void Partial(double start, double length, double freq, double amp,
        double attack = 0.003, double decay = double.PositiveInfinity, double release = 0.02,
        double vibratoDepth = 0, double vibratoRate = 5)
    {
        if (freq <= 0 || freq >= SampleRate / 2.0 || amp == 0 || length <= 0) return;
        const int block = 64;
        const int longRamp = 32 * block;
        var (first, count) = Span(start, length);
        int total = (int)Math.Round(length * SampleRate);
        if (count <= 1) return;
        double dt = 1.0 / SampleRate;
        double decayStep = double.IsPositiveInfinity(decay) ? 1.0 : Math.Exp(-dt / decay);
        double fall = amp;

        double baseStep = 2 * Math.PI * freq * dt;
        double c = Math.Cos(baseStep), s = Math.Sin(baseStep);
        double re = 1, im = 0;

        int attackEnd = attack > 0 ? Math.Min(total, (int)Math.Ceiling(attack * SampleRate)) : 0;
        int releaseStart = release > 0 ? Math.Clamp((int)Math.Floor((length - release) * SampleRate) + 1, 0, total) : total;
        bool longAttack = attackEnd >= longRamp;
        bool longRelease = total - releaseStart >= longRamp;
        // The attack and release shape at sample i (1 outside both ramps).
        double Shape(int i) =>
            (i < attackEnd ? Ramp(i * dt, attack) : 1.0) * (i >= releaseStart ? Ramp(length - i * dt, release) : 1.0);

        var data = _data.AsSpan(first, count);
        for (int b0 = 0; b0 < count; b0 += block)
        {
            int b1 = Math.Min(count, b0 + block);
            if (vibratoDepth > 0)
            {
                double tMid = (b0 + block / 2) * dt;
                double step = baseStep * (1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoRate * tMid));
                c = Math.Cos(step);
                s = Math.Sin(step);
            }
            bool inAttack = b0 < attackEnd, inRelease = b1 > releaseStart;
            bool smooth = b1 - b0 == block
                && (!inAttack || (longAttack && b1 <= attackEnd))
                && (!inRelease || (longRelease && b0 >= releaseStart));
            if (smooth)
            {
                double g0 = inAttack || inRelease ? Shape(b0) : 1.0;
                double g1 = inAttack || inRelease ? Shape(b1) : 1.0;
                Body(data.Slice(b0, block), ref re, ref im, c, s, ref fall, decayStep, g0, (g1 - g0) / block);
            }
            else
            {
                for (int i = b0; i < b1; i++)
                {
                    data[i] += (float)(fall * Shape(i) * im);
                    double nre = re * c - im * s;
                    im = re * s + im * c;
                    re = nre;
                    fall *= decayStep;
                }
            }
            double mag = 1.0 / Math.Sqrt(re * re + im * im);
            re *= mag;
            im *= mag;
        }
    }

    /// <summary>
    /// A block of tone with a straight envelope (<paramref name="gain"/> rising by
    /// <paramref name="gainStep"/> a sample): eight phasors a sample apart, stepping eight samples
    /// at a time, so the rotations do not wait on each other and run as vector instructions.
    /// Leaves the tone phasor and the decay where the sample after the block starts.
    /// </summary>
    private static void Body(Span<float> data, ref double re, ref double im, double c, double s,
        ref double fall, double decayStep, double gain, double gainStep)
    {
        const int lanes = 8;
        Span<double> lr = stackalloc double[lanes];
        Span<double> li = stackalloc double[lanes];
        Span<double> lf = stackalloc double[lanes];
        Span<double> lg = stackalloc double[lanes];
        double pr = re, pi = im, pf = fall;
        for (int k = 0; k < lanes; k++)
        {
            lr[k] = pr;
            li[k] = pi;
            lf[k] = pf;
            lg[k] = gain + gainStep * k;
            double t = pr * c - pi * s;
            pi = pr * s + pi * c;
            pr = t;
            pf *= decayStep;
        }
        // Eight steps at once: lane 0 rotated on to where lane 8 would be.
        double c8 = 1, s8 = 0, d8 = 1;
        for (int k = 0; k < lanes; k++)
        {
            double t = c8 * c - s8 * s;
            s8 = c8 * s + s8 * c;
            c8 = t;
            d8 *= decayStep;
        }
        var r0 = Vector256.Create<double>(lr[..4]);
        var r1 = Vector256.Create<double>(lr[4..]);
        var i0 = Vector256.Create<double>(li[..4]);
        var i1 = Vector256.Create<double>(li[4..]);
        var f0 = Vector256.Create<double>(lf[..4]);
        var f1 = Vector256.Create<double>(lf[4..]);
        var g0 = Vector256.Create<double>(lg[..4]);
        var g1 = Vector256.Create<double>(lg[4..]);
        var vc = Vector256.Create(c8);
        var vs = Vector256.Create(s8);
        var vd = Vector256.Create(d8);
        var vg = Vector256.Create(gainStep * lanes);
        int i = 0;
        for (; i + lanes <= data.Length; i += lanes)
        {
            var slot = data.Slice(i, lanes);
            var sum = Vector256.Create<float>(slot) + Vector256.Narrow(f0 * g0 * i0, f1 * g1 * i1);
            sum.CopyTo(slot);
            var t0 = r0 * vc - i0 * vs;
            i0 = r0 * vs + i0 * vc;
            r0 = t0;
            var t1 = r1 * vc - i1 * vs;
            i1 = r1 * vs + i1 * vc;
            r1 = t1;
            f0 *= vd;
            f1 *= vd;
            g0 += vg;
            g1 += vg;
        }
        re = r0.GetElement(0);
        im = i0.GetElement(0);
        fall = f0.GetElement(0);
        gain = g0.GetElement(0);
        for (; i < data.Length; i++)
        {
            data[i] += (float)(fall * gain * im);
            double t = re * c - im * s;
            im = re * s + im * c;
            re = t;
            fall *= decayStep;
            gain += gainStep;
        }
    }

    /// <summary>
    /// Adds a whole note drawn once per buffer and reused: a tune plays the same pitch many times,
    /// and a note is the same waveform wherever it falls, only louder or softer. The note is drawn
    /// at unit loudness by <paramref name="draw"/> into a scratch bus starting at time 0.
    /// </summary>
    public void Stamp(string key, double start, double gain, double seconds, Action<SynthBuffer> draw)
    {
        if (!_notes.TryGetValue(key, out var note))
        {
            note = new SynthBuffer(SampleRate, seconds, loop: false);
            draw(note);
            _notes[key] = note;
        }
        int first = Math.Max(0, (int)Math.Round(start * SampleRate));
        int count = Math.Min(note.Length, _size - first);
        var target = _data.AsSpan(first, Math.Max(0, count));
        AddScaled(target, note._data.AsSpan(0, target.Length), (float)gain);
    }

    /// <summary>
    /// A soft echo of everything written so far, <paramref name="delay"/> seconds behind at
    /// <paramref name="gain"/>. On a looping bus the echo wraps round too, so it rings over the
    /// seam like the notes do.
    /// </summary>
    public void Echo(double delay, double gain)
    {
        FoldTail();
        int n = Length;
        int d = (int)Math.Round(delay * SampleRate) % n;
        if (d <= 0) return;
        var data = _data.AsSpan(0, n);
        float g = (float)gain;
        // data[i] += g · dry[i − d], walked from the end down in blocks no longer than the delay,
        // so every block reads samples the echo has not reached yet. The first d samples take
        // the end of the loop, saved before the walk changes it.
        var wrapped = Loop ? data[(n - d)..].ToArray() : null;
        for (int hi = n; hi > d; hi -= d)
        {
            int lo = Math.Max(d, hi - d);
            AddScaled(data[lo..hi], data[(lo - d)..(hi - d)], g);
        }
        if (wrapped is not null) AddScaled(data[..d], wrapped, g);
    }

    /// <summary>On a looping bus, adds what rang past the end onto the start and clears it.</summary>
    private void FoldTail()
    {
        if (!Loop) return;
        int n = Length;
        var data = _data.AsSpan(0, n);
        for (int from = n; from < _size; from += n)
        {
            int count = Math.Min(n, _size - from);
            AddScaled(data[..count], _data.AsSpan(from, count), 1f);
        }
        _data.AsSpan(n).Clear();
    }

    /// <summary>target += gain × source, element by element, a vector at a time.</summary>
    private static void AddScaled(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            int w = Vector<float>.Count;
            for (; i + w <= target.Length; i += w)
            {
                var t = new Vector<float>(target.Slice(i, w));
                (t + g * new Vector<float>(source.Slice(i, w))).CopyTo(target.Slice(i, w));
            }
        }
        for (; i < target.Length; i++) target[i] += gain * source[i];
    }

    /// <summary>A partial whose pitch glides exponentially from <paramref name="f0"/> to <paramref name="f1"/> over <paramref name="glide"/> seconds.</summary>
    public void Sweep(double start, double length, double f0, double f1, double glide, double amp,
        double attack = 0.003, double decay = double.PositiveInfinity, double release = 0.02)
    {
        var (first, count) = Span(start, length);
        double dt = 1.0 / SampleRate;
        double decayStep = double.IsPositiveInfinity(decay) ? 1.0 : Math.Exp(-dt / decay);
        double fall = 1.0, phase = 0;
        double ratio = f1 / f0;
        for (int i = 0; i < count; i++)
        {
            double t = i * dt;
            double k = glide <= 0 ? 1 : Math.Min(1, t / glide);
            double f = f0 * Math.Pow(ratio, k);
            if (f >= SampleRate / 2.0) break;
            double env = fall * Ramp(t, attack) * Ramp(length - t, release);
            _data[first + i] += (float)(amp * env * Math.Sin(phase));
            phase += 2 * Math.PI * f * dt;
            fall *= decayStep;
        }
    }

    /// <summary>A short burst of noise smoothed by a one-pole low-pass (a click's grain).</summary>
    public void Noise(double start, double length, double amp, double decay, double smoothing)
    {
        var (first, count) = Span(start, length);
        double dt = 1.0 / SampleRate;
        double decayStep = Math.Exp(-dt / decay);
        double fall = 1, lp = 0, prev = 0;
        for (int i = 0; i < count; i++)
        {
            double white = NextNoise();
            lp += (white - lp) * smoothing;
            double hp = lp - prev; // drop the low end so the grain carries no thump or offset
            prev = lp;
            double env = fall * Ramp(i * dt, 0.0005) * Ramp(length - i * dt, 0.002);
            _data[first + i] += (float)(amp * env * hp);
            fall *= decayStep;
        }
    }

    /// <summary>
    /// The finished clip: tails folded in (looping) or dropped (one-shot), no offset, the loudest
    /// sample at <paramref name="peak"/>, and for a one-shot a few milliseconds of fade at both
    /// ends so it never clicks on or off.
    /// </summary>
    public float[] Finish(double peak)
    {
        int n = Length;
        var data = _data.AsSpan(0, n);
        FoldTail();
        double sum = 0;
        foreach (var v in data) sum += v;
        float mean = (float)(sum / n);
        for (int i = 0; i < n; i++) data[i] -= mean;
        if (!Loop)
        {
            int fade = Math.Min(n / 4, (int)(0.004 * SampleRate));
            for (int i = 0; i < fade; i++)
            {
                float g = (float)Ramp(i / (double)SampleRate, fade / (double)SampleRate);
                data[i] *= g;
                data[n - 1 - i] *= g;
            }
        }
        float max = 0;
        foreach (var v in data) max = Math.Max(max, Math.Abs(v));
        float gain = max > 0 ? (float)(peak / max) : 0f;
        var result = new float[n];
        for (int i = 0; i < n; i++) result[i] = data[i] * gain;
        Release();
        return result;
    }

    /// <summary>Lets the working memory go; the bus is spent.</summary>
    private void Release()
    {
        foreach (var note in _notes.Values) note.Release();
        _notes.Clear();
        _data = Array.Empty<float>();
    }

    /// <summary>0 at t = 0 rising along a half cosine to 1 at t = width.</summary>
    private static double Ramp(double t, double width)
    {
        if (t <= 0) return 0;
        if (width <= 0 || t >= width) return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * t / width);
    }

    private double NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2 - 1;
    }
}
