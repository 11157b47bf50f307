using System.Diagnostics;

namespace Keyfall.Fuzz;

/// <summary>The figures of one kind's run.</summary>
public sealed class KindTally
{
    public KindTally(string kind) => Kind = kind;
    public string Kind { get; }
    public int Cases { get; set; }
    public int Crashes { get; set; }
    public int Hangs { get; set; }
    public int LostValues { get; set; }
    public int StrayErrors { get; set; }
    public int OtherFaults { get; set; }
    public int BooksBroken { get; set; }
    public int Bad { get; set; }
    public int LinesSeen { get; set; }
    public double Seconds { get; set; }
    public List<FuzzCase> Failures { get; } = new();
    public bool Clean => Crashes == 0 && Hangs == 0 && LostValues == 0 && StrayErrors == 0 && OtherFaults == 0 && BooksBroken == 0 && LinesSeen == Bad;
}

/// <summary>
/// Runs the cases of a kind one after another, each on a thread of its own with a time limit:
/// the game's state is process-wide, so a case that hangs ends the run (its thread cannot be
/// trusted to let go), and is reported with the command that replays it.
/// </summary>
public static class FuzzRunner
{
    /// <summary>Wall time one case may take before it counts as hung: a boot and a few taps take a few hundredths of a second.</summary>
    public static TimeSpan CaseLimit { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The seed of one case: the same run seed, kind and index always make the same case.</summary>
    public static int CaseSeed(int seed, string kind, int index)
    {
        unchecked
        {
            int h = seed * 1_000_003;
            foreach (char ch in kind) h = h * 31 + ch;
            return h * 7919 + index;
        }
    }

    public static KindTally Run(FuzzKind kind, int seed, int first, int count, Action<FuzzCase>? onCase = null, int keepFailures = 20)
    {
        var tally = new KindTally(kind.Name);
        var wall = Stopwatch.StartNew();
        var root = Path.Combine(Path.GetTempPath(), "keyfall-fuzz-" + Environment.ProcessId);
        for (int i = first; i < first + count; i++)
        {
            var c = RunOne(kind, seed, i, root);
            tally.Cases++;
            if (c.Crashes.Count > 0) tally.Crashes++;
            if (c.Hang) tally.Hangs++;
            if (c.Lost.Count > 0) tally.LostValues++;
            if (c.StrayErrors.Count > 0) tally.StrayErrors++;
            if (c.Faults.Count > 0) tally.OtherFaults++;
            if (c.Books.Count > 0) tally.BooksBroken++;
            if (c.Bad) tally.Bad++;
            if (c.Bad && c.LineSeen) tally.LinesSeen++;
            if (c.Failed && tally.Failures.Count < keepFailures) tally.Failures.Add(c);
            onCase?.Invoke(c);
            if (c.Hang) break;
        }
        tally.Seconds = wall.Elapsed.TotalSeconds;
        try { Directory.Delete(root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return tally;
    }

    public static FuzzCase RunOne(FuzzKind kind, int seed, int index, string root)
    {
        int caseSeed = CaseSeed(seed, kind.Name, index);
        var c = new FuzzCase(kind.Name, seed, index, caseSeed);
        var dir = Path.Combine(root, kind.Name + "-" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        // The stack of the game's main thread on Linux, so nesting that would overflow there overflows here.
        var worker = new Thread(() =>
        {
            try { kind.Run(c, new Random(caseSeed), dir); }
            catch (Exception ex) { c.Crashes.Add(ex.GetType().Name + ": " + ex.Message + " " + ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim()); }
        }, 8 * 1024 * 1024) { IsBackground = true, Name = "fuzz case" };
        worker.Start();
        if (!worker.Join(CaseLimit))
        {
            c.Hang = true;
            return c;
        }
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return c;
    }
}
