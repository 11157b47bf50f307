namespace Keyfall.Audio;

/// <summary>The game's short effects, each built from a few partials and envelopes.</summary>
internal static class EffectSounds
{
    /// <summary>A soft wooden tap for confirming buttons.</summary>
    public static float[] Button(int rate)
    {
        var b = new SynthBuffer(rate, 0.14, loop: false);
        b.Sweep(0, 0.14, 1180, 920, 0.012, 1.0, attack: 0.0015, decay: 0.028, release: 0.04);
        b.Partial(0, 0.08, 920 * 2.76, 0.25, attack: 0.001, decay: 0.01, release: 0.03);
        b.Noise(0, 0.012, 0.15, 0.003, 0.5);
        return b.Finish(0.55);
    }

    /// <summary>A short downward swoop for closing a window.</summary>
    public static float[] Close(int rate)
    {
        var b = new SynthBuffer(rate, 0.3, loop: false);
        b.Sweep(0, 0.3, 880, 300, 0.24, 1.0, attack: 0.006, decay: 0.16, release: 0.08);
        b.Sweep(0, 0.3, 1760, 600, 0.24, 0.18, attack: 0.006, decay: 0.08, release: 0.08);
        return b.Finish(0.6);
    }

    /// <summary>A bright coin chime that sparkles up an E major arpeggio.</summary>
    public static float[] Reward(int rate)
    {
        var b = new SynthBuffer(rate, 1.25, loop: false);
        // The coin: two quick bell strokes a fourth apart.
        Instruments.Celesta(b, 0.00, 83, 0.6, ring: 0.25);
        Instruments.Celesta(b, 0.07, 88, 0.8, ring: 0.9);
        // The sparkle climbing away.
        int[] up = { 92, 95, 100, 104 };
        for (int i = 0; i < up.Length; i++)
            Instruments.Celesta(b, 0.18 + i * 0.075, up[i], 0.42 - i * 0.06, ring: 0.9 - i * 0.1);
        return b.Finish(0.75);
    }

    /// <summary>A light rising pop for picking a box.</summary>
    public static float[] Choose(int rate)
    {
        var b = new SynthBuffer(rate, 0.17, loop: false);
        b.Sweep(0, 0.17, 380, 760, 0.05, 1.0, attack: 0.002, decay: 0.055, release: 0.05);
        b.Sweep(0, 0.1, 760, 1520, 0.05, 0.2, attack: 0.002, decay: 0.025, release: 0.04);
        return b.Finish(0.65);
    }

    /// <summary>A key turning in a metal lock: a high click, then a lower clack.</summary>
    public static float[] Lock(int rate)
    {
        var b = new SynthBuffer(rate, 0.34, loop: false);
        double[] clickF = { 2350, 3810, 5230, 7090 };
        double[] clickA = { 1.0, 0.6, 0.4, 0.2 };
        for (int i = 0; i < clickF.Length; i++)
            b.Partial(0, 0.1, clickF[i], clickA[i] * 0.5, attack: 0.0008, decay: 0.016 - i * 0.002, release: 0.03);
        b.Noise(0, 0.015, 0.5, 0.004, 0.7);

        const double clack = 0.09;
        double[] clackF = { 1240, 1990, 3160, 4420 };
        double[] clackA = { 1.0, 0.7, 0.45, 0.25 };
        for (int i = 0; i < clackF.Length; i++)
            b.Partial(clack, 0.2, clackF[i], clackA[i] * 0.6, attack: 0.001, decay: 0.035 - i * 0.005, release: 0.06);
        b.Partial(clack, 0.2, 190, 0.45, attack: 0.002, decay: 0.04, release: 0.06);
        b.Noise(clack, 0.02, 0.4, 0.006, 0.45);
        return b.Finish(0.7);
    }

    /// <summary>A short victory fanfare: a rising C major call ending on a held chord with a sparkle.</summary>
    public static float[] Success(int rate)
    {
        var b = new SynthBuffer(rate, 2.2, loop: false);
        (double At, int Note, double Len)[] call =
        {
            (0.00, 72, 0.14), (0.14, 76, 0.14), (0.28, 79, 0.14), (0.42, 84, 0.34),
            (0.80, 79, 0.13), (0.94, 84, 1.2),
        };
        foreach (var (at, note, len) in call) Instruments.Horn(b, at, note, len, 0.45);
        foreach (var note in new[] { 60, 64, 67 }) Instruments.Horn(b, 0.94, note, 1.2, 0.22);
        Instruments.Celesta(b, 0.94, 96, 0.25, ring: 1.1);
        Instruments.Celesta(b, 1.02, 100, 0.18, ring: 1.0);
        return b.Finish(0.8);
    }
}
