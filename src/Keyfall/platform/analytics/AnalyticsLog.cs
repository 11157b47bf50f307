using System.Globalization;
using System.Text.Json;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;

namespace Keyfall.Platform;

/// <summary>
/// Where our stand-ins for the publisher's services report to. There is no remote service: every
/// report is appended as one JSON line (time, identifier) to "analytics.jsonl" in the player's
/// data folder, so a player or maintainer can read what the game reported.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    static AnalyticsLog()
    {
        ProcessReset.Register(typeof(AnalyticsLog), () => Clock = TimeProvider.System);
    }

    /// <summary>The wall clock that stamps each line; tests put a fixed one in its place.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The file the reports go to: beside the preference store of the running game (which is the
    /// data folder on the desktop and a test's own folder headless), else the data folder.
    /// </summary>
    public static string Path =>
        System.IO.Path.Combine(World.Current?.Prefs.Directory ?? AppInfo.DataDirectory(), FileName);

    /// <summary>Appends one line; a folder that cannot be written costs a warning, never the game.</summary>
    public static void Append(string identifier)
    {
        var line = JsonSerializer.Serialize(new AnalyticsLine(
            Clock.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture), identifier));
        var path = Path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics event {identifier} could not be written: {ex.Message}");
        }
    }

    private sealed record AnalyticsLine(string time, string identifier);
}
