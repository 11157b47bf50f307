/*
 * Plays clips through an AudioSource in a HeadlessHost and checks what the headless audio device
 * was told. A test makes the host first, then a source on a fresh scene object, and lets game time
 * pass with Advance or Step. Results are read from two sides: the source's own state, and the
 * backend's History, which keeps a voice listed after it has ended, so its indexes and counts span
 * the whole test.
 */
using Keyfall.Engine.Audio;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;

namespace Keyfall.Tests.Engine.Audio;

[Collection(GameCollection.Name)]
public sealed class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples a second the array length sets the duration: 0.25 s gives 250 samples. The
    /// samples stay zero, as only timing and volume are checked.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        new(name, 1000, new float[(int)(seconds * 1000)]);

    private static AudioSource NewSource(string name = "player") =>
        new SceneObject(name).AddComponent<AudioSource>();

    [Fact]
    public void One_shots_on_one_player_overlap_and_each_ends_after_its_own_length()
    {
        using var host = new HeadlessHost();
        var source = NewSource();
        var shortClip = Clip("short", 0.2f);
        var longClip = Clip("long", 0.5f);

        source.PlayOneShot(longClip);
        source.PlayOneShot(shortClip, 0.5f);
        source.PlayOneShot(shortClip);

        var voices = host.Backend.HeadlessAudio.History;
        Assert.Equal(new[] { "long", "short", "short" }, voices.Select(v => v.Clip.Name));
        Assert.Equal(new[] { 1f, 0.5f, 1f }, voices.Select(v => v.Volume));
        Assert.Equal(3, source.OneShotCount);

        // At 0.3 s both 0.2 s voices have run out and the 0.5 s one has 0.2 s left. IsPlaying
        // counts one-shots, while IsClipPlaying stays false because Play was never called.
        host.Advance(0.3f);
        Assert.Equal(1, source.OneShotCount);
        Assert.True(source.IsPlaying);
        Assert.False(source.IsClipPlaying);

        host.Advance(0.3f);
        Assert.False(source.IsPlaying);
        Assert.All(voices, v => Assert.False(v.Stopped)); // they ran out, nobody cut them
    }

    [Fact]
    public void Play_restarts_the_clip_and_a_looping_clip_outlives_its_length()
    {
        using var host = new HeadlessHost();
        var source = NewSource();
        source.Clip = Clip("tune", 0.25f);
        source.Loop = true;

        source.Play();
        host.Advance(0.1f);
        // A second Play cuts the running voice and starts another, so History holds two entries.
        source.Play();

        var voices = host.Backend.HeadlessAudio.History;
        Assert.Equal(2, voices.Count);
        Assert.True(voices[0].Stopped);
        Assert.True(voices[1].Loop);

        // One second is four times the clip's 0.25 s, so only looping can keep it playing.
        host.Advance(1f);
        Assert.True(source.IsClipPlaying);

        source.Loop = false;
        source.Play();
        host.Advance(0.3f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_running_voices_without_restarting_them()
    {
        using var host = new HeadlessHost();
        var source = NewSource();
        source.Clip = Clip("tune", 5f);
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Clip("ping", 5f), 0.5f);
        var voices = host.Backend.HeadlessAudio.History;

        host.Advance(1f);
        source.Volume = 0f;
        Assert.Equal(new[] { 0f, 0f }, voices.Select(v => v.Volume));
        host.Advance(1f);
        // A one-shot's own scale multiplies the source's volume: 0.8 × 0.5 = 0.4.
        source.Volume = 0.8f;
        Assert.Equal(new[] { 0.8f, 0.4f }, voices.Select(v => v.Volume));

        source.Mute = true;
        Assert.Equal(new[] { 0f, 0f }, voices.Select(v => v.Volume));
        source.Mute = false;
        Assert.Equal(new[] { 0.8f, 0.4f }, voices.Select(v => v.Volume));

        // Still the same two voices, two seconds in: silenced, never restarted.
        Assert.Equal(2, voices.Count);
        Assert.All(voices, v => Assert.False(v.Stopped));
        // A voice restarted by the volume change at one second would read about 1 here.
        Assert.All(voices, v => Assert.InRange(v.Elapsed, 1.99f, 2.05f));
    }

    [Fact]
    public void The_device_gets_exactly_one_frame_of_upkeep_per_frame()
    {
        using var host = new HeadlessHost();
        var source = NewSource();
        source.PlayOneShot(Clip("long", 10f));
        // Upkeep run twice a frame would give 60 steps of elapsed time instead of 30.
        host.Step(30);
        Assert.Equal(30 * host.FixedStep, host.Backend.HeadlessAudio.History[0].Elapsed, 4);
    }

    [Fact]
    public void Hiding_the_player_stops_it_and_a_hidden_player_stays_silent()
    {
        using var host = new HeadlessHost();
        var source = NewSource("hidden");
        source.Clip = Clip("tune", 5f);
        source.Play();
        source.PlayOneShot(Clip("ping", 5f));

        source.Owner.SetActive(false);
        Assert.All(host.Backend.HeadlessAudio.History, v => Assert.True(v.Stopped));
        Assert.False(source.IsPlaying);

        // Neither call may add a voice, so the count stays at the two started before hiding.
        source.Play();
        source.PlayOneShot(Clip("ping", 5f));
        Assert.Equal(2, host.Backend.HeadlessAudio.History.Count);
        Assert.True(Log.Contains("AudioSource.Play on hidden ignored", LogLevel.Warning));
    }
}
