using System.Runtime.InteropServices;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// Asks whether a window can be opened before raylib tries: when GLFW cannot reach a display,
/// raylib carries on into its OpenGL set-up with no context and the process dies of a
/// segmentation fault, so the game checks first and leaves with a plain message instead.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when one can (or when there is no way to tell).</summary>
    public static string? WhyNoWindow()
    {
        // Only Linux and the BSDs go through X11; elsewhere GLFW has the desktop's own window system.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no display (DISPLAY is not set); on a server run the game under xvfb-run";
        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0) return $"the display {display} cannot be reached";
            XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
