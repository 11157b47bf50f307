using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Timing;

namespace Keyfall.Audio;

/// <summary>
/// Music and sound effects, each played by name. Two players hang under the manager's object:
/// one looping music player and one effects player on which effects overlap. An effect is not
/// played again within <see cref="playCD"/> seconds of its last playing, so a burst of the same
/// request (keys leaving the cache on consecutive ticks) sounds once.
/// </summary>
public sealed class SoundMgr : SingletonMonoBehavior<SoundMgr>
{
    /// <summary>The effects player: one-shots that may overlap.</summary>
    public AudioSource? soundSource;

    /// <summary>The music player, looping.</summary>
    public AudioSource? bgSource;

    /// <summary>Game-clock second at which each effect name last played; entries stay for the run.</summary>
    public readonly Dictionary<string, float> playRecord = new(StringComparer.Ordinal);

    /// <summary>The least gap in seconds between two playings of the same effect.</summary>
    public float playCD = 0.1f;

    // Clock seconds are floats, so two requests exactly the gap apart can differ by a hair less
    // than the gap (0.25f - 0.15f < 0.1f). A millisecond of slack is far below hearing and keeps
    // "the gap or more" sounding for hours of play.
    private const float GapSlack = 0.001f;

    protected override void Start() => CreatePlayers();

    /// <summary>
    /// Makes the two players the first time anything needs them. They normally come when the
    /// manager starts, but the start-up may set the volumes within the same first frame, before
    /// this component's own start has run, and those volumes must not be lost.
    /// </summary>
    private void CreatePlayers()
    {
        if (bgSource is null)
        {
            var music = new SceneObject("musicBg");
            music.Node.SetParent(Node, false);
            bgSource = music.AddComponent<AudioSource>();
            bgSource.Loop = true;
        }
        if (soundSource is null)
        {
            var effects = new SceneObject("soundGo");
            effects.Node.SetParent(Node, false);
            soundSource = effects.AddComponent<AudioSource>();
        }
    }

    /// <summary>Makes a music clip in the background; the game's synthesiser unless a test stands in.</summary>
    internal static Func<string, Task> MakeMusic = ClipSynth.MakeInBackground;

    static SoundMgr()
    {
        ProcessReset.Register(typeof(SoundMgr), () => MakeMusic = ClipSynth.MakeInBackground);
    }

    // The music asked for, and the making under way for it: a synthesised clip is made on a
    // worker and started on the main thread once it is there.
    private string? _wantedMusic;
    private Task? _making;
    private bool _musicClosed;

    /// <summary>
    /// Starts the named clip on the music player from its beginning; an unknown name changes
    /// nothing. Music the game makes is not made while no one would hear it (the music switched
    /// off, or no sound device): it is made, and starts, when the music is switched on. A clip
    /// not made yet is made on a worker and starts on the first frame after it is ready.
    /// </summary>
    public void PlayMusic(string _name)
    {
        if (!ClipSynth.Knows(_name))
        {
            // Not one of the game's sounds: whatever the store holds under the name, or the error.
            if (LocalAssetMgr.Instance.Load_Music(_name) is { } other) StartMusic(other);
            return;
        }
        _wantedMusic = _name;
        _making = null;
        if (MusicHeard) BeginMusic();
    }

    /// <summary>A music clip is worth making: the music is on and there is a device to hear it.</summary>
    private bool MusicHeard => !_musicClosed && (World.Current?.Backend.Audio.CanBeHeard ?? true);

    /// <summary>Whether music asked for is being made in the background.</summary>
    public bool MusicPending => _making is not null;

    /// <summary>The making under way, for a host that must wait for the music (tests); null when none is.</summary>
    internal Task? MusicMaking => _making;

    private void BeginMusic()
    {
        var making = MakeMusic(_wantedMusic!);
        if (making.IsCompleted) FinishMusic(making);
        else _making = making;
    }

    protected override void Update()
    {
        if (_making is { IsCompleted: true } done)
        {
            _making = null;
            FinishMusic(done);
        }
    }

    private void FinishMusic(Task making)
    {
        if (making.IsFaulted)
        {
            Log.Error($"Music {_wantedMusic} could not be made: {making.Exception!.GetBaseException().Message}");
            return;
        }
        if (_wantedMusic is { } name && LocalAssetMgr.Instance.Load_Music(name) is { } clip) StartMusic(clip);
    }

    private void StartMusic(AudioClip clip)
    {
        CreatePlayers();
        bgSource!.Clip = clip;
        bgSource.Play();
    }

    /// <summary>Plays the named effect once on top of whatever else sounds, unless it played less than <see cref="playCD"/> ago.</summary>
    public void PlaySound(string _name)
    {
        float now = Time.TimeSinceStart;
        if (playRecord.TryGetValue(_name, out var last) && now - last < playCD - GapSlack) return;
        // Recorded before loading, so a name with no clip takes part in the gap all the same.
        playRecord[_name] = now;
        var clip = LocalAssetMgr.Instance.Load_Music(_name);
        if (clip is null) return;
        CreatePlayers();
        soundSource!.PlayOneShot(clip);
    }

    /// <summary>Length in seconds of the music player's clip; 0 when it has none.</summary>
    public float GetMusicLength() => bgSource?.Clip?.Length ?? 0f;

    /// <summary>Music volume: 0 when <paramref name="close"/>, else <paramref name="vol"/>. The music keeps running either way.</summary>
    public void SetMusicVol(float vol, bool close)
    {
        CreatePlayers();
        bgSource!.Volume = close ? 0f : vol;
        _musicClosed = close;
        // Music asked for while it was off was never made: now it is heard, make and start it.
        if (!close && _wantedMusic is not null && _making is null && bgSource.Clip?.Name != _wantedMusic && MusicHeard) BeginMusic();
    }

    /// <summary>Effects volume: 0 when <paramref name="close"/>, else <paramref name="vol"/>.</summary>
    public void SetSoundVo(float vol, bool close)
    {
        CreatePlayers();
        soundSource!.Volume = close ? 0f : vol;
    }
}
