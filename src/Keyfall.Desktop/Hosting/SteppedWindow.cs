using Keyfall.Engine.Audio;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Input;
using Keyfall.Engine.Rendering;

namespace Keyfall.Desktop.Hosting;

/// <summary>The window as the game's steps see it: everything as the window has it, but the pointer from the latch.</summary>
internal sealed class SteppedWindow(IBackend window, PointerLatch latch) : IBackend
{
    public int ScreenWidth => window.ScreenWidth;
    public int ScreenHeight => window.ScreenHeight;
    public PointerSample PollPointer() => latch.Next();
    public DrawList? BeginDrawList() => window.BeginDrawList();
    public void Present(DrawList list) => window.Present(list);
    public IAudioOutput Audio => window.Audio;
    public ITextMeasurer Text => window.Text;
}
