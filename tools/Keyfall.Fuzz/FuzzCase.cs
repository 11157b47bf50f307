using Keyfall.Engine.Logging;

namespace Keyfall.Fuzz;

/// <summary>What one case did to the game and what the game did with it.</summary>
public sealed class FuzzCase
{
    public FuzzCase(string kind, int seed, int index, int caseSeed)
    {
        Kind = kind;
        Seed = seed;
        Index = index;
        CaseSeed = caseSeed;
    }

    public string Kind { get; }
    public int Seed { get; }
    public int Index { get; }
    public int CaseSeed { get; }

    /// <summary>The damage done, in a few words, so a failure can be read without replaying it.</summary>
    public string Input { get; set; } = "";

    /// <summary>The input is one the game must answer with a log line (damaged, of the wrong type, out of range).</summary>
    public bool Bad { get; set; }
    /// <summary>The line owed for a bad input was written.</summary>
    public bool LineSeen { get; set; }
    /// <summary>The text the owed line was looked for by, for the report.</summary>
    public string LineWanted { get; set; } = "";

    public List<string> Crashes { get; } = new();
    public bool Hang { get; set; }
    public List<string> Lost { get; } = new();
    public List<string> StrayErrors { get; } = new();
    /// <summary>Anything else the game got wrong with this input (a level it cannot take back, a window place it should not take).</summary>
    public List<string> Faults { get; } = new();

    /// <summary>The field's books once the level was in play and tapped: what does not balance.</summary>
    public List<string> Books { get; } = new();

    public bool Failed => Crashes.Count > 0 || Hang || Lost.Count > 0 || StrayErrors.Count > 0 || Faults.Count > 0 || Books.Count > 0 || (Bad && !LineSeen);

    public string Replay => $"dotnet run -c Release --project tools/Keyfall.Fuzz -- --kind {Kind} --seed {Seed} --case {Index}";

    /// <summary>Sorts the game's error lines: a logged exception is a crash; an error the kind does not expect is stray.</summary>
    public void SortErrors(IEnumerable<(LogLevel Level, string Text)> lines, IReadOnlyList<string> allowed, IReadOnlyList<string>? allowedExceptions = null)
    {
        foreach (var (level, text) in lines)
        {
            if (level != LogLevel.Error) continue;
            if (allowedExceptions?.Any(a => text.StartsWith(a, StringComparison.Ordinal)) == true) continue;
            if (text.Contains("Exception", StringComparison.Ordinal) && text.Contains("   at ", StringComparison.Ordinal))
                Crashes.Add(FirstLine(text));
            else if (!allowed.Any(a => text.Contains(a, StringComparison.Ordinal)))
                StrayErrors.Add(FirstLine(text));
        }
    }

    /// <summary>Expects the owed line when <see cref="Bad"/>: any warning or error containing one of the fragments.</summary>
    public void Owe(bool bad, IEnumerable<(LogLevel Level, string Text)> lines, params string[] fragments)
    {
        Bad = bad;
        LineWanted = string.Join(" | ", fragments);
        if (!bad) return;
        LineSeen = lines.Any(l => l.Level >= LogLevel.Warning && fragments.Any(f => l.Text.Contains(f, StringComparison.Ordinal)));
    }

    public override string ToString()
    {
        var parts = new List<string>();
        if (Crashes.Count > 0) parts.Add("crash: " + string.Join("; ", Crashes));
        if (Hang) parts.Add("hang");
        if (Lost.Count > 0) parts.Add("lost: " + string.Join("; ", Lost.Take(5)));
        if (StrayErrors.Count > 0) parts.Add("error lines: " + string.Join("; ", StrayErrors.Take(3)));
        if (Faults.Count > 0) parts.Add(string.Join("; ", Faults.Take(3)));
        if (Books.Count > 0) parts.Add("books: " + string.Join("; ", Books.Take(2)));
        if (Bad && !LineSeen) parts.Add($"no line for a bad input (looked for \"{LineWanted}\")");
        return $"{Kind} case {Index} ({Input}): {string.Join(" / ", parts)}\n  replay: {Replay}";
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        var line = nl < 0 ? s : s[..nl];
        return line.Length > 300 ? line[..300] + "…" : line;
    }
}
