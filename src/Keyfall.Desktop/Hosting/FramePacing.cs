namespace Keyfall.Desktop.Hosting;

/// <summary>How fast the window runs, from the game's frame-rate cap, its sync count and the display.</summary>
internal static class FramePacing
{
    /// <summary>What a display is taken to refresh at when it does not say (Xvfb, some drivers answer 0).</summary>
    public const int AssumedRefresh = 60;

    /// <summary>The display's refresh rate, or <see cref="AssumedRefresh"/> for a display that reports none.</summary>
    public static int Refresh(int reported) => reported > 0 ? reported : AssumedRefresh;

    /// <summary>
    /// Frames a second to cap at (0 = no cap). A sync count of n waits for every n-th refresh, and
    /// the cap says the same, since not every display (Xvfb) waits for a refresh; without sync the
    /// game's own cap holds, 60 when it asks for none. Uncapped ignores both, for measuring.
    /// </summary>
    public static int Rate(bool uncapped, int targetFrameRate, int vSyncCount, int refresh)
    {
        if (uncapped) return 0;
        if (vSyncCount > 0) return Math.Max(1, Refresh(refresh) / vSyncCount);
        return targetFrameRate > 0 ? targetFrameRate : AssumedRefresh;
    }
}
