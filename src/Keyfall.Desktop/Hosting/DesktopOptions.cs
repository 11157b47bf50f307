using System.Globalization;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// Switches read from the environment, for screenshots, timed runs and the visual bed:
/// KEYFALL_SCREENSHOT (a PNG path) with KEYFALL_SCREENSHOT_FRAME (default 60),
/// KEYFALL_EXIT_AFTER_FRAMES, KEYFALL_SCENE (a visual-bed scene instead of the game),
/// KEYFALL_NO_AUDIO=1 (do not open the sound device) and KEYFALL_MSAA=0 (no edge smoothing,
/// for software renderers).
/// </summary>
internal sealed record DesktopOptions(string? ScreenshotPath, int ScreenshotFrame, int ExitAfterFrames, string? Scene,
    bool Audio, bool Multisample)
{
    public static DesktopOptions FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        string? shot = Blank(read("KEYFALL_SCREENSHOT"));
        int shotFrame = Number(read("KEYFALL_SCREENSHOT_FRAME")) ?? 60;
        int exitAfter = Number(read("KEYFALL_EXIT_AFTER_FRAMES")) ?? 0;
        string? scene = Blank(read("KEYFALL_SCENE"));
        bool audio = Blank(read("KEYFALL_NO_AUDIO")) is not ("1" or "true" or "yes");
        bool msaa = Blank(read("KEYFALL_MSAA")) is not ("0" or "false" or "no");
        return new DesktopOptions(shot is null ? null : Path.GetFullPath(shot), Math.Max(1, shotFrame), Math.Max(0, exitAfter),
            scene, audio, msaa);
    }

    private static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private static int? Number(string? s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}
