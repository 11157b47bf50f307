/*
 * Checks the game's synthesised sounds by loading them by name, as the game does, and measuring
 * their raw samples: peak, loudness, loop seam, length and zero crossings. Each test goes through
 * LoadThroughTheGame, which opens a headless host, registers the clips with that host's resources
 * and asks the asset manager for one. The host is already disposed when the samples are measured,
 * so a clip has to outlive the world it was loaded in.
 */
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Hosting;

namespace Keyfall.Tests.Audio;

[Collection(GameCollection.Name)]
public sealed class ClipSynthTests
{
    public static TheoryData<string> AllNames() => new(ClipSynth.Names);

    private static AudioClip LoadThroughTheGame(string name)
    {
        using var host = new HeadlessHost();
        ClipSynth.Register(host.World.Resources);
        var clip = LocalAssetMgr.Instance.Load_Music(name);
        Assert.NotNull(clip);
        return clip!;
    }

    /// <summary>
    /// Root mean square of count samples starting at from. A count of zero would give NaN, which
    /// fails the callers' "greater than" checks instead of passing them. The sum is a double so
    /// that many small squares are not lost to rounding.
    /// </summary>
    private static double Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / count);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_found_by_name_audible_and_never_clips(string name)
    {
        var clip = LoadThroughTheGame(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(ClipSynth.SampleRate, clip.SampleRate);
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f));
        Assert.InRange(clip.Samples.Max(Math.Abs), 0.3f, 0.95f);
        // The peak check alone would pass a clip with one loud spike in silence; the average over
        // the whole clip rules that out.
        Assert.True(Rms(clip.Samples, 0, clip.Samples.Length) > 0.02, "clip is close to silent");
    }

    [Fact]
    public void The_music_is_long_loops_without_a_jump_and_never_falls_silent()
    {
        var bgm = LoadThroughTheGame("bgm").Samples;
        Assert.True(bgm.Length >= 20 * ClipSynth.SampleRate);

        // Across the seam the wave moves no more than it does between any two neighbours inside.
        float largestStep = 0;
        for (int i = 1; i < bgm.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(bgm[i] - bgm[i - 1]));
        // When the clip loops, the last sample is followed by the first, so this pair is one more
        // neighbouring step.
        Assert.True(Math.Abs(bgm[0] - bgm[^1]) <= largestStep, $"seam jump {Math.Abs(bgm[0] - bgm[^1])} vs {largestStep}");

        // Every half second of the loop has sound in it, the seam included.
        int half = ClipSynth.SampleRate / 2;
        for (int from = 0; from + half <= bgm.Length; from += half)
            Assert.True(Rms(bgm, from, half) > 0.02, $"quiet at {from / (double)ClipSynth.SampleRate:0.0} s");
    }

    [Theory]
    [InlineData("btn", 0.05, 0.4)]
    [InlineData("close", 0.1, 0.6)]
    [InlineData("choose", 0.05, 0.4)]
    [InlineData("lock", 0.1, 0.6)]
    [InlineData("reward", 0.4, 2.0)]
    [InlineData("success", 1.0, 3.0)]
    public void Effects_are_short_and_start_and_end_at_rest(string name, double minSeconds, double maxSeconds)
    {
        var clip = LoadThroughTheGame(name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // A wave that begins or ends away from zero jumps from or to silence, which is heard as a
        // click.
        Assert.True(Math.Abs(clip.Samples[0]) < 1e-3f && Math.Abs(clip.Samples[^1]) < 1e-3f, "clicks on or off");
    }

    [Fact]
    public void No_two_effects_sound_alike()
    {
        // A rough fingerprint: length and how often the wave crosses zero (its brightness).
        var prints = ClipSynth.Effects.Select(n =>
        {
            var s = LoadThroughTheGame(n).Samples;
            int crossings = 0;
            // Zero counts as not negative, so -0.1, 0, 0.1 is one crossing and not two.
            for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
            return (Name: n, Seconds: s.Length / (double)ClipSynth.SampleRate, Rate: crossings / (s.Length / (double)ClipSynth.SampleRate));
        }).ToList();
        foreach (var a in prints)
        foreach (var b in prints.Where(p => string.CompareOrdinal(p.Name, a.Name) > 0))
        {
            // The margin is a tenth of the larger value: 0.30 s and 0.32 s differ by 0.02, under
            // 0.032, so such a pair must differ in crossing rate instead.
            bool lengthDiffers = Math.Abs(a.Seconds - b.Seconds) > 0.1 * Math.Max(a.Seconds, b.Seconds);
            bool pitchDiffers = Math.Abs(a.Rate - b.Rate) > 0.1 * Math.Max(a.Rate, b.Rate);
            Assert.True(lengthDiffers || pitchDiffers, $"{a.Name} and {b.Name} are too much alike");
        }
    }

    [Fact]
    public void A_sound_is_made_once_and_shared_by_every_later_world()
    {
        var a = LoadThroughTheGame("success");
        var b = LoadThroughTheGame("success");
        Assert.Same(a, b);
    }
}
