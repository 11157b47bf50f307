namespace Keyfall.Audio;

/// <summary>
/// The few voices the game's sounds are made of, each a small set of sine partials with its own
/// envelope. Times and lengths are seconds; amplitudes are relative (every clip is normalised).
/// </summary>
internal static class Instruments
{
    /// <summary>A soft mallet on wooden bars: a round fundamental, a quick woody overtone.</summary>
    public static void Marimba(SynthBuffer b, double start, int midi, double amp)
    {
        const double ring = 1.4;
        b.Stamp("marimba " + midi, start, amp, ring, n =>
        {
            double f = Pitch.Hz(midi);
            n.Partial(0, ring, f, 1, attack: 0.004, decay: 0.42, release: 0.25);
            n.Partial(0, 0.4, f * 3.93, 0.16, attack: 0.002, decay: 0.05, release: 0.05);
            n.Partial(0, 0.2, f * 9.2, 0.03, attack: 0.001, decay: 0.018, release: 0.03);
            n.Partial(0, ring, f * 2.0, 0.06, attack: 0.004, decay: 0.25, release: 0.2);
        });
    }

    /// <summary>A little glassy bell for sparkles and the music's high arpeggio.</summary>
    public static void Celesta(SynthBuffer b, double start, int midi, double amp, double ring = 1.2)
    {
        b.Stamp(FormattableString.Invariant($"celesta {midi} {ring}"), start, amp, ring, n =>
        {
            double f = Pitch.Hz(midi);
            n.Partial(0, ring, f, 1, attack: 0.002, decay: ring * 0.4, release: ring * 0.3);
            n.Partial(0, ring * 0.7, f * 2.0, 0.3, attack: 0.002, decay: ring * 0.2, release: ring * 0.2);
            n.Partial(0, ring * 0.4, f * 3.0, 0.1, attack: 0.001, decay: ring * 0.08, release: ring * 0.1);
            n.Partial(0, ring * 0.3, f * 4.16, 0.05, attack: 0.001, decay: ring * 0.05, release: ring * 0.1);
        });
    }

    /// <summary>A round, plucked bass: mostly fundamental with a touch of octave.</summary>
    public static void Bass(SynthBuffer b, double start, int midi, double length, double amp)
    {
        b.Stamp(FormattableString.Invariant($"bass {midi} {length}"), start, amp, length, n =>
        {
            double f = Pitch.Hz(midi);
            n.Partial(0, length, f, 1, attack: 0.012, decay: 1.1, release: 0.12);
            n.Partial(0, length, f * 2, 0.22, attack: 0.01, decay: 0.35, release: 0.12);
            n.Partial(0, length * 0.6, f * 3, 0.05, attack: 0.008, decay: 0.12, release: 0.08);
        });
    }

    /// <summary>A warm held chord tone: two slightly detuned sines breathing in and out slowly.</summary>
    public static void Pad(SynthBuffer b, double start, int midi, double length, double amp)
    {
        b.Stamp(FormattableString.Invariant($"pad {midi} {length}"), start, amp, length, n =>
        {
            double f = Pitch.Hz(midi);
            const double swell = 0.45, fade = 0.6;
            n.Partial(0, length, f * 0.9985, 1, attack: swell, release: fade, vibratoDepth: 0.0012, vibratoRate: 4.1);
            n.Partial(0, length, f * 1.0015, 1, attack: swell, release: fade, vibratoDepth: 0.0012, vibratoRate: 4.7);
            n.Partial(0, length, f * 2, 0.18, attack: swell, release: fade);
            n.Partial(0, length, f * 3, 0.05, attack: swell, release: fade);
        });
    }

    /// <summary>A soft brass-like note: harmonics that fall off gently, brighter at the start.</summary>
    public static void Horn(SynthBuffer b, double start, int midi, double length, double amp)
    {
        double f = Pitch.Hz(midi);
        for (int h = 1; h <= 7; h++)
        {
            double a = amp / Math.Pow(h, 1.35);
            double decay = h == 1 ? double.PositiveInfinity : 0.9 / h;
            b.Partial(start, length, f * h, a, attack: 0.012 + 0.004 * h, decay: decay, release: Math.Min(0.12, length / 3),
                vibratoDepth: length > 0.5 ? 0.003 : 0, vibratoRate: 5.2);
        }
    }
}
