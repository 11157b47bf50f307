using System.Globalization;
using Keyfall.Fuzz;

// dotnet run -c Release --project tools/Keyfall.Fuzz -- --cases 10000 --seed 1 [--kind K] [--case N]
// Damages every outside input the game reads and runs the game on it; prints a table per kind.
// Exit code 0: no case failed; 1: a case failed (each printed with the command that replays it);
// 2: bad arguments.
int cases = 10_000, seed = 1, single = -1;
var kinds = new List<string>();
bool verbose = false;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
        switch (args[i])
        {
            case "--cases": cases = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--kind": kinds.Add(Next()); break;
            // One case alone, told in full: what was damaged and everything that went wrong.
            case "--case": single = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--verbose": verbose = true; break;
            // The valid preference file every store kind damages, for reading a case by hand.
            case "--write-base": File.WriteAllBytes(Next(), FuzzBase.File); return 0;
            default: throw new ArgumentException("unknown argument " + args[i]);
        }
    }
    if (cases < 1) throw new ArgumentException("--cases must be at least 1");
    foreach (var k in kinds)
        if (FuzzKind.All.All(f => f.Name != k)) throw new ArgumentException($"no kind {k}; there are: {string.Join(", ", FuzzKind.All.Select(f => f.Name))}");
}
catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine("usage: Keyfall.Fuzz [--cases N] [--seed S] [--kind K]... [--case N] [--verbose] | --write-base FILE");
    return 2;
}

var chosen = FuzzKind.All.Where(k => kinds.Count == 0 || kinds.Contains(k.Name)).ToList();
var tallies = new List<KindTally>();
foreach (var kind in chosen)
{
    int first = single >= 0 ? single : 0, count = single >= 0 ? 1 : cases;
    int done = 0;
    var tally = FuzzRunner.Run(kind, seed, first, count, c =>
    {
        done++;
        if (single >= 0 || verbose) Console.WriteLine($"{c.Kind} case {c.Index}: {c.Input}{(c.Failed ? "\n  " + c : "")}");
        if (done % 500 == 0) Console.Error.Write($"\r{kind.Name}: {done}/{count}");
    });
    Console.Error.Write("\r" + new string(' ', 40) + "\r");
    tallies.Add(tally);
}

Console.WriteLine();
Console.WriteLine($"seed {seed}");
Console.WriteLine("| kind | cases | crashes | hangs | lost values | stray errors | other faults | books broken | bad inputs | log line seen | wall s |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
foreach (var t in tallies)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {t.Kind} | {t.Cases} | {t.Crashes} | {t.Hangs} | {t.LostValues} | {t.StrayErrors} | {t.OtherFaults} | {t.BooksBroken} | {t.Bad} | {t.LinesSeen} of {t.Bad} | {t.Seconds:F0} |"));
foreach (var t in tallies)
    foreach (var f in t.Failures)
        Console.WriteLine("\n" + f);
return tallies.All(t => t.Clean) ? 0 : 1;
