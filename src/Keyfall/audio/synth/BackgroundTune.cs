namespace Keyfall.Audio;

/// <summary>
/// The background music: eight bars of a slow, warm tune in F major (90 beats a minute,
/// 21.3 s) that loops without a seam: marimba melody, soft pad chords, a round bass and, in the
/// second half, a quiet celesta arpeggio, all in a soft echo. Every voice is written into a looping buffer, so the
/// last bar's tails ring on into the first bar exactly as they would on a repeat.
/// </summary>
internal static class BackgroundTune
{
    public const int Bpm = 90;
    public const int Bars = 8;
    private const double Beat = 60.0 / Bpm;

    // F major chord per bar, as MIDI notes of the pad voicing; the bass plays the first.
    private static readonly int[][] s_chords =
    {
        new[] { 53, 65, 69, 72 },     // F
        new[] { 50, 65, 69, 74 },     // Dm
        new[] { 46, 65, 70, 74 },     // Bb
        new[] { 48, 64, 67, 72 },     // C
        new[] { 53, 65, 69, 72 },     // F
        new[] { 45, 64, 69, 72 },     // Am
        new[] { 46, 65, 70, 74 },     // Bb
        new[] { 48, 64, 67, 70 },     // C7, leaning back into F
    };

    // Melody: (bar, beat in bar, MIDI note).
    private static readonly (int Bar, double At, int Note)[] s_melody =
    {
        (0, 0, 81), (0, 1, 84), (0, 1.5, 81), (0, 2, 79), (0, 3, 77),
        (1, 0, 77), (1, 0.5, 81), (1, 1, 86), (1, 2.5, 84), (1, 3, 81),
        (2, 0, 82), (2, 1, 81), (2, 1.5, 79), (2, 2, 77), (2, 3, 74),
        (3, 0, 76), (3, 1, 79), (3, 2, 84), (3, 3.5, 79),
        (4, 0, 81), (4, 1, 84), (4, 1.5, 89), (4, 2, 88), (4, 2.5, 84), (4, 3, 81),
        (5, 0, 84), (5, 1.5, 81), (5, 2, 76), (5, 3, 81),
        (6, 0, 86), (6, 1, 84), (6, 1.5, 82), (6, 2, 81), (6, 2.5, 79), (6, 3, 77),
        (7, 0, 79), (7, 1.5, 81), (7, 2, 79), (7, 3, 76),
    };

    public static double Seconds => Bars * 4 * Beat;

    public static float[] Render(int sampleRate)
    {
        var b = new SynthBuffer(sampleRate, Seconds, loop: true);
        double bar = 4 * Beat;
        for (int i = 0; i < Bars; i++)
        {
            var chord = s_chords[i];
            double t0 = i * bar;
            // Pad: held over the whole bar, swelling in while the previous chord fades out.
            for (int k = 1; k < chord.Length; k++) Instruments.Pad(b, t0, chord[k], bar + 0.5, 0.05);
            // Bass: root, fifth, octave.
            int root = chord[0] - 12 >= 36 ? chord[0] - 12 : chord[0];
            Instruments.Bass(b, t0, root, 1.9 * Beat, 0.32);
            Instruments.Bass(b, t0 + 2 * Beat, root + 7, 0.95 * Beat, 0.24);
            Instruments.Bass(b, t0 + 3 * Beat, root + 12, 0.95 * Beat, 0.2);
            // Second half: a quiet celesta arpeggio on the off-beats, an octave above the pad.
            if (i >= Bars / 2)
            {
                for (int e = 0; e < 4; e++)
                    Instruments.Celesta(b, t0 + (e + 0.5) * Beat, chord[1 + e % 3] + 12, 0.045, ring: 0.9);
            }
        }
        foreach (var (barIndex, at, note) in s_melody)
        {
            // Notes on the beat a touch stronger than the ones between, as a player would.
            double accent = at % 1 == 0 ? 1.0 : 0.8;
            Instruments.Marimba(b, barIndex * bar + at * Beat, note, 0.28 * accent);
        }
        // A quiet echo a dotted eighth and a dotted quarter behind: room around the notes.
        b.Echo(0.75 * Beat, 0.22);
        b.Echo(1.5 * Beat, 0.1);
        return b.Finish(0.72);
    }
}
