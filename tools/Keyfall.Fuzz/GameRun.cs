using Keyfall.App;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Fuzz;

/// <summary>What one headless run of the game on a prepared data folder said and left behind.</summary>
public sealed class GameRunResult
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();
    public bool ReachedPlay { get; set; }
    public List<string> BooksProblems { get; } = new();
    /// <summary>The preference file the game left after its last save, or null when there was none.</summary>
    public byte[]? FileAfter { get; set; }
    public string[] FilesAfter { get; set; } = Array.Empty<string>();

    public bool Said(string fragment, LogLevel? atLeast = LogLevel.Warning) =>
        Lines.Any(l => (atLeast is null || l.Level >= atLeast) && l.Text.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>
/// Boots the real game on a headless host, the way the window does but without drawing: the
/// store is read from the folder, the start-up object runs until a level is in play, the bot
/// taps a few boxes through the pointer, then the store is saved and the host shut down.
/// </summary>
public static class GameRun
{
    /// <summary>Frames the start-up may take before the case counts as hung (ten seconds of game).</summary>
    public const int StartupFrames = 600;

    public static GameRunResult Run(string dataDir, int seed, Action<HeadlessHost>? beforeStartup = null,
        Action<HeadlessHost, GameRunResult>? inPlay = null, int taps = 2)
    {
        var result = new GameRunResult();
        var outer = Log.Sink;
        Log.Sink = (level, text) => result.Lines.Add((level, text));
        HeadlessHost? host = null;
        try
        {
            host = new HeadlessHost(dataDir);
            host.Backend.Render = false;
            GameRandom.Seed(seed);
            beforeStartup?.Invoke(host);
            GameStartup.CreateStartupObject();
            for (int i = 0; i < StartupFrames && !InPlay(); i++) host.Step();
            result.ReachedPlay = InPlay();
            if (result.ReachedPlay)
            {
                host.Step(30);
                for (int t = 0; t < taps; t++)
                {
                    if (FieldBot.Choose(FieldPlayer.TappableBoxes()) is not { } box) break;
                    host.Tap(box.ScreenPoint);
                    host.Step(45);
                }
                if (FieldPlayer.View is { } view) result.BooksProblems.AddRange(FieldBooks.Problems(view));
                inPlay?.Invoke(host, result);
            }
            LocalSave.SaveAll();
        }
        finally
        {
            host?.Dispose();
            Log.Sink = outer;
        }
        var file = Path.Combine(dataDir, "prefs.json");
        result.FileAfter = File.Exists(file) ? File.ReadAllBytes(file) : null;
        result.FilesAfter = Directory.GetFiles(dataDir).Select(Path.GetFileName).ToArray()!;
        return result;
    }

    private static bool InPlay() =>
        GameStateMgr.HasInstance && GameStateMgr.Instance.curState == GameState.Battle && FieldPlayer.View?.boxPileProxy is not null;

    /// <summary>The record key of a level in this build.</summary>
    public static string RecordKey(int level) => LevelMgr.StageLevelBase + AppInfo.Version + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
