using Keyfall.Engine.Hosting;

namespace Keyfall.App;

/// <summary>What a headless playback of a replay found, in one line for a person.</summary>
public sealed record ReplayVerdict(bool Same, string Line, ReplayEnd? Reached);

/// <summary>
/// Plays a replay on a headless host from a fresh start-up and says whether it reaches the end
/// state it recorded. A file that cannot be read is refused with the reason.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Frames the start-up may take before the replay's level must have begun.</summary>
    public const int StartupFrames = 600;

    public static ReplayVerdict VerifyFile(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ReplayVerdict(false, $"Replay {name} refused: it cannot be read ({ex.Message})", null);
        }
        if (!ReplayFile.TryRead(text, out var file, out var problem)) return new ReplayVerdict(false, $"Replay {name} refused: {problem}", null);
        return Verify(file!, name);
    }

    /// <summary>Plays <paramref name="file"/> to its end frame; <paramref name="beforeStartup"/> may change the fresh game first (a setting).</summary>
    public static ReplayVerdict Verify(ReplayFile file, string name = "replay", Action<HeadlessHost>? beforeStartup = null)
    {
        if (file.End is not { } end) return new ReplayVerdict(false, $"Replay {name} refused: it has no end state to compare with", null);
        using var host = new HeadlessHost();
        // Nothing is drawn: taps land through the camera and the interface rectangles alone.
        host.Backend.Render = false;
        ReplayPlayer.Prepare(host.World.Prefs, file);
        beforeStartup?.Invoke(host);
        var player = ReplayPlayer.Attach(file);
        GameStartup.CreateStartupObject();
        if (!host.RunUntil(() => player.Started, StartupFrames * host.FixedStep))
            return new ReplayVerdict(false, $"Replay {name}: level {file.Level} never began", null);
        host.RunUntil(() => player.Finished, (end.Frame + 2) * host.FixedStep);
        if (!player.Finished) return new ReplayVerdict(false, $"Replay {name}: the end frame {end.Frame} was never reached", null);
        var d = player.Differences!;
        string missed = player.Missed > 0 ? $" ({player.Missed} taps could not be made)" : "";
        return d.Count == 0
            ? new ReplayVerdict(true, $"Replay {name}: level {file.Level} reaches the recorded end at frame {end.Frame} ({end.Outcome}, {file.Taps.Count} taps): the same locks, slots and outcome", player.Reached)
            : new ReplayVerdict(false, $"Replay {name}: level {file.Level} differs at frame {end.Frame}{missed}: {string.Join("; ", d)}", player.Reached);
    }
}
