namespace Keyfall.Soak;

/// <summary>What one level of a soak took: the bot's taps, the losses (revived or restarted) and the time.</summary>
public sealed record LevelResult(int Level, int Taps, int Revives, int Restarts, long Frames, double SimSeconds, double WallSeconds, bool Won = true)
{
    public int Losses => Revives + Restarts;
}

/// <summary>
/// The first thing that went wrong in a soak: a broken invariant of the books, an error line, or a
/// level that stopped getting anywhere. <see cref="Replay"/> is the command that plays the same run again.
/// </summary>
public sealed record SoakFault(string Kind, int Level, long LevelFrame, long RunFrame, int Seed, string What, string Replay)
{
    public override string ToString() =>
        $"{Kind} in level {Level} at frame {LevelFrame} of the level ({RunFrame} of the run), seed {Seed}:\n  {What}\n  replay: {Replay}";
}

/// <summary>A whole soak: every level finished, the fault that stopped it (if any), and the clocks.</summary>
public sealed class SoakResult
{
    public List<LevelResult> Levels { get; } = new();
    /// <summary>Every fault met, in order; without keep-going there is at most one, and it ended the run.</summary>
    public List<SoakFault> Faults { get; } = new();
    public SoakFault? Fault => Faults.Count > 0 ? Faults[0] : null;
    public long Frames { get; set; }
    public double SimSeconds { get; set; }
    public double WallSeconds { get; set; }
    public int Warnings { get; set; }

    /// <summary>Wall seconds spent in the game's own frames, and in checking the books after them.</summary>
    public double StepSeconds { get; set; }
    public double BooksSeconds { get; set; }
    public int ExpectedErrors { get; set; }

    /// <summary>Simulated game time per second of wall time.</summary>
    public double TimeRatio => WallSeconds > 0 ? SimSeconds / WallSeconds : 0;
}
