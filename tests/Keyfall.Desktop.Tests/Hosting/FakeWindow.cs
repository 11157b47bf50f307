/*
 * Lets a test run the host's loop without a screen. Size, text, pointer and draw lists come from
 * the headless backend in Inner, while the close request, frame time, keys and placement are
 * whatever the test sets. Presenting, toggling fullscreen and sound upkeep are counted for the
 * asserts; sound calls pass through CountingAudio to the headless output.
 */
using Keyfall.Desktop.Hosting;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Input;
using Keyfall.Engine.Rendering;

namespace Keyfall.Desktop.Tests.Hosting;

/// <summary>A window with no window: the headless backend, a close button the test presses and a clock it sets.</summary>
internal sealed class FakeWindow : IWindowBackend
{
    public HeadlessBackend Inner { get; } = new();
    public CountingAudio Sound { get; }
    public bool CloseRequested { get; set; }
    public float FrameTime { get; set; } = 1f / 60f;
    public int Presented { get; private set; }
    /// <summary>The keys the next frame finds pressed; cleared once polled.</summary>
    public DesktopKeys Keys { get; set; }
    public int FullscreenToggles { get; private set; }
    /// <summary>
    /// Null stands for fullscreen, when there is no windowed place to report.
    /// </summary>
    public WindowPlacement? Placement { get; set; } = new WindowPlacement(100, 80, 540, 960);

    /// <summary>
    /// Set here because a property initialiser cannot read Inner; initialisers run before this
    /// body, so Inner exists by now.
    /// </summary>
    public FakeWindow() => Sound = new CountingAudio(Inner.HeadlessAudio);

    public int ScreenWidth => Inner.ScreenWidth;
    public int ScreenHeight => Inner.ScreenHeight;
    public IAudioOutput Audio => Sound;
    public ITextMeasurer Text => Inner.Text;
    public PointerSample PollPointer() => Inner.PollPointer();
    public DrawList? BeginDrawList() => Inner.BeginDrawList();
    public void Present(DrawList list) => Presented++;

    public DesktopKeys PollKeys()
    {
        // Copied before the clearing, so one assignment is one key press seen by a single poll.
        var k = Keys;
        Keys = DesktopKeys.None;
        return k;
    }

    public void ToggleFullscreen() => FullscreenToggles++;
}

/// <summary>The headless sound output, counting its upkeep calls.</summary>
internal sealed class CountingAudio(HeadlessAudio inner) : IAudioOutput
{
    public int Updates { get; private set; }
    public int Play(AudioClip clip, float volume, bool loop) => inner.Play(clip, volume, loop);
    public void Stop(int voice) => inner.Stop(voice);
    public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);
    public bool IsPlaying(int voice) => inner.IsPlaying(voice);

    public void Update(float unscaledDelta)
    {
        Updates++;
        inner.Update(unscaledDelta);
    }
}
