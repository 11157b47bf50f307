/*
 * Chooses a job from the first command-line word and exits with 0, or prints the usage to standard
 * error and exits with 2. Report turns the pair distances from LitLooks.Closest into Markdown,
 * while Swatches and Strip each fill an RgbImage that Png.Write then saves. All three walk
 * ColourVision.All, so its order decides the order of the table rows, the swatch rows and the
 * strip columns. The helper classes keep no state between calls.
 */
using System.Globalization;
using System.Text;
using Keyfall.ColourCheck;

// The colour-vision check. "report" measures how far apart the nine colours are as the window
// lights them, for normal vision and the three dichromacies; "simulate" turns screenshots into
// strips of the four visions side by side.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// Set before anything is formatted, as the report's decimals follow the current culture: a decimal
// comma would blur into the commas between the pairs.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// No arguments give null here and so the usage. A known word with a wrong count fails its guard
// and ends there too: "simulate out.png" has two arguments, not three.
switch (args.FirstOrDefault())
{
    case "report" when args.Length <= 2:
        Console.Write(Report.Markdown(LitLooks.RoomLights(), args.Length == 2 ? LitLooks.Pieces(args[1]) : LitLooks.Pieces()));
        return 0;
    case "swatches" when args.Length >= 2:
        // With only an output path the current colours are the one palette. Otherwise each further
        // argument is a palette, and "current" may stand among given shades to compare them.
        var palettes = args.Length == 2 ? new[] { LitLooks.Pieces() } : args.Skip(2).Select(p => p == "current" ? LitLooks.Pieces() : LitLooks.Pieces(p)).ToArray();
        Png.Write(args[1], Swatches.Build(LitLooks.RoomLights()[0], palettes));
        Console.WriteLine($"Wrote {args[1]}: {palettes.Length} palette(s), a row per vision");
        return 0;
    case "simulate" when args.Length >= 3:
        // ToList reads every screenshot before the output is written, so a bad input stops the run
        // with no strip made.
        var rows = args.Skip(2).Select(Png.Read).ToList();
        Png.Write(args[1], Strip.Build(rows, scale: 2));
        Console.WriteLine($"Wrote {args[1]}: {rows.Count} row(s) of normal, protanopia, deuteranopia, tritanopia");
        return 0;
    default:
        Console.Error.WriteLine("""
            usage: Keyfall.ColourCheck report [<nine #RRGGBB shades, comma-separated>]
                     the closest pairs of the nine colours (ColorLooks', or the shades given), lit in
                     every room, for each vision (Markdown)
                   Keyfall.ColourCheck swatches <out.png> [current | <nine shades>] ...
                     the nine colours lit in the first room, a top face over a front face, one row per
                     vision, one block of rows per palette
                   Keyfall.ColourCheck simulate <out.png> <screenshot.png> [<screenshot.png> ...]
                     one row per screenshot: as drawn, then as seen with protanopia, deuteranopia, tritanopia (half size)
            """);
        return 2;
}

/// <summary>The check's findings as Markdown tables, for the docs page.</summary>
internal static class Report
{
    /// <summary>
    /// Counts on Closest listing the smallest distance first, since Take does no sorting of its
    /// own. Both tables cover all the rooms given, one row per vision.
    /// </summary>
    public static string Markdown(IReadOnlyList<RoomLight> rooms, IReadOnlyList<(string Name, Keyfall.Engine.Mathx.ColorF Color)> pieces)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"Threshold: ΔE00 < {ColourVision.HardToTell:0} is hard to tell apart.");
        sb.AppendLine();
        sb.AppendLine("| vision | closest pairs (ΔE00, room, face) | pairs below threshold |");
        sb.AppendLine("|---|---|---|");
        foreach (var vision in ColourVision.All)
        {
            var closest = LitLooks.Closest(rooms, vision, pieces: pieces);
            string worst = string.Join(", ", closest.Take(4).Select(Describe));
            // Filters the whole list, not just the four pairs shown beside it. The test is strict,
            // so a pair exactly at the threshold is left out.
            string below = string.Join(", ", closest.Where(p => p.DeltaE < ColourVision.HardToTell).Select(p => $"{p.A}/{p.B}"));
            sb.AppendLine($"| {vision} | {worst} | {(below.Length == 0 ? "none" : below)} |");
        }
        sb.AppendLine();
        sb.AppendLine("| vision | closest colour to the wood, floor or wall |");
        sb.AppendLine("|---|---|");
        foreach (var vision in ColourVision.All)
        {
            // The surroundings are looked for in B only, so this needs Closest to put them second
            // in a pair. Filtering comes before Take(3), or closer pairs of two pieces would use
            // up the three places.
            var against = LitLooks.Closest(rooms, vision, withSurroundings: true, pieces: pieces)
                .Where(p => LitLooks.SurroundingNames.Contains(p.B)).Take(3);
            sb.AppendLine($"| {vision} | {string.Join(", ", against.Select(Describe))} |");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Rooms are counted from 0 in the data and from 1 in the text, so Room 0 prints as "room 1".
    /// </summary>
    private static string Describe(LitLooks.PairDistance p) => $"{p.A}/{p.B} {p.DeltaE:0.0} (room {p.Room + 1}, {p.Face.ToString().ToLowerInvariant()})";
}

/// <summary>Screenshots side by side in the four visions.</summary>
internal static class Strip
{
    private const int Gap = 6;

    /// <summary>
    /// Needs at least one shot, because Max throws on an empty list; the argument check in the
    /// switch sees to that.
    /// </summary>
    public static RgbImage Build(IReadOnlyList<RgbImage> shots, int scale)
    {
        // The largest width and the largest height are taken separately, so every shot fits its
        // cell. The division drops a remainder: at scale 2, a width of 1081 gives 540 and the last
        // pixel column is not used.
        int w = shots.Max(s => s.Width) / scale, h = shots.Max(s => s.Height) / scale;
        var visions = ColourVision.All;
        // Gaps lie only between cells. Four visions of 540 pixels make 4 * 540 + 3 * 6 = 2178
        // across.
        var strip = new RgbImage(visions.Length * w + (visions.Length - 1) * Gap, shots.Count * h + (shots.Count - 1) * Gap);
        // White shows through in the gaps, and beside or below a shot smaller than its cell.
        Array.Fill(strip.Pixels, (byte)255);

        // Each channel's byte to linear light once, rather than a power a pixel.
        var linear = Enumerable.Range(0, 256).Select(i => ColourVision.ToLinear(i / 255.0)).ToArray();
        for (int row = 0; row < shots.Count; row++)
        {
            var shot = shots[row];
            for (int v = 0; v < visions.Length; v++)
                for (int y = 0; y < shot.Height / scale; y++)
                    for (int x = 0; x < shot.Width / scale; x++)
                    {
                        // The mean of the scale × scale block, in linear light, then seen with the vision.
                        double r = 0, g = 0, b = 0;
                        for (int dy = 0; dy < scale; dy++)
                            for (int dx = 0; dx < scale; dx++)
                            {
                                // Index gives the place of the red byte, with green and blue in
                                // the two after it. The block stays inside the shot because x and
                                // y stop at the whole blocks.
                                int o = shot.Index(x * scale + dx, y * scale + dy);
                                r += linear[shot.Pixels[o]];
                                g += linear[shot.Pixels[o + 1]];
                                b += linear[shot.Pixels[o + 2]];
                            }
                        int n = scale * scale;
                        // The mean goes back to sRGB because Simulate is given sRGB values. A
                        // block half black and half white comes to about 188 on the standard
                        // curve, where a mean of the bytes would give a darker 128.
                        var seen = ColourVision.Simulate(visions[v], ColourVision.ToSrgb(r / n), ColourVision.ToSrgb(g / n), ColourVision.ToSrgb(b / n));
                        int at = strip.Index(v * (w + Gap) + x, row * (h + Gap) + y);
                        // The cast does not clamp, so this relies on Simulate giving channels from
                        // 0 to 1.
                        strip.Pixels[at] = (byte)Math.Round(seen.R * 255);
                        strip.Pixels[at + 1] = (byte)Math.Round(seen.G * 255);
                        strip.Pixels[at + 2] = (byte)Math.Round(seen.B * 255);
                    }
        }
        return strip;
    }
}

/// <summary>The nine colours as patches, for the eye: the measure's numbers are only as good as what they look like.</summary>
internal static class Swatches
{
    private const int Cell = 44, Gap = 4, BlockGap = 14;

    /// <summary>
    /// The width is fixed at nine patches, 9 * 44 + 8 * 4 = 428, so a palette must not hold more
    /// than nine colours. A shorter one leaves white at the right.
    /// </summary>
    public static RgbImage Build(RoomLight room, IReadOnlyList<IReadOnlyList<(string Name, Keyfall.Engine.Mathx.ColorF Color)>> palettes)
    {
        var visions = ColourVision.All;
        int width = 9 * Cell + 8 * Gap;
        int blockHeight = visions.Length * Cell + (visions.Length - 1) * Gap;
        var image = new RgbImage(width, palettes.Count * blockHeight + (palettes.Count - 1) * BlockGap);
        Array.Fill(image.Pixels, (byte)255);
        for (int p = 0; p < palettes.Count; p++)
            for (int v = 0; v < visions.Length; v++)
                for (int c = 0; c < palettes[p].Count; c++)
                {
                    // With four visions a block is 4 * 44 + 3 * 4 = 188 high. The third colour of
                    // the second vision in the second palette then starts at x = 96, y = 202 + 48
                    // = 250.
                    int x0 = c * (Cell + Gap), y0 = p * (blockHeight + BlockGap) + v * (Cell + Gap);
                    var top = Seen(palettes[p][c].Color, Face.Top);
                    var front = Seen(palettes[p][c].Color, Face.Front);
                    for (int y = 0; y < Cell; y++)
                        for (int x = 0; x < Cell; x++)
                        {
                            // The upper 22 rows show the top face and the lower 22 the front,
                            // touching, as they are on a lit piece.
                            var (r, g, b) = y < Cell / 2 ? top : front;
                            int at = image.Index(x0 + x, y0 + y);
                            image.Pixels[at] = (byte)Math.Round(r * 255);
                            image.Pixels[at + 1] = (byte)Math.Round(g * 255);
                            image.Pixels[at + 2] = (byte)Math.Round(b * 255);
                        }

                    (double, double, double) Seen(Keyfall.Engine.Mathx.ColorF colour, Face face)
                    {
                        // Light comes first and vision second: the eye gets the colour already
                        // lit, so simulating the bare shade would measure something else.
                        var lit = LitLooks.Lit(colour, room, face);
                        return ColourVision.Simulate(visions[v], lit.R, lit.G, lit.B);
                    }
                }
        return image;
    }
}
