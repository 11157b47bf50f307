using System.Globalization;
using System.Text;
using System.Text.Json;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;

namespace Keyfall.Platform;

/// <summary>
/// Our stand-in for the publisher bundle's analytics. There is no remote service: every event is
/// appended as one JSON line (time, identifier) to "analytics.jsonl" in the player's data folder,
/// so a player or maintainer can read what the game reported.
/// </summary>
public static class SDKBundle
{
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string LevelTotalEventName = "level_Total_Count";
    public const int MaxEventParameters = 4;

    static SDKBundle()
    {
        ProcessReset.Register(typeof(SDKBundle), () =>
        {
            Clock = TimeProvider.System;
            BuildVersion = null;
        });
    }

    /// <summary>The wall clock that stamps each line; tests put a fixed one in its place.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The build label last reported by the game (none until it reports one).</summary>
    public static string? BuildVersion { get; private set; }

    /// <summary>
    /// The file the events go to: beside the preference store of the running game (which is the
    /// data folder on the desktop and a test's own folder headless), else the data folder.
    /// </summary>
    public static string AnalyticsPath =>
        Path.Combine(World.Current?.Prefs.Directory ?? AppInfo.DataDirectory(), AnalyticsFileName);

    /// <summary>Reports an event as "name:p1:p2…". More than four parameters is logged, and sent anyway.</summary>
    public static void TrackCustomEvent(string eventName, object[] _objs)
    {
        _objs ??= Array.Empty<object>();
        if (_objs.Length > MaxEventParameters)
            Log.Error("Event Error: " + string.Format(GameCulture.En, "More than  {0} events count, please use other methods!", MaxEventParameters));
        Append(Identifier(eventName, _objs));
    }

    /// <summary>One won level for the attribution side.</summary>
    public static void LevelTotalEvent() => Append(LevelTotalEventName);

    /// <summary>The build label the analytics service files events under.</summary>
    public static void SetBuildVersion(string version)
    {
        BuildVersion = version;
        Log.Info("Analytics build version " + version);
    }

    public static string Identifier(string eventName, object[] _objs)
    {
        var sb = new StringBuilder(eventName ?? string.Empty);
        foreach (var o in _objs ?? Array.Empty<object>())
            sb.Append(':').Append(Convert.ToString(o, GameCulture.En));
        return sb.ToString();
    }

    private static void Append(string identifier)
    {
        var line = JsonSerializer.Serialize(new AnalyticsLine(
            Clock.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture), identifier));
        var path = AnalyticsPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics event {identifier} could not be written: {ex.Message}");
        }
    }

    private sealed record AnalyticsLine(string time, string identifier);
}
