namespace Keyfall.Desktop.Hosting;

/// <summary>The desktop's own keys pressed in a frame.</summary>
[Flags]
internal enum DesktopKeys
{
    None = 0,
    /// <summary>Esc: leave the topmost window, or open the settings.</summary>
    Escape = 1,
    /// <summary>F11 or Alt+Enter: fullscreen on or off.</summary>
    Fullscreen = 2,
}
