using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Keyfall.Level;

namespace Keyfall.App;

/// <summary>What a tap of a replay pressed: a box of the pile, or a control of the interface.</summary>
public enum ReplayTarget { Box, Control }

/// <summary>
/// One tap of a replay, on the frame (counted from the level's start) the game took it: a box
/// by its place in the level record ("layer.row.index"), or a button by its path of object names.
/// </summary>
public readonly record struct ReplayTap(long Frame, ReplayTarget Target, string Id);

/// <summary>One stored value of the player's data as it was when the level began.</summary>
public readonly record struct ReplayValue(string Key, char Kind, string Value);

/// <summary>
/// How a level ended (or stood when the game was left): the outcome on screen ("won", "lost" or
/// "in play"), which locks of the record are open, what each cache slot holds and the locks left.
/// </summary>
public sealed record ReplayEnd(long Frame, string Outcome, string Locks, string Slots, int LocksLeft)
{
    /// <summary>The ways <paramref name="other"/> differs from this one; empty when it is the same end.</summary>
    public List<string> Differences(ReplayEnd other)
    {
        var d = new List<string>();
        if (other.Outcome != Outcome) d.Add($"outcome {other.Outcome}, recorded {Outcome}");
        if (other.Locks != Locks) d.Add($"opened locks {other.Locks}, recorded {Locks}");
        if (other.Slots != Slots) d.Add($"slots {other.Slots}, recorded {Slots}");
        if (other.LocksLeft != LocksLeft) d.Add($"{other.LocksLeft} locks left, recorded {LocksLeft}");
        return d;
    }
}

/// <summary>
/// A recorded level: where it began (the level record exactly as it was stored, the player's
/// other stored values, the random seed, the advertisement stand-in's state), every tap the game
/// took, and how it ended. Written as short lines of text a person can read in a bug report, with
/// a hash of the level record and a checksum of the whole file, so a damaged, edited or foreign
/// file is refused rather than played wrongly.
/// </summary>
public sealed class ReplayFile
{
    public const string Header = "Keyfall replay";
    /// <summary>The layout of the lines; a file of another one is refused.</summary>
    public const int FormatVersion = 1;
    public const string Extension = ".replay";

    public string GameVersion { get; init; } = "";
    public int Level { get; init; }
    public int Seed { get; init; }
    /// <summary>The advertisement stand-in: "ready", "none" or "fail".</summary>
    public string Ads { get; init; } = "ready";
    /// <summary>Seconds since the last interstitial when the level began, or null when none had shown.</summary>
    public float? SinceInterstitial { get; init; }
    /// <summary>The level record as the store held it when the level began.</summary>
    public string Record { get; init; } = "";
    public List<ReplayValue> Store { get; init; } = new();
    public List<ReplayTap> Taps { get; init; } = new();
    public ReplayEnd? End { get; set; }

    /// <summary>SHA-256 of the record's UTF-8 bytes, in lower-case hex.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public string Write()
    {
        var sb = new StringBuilder();
        void Line(string s) => sb.Append(s).Append('\n');
        Line(Header);
        Line(Inv($"format {FormatVersion}"));
        Line("game " + Escape(GameVersion));
        Line(Inv($"level {Level}"));
        Line(Inv($"seed {Seed}"));
        Line("ads " + Escape(Ads));
        Line("since-interstitial " + (SinceInterstitial is { } s ? s.ToString("R", CultureInfo.InvariantCulture) : "none"));
        Line("record-sha256 " + Hash(Record));
        Line("record " + PackRecord(Record));
        foreach (var v in Store) Line($"store {v.Kind} {Escape(v.Key)} {Escape(v.Value)}");
        foreach (var t in Taps) Line(Inv($"tap {t.Frame} {(t.Target == ReplayTarget.Box ? "box" : "control")} ") + Escape(t.Id));
        if (End is { } e)
        {
            Line(Inv($"end {e.Frame} ") + Escape(e.Outcome));
            Line("locks " + e.Locks);
            Line("slots " + e.Slots);
            Line(Inv($"locks-left {e.LocksLeft}"));
        }
        Line("checksum " + Hash(sb.ToString()));
        return sb.ToString();
    }

    /// <summary>
    /// Reads a replay; on refusal <paramref name="problem"/> says why in words a player can act on.
    /// The record's hash is checked before the file's checksum, so an edited record is named as such.
    /// </summary>
    public static bool TryRead(string text, out ReplayFile? file, out string problem)
    {
        file = null;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length == 0 || lines[0] != Header)
        {
            problem = "it is not a Keyfall replay";
            return false;
        }
        if (lines.Length < 2 || !lines[1].StartsWith("format ", StringComparison.Ordinal) || !int.TryParse(lines[1][7..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int format))
        {
            problem = "it is damaged (its format line is missing)";
            return false;
        }
        if (format != FormatVersion)
        {
            problem = $"it is written in replay format {format}, and this game reads format {FormatVersion}";
            return false;
        }

        string? record = null, recordHash = null;
        foreach (var line in lines)
        {
            if (line.StartsWith("record-sha256 ", StringComparison.Ordinal)) recordHash = line[14..];
            else if (line.StartsWith("record ", StringComparison.Ordinal)) record = UnpackRecord(line[7..]);
        }
        if (record is null || recordHash is null)
        {
            problem = "it is damaged (its level record is missing or unreadable)";
            return false;
        }
        if (Hash(record) != recordHash)
        {
            problem = "its level record has been changed (the record does not match its hash)";
            return false;
        }

        int sum = Array.FindIndex(lines, l => l.StartsWith("checksum ", StringComparison.Ordinal));
        if (sum < 0)
        {
            problem = "it is cut short (its checksum line is missing)";
            return false;
        }
        string body = string.Join('\n', lines, 0, sum) + "\n";
        if (Hash(body) != lines[sum][9..] || lines.Skip(sum + 1).Any(l => l.Length > 0))
        {
            problem = "it is damaged (its checksum does not match)";
            return false;
        }

        try
        {
            file = Parse(lines.AsSpan(2, sum - 2), record);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            problem = "it is damaged (" + ex.Message + ")";
            return false;
        }
        if (!LevelDataJson.TryRead(file.Record, file.Level, out _, out var recordProblem))
        {
            file = null;
            problem = $"its level record cannot be played ({recordProblem})";
            return false;
        }
        problem = "";
        return true;
    }

    private static ReplayFile Parse(ReadOnlySpan<string> lines, string record)
    {
        string game = "", ads = "ready";
        int? level = null, seed = null;
        float? since = null;
        var store = new List<ReplayValue>();
        var taps = new List<ReplayTap>();
        long? endFrame = null;
        string? outcome = null, locks = null, slots = null;
        int? left = null;
        foreach (var line in lines)
        {
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..];
            string[] parts = rest.Split(' ');
            switch (word)
            {
                case "game": game = Unescape(rest); break;
                case "level": level = int.Parse(rest, CultureInfo.InvariantCulture); break;
                case "seed": seed = int.Parse(rest, CultureInfo.InvariantCulture); break;
                case "ads": ads = Unescape(rest); break;
                case "since-interstitial": since = rest == "none" ? null : float.Parse(rest, CultureInfo.InvariantCulture); break;
                case "record-sha256" or "record": break;
                case "store":
                    if (parts.Length != 3 || parts[0] is not ("i" or "f" or "s")) throw new FormatException("a stored value is not \"store i|f|s KEY VALUE\"");
                    store.Add(new ReplayValue(Unescape(parts[1]), parts[0][0], Unescape(parts[2])));
                    break;
                case "tap":
                    if (parts.Length != 3 || parts[1] is not ("box" or "control")) throw new FormatException("a tap is not \"tap FRAME box|control ID\"");
                    long frame = long.Parse(parts[0], CultureInfo.InvariantCulture);
                    if (frame < 1 || (taps.Count > 0 && frame <= taps[^1].Frame)) throw new FormatException("the taps are not in frame order");
                    taps.Add(new ReplayTap(frame, parts[1] == "box" ? ReplayTarget.Box : ReplayTarget.Control, Unescape(parts[2])));
                    break;
                case "end":
                    if (parts.Length != 2) throw new FormatException("the end is not \"end FRAME OUTCOME\"");
                    endFrame = long.Parse(parts[0], CultureInfo.InvariantCulture);
                    outcome = Unescape(parts[1]);
                    break;
                case "locks": locks = rest; break;
                case "slots": slots = rest; break;
                case "locks-left": left = int.Parse(rest, CultureInfo.InvariantCulture); break;
                default: throw new FormatException($"a line starts with \"{word}\", which no replay line does");
            }
        }
        if (level is null || seed is null) throw new FormatException("its level or seed line is missing");
        ReplayEnd? end = null;
        if (endFrame is { } f)
        {
            if (locks is null || slots is null || left is null) throw new FormatException("its end state is incomplete");
            if (taps.Count > 0 && f < taps[^1].Frame) throw new FormatException("it ends before its last tap");
            end = new ReplayEnd(f, outcome!, locks, slots, left.Value);
        }
        return new ReplayFile
        {
            GameVersion = game, Level = level.Value, Seed = seed.Value, Ads = ads, SinceInterstitial = since,
            Record = record, Store = store, Taps = taps, End = end,
        };
    }

    /// <summary>
    /// The record as one line: its UTF-8 bytes compressed and in base64. A stored record is
    /// indented JSON of tens of kilobytes on later levels; compressed it is a few.
    /// </summary>
    public static string PackRecord(string record)
    {
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            gz.Write(Encoding.UTF8.GetBytes(record));
        return Convert.ToBase64String(packed.ToArray());
    }

    /// <summary>The record a <see cref="PackRecord"/> line holds, or null when the line is damaged.</summary>
    public static string? UnpackRecord(string line)
    {
        try
        {
            using var gz = new GZipStream(new MemoryStream(Convert.FromBase64String(line)), CompressionMode.Decompress);
            using var bytes = new MemoryStream();
            gz.CopyTo(bytes);
            return new UTF8Encoding(false, true).GetString(bytes.ToArray());
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or ArgumentException) { return null; }
    }

    // Keys, values and paths may hold blanks or any character; escaped they stay on one line as one word.
    private static string Escape(string s) => s.Length == 0 ? "%" : Uri.EscapeDataString(s);

    private static string Unescape(string s) => s == "%" ? "" : Uri.UnescapeDataString(s);

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
