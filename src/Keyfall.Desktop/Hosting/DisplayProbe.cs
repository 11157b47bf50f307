namespace Keyfall.Desktop.Hosting;

/// <summary>
/// Asks whether a window can be opened before raylib tries. When GLFW cannot reach a display, or
/// the display has no OpenGL (no GLX, no visual, no context), raylib carries on into its OpenGL
/// set-up with no context and the process dies of a segmentation fault; so the game checks each
/// step first, in the same order, and leaves with a plain message instead.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when one can (or when there is no way to tell).</summary>
    public static string? WhyNoWindow()
    {
        // Only Linux and the BSDs go through X11; elsewhere GLFW has the desktop's own window system.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return WhyNoWindow(Environment.GetEnvironmentVariable("DISPLAY"), NativeDisplayLibrary.Instance);
    }

    /// <summary>The probe on a given display name with given libraries; every failure is one plain sentence.</summary>
    internal static string? WhyNoWindow(string? display, IDisplayLibrary x)
    {
        if (string.IsNullOrEmpty(display))
            return "there is no display (DISPLAY is not set); on a server run the game under xvfb-run";
        nint connection;
        try
        {
            connection = x.OpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
        if (connection == 0) return $"the display {display} cannot be reached";
        try
        {
            return WhyNoOpenGl(display, connection, x);
        }
        catch (DllNotFoundException)
        {
            return "the OpenGL library (libGL.so.1) is not installed; a graphics driver or Mesa (libgl1, libglx-mesa0) provides it";
        }
        catch (EntryPointNotFoundException ex)
        {
            return $"the OpenGL library here lacks what a window needs ({ex.Message})";
        }
        finally
        {
            x.CloseDisplay(connection);
        }
    }

    private static string? WhyNoOpenGl(string display, nint connection, IDisplayLibrary x)
    {
        if (!x.HasGlx(connection))
            return $"the display {display} offers no OpenGL (its GLX extension is missing)";
        nint visual = x.ChooseVisual(connection);
        if (visual == 0)
            return $"the display {display} has no OpenGL visual with colour, double buffering and depth";
        try
        {
            nint context = x.CreateContext(connection, visual);
            if (context == 0)
                return $"no OpenGL context can be made on the display {display} (is a graphics driver or Mesa installed?)";
            x.DestroyContext(connection, context);
            return null;
        }
        finally
        {
            x.FreeVisual(visual);
        }
    }
}
