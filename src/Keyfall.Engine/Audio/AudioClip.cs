namespace Keyfall.Engine.Audio;

/// <summary>A sound made by code: mono float samples in −1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;
    public override string ToString() => $"{Name} {Length:0.00}s";
}

/// <summary>The sound device as the engine uses it: voices that play clips at a volume.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip; returns a voice id (0 when nothing could play).</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once per frame with the unscaled frame time (streams, voice upkeep).</summary>
    void Update(float unscaledDelta);

    /// <summary>Whether anything played is heard: false without a sound device, so a game need not make sounds no one hears.</summary>
    bool CanBeHeard => true;
}
