using System.Globalization;
using Keyfall.Engine.Logging;
using Raylib_cs;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// KEYFALL_BARE_WINDOW=1: the window opened exactly as the game opens it, one cleared frame shown,
/// and the times told as the game tells its own start-up, from the same process start. What the
/// game's start-up line says beyond this is the game's own cost (data folder, fonts, tables,
/// managers, the first screen); the rest is the runtime and raylib, which any window pays.
/// </summary>
internal static class BareWindow
{
    public static int Run(DesktopOptions options)
    {
        if (DisplayProbe.WhyNoWindow() is { } why)
        {
            Log.Error($"The window cannot be opened: {why}");
            return 1;
        }
        try
        {
            RaylibBackend.OpenNativeWindow(options.Multisample, options.WindowSize.Width, options.WindowSize.Height);
        }
        catch (InvalidOperationException ex)
        {
            Log.Error(ex.Message);
            return 1;
        }
        var opened = StartupTimeline.SinceProcessStart();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(255, 244, 228, 255));
        Raylib.EndDrawing();
        var shown = StartupTimeline.SinceProcessStart();
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Bare window: window {0:0.000} s, first frame {1:0.000} s after process start", opened.TotalSeconds, shown.TotalSeconds));
        Raylib.CloseWindow();
        return 0;
    }
}
