using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Audio;

[Collection(GameCollection.Name)]
public sealed class SoundTests
{
    /// <summary>A fresh game world with a frame of 0.05 s, so two frames are exactly the effects' gap.</summary>
    private static HeadlessHost NewHost(string? dataDir = null) => GameHost.New(dataDir, fixedStep: 0.05f);

    /// <summary>Asks for the music and runs frames until it is made (the first time in a process it is made on a worker).</summary>
    private static void PlayMusic(HeadlessHost host, string name)
    {
        SoundMgr.Instance.PlayMusic(name);
        WaitForMusic(host);
    }

    internal static void WaitForMusic(HeadlessHost host)
    {
        if (SoundMgr.Instance.MusicMaking is not { } making) return;
        Assert.True(making.Wait(TimeSpan.FromSeconds(20)), "the music is made");
        host.Step(); // handed to the player on the main thread, in the frame
    }

    private static List<HeadlessAudio.Voice> Voices(HeadlessHost host, string clip) =>
        host.Backend.HeadlessAudio.History.Where(v => v.Clip.Name == clip).ToList();

    [Theory]
    // Frames (0.05 s each) at which "lock" is requested → how many times it sounds.
    [InlineData(new[] { 0, 1 }, 1)]          // 0.05 s apart: the second is swallowed
    [InlineData(new[] { 0, 2 }, 2)]          // exactly the gap apart: both sound
    [InlineData(new[] { 0, 1, 2 }, 2)]       // a swallowed request does not push the gap on
    [InlineData(new[] { 0, 0, 0, 5 }, 2)]    // a burst in one frame sounds once
    [InlineData(new[] { 0, 2, 3, 5, 6 }, 3)]
    [InlineData(new[] { 3, 5 }, 2)]          // the gap away from the clock's start: rounding must not swallow it
    [InlineData(new[] { 7, 9, 11, 13 }, 4)]
    public void The_same_effect_is_not_repeated_within_a_tenth_of_a_second(int[] frames, int expected)
    {
        using var host = NewHost();
        var mgr = SoundMgr.Instance;
        int at = 0;
        foreach (var f in frames)
        {
            host.Step(f - at);
            at = f;
            mgr.PlaySound("lock");
        }
        Assert.Equal(expected, Voices(host, "lock").Count);
    }

    [Fact]
    public void Different_effects_sound_together_and_overlap_on_the_one_effects_player()
    {
        using var host = NewHost();
        var mgr = SoundMgr.Instance;
        mgr.PlaySound("btn");
        mgr.PlaySound("close");
        mgr.PlaySound("reward");

        var history = host.Backend.HeadlessAudio.History;
        Assert.Equal(new[] { "btn", "close", "reward" }, history.Select(v => v.Clip.Name));
        Assert.All(history, v => Assert.False(v.Loop));
        Assert.Equal(3, mgr.soundSource!.OneShotCount);
        Assert.Equal(new[] { "btn", "close", "reward" }, mgr.playRecord.Keys);
    }

    [Fact]
    [ExpectsErrors("Failed Load_Music from Sound/nope")]
    public void A_name_with_no_clip_is_logged_plays_nothing_and_still_counts_for_the_gap()
    {
        using var host = NewHost();
        var mgr = SoundMgr.Instance;
        host.Step(3);
        mgr.PlaySound("nope");

        Assert.Empty(host.Backend.HeadlessAudio.History);
        Assert.True(Log.Contains("Failed Load_Music from Sound/nope", LogLevel.Error));
        Assert.Equal(0.15f, mgr.playRecord["nope"], 4);

        Log.Clear();
        mgr.PlaySound("nope"); // within the gap: not even looked up
        Assert.False(Log.Contains("Failed Load_Music from Sound/nope", LogLevel.Error));
    }

    [Fact]
    public void The_players_hang_under_the_manager_and_the_music_player_loops()
    {
        using var host = NewHost();
        var mgr = SoundMgr.Instance;
        host.Step();

        Assert.Equal(new[] { "musicBg", "soundGo" }, mgr.Node.Children.Select(n => n.Owner.Name));
        Assert.True(mgr.bgSource!.Loop);
        Assert.False(mgr.soundSource!.Loop);
        Assert.Same(mgr.bgSource.Owner.Node.Parent, mgr.Node);
    }

    [Fact]
    [ExpectsErrors("Failed Load_Music from Sound/missing")]
    public void Music_starts_from_the_beginning_loops_past_its_end_and_a_missing_name_changes_nothing()
    {
        using var host = NewHost();
        var mgr = SoundMgr.Instance;
        PlayMusic(host, "bgm");
        var first = Assert.Single(host.Backend.HeadlessAudio.History);
        Assert.True(first.Loop);
        Assert.Equal(mgr.bgSource!.Clip!.Length, mgr.GetMusicLength());
        Assert.True(mgr.GetMusicLength() >= 20f);

        host.Advance(mgr.GetMusicLength() + 3f);
        Assert.True(mgr.bgSource.IsClipPlaying);

        mgr.PlayMusic("missing");
        Assert.True(Log.Contains("Failed Load_Music from Sound/missing", LogLevel.Error));
        Assert.Single(host.Backend.HeadlessAudio.History);
        Assert.False(first.Stopped);
        Assert.Equal("bgm", mgr.bgSource.Clip.Name);

        mgr.PlayMusic("bgm");
        var history = host.Backend.HeadlessAudio.History;
        Assert.Equal(2, history.Count);
        Assert.True(first.Stopped);
        Assert.Equal(0f, history[1].Elapsed);
    }

    [Theory]
    // Stored switches (null: never stored) → volumes after start-up.
    [InlineData(null, null, 0.5f, 1.0f)]
    [InlineData(1, 1, 0.5f, 1.0f)]
    [InlineData(0, 1, 0f, 1.0f)]
    [InlineData(1, 0, 0.5f, 0f)]
    [InlineData(0, 0, 0f, 0f)]
    public void Start_up_reads_the_switches_and_turns_them_into_volumes(int? storedMusic, int? storedSound, float music, float sound)
    {
        using var host = NewHost();
        if (storedMusic is { } m) host.World.Prefs.SetInt("OpenMusic", m);
        if (storedSound is { } s) host.World.Prefs.SetInt("OpenSound", s);

        SettingsMgr.Instance.Init();
        PlayMusic(host, "bgm");
        SoundMgr.Instance.PlaySound("btn");

        var mgr = SoundMgr.Instance;
        Assert.Equal(music, mgr.bgSource!.Volume);
        Assert.Equal(sound, mgr.soundSource!.Volume);
        // Music switched off is not even made: no one would hear it.
        if (music > 0) Assert.Equal(music, Voices(host, "bgm").Single().Volume);
        else Assert.Empty(Voices(host, "bgm"));
        Assert.Equal(sound, Voices(host, "btn").Single().Volume);
        Assert.Equal(storedMusic != 0, SettingsMgr.Instance.OpenMusic);
        Assert.Equal(storedSound != 0, SettingsMgr.Instance.OpenSound);
        // Reading the switches writes nothing.
        Assert.Equal(storedMusic is not null, host.World.Prefs.HasKey("OpenMusic"));
        Assert.Equal(storedSound is not null, host.World.Prefs.HasKey("OpenSound"));
    }

    [Fact]
    public void Volumes_set_in_the_first_frame_before_the_manager_has_started_are_kept()
    {
        using var host = NewHost();
        // As the start-up does: the manager is attached and the settings applied before any frame ran.
        _ = SoundMgr.Instance;
        host.World.Prefs.SetInt("OpenMusic", 0);
        SettingsMgr.Instance.Init();
        host.Step(2);
        Assert.Equal(0f, SoundMgr.Instance.bgSource!.Volume);
        Assert.Equal(1f, SoundMgr.Instance.soundSource!.Volume);
        Assert.Single(SoundMgr.Instance.Node.Children, n => n.Owner.Name == "musicBg");
    }

    [Fact]
    public void Switching_effects_off_silences_them_at_once_but_they_still_count_for_the_gap()
    {
        using var host = NewHost();
        var settings = SettingsMgr.Instance;
        settings.Init();
        var mgr = SoundMgr.Instance;
        mgr.PlaySound("reward");          // 1.25 s long, still sounding when the switch flips
        var reward = Voices(host, "reward").Single();

        settings.OpenSound = false;
        Assert.Equal(0f, mgr.soundSource!.Volume);
        Assert.Equal(0f, reward.Volume);
        Assert.False(reward.Stopped);

        mgr.PlaySound("lock");            // not heard, but played and recorded
        var lockVoice = Voices(host, "lock").Single();
        Assert.Equal(0f, lockVoice.Volume);
        host.Step();
        mgr.PlaySound("lock");            // 0.05 s later: inside the gap
        Assert.Single(Voices(host, "lock"));

        settings.OpenSound = true;
        Assert.Equal(1f, mgr.soundSource.Volume);
        Assert.Equal(1f, reward.Volume);
    }

    [Fact]
    public void Switching_music_off_mutes_it_without_stopping_and_on_again_it_is_heard_where_it_is()
    {
        using var host = NewHost();
        var settings = SettingsMgr.Instance;
        settings.Init();
        var mgr = SoundMgr.Instance;
        PlayMusic(host, "bgm");
        var music = Voices(host, "bgm").Single();
        host.Advance(2f);

        settings.OpenMusic = false;
        Assert.Equal(0f, music.Volume);
        host.Advance(3f);
        Assert.False(music.Stopped);

        settings.OpenMusic = true;
        Assert.Equal(0.5f, music.Volume);
        Assert.Single(Voices(host, "bgm"));
        Assert.InRange(music.Elapsed, 4.99f, 5.06f);
    }

    [Fact]
    public void Flipped_switches_are_stored_under_their_keys_and_read_back_on_the_next_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "keyfall-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = NewHost(dir))
            {
                SettingsMgr.Instance.Init();
                SettingsMgr.Instance.OpenSound = false;
                SettingsMgr.Instance.OpenMusic = false;
                SettingsMgr.Instance.OpenMusic = true;
                Assert.Equal(0, host.World.Prefs.GetInt("OpenSound"));
                Assert.Equal(1, host.World.Prefs.GetInt("OpenMusic"));
                LocalSave.SaveAll();
            }

            using (var host = NewHost(dir))
            {
                Assert.False(SettingsMgr.HasInstance); // a fresh process state
                SettingsMgr.Instance.Init();
                Assert.False(SettingsMgr.Instance.OpenSound);
                Assert.True(SettingsMgr.Instance.OpenMusic);
                Assert.Equal(0f, SoundMgr.Instance.soundSource!.Volume);
                Assert.Equal(0.5f, SoundMgr.Instance.bgSource!.Volume);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Music_no_one_would_hear_is_not_made_and_switching_it_on_makes_and_starts_it()
    {
        using var host = NewHost();
        var asked = new List<string>();
        SoundMgr.MakeMusic = name => { asked.Add(name); return ClipSynth.MakeInBackground(name); };
        var settings = SettingsMgr.Instance;
        var mgr = SoundMgr.Instance;

        // No sound device: nothing is made, whatever the switch says.
        host.Backend.HeadlessAudio.CanBeHeard = false;
        settings.Init();
        mgr.PlayMusic("bgm");
        host.Step(3);
        Assert.Empty(asked);
        Assert.Null(mgr.bgSource!.Clip);

        // A device, but the music switched off: still nothing; switched on, it is made and starts.
        host.Backend.HeadlessAudio.CanBeHeard = true;
        settings.OpenMusic = false;
        mgr.PlayMusic("bgm");
        host.Step(3);
        Assert.Empty(asked);
        settings.OpenMusic = true;
        Assert.Equal(new[] { "bgm" }, asked);
        WaitForMusic(host);
        var music = Voices(host, "bgm").Single();
        Assert.Equal(0.5f, music.Volume);
        Assert.True(music.Loop);

        // Switching it off and on again once it plays only mutes it, as before.
        settings.OpenMusic = false;
        settings.OpenMusic = true;
        Assert.Single(asked);
        Assert.Single(Voices(host, "bgm"));
    }

    [Fact]
    [ExpectsErrors("Music bgm could not be made: no room")]
    public void Music_made_on_a_worker_starts_on_the_first_frame_after_it_is_ready_and_a_failure_is_logged()
    {
        using var host = NewHost();
        var making = new TaskCompletionSource();
        SoundMgr.MakeMusic = _ => making.Task;
        var mgr = SoundMgr.Instance;

        mgr.PlayMusic("bgm");
        host.Step(5); // frames go on while the clip is being made
        Assert.True(mgr.MusicPending);
        Assert.Empty(Voices(host, "bgm"));

        making.SetResult();
        host.Step();
        Assert.False(mgr.MusicPending);
        var music = Voices(host, "bgm").Single();
        Assert.True(mgr.bgSource!.IsPlaying);
        Assert.InRange(music.Elapsed, 0f, 0.051f);

        // A making that fails leaves the music as it was and says why.
        var failing = new TaskCompletionSource();
        SoundMgr.MakeMusic = _ => failing.Task;
        mgr.PlayMusic("bgm");
        failing.SetException(new OutOfMemoryException("no room"));
        host.Step();
        Assert.False(mgr.MusicPending);
        Assert.True(Log.Contains("Music bgm could not be made: no room", LogLevel.Error));
        Assert.Single(Voices(host, "bgm"));
    }
}
