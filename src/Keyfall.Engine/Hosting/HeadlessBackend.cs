using System.Numerics;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Input;
using Keyfall.Engine.Rendering;

namespace Keyfall.Engine.Hosting;

/// <summary>
/// A backend with no window, GPU or sound device. The screen size is set by the test, the
/// pointer is scripted, the draw list of the last frame is kept for inspection, and sounds are
/// recorded instead of played.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly DrawList _list = new();

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    /// <summary>When false, no draw list is built (fastest); the last one stays empty.</summary>
    public bool Render { get; set; } = true;
    public DrawList LastFrame => _list;
    public HeadlessAudio HeadlessAudio { get; } = new();
    public IAudioOutput Audio => HeadlessAudio;
    public ITextMeasurer Text { get; } = new ApproximateTextMeasurer();

    public PointerSample PollPointer() => new(PointerPosition, PointerDown);

    public DrawList? BeginDrawList()
    {
        if (!Render) return null;
        _list.Clear();
        return _list;
    }

    public void Present(DrawList list) { }
}

/// <summary>Records every sound started; a voice "plays" for the clip's length of frame time.</summary>
public sealed class HeadlessAudio : IAudioOutput
{
    public sealed record Voice(int Id, AudioClip Clip, bool Loop)
    {
        public float Volume { get; set; }
        public float Elapsed { get; set; }
        public bool Stopped { get; set; }
    }

    private int _next = 1;
    private readonly Dictionary<int, Voice> _voices = new();
    public List<Voice> History { get; } = new();

    /// <summary>A test sets this false to stand for a machine without a sound device; voices are still kept.</summary>
    public bool CanBeHeard { get; set; } = true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice(_next++, clip, loop) { Volume = volume };
        _voices[v.Id] = v;
        History.Add(v);
        return v.Id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) v.Stopped = true;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void Update(float unscaledDelta)
    {
        // Taking an entry out while walking a dictionary is allowed, so no copy is made per frame.
        foreach (var v in _voices.Values)
        {
            v.Elapsed += unscaledDelta;
            if (!v.Loop && v.Elapsed >= v.Clip.Length) _voices.Remove(v.Id);
        }
    }
}
