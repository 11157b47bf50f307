/*
 * Measures how hard each level is by having bots play it, then turns the measurements into a
 * picture and a text summary. Run plays every level, seed and player in turn and writes a CSV row
 * for each playout; Chart reads such files back, groups the rows by level, writes the SVG and then
 * reports totals. The two halves share no state in memory, only the column order and the player
 * names, so a change to either must be made on both sides.
 */
using System.Globalization;
using System.Text;

namespace Keyfall.Soak;

/// <summary>
/// The difficulty curve: for each level, bot playouts from several seeds, each level booted on its
/// own. Four players: the greedy bot, the random bot and the lookahead bot with no props and no
/// revives (a loss ends the playout), and the greedy bot revived as often as it needs (how many revives it took). One
/// CSV row per playout; <see cref="Chart"/> draws the win rate and mean taps by level as an SVG.
/// </summary>
public static class Curve
{
    /// <summary>
    /// Chart reads the columns by position, and Rows knows a header by its leading "level,", so
    /// reordering columns or renaming the first one breaks reading.
    /// </summary>
    public const string Header = "level,seed,player,won,taps,revives,frames,stuck";

    /// <summary>
    /// The names are written into the rows and matched as text in Chart, both from this table and
    /// as literals such as "greedy"; a renamed player drops out of its curve.
    /// </summary>
    private static readonly (string Name, SoakBot Bot, bool Revive)[] s_players =
    {
        ("greedy", SoakBot.Greedy, false),
        ("random", SoakBot.Random, false),
        ("lookahead", SoakBot.Lookahead, false),
        ("greedy-revived", SoakBot.Greedy, true),
    };

    /// <summary>
    /// Both level bounds are inclusive: levels 1 to 10 with 3 seeds and four players give 120 rows.
    /// An existing CSV is overwritten, and a stuck playout is only recorded, leaving the result 0.
    /// </summary>
    public static int Run(int from, int to, int seeds, string csv, IReadOnlySet<string> expectedErrors)
    {
        using var w = new StreamWriter(csv);
        w.WriteLine(Header);
        for (int level = from; level <= to; level++)
        {
            for (int seed = 1; seed <= seeds; seed++)
                foreach (var (name, bot, revive) in s_players)
                {
                    var options = new SoakOptions(level, level, seed)
                    {
                        Bot = bot,
                        Revive = revive,
                        // A revived playout that still cannot win is left after this many losses.
                        RestartEvery = int.MaxValue,
                        LevelSeconds = revive ? 1800 : 900,
                        ExpectedErrors = expectedErrors,
                    };
                    var r = new SoakRunner(options).Run();
                    // A run that recorded no level still gets its row: not won, zero taps and
                    // revives, and the frames of the whole run.
                    var l = r.Levels.FirstOrDefault();
                    bool stuck = r.Fault is not null;
                    w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{level},{seed},{name},{(l is { Won: true } ? 1 : 0)},{l?.Taps ?? 0},{l?.Revives ?? 0},{l?.Frames ?? r.Frames},{(stuck ? 1 : 0)}"));
                }
            // Flushing after each level keeps the finished levels on disk if a later one ends the
            // program.
            w.Flush();
            Console.Error.WriteLine($"curve: level {level} done");
        }
        return 0;
    }

    /// <summary>Rows of one or more curve CSVs (their headers skipped).</summary>
    private static IEnumerable<string[]> Rows(IEnumerable<string> files) =>
        files.SelectMany(File.ReadLines).Where(l => l.Length > 0 && !l.StartsWith("level,", StringComparison.Ordinal)).Select(l => l.Split(','));

    /// <summary>
    /// Draws win rate (per player) and the greedy bot's mean taps by level, with the room
    /// boundaries as vertical lines, and lists the levels no playout without help won.
    /// </summary>
    public static int Chart(IEnumerable<string> csvFiles, string svgPath, IReadOnlyList<int> roomStarts, TextWriter report)
    {
        // ToList parses every row here, so a malformed number or a short row throws before the SVG
        // is touched.
        var rows = Rows(csvFiles).Select(c => (Level: int.Parse(c[0], CultureInfo.InvariantCulture), Player: c[2],
            Won: c[3] == "1", Taps: int.Parse(c[4], CultureInfo.InvariantCulture), Revives: int.Parse(c[5], CultureInfo.InvariantCulture),
            Stuck: c[7] == "1")).ToList();
        if (rows.Count == 0)
        {
            report.WriteLine("no playouts in the given files");
            return 1;
        }
        int minL = rows.Min(r => r.Level), maxL = rows.Max(r => r.Level);
        var byLevel = rows.GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
        // NaN means the player has no playouts at this level, which Line leaves out; 0 means all
        // of them were lost.
        double Rate(IEnumerable<(int Level, string Player, bool Won, int Taps, int Revives, bool Stuck)> g, string player)
        {
            var list = g.Where(r => r.Player == player).ToList();
            return list.Count == 0 ? double.NaN : list.Count(r => r.Won) / (double)list.Count;
        }
        // The right scale tops out at the highest per-level mean, not the longest playout. The
        // floor of 1 keeps the later division by it sound when all taps are zero.
        double maxTaps = Math.Max(1, byLevel.Max(g => g.Where(r => r.Player == "greedy").Select(r => (double)r.Taps).DefaultIfEmpty(0).Average()));

        const int W = 1200, H = 560, L = 60, R = 60, T = 40, B = 60;
        // A single level would give 0/0, so it is centred at x = 600 instead.
        double X(int level) => L + (W - L - R) * (maxL == minL ? 0.5 : (level - minL) / (double)(maxL - minL));
        // SVG y grows downwards, hence 1 - share: a share of 1 lies at y = 40, and 0 at y = 500.
        double Y(double share) => T + (H - T - B) * (1 - share);
        var svg = new StringBuilder();
        svg.AppendLine(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{W}\" height=\"{H}\" font-family=\"DejaVu Sans, sans-serif\" font-size=\"13\">");
        svg.AppendLine(CultureInfo.InvariantCulture, $"<rect width=\"{W}\" height=\"{H}\" fill=\"#fffaf2\"/>");
        foreach (int start in roomStarts.Where(s => s > minL && s <= maxL))
            svg.AppendLine(CultureInfo.InvariantCulture, $"<line x1=\"{X(start):0.#}\" y1=\"{T}\" x2=\"{X(start):0.#}\" y2=\"{H - B}\" stroke=\"#c9b79c\" stroke-dasharray=\"4 4\"/>");
        // Each grid line serves both scales: with maxTaps 120, the middle one reads 50% on the
        // left and 60 on the right.
        for (int i = 0; i <= 4; i++)
        {
            double y = Y(i / 4.0);
            svg.AppendLine(CultureInfo.InvariantCulture, $"<line x1=\"{L}\" y1=\"{y:0.#}\" x2=\"{W - R}\" y2=\"{y:0.#}\" stroke=\"#eadfcd\"/>");
            svg.AppendLine(CultureInfo.InvariantCulture, $"<text x=\"{L - 8}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" fill=\"#5a4632\">{i * 25}%</text>");
            svg.AppendLine(CultureInfo.InvariantCulture, $"<text x=\"{W - R + 8}\" y=\"{y + 4:0.#}\" fill=\"#7a5a9a\">{maxTaps * i / 4:0}</text>");
        }
        // Integer division sets the step: levels 1 to 100 are labelled every 9. The minimum of 1
        // stops a short range from looping forever.
        for (int level = minL; level <= maxL; level += Math.Max(1, (maxL - minL) / 10))
            svg.AppendLine(CultureInfo.InvariantCulture, $"<text x=\"{X(level):0.#}\" y=\"{H - B + 20}\" text-anchor=\"middle\" fill=\"#5a4632\">{level}</text>");
        void Line(Func<IGrouping<int, (int Level, string Player, bool Won, int Taps, int Revives, bool Stuck)>, double> value, string colour, string dash)
        {
            // Invariant formatting matters because a decimal comma would be read as a separator
            // between coordinates.
            var points = byLevel.Select(g => (g.Key, V: value(g))).Where(p => !double.IsNaN(p.V))
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{X(p.Key):0.#},{Y(p.V):0.#}"));
            svg.AppendLine($"<polyline fill=\"none\" stroke=\"{colour}\" stroke-width=\"1.6\" stroke-dasharray=\"{dash}\" points=\"{string.Join(' ', points)}\"/>");
        }
        Line(g => Rate(g, "greedy"), "#d9480f", "");
        Line(g => Rate(g, "random"), "#1971c2", "");
        Line(g => Rate(g, "lookahead"), "#2f9e44", "");
        // Dividing by maxTaps turns mean taps into a share, so the curve fits the same Y as the
        // win rates.
        Line(g => g.Where(r => r.Player == "greedy").Select(r => (double)r.Taps).DefaultIfEmpty(double.NaN).Average() / maxTaps, "#7a5a9a", "5 3");
        string[] legend = { "#d9480f|win rate, greedy", "#1971c2|win rate, random", "#2f9e44|win rate, lookahead", "#7a5a9a|mean taps, greedy (right scale)", "#c9b79c|room boundary" };
        // Each entry starts after the one before it, by the width of its text (about 7.4 px a letter at 13 px).
        double at = L + 10;
        foreach (var entry in legend)
        {
            var parts = entry.Split('|');
            svg.AppendLine(CultureInfo.InvariantCulture, $"<rect x=\"{at:0.#}\" y=\"12\" width=\"14\" height=\"14\" fill=\"{parts[0]}\"/><text x=\"{at + 20:0.#}\" y=\"24\" fill=\"#5a4632\">{parts[1]}</text>");
            // "win rate, greedy" has 16 letters, so the next entry starts 20 + 118.4 + 24 = 162.4
            // px further right.
            at += 20 + parts[1].Length * 7.4 + 24;
        }
        svg.AppendLine(CultureInfo.InvariantCulture, $"<text x=\"{W / 2}\" y=\"{H - 15}\" text-anchor=\"middle\" fill=\"#5a4632\">level (no props, no revives; {rows.Count} playouts)</text>");
        svg.AppendLine("</svg>");
        File.WriteAllText(svgPath, svg.ToString());

        // Wins by the revived player don't count here, and a level with no rows at all is not
        // listed.
        var unwon = byLevel.Where(g => !g.Any(r => r.Player != "greedy-revived" && r.Won)).Select(g => g.Key).ToList();
        var stuckLevels = byLevel.Where(g => g.Any(r => r.Stuck)).Select(g => g.Key).ToList();
        report.WriteLine($"playouts: {rows.Count}; levels {minL}-{maxL}");
        foreach (var player in s_players.Select(p => p.Name))
        {
            var list = rows.Where(r => r.Player == player).ToList();
            // Average throws on an empty list, so players absent from the files are skipped.
            if (list.Count == 0) continue;
            report.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{player}: won {list.Count(r => r.Won)} of {list.Count} ({100.0 * list.Count(r => r.Won) / list.Count:0.0}%), " +
                $"mean taps {list.Average(r => r.Taps):0.0}, mean revives {list.Average(r => r.Revives):0.00}, stuck {list.Count(r => r.Stuck)}"));
        }
        report.WriteLine($"levels no playout won without help ({unwon.Count}): {string.Join(' ', unwon)}");
        report.WriteLine($"levels where a playout got stuck ({stuckLevels.Count}): {string.Join(' ', stuckLevels)}");
        return 0;
    }
}
