using System.Globalization;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Storage;

namespace Keyfall.Desktop.Hosting;

/// <summary>Where the window is on the desktop and how big, in screen pixels.</summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>
/// The window's last place and size, kept in the preference store as "x,y,width,height", so the
/// game opens where the player left it. A stored place that is damaged, too small, or no longer on
/// any monitor (one was unplugged) is not used.
/// </summary>
internal static class WindowMemory
{
    public const string Key = "Desktop_Window";
    /// <summary>Pixels of the window that must lie on a monitor for the stored place to count.</summary>
    public const int MinVisible = 80;

    public static WindowPlacement? Read(PreferenceStore prefs)
    {
        if (!prefs.HasKey(Key)) return null;
        var text = prefs.GetString(Key);
        var parts = text?.Split(',');
        var n = new int[4];
        bool numbers = parts is { Length: 4 };
        for (int i = 0; numbers && i < 4; i++)
            numbers = int.TryParse(parts![i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i]);
        var p = new WindowPlacement(n[0], n[1], n[2], n[3]);
        if (numbers && p.Width >= RaylibBackend.MinWidth && p.Height >= RaylibBackend.MinHeight && p.Width <= 8192 && p.Height <= 8192) return p;
        // A place the player's own window could not have had: the store is damaged or edited.
        string shown = text is null ? "not text" : text.Length > 60 ? "\"" + text[..60] + "…\"" : "\"" + text + "\"";
        Log.Warning($"The stored window place {Key} ({shown}) is not x,y,width,height of a window the game can open; it opens at its usual place");
        return null;
    }

    /// <summary>Stores the place; the store writes it behind, and only when it changed.</summary>
    public static void Remember(PreferenceStore prefs, WindowPlacement p) =>
        prefs.SetString(Key, string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y},{p.Width},{p.Height}"));

    /// <summary>Whether enough of the window's title-bar row and body lies on one of the monitors.</summary>
    public static bool IsOnScreen(WindowPlacement p, IEnumerable<WindowPlacement> monitors)
    {
        foreach (var m in monitors)
        {
            // In long: a stored place near the ends of int would wrap round and seem to overlap.
            long w = Math.Min((long)p.X + p.Width, (long)m.X + m.Width) - Math.Max(p.X, m.X);
            long h = Math.Min((long)p.Y + p.Height, (long)m.Y + m.Height) - Math.Max(p.Y, m.Y);
            // The top must be on the monitor too, or the window could not be dragged back.
            bool topOn = p.Y >= m.Y && p.Y < (long)m.Y + m.Height;
            if (w >= MinVisible && h >= MinVisible && topOn) return true;
        }
        return false;
    }
}
