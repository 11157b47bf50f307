using Keyfall.Core;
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

    /// <summary>Starts the named clip on the music player from its beginning; an unknown name changes nothing.</summary>
    public void PlayMusic(string _name)
    {
        var clip = LocalAssetMgr.Instance.Load_Music(_name);
        if (clip is null) return;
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
    }

    /// <summary>Effects volume: 0 when <paramref name="close"/>, else <paramref name="vol"/>.</summary>
    public void SetSoundVo(float vol, bool close)
    {
        CreatePlayers();
        soundSource!.Volume = close ? 0f : vol;
    }
}
