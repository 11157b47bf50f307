using System.Numerics;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Field;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// The sound device straight through the backend: a looping two-note pad as music and a short
/// chime every 0.8 s at a rising pitch (a bell hops for each), with the music's volume swelling
/// and fading (a bar shows it). The label says what the device is doing, so a silent machine shows
/// it plainly.
/// </summary>
internal static class AudioScene
{
    public static void Build(World world)
    {
        SceneKit.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        SceneKit.PlainLabel("audio", 0.5f, 0.05f, 0.035f);
        SceneKit.AddSun();
        var status = SceneKit.PlainLabel("", 0.5f, 0.76f, 0.024f);
        var bench = status.Owner.AddComponent<AudioBench>();
        bench.Status = status;
        // One bell per chime note, left to right from low to high; each hops when its note is asked for.
        for (int i = 0; i < AudioBench.NoteCount; i++)
        {
            var (name, color) = SceneKit.Palette[i * 2 % SceneKit.Palette.Length];
            bench.Bells.Add(MeshBuild.Shape("Bell " + name, PrimitiveShape.Sphere, Material.Plastic(name, color),
                new Vector3(-1.5f + i * 0.75f, 0.6f, 0), new Vector3(0.4f + 0.06f * i)).Node);
        }
        // The music's volume as a bar that grows and shrinks with it.
        MeshBuild.Shape("Meter back", PrimitiveShape.RoundedCube, Material.Matte("meter", ColorF.FromHex("#C9A27A")),
            new Vector3(0, -1.0f, 0.3f), new Vector3(3.3f, 0.45f, 0.2f), detail: 0.4f);
        var meter = new SceneObject("Meter");
        meter.Node.Position = new Vector3(-1.55f, -1.0f, 0);
        MeshBuild.Shape("Fill", PrimitiveShape.RoundedCube, Material.Plastic("fill", SceneKit.Palette[6].Color),
            new Vector3(0.5f, 0, 0), new Vector3(1f, 0.32f, 0.3f), detail: 0.3f, parent: meter.Node);
        bench.Meter = meter.Node;
        SceneKit.PlainLabel("music volume", 0.5f, 0.575f, 0.02f);
    }
}

internal sealed class AudioBench : Component
{
    private const int Rate = 44100;
    private static readonly float[] Notes = { 523.25f, 587.33f, 659.25f, 783.99f, 880f };
    public static int NoteCount => Notes.Length;
    private AudioClip[] _chimes = Array.Empty<AudioClip>();
    private int _music;
    private int _played;
    // The first chime comes soon after the start rather than a whole gap later.
    private float _clock = 0.5f;
    public ScreenLabel? Status { get; set; }
    public List<Node> Bells { get; } = new();
    public Node? Meter { get; set; }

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
            if (Bells.Count > 0)
            {
                var bell = Bells[_played % Bells.Count];
                bell.KillTweens();
                var home = new Vector3(bell.LocalPosition.X, 0.6f, 0);
                bell.LocalPosition = home;
                Tween.NewSequence()
                    .Append(bell.LocalMoveTo(home + new Vector3(0, 1.2f, 0), 0.18f).SetEase(Ease.OutQuad))
                    .Append(bell.LocalMoveTo(home, 0.35f).SetEase(Ease.OutBounce))
                    .SetTarget(bell);
            }
            _played++;
        }
        float volume = 0.3f + 0.25f * MathF.Sin((float)World.Time.UnscaledTime);
        audio.SetVolume(_music, volume);
        // The bar is full at the loudest the music gets (0.55).
        if (Meter is not null) Meter.LocalScale = new Vector3(3.1f * volume / 0.55f, 1, 1);
        if (Status is not null)
            Status.Text = _music == 0
                ? $"no sound device: silent ({_played} chime{(_played == 1 ? "" : "s")} asked for)"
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
