using System.Numerics;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// The sound device straight through the backend: a looping two-note pad as music and a short
/// chime every 0.8 s at a rising pitch, with the music's volume swelling and fading. The label
/// says what the device is doing, so a silent machine shows it plainly.
/// </summary>
internal static class AudioScene
{
    public static void Build(World world)
    {
        SceneKit.AddCamera(new Vector3(0, 0, -10), Vector3.Zero, background: ColorF.FromHex("#F1D6B4"));
        SceneKit.Label("audio", 0.5f, 0.05f, 0.035f, color: ColorF.FromHex("#3B2416")).Shadow = null;
        var status = SceneKit.Label("", 0.5f, 0.5f, 0.025f, color: ColorF.FromHex("#3B2416"));
        status.Shadow = null;
        status.Owner.AddComponent<AudioBench>().Status = status;
    }
}

internal sealed class AudioBench : Component
{
    private const int Rate = 44100;
    private static readonly float[] Notes = { 523.25f, 587.33f, 659.25f, 783.99f, 880f };
    private AudioClip[] _chimes = Array.Empty<AudioClip>();
    private int _music;
    private int _played;
    private float _clock;
    public ScreenLabel? Status { get; set; }

    protected override void Start()
    {
        _chimes = Notes.Select(f => Tone("chime", f, 0.35f, decay: 9f)).ToArray();
        var pad = new float[Rate * 2];
        for (int i = 0; i < pad.Length; i++)
        {
            float t = i / (float)Rate;
            pad[i] = 0.18f * (MathF.Sin(MathF.Tau * 220f * t) + 0.6f * MathF.Sin(MathF.Tau * 277.18f * t));
        }
        _music = World.Backend.Audio.Play(new AudioClip("pad", Rate, pad), 0.5f, loop: true);
    }

    protected override void Update()
    {
        var audio = World.Backend.Audio;
        _clock += World.Time.UnscaledDeltaTime;
        if (_clock >= 0.8f)
        {
            _clock = 0f;
            audio.Play(_chimes[_played % _chimes.Length], 0.8f, loop: false);
            _played++;
        }
        audio.SetVolume(_music, 0.3f + 0.25f * MathF.Sin((float)World.Time.UnscaledTime));
        if (Status is not null)
            Status.Text = _music == 0
                ? $"no sound device: silent ({_played} chimes asked for)"
                : $"music {(audio.IsPlaying(_music) ? "playing" : "stopped")}, {_played} chimes";
    }

    private static AudioClip Tone(string name, float freq, float seconds, float decay)
    {
        var s = new float[(int)(Rate * seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = 0.5f * MathF.Sin(MathF.Tau * freq * t) * MathF.Exp(-decay * t);
        }
        return new AudioClip(name, Rate, s);
    }
}
