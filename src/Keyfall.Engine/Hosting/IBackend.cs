using Keyfall.Engine.Audio;
using Keyfall.Engine.Input;
using Keyfall.Engine.Rendering;

namespace Keyfall.Engine.Hosting;

/// <summary>
/// What the engine needs of the machine: screen size, pointer, a place to draw, a sound device
/// and text measurement. The headless host and the desktop window both implement it.
/// </summary>
public interface IBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    PointerSample PollPointer();
    /// <summary>A cleared list to fill for this frame, or null when nothing will be drawn.</summary>
    DrawList? BeginDrawList();
    void Present(DrawList list);
    IAudioOutput Audio { get; }
    ITextMeasurer Text { get; }
}
