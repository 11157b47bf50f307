using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Audio;

/// <summary>
/// A sound player on a scene object. <see cref="Play"/> runs the player's own clip (one at a
/// time, looping if asked); <see cref="PlayOneShot"/> starts extra voices on top that may
/// overlap each other. Volume and mute apply at once to everything the player is sounding,
/// so muting a channel never restarts or skips it. Hiding the object or switching the player
/// off stops its voices.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly struct OneShot(int voice, float scale)
    {
        public int Voice { get; } = voice;
        public float Scale { get; } = scale;
    }

    private readonly List<OneShot> _oneShots = new();
    private int _voice;
    private float _volume = 1f;
    private bool _mute;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> loops its clip; read when the clip starts.</summary>
    public bool Loop { get; set; }

    /// <summary>0..1, applied to the running voices at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the player without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The player's own clip, or any one-shot, is still sounding.</summary>
    public bool IsPlaying => IsClipPlaying || OneShotCount > 0;

    /// <summary>The clip started by <see cref="Play"/> is still sounding.</summary>
    public bool IsClipPlaying => _voice != 0 && Output is { } o && o.IsPlaying(_voice);

    /// <summary>How many one-shots are sounding now.</summary>
    public int OneShotCount
    {
        get
        {
            PruneOneShots();
            return _oneShots.Count;
        }
    }

    private IAudioOutput? Output => Owner is null || IsDestroyed ? null : World.Backend.Audio;

    private float EffectiveVolume(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    protected override void Awake()
    {
        // The device needs its once-a-frame upkeep as soon as anything can sound.
        World.GetSystem<AudioSystem>();
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing the previous run of it.</summary>
    public void Play()
    {
        if (!CanSound("Play")) return;
        if (Clip is null)
        {
            Log.Warning($"AudioSource on {Name} has no clip to play");
            return;
        }
        StopClip();
        _voice = Output!.Play(Clip, EffectiveVolume(1f), Loop);
    }

    /// <summary>Plays a clip once on top of whatever this player is sounding.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanSound("PlayOneShot")) return;
        PruneOneShots();
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        int voice = Output!.Play(clip, EffectiveVolume(scale), false);
        if (voice != 0) _oneShots.Add(new OneShot(voice, scale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopClip();
        var o = Output;
        foreach (var s in _oneShots) o?.Stop(s.Voice);
        _oneShots.Clear();
    }

    protected override void OnDisable() => Stop();

    private void StopClip()
    {
        if (_voice != 0) Output?.Stop(_voice);
        _voice = 0;
    }

    private bool CanSound(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"AudioSource.{what} on {Owner?.Name} ignored: the player is switched off or hidden");
        return false;
    }

    private void ApplyVolume()
    {
        var o = Output;
        if (o is null) return;
        if (_voice != 0) o.SetVolume(_voice, EffectiveVolume(1f));
        foreach (var s in _oneShots) o.SetVolume(s.Voice, EffectiveVolume(s.Scale));
    }

    private void PruneOneShots()
    {
        var o = Output;
        if (o is null)
        {
            _oneShots.Clear();
            return;
        }
        _oneShots.RemoveAll(s => !o.IsPlaying(s.Voice));
    }
}
