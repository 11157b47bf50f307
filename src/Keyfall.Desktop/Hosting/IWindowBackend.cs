using Keyfall.Engine.Hosting;

namespace Keyfall.Desktop.Hosting;

/// <summary>What the desktop loop needs of its window besides the engine's backend: its close button and its clock.</summary>
internal interface IWindowBackend : IBackend
{
    /// <summary>Whether the player has closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds the last frame took, as the next frame should advance.</summary>
    float FrameTime { get; }

    /// <summary>The desktop keys pressed since the last frame.</summary>
    DesktopKeys PollKeys();

    /// <summary>Fullscreen on or off.</summary>
    void ToggleFullscreen();

    /// <summary>The window's place and size while it is a window; null while it fills the screen.</summary>
    WindowPlacement? Placement { get; }
}
