/*
 * Plays clips through raylib and gives the caller an integer id for each voice. Play files the
 * voice in a table under its id; Stop, SetVolume and IsPlaying look it up there, and an unknown id
 * is ignored or reported as not playing. Update has to be called regularly, since it feeds the
 * looping streams and releases one-shots that have ended. Dispose releases what is left and closes
 * the device.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Logging;
using Raylib_cs;

namespace Keyfall.Desktop.Audio;

/// <summary>
/// The sound device through raylib. A one-shot voice is an alias of the clip's sound (the clip is
/// uploaded once, and the same clip can play over itself); a looping voice is a music stream fed
/// from the clip's samples encoded as an in-memory WAV. Without a device every call is silent:
/// Play answers 0 and nothing fails.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>
    /// IsMusic decides which fields count: a looping voice uses Music and MusicData, a one-shot
    /// only Alias.
    /// </summary>
    private sealed class Voice
    {
        public Sound Alias;
        public Music Music;
        public bool IsMusic;
        public void* MusicData;
    }

    /// <summary>
    /// Keyed by clip instance, so two clips with equal samples are uploaded separately; an entry
    /// stays until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Update gathers ended ids here and stops them after its loop, because Stop removes entries
    /// from the dictionary being walked.
    /// </summary>
    private readonly List<int> _finished = new();
    /// <summary>
    /// Ids start at 1, which leaves 0 to mean that nothing was started.
    /// </summary>
    private int _next = 1;

    public RaylibAudio(bool enabled)
    {
        if (!enabled)
        {
            Log.Info("Audio is switched off");
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        Log.Info(Ready ? "Audio device opened" : "No audio device; the game stays silent");
    }

    public bool Ready { get; }

    public bool CanBeHeard => Ready;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!Ready || clip.Samples.Length == 0 || clip.SampleRate <= 0) return 0;
        var voice = new Voice();
        if (loop)
        {
            var wav = EncodeWav(clip);
            voice.MusicData = NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(voice.MusicData, wav.Length));
            // The stream reads the WAV while it plays, so its bytes live in native memory until it stops.
            fixed (byte* ext = ".wav\0"u8)
                voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)voice.MusicData, wav.Length);
            // A stream with no frames counts as a failed load. No voice is filed for it, so the
            // buffer must be freed here or it would leak.
            if (voice.Music.FrameCount == 0)
            {
                NativeMemory.Free(voice.MusicData);
                return 0;
            }
            voice.IsMusic = true;
            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            // The alias has its own volume and playback state but shares the cached sound's sample
            // data, so that sound must outlive it.
            voice.Alias = Raylib.LoadSoundAlias(SoundOf(clip));
            Raylib.SetSoundVolume(voice.Alias, volume);
            Raylib.PlaySound(voice.Alias);
        }
        int id = _next++;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Release(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) &&
        (v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Alias));

    public void Update(float unscaledDelta)
    {
        if (!Ready) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // Looping streams run dry unless refilled here; they are never listed as finished and
            // last until Stop or Dispose.
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Alias)) _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = p,
            };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        _sounds[clip] = s;
        return s;
    }

    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            // The stream is unloaded before its buffer is freed, as it reads from that memory.
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            NativeMemory.Free(v.MusicData);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    /// <summary>A mono 16-bit PCM WAV of the clip, samples clamped to −1..1.</summary>
    internal static byte[] EncodeWav(AudioClip clip)
    {
        int n = clip.Samples.Length;
        // The header takes 44 bytes and each sample 2, so 3 samples make 50 bytes, with 42 as the
        // RIFF size (the total less 8) and 6 as the data size.
        var bytes = new byte[44 + 2 * n];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + 2 * n);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], 2 * n);
        // Scaling by 32767 maps −1 to −32767 and 1 to 32767, which both fit a short; 0.5 gives
        // 16383.5, which rounds to the even 16384.
        for (int i = 0; i < n; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)MathF.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f));
        return bytes;
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, and both before the device
        // closes.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (Ready) Raylib.CloseAudioDevice();
    }
}
