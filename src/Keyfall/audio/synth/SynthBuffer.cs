using System.Buffers;
using System.Numerics;

namespace Keyfall.Audio.Synth;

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
    // Working memory comes from the shared pool and goes back when the clip is finished: a
    // clip is megabytes of samples, and fresh arrays of that size each cost a full collection.
    private float[] _data;
    private readonly int _size;
    private readonly Dictionary<string, SynthBuffer> _notes = new(StringComparer.Ordinal);

    public SynthBuffer(int sampleRate, double seconds, bool loop)
    {
        SampleRate = sampleRate;
        Loop = loop;
        Length = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        _size = Length + (loop ? (int)(LoopTailSeconds * sampleRate) : 0);
        _data = ArrayPool<float>.Shared.Rent(_size);
        _data.AsSpan(0, _size).Clear();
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
    /// The music alone is tens of millions of partial samples, so nothing here calls a sine per
    /// sample: the tone and both envelope ramps are rotating phasors, vibrato retunes the tone's
    /// phasor once per short block (the wobble is a few hertz, far slower than a block), and each
    /// block renormalises the tone's phasor so rounding never lets it drift in size.
    /// </remarks>
    public void Partial(double start, double length, double freq, double amp,
        double attack = 0.003, double decay = double.PositiveInfinity, double release = 0.02,
        double vibratoDepth = 0, double vibratoRate = 5)
    {
        if (freq <= 0 || freq >= SampleRate / 2.0 || amp == 0 || length <= 0) return;
        const int block = 64;
        var (first, count) = Span(start, length);
        int total = (int)Math.Round(length * SampleRate);
        if (count <= 1) return;
        double dt = 1.0 / SampleRate;
        double decayStep = double.IsPositiveInfinity(decay) ? 1.0 : Math.Exp(-dt / decay);
        double fall = amp;

        double baseStep = 2 * Math.PI * freq * dt;
        double c = Math.Cos(baseStep), s = Math.Sin(baseStep);
        double re = 1, im = 0;

        // Attack: 0.5 − 0.5·cos(π t / attack) while t < attack.
        int attackEnd = attack > 0 ? Math.Min(count, (int)Math.Ceiling(attack * SampleRate)) : 0;
        double aStep = attack > 0 ? Math.PI * dt / attack : 0;
        double ac = Math.Cos(aStep), asn = Math.Sin(aStep);
        double aRe = 1, aIm = 0;

        // Release: 0.5 − 0.5·cos(π (length − t) / release) once length − t < release.
        int releaseStart = total;
        double rRe = 1, rIm = 0, rc = 1, rs = 0;
        if (release > 0)
        {
            releaseStart = Math.Clamp((int)Math.Floor((length - release) * SampleRate) + 1, 0, total);
            double angle = Math.PI * Math.Max(0, length - releaseStart * dt) / release;
            rRe = Math.Cos(angle);
            rIm = Math.Sin(angle);
            double rStep = -Math.PI * dt / release;
            rc = Math.Cos(rStep);
            rs = Math.Sin(rStep);
        }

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
            bool ramps = b0 < attackEnd || b1 > releaseStart;
            if (!ramps && b1 - b0 == block)
            {
                Body(data.Slice(b0, block), ref re, ref im, c, s, ref fall, decayStep);
            }
            else
            {
                for (int i = b0; i < b1; i++)
                {
                    double env = fall;
                    if (i < attackEnd)
                    {
                        env *= 0.5 - 0.5 * aRe;
                        double nr = aRe * ac - aIm * asn;
                        aIm = aRe * asn + aIm * ac;
                        aRe = nr;
                    }
                    if (i >= releaseStart)
                    {
                        env *= 0.5 - 0.5 * rRe;
                        double nr = rRe * rc - rIm * rs;
                        rIm = rRe * rs + rIm * rc;
                        rRe = nr;
                    }
                    data[i] += (float)(env * im);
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
    /// The body of a note, where almost every sample is: four interleaved phasors, each a
    /// sample apart and stepping four samples at a time, so the rotations do not wait on each
    /// other. Leaves the tone phasor and the decay where the next sample after the span starts.
    /// </summary>
    private static void Body(Span<float> data, ref double re, ref double im, double c, double s,
        ref double fall, double decayStep)
    {
        // Lane k starts k samples ahead of the first: rotate by k steps, decay by k steps.
        double c2 = c * c - s * s, s2 = 2 * s * c;
        double c3 = c2 * c - s2 * s, s3 = s2 * c + c2 * s;
        double c4 = c2 * c2 - s2 * s2, s4 = 2 * s2 * c2;
        double r0 = re, i0 = im;
        double r1 = re * c - im * s, i1 = re * s + im * c;
        double r2 = re * c2 - im * s2, i2 = re * s2 + im * c2;
        double r3 = re * c3 - im * s3, i3 = re * s3 + im * c3;
        double d2 = decayStep * decayStep, d4 = d2 * d2;
        double f0 = fall, f1 = fall * decayStep, f2 = fall * d2, f3 = f1 * d2;
        for (int i = 0; i + 3 < data.Length; i += 4)
        {
            data[i] += (float)(f0 * i0);
            data[i + 1] += (float)(f1 * i1);
            data[i + 2] += (float)(f2 * i2);
            data[i + 3] += (float)(f3 * i3);
            double t0 = r0 * c4 - i0 * s4; i0 = r0 * s4 + i0 * c4; r0 = t0;
            double t1 = r1 * c4 - i1 * s4; i1 = r1 * s4 + i1 * c4; r1 = t1;
            double t2 = r2 * c4 - i2 * s4; i2 = r2 * s4 + i2 * c4; r2 = t2;
            double t3 = r3 * c4 - i3 * s4; i3 = r3 * s4 + i3 * c4; r3 = t3;
            f0 *= d4; f1 *= d4; f2 *= d4; f3 *= d4;
        }
        re = r0;
        im = i0;
        fall = f0;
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

    /// <summary>Hands the working memory back; the bus is spent.</summary>
    private void Release()
    {
        foreach (var note in _notes.Values) note.Release();
        _notes.Clear();
        if (_data.Length > 0) ArrayPool<float>.Shared.Return(_data);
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
