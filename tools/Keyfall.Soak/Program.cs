using System.Globalization;
using Keyfall.Soak;

// dotnet run -c Release --project tools/Keyfall.Soak -- --levels 1-300 --seed 7 [--csv soak.csv]
// Exit code 0: every level won with balanced books and no error line; 1: a fault (printed with its
// replay command); 2: bad arguments.
// dotnet run --project tools/Keyfall.Soak -- --verify-replay FILE: 0 when the replay reaches the
// end state it recorded, 1 when it does not or the file is refused (the line says why).
int from = 1, to = 300, seed = 1;
string? csv = null, logFile = null;
bool keepGoing = false, realtime = false;
int curveSeeds = 0;
string? chartOut = null;
var chartIn = new List<string>();
string? resumeDir = null;
bool densest = false;
var bot = SoakBot.Greedy;
string? prepareDir = null;
string? verifyReplay = null;
var allowed = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    try
    {
        switch (args[i])
        {
            case "--levels":
                var range = Next().Split('-');
                from = int.Parse(range[0], CultureInfo.InvariantCulture);
                to = range.Length > 1 ? int.Parse(range[1], CultureInfo.InvariantCulture) : from;
                break;
            case "--seed":
                seed = int.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--allow-error":
                // An error line (as logged, without "[Error] ") known and reported, let through for this run.
                allowed.Add("[Error] " + Next());
                break;
            case "--resume-play":
                // Plays on from what the folder holds, level after level, until the process is ended.
                resumeDir = Next();
                break;
            case "--curve":
                // Difficulty-curve playouts: this many seeds per level, one CSV row each (to --csv).
                curveSeeds = int.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--chart":
                // Draws curve CSVs (--chart-in, repeatable) as an SVG and lists the levels never won.
                chartOut = Next();
                break;
            case "--chart-in":
                chartIn.Add(Next());
                break;
            case "--bot":
                // Who plays the soak: greedy (the default), random or lookahead.
                string name = Next();
                bot = Enum.GetValues<SoakBot>().FirstOrDefault(b => b.ToString().Equals(name, StringComparison.OrdinalIgnoreCase), (SoakBot)(-1));
                if (bot < 0) throw new ArgumentException($"no bot called {name}: greedy, random or lookahead");
                break;
            case "--densest":
                // Lists the densest levels of --levels (most locks) as built from --seed.
                densest = true;
                break;
            case "--prepare":
                // With --densest: leaves the densest level in this data folder as the level in play.
                prepareDir = Next();
                break;
            case "--verify-replay":
                // Plays a replay headless and says whether it reaches the end state it recorded.
                verifyReplay = Next();
                break;
            case "--realtime":
                realtime = true;
                break;
            case "--keep-going":
                keepGoing = true;
                break;
            case "--log":
                logFile = Next();
                break;
            case "--csv":
                csv = Next();
                break;
            default:
                throw new ArgumentException("unknown argument " + args[i]);
        }
    }
    catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine(ex.Message);
        Console.Error.WriteLine("usage: Keyfall.Soak [--levels FROM-TO] [--seed N] [--bot greedy|random|lookahead] [--csv FILE] [--keep-going] [--curve SEEDS] [--chart SVG --chart-in CSV...] [--resume-play DIR [--realtime]] [--verify-replay FILE] [--densest [--prepare DIR]] [--log FILE] [--allow-error TEXT]...");
        return 2;
    }
}
if (from < 1 || to < from)
{
    Console.Error.WriteLine($"no levels in {from}-{to}");
    return 2;
}

if (verifyReplay is not null)
{
    var verdict = Keyfall.App.ReplayCheck.VerifyFile(verifyReplay);
    Console.WriteLine(verdict.Line);
    return verdict.Same ? 0 : 1;
}

var expected = SoakSetup.ExpectedErrors();
expected.UnionWith(allowed);
if (densest) return Densest.Run(from, to, seed, prepareDir, Console.Out);
if (chartOut is not null) return Curve.Chart(chartIn, chartOut, SoakSetup.RoomStarts(to), Console.Out);
if (curveSeeds > 0) return Curve.Run(from, to, curveSeeds, csv ?? "curve.csv", expected);
if (resumeDir is not null) return ResumePlay.Run(resumeDir, seed, realtime, expected);

using var log = logFile is null ? null : new StreamWriter(logFile);
var options = new SoakOptions(from, to, seed) { ExpectedErrors = expected, LogTo = log, KeepGoing = keepGoing, Bot = bot };
int total = to - from + 1;
bool tty = !Console.IsErrorRedirected;
var runner = new SoakRunner(options, r =>
{
    int done = r.Level - from + 1;
    string line = $"level {r.Level}: {r.Taps} taps, {r.Losses} losses, {r.Frames} frames, {r.WallSeconds:0.00} s";
    if (tty)
    {
        int width = 30, filled = done * width / total;
        Console.Error.Write($"\r[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total}  {line}    ");
    }
    else Console.Error.WriteLine($"[{done}/{total}] {line}");
});
Console.WriteLine($"Soak: levels {from}-{to}, seed {seed}, bot {bot.ToString().ToLowerInvariant()}");
var result = runner.Run();
if (tty) Console.Error.WriteLine();

Console.WriteLine();
Console.WriteLine(" level  taps  losses  revives  restarts   frames   game s   wall s");
foreach (var r in result.Levels)
    Console.WriteLine($"{r.Level,6} {r.Taps,5} {r.Losses,7} {r.Revives,8} {r.Restarts,9} {r.Frames,8} {r.SimSeconds,8:0.0} {r.WallSeconds,8:0.00}{(r.Won ? "" : "  FAULT")}");
Console.WriteLine();
Console.WriteLine($"Levels won: {result.Levels.Count(r => r.Won)} of {total}");
Console.WriteLine($"Frames: {result.Frames}; game time {result.SimSeconds:0} s; wall time {result.WallSeconds:0.0} s; " +
                  $"game/wall {result.TimeRatio:0}x");
Console.WriteLine($"Wall time in game frames {result.StepSeconds:0.0} s, in the books check {result.BooksSeconds:0.0} s");
Console.WriteLine($"Taps: {result.Levels.Sum(r => r.Taps)}; losses {result.Levels.Sum(r => r.Losses)} " +
                  $"(revived {result.Levels.Sum(r => r.Revives)}, restarted {result.Levels.Sum(r => r.Restarts)})");
Console.WriteLine($"Warnings: {result.Warnings}; error lines let through (.ci/expected-errors): {result.ExpectedErrors}");
if (csv is not null)
{
    File.WriteAllLines(csv, result.Levels.Select(r => string.Create(CultureInfo.InvariantCulture,
        $"{r.Level},{r.Taps},{r.Losses},{r.Revives},{r.Restarts},{r.Frames},{r.SimSeconds:0.###},{r.WallSeconds:0.###},{(r.Won ? 1 : 0)}")).Prepend(
        "level,taps,losses,revives,restarts,frames,game_seconds,wall_seconds,won"));
}
Console.WriteLine($"Invariant breaks: {result.Faults.Count(f => f.Kind == "broken books")}; " +
                  $"unexpected error lines: {result.Faults.Count(f => f.Kind == "error line")}; " +
                  $"hangs: {result.Faults.Count(f => f.Kind == "hang")}; crashes: {result.Faults.Count(f => f.Kind == "crash")}");
if (result.Faults.Count > 0)
{
    foreach (var fault in result.Faults)
    {
        Console.WriteLine();
        Console.WriteLine("FAULT: " + fault);
    }
    return 1;
}
return 0;
