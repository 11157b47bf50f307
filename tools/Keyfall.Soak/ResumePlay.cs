using Keyfall.Engine.Logging;

namespace Keyfall.Soak;

/// <summary>
/// The game as a headless process on a kept data folder, for the kill -9 resume runs: it starts
/// from what the folder holds, plays level after level until it is killed, and says on standard
/// output where it stands ("RESUME"/"STATE" lines with the wall clock) and every warning or error
/// the game logs ("LOG" lines), so a script can check each start against the previous kill.
/// </summary>
public static class ResumePlay
{
    public static int Run(string dataDir, int seed, bool realtime, IReadOnlySet<string> expectedErrors)
    {
        Directory.CreateDirectory(dataDir);
        var output = Console.Out;
        var outer = Log.Sink;
        Log.Sink = (level, text) =>
        {
            outer?.Invoke(level, text);
            if (level == LogLevel.Info) return;
            // An error CI lets through is marked so, so a script fails only on the others.
            string mark = level == LogLevel.Error && expectedErrors.Contains("[Error] " + text) ? " (let through)" : "";
            output.WriteLine($"LOG {level}{mark}: {text.ReplaceLineEndings(" | ")}");
        };
        var options = new SoakOptions(1, int.MaxValue, seed)
        {
            DataDir = dataDir,
            Realtime = realtime,
            KeepGoing = true,
            StateOut = output,
            ExpectedErrors = expectedErrors,
        };
        var result = new SoakRunner(options).Run();
        foreach (var f in result.Faults) output.WriteLine("FAULT " + f.ToString().ReplaceLineEndings(" | "));
        return result.Faults.Any(f => f.Kind == "crash") ? 1 : 0;
    }
}
