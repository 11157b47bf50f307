using System.Globalization;
using Keyfall.Engine.Logging;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// Switches read from the environment, for screenshots, timed runs and the visual bed:
/// KEYFALL_SCREENSHOT (a PNG path) with KEYFALL_SCREENSHOT_FRAME (default 60),
/// KEYFALL_EXIT_AFTER_FRAMES, KEYFALL_SCENE (a visual-bed scene instead of the game),
/// KEYFALL_NO_AUDIO=1 (do not open the sound device), KEYFALL_MSAA=0 (no edge smoothing,
/// for software renderers), KEYFALL_WINDOW_SIZE=WxH (the window's size at start, to see a
/// layout at another shape of screen), KEYFALL_UNCAPPED=1 (no frame-rate cap and no vertical
/// sync, to measure), KEYFALL_FRAME_STATS=1 (a frame-time line in the log every five seconds),
/// KEYFALL_AUTOPLAY=1 (a bot plays the levels in the window), KEYFALL_REPLAY=FILE (a replay
/// from the data folder's "replays" folder is played back in the window) and
/// KEYFALL_BARE_WINDOW=1 (only an empty window and one frame, timed: what start-up costs before
/// the game does anything).
/// </summary>
internal sealed record DesktopOptions(string? ScreenshotPath, int ScreenshotFrame, int ExitAfterFrames, string? Scene,
    bool Audio, bool Multisample)
{
    /// <summary>The window's size at start; the portrait default unless KEYFALL_WINDOW_SIZE asks for another.</summary>
    public (int Width, int Height) WindowSize { get; init; } = (RaylibBackend.StartWidth, RaylibBackend.StartHeight);

    /// <summary>Taps and window openings of KEYFALL_TAPS and KEYFALL_OPEN, unparsed.</summary>
    public string? Taps { get; init; }
    public string? Opens { get; init; }

    /// <summary>KEYFALL_WINDOW_SIZE asked for the size, so the size the window was left at is not used.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>A bot taps the boxes through the pointer, so a level can be watched (and checked) without a person.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A replay file to play back instead of the player's own game.</summary>
    public string? Replay { get; init; }

    /// <summary>Run as fast as the machine draws, ignoring the game's frame-rate cap and sync.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Log the frame-time report.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Open the window, show one cleared frame, log the times and quit: the baseline the game's start-up is measured against.</summary>
    public bool BareWindow { get; init; }

    public static DesktopOptions FromEnvironment(Func<string, string?>? read = null)
    {
        var given = read ?? Environment.GetEnvironmentVariable;
        // A value that is not one the switch takes is told, naming the switch, and the switch
        // keeps its usual setting: a typo must not pass for the setting the player meant.
        read = name =>
        {
            var v = given(name);
            if (Blank(v) is { } text && !Takes(name, text)) Log.Warning($"{name}=\"{text}\" is not a value it takes; it is left at its usual setting");
            return v;
        };
        string? shot = Blank(read("KEYFALL_SCREENSHOT"));
        int shotFrame = Number(read("KEYFALL_SCREENSHOT_FRAME")) ?? 60;
        int exitAfter = Number(read("KEYFALL_EXIT_AFTER_FRAMES")) ?? 0;
        string? scene = Blank(read("KEYFALL_SCENE"));
        bool audio = Blank(read("KEYFALL_NO_AUDIO")) is not ("1" or "true" or "yes");
        bool msaa = Blank(read("KEYFALL_MSAA")) is not ("0" or "false" or "no");
        var options = new DesktopOptions(shot is null ? null : Path.GetFullPath(shot), Math.Max(1, shotFrame), Math.Max(0, exitAfter),
            scene, audio, msaa)
        {
            Uncapped = On(read("KEYFALL_UNCAPPED")),
            FrameStats = On(read("KEYFALL_FRAME_STATS")),
            Taps = Blank(read("KEYFALL_TAPS")),
            Opens = Blank(read("KEYFALL_OPEN")),

            Autoplay = On(read("KEYFALL_AUTOPLAY")),
            BareWindow = On(read("KEYFALL_BARE_WINDOW")),
            Replay = Blank(read("KEYFALL_REPLAY")),
        };
        return Size(read("KEYFALL_WINDOW_SIZE")) is { } size ? options with { WindowSize = size, WindowSizeGiven = true } : options;
    }

    /// <summary>Whether a switch that reads a fixed form takes the (trimmed, non-blank) value; free-form switches take anything.</summary>
    private static bool Takes(string name, string v) => name switch
    {
        "KEYFALL_NO_AUDIO" or "KEYFALL_MSAA" or "KEYFALL_UNCAPPED" or "KEYFALL_FRAME_STATS" or "KEYFALL_AUTOPLAY" =>
            v is "1" or "true" or "yes" or "0" or "false" or "no",
        "KEYFALL_SCREENSHOT_FRAME" => Number(v) is >= 1,
        "KEYFALL_EXIT_AFTER_FRAMES" => Number(v) is >= 0,
        "KEYFALL_WINDOW_SIZE" => Size(v) is not null,
        _ => true,
    };

    /// <summary>
    /// "540x960" (or "540*960", "540X960"): a size no smaller than the window allows and no larger
    /// than 8K on a side; anything else is ignored, so a typo still opens the usual window.
    /// </summary>
    public static (int Width, int Height)? Size(string? s)
    {
        var parts = Blank(s)?.Split('x', 'X', '*');
        if (parts is not { Length: 2 } || Number(parts[0].Trim()) is not { } w || Number(parts[1].Trim()) is not { } h) return null;
        bool fits = w >= RaylibBackend.MinWidth && h >= RaylibBackend.MinHeight && w <= 8192 && h <= 8192;
        return fits ? (w, h) : null;
    }

    private static bool On(string? s) => Blank(s) is "1" or "true" or "yes";

    private static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private static int? Number(string? s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}
