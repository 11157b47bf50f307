using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Keyfall.Core;
using Keyfall.Desktop.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Storage;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Fuzz;

/// <summary>
/// The preference file as a whole, damaged as a disk or a crash would damage it. Every entry the
/// damage did not touch must come through (and still be there after the game's next save); a
/// damaged file must be reported and kept aside; a whole backup must be used in its place.
/// </summary>
public sealed class PrefsFileKind : FuzzKind
{
    public override string Name => "prefs-file";

    public override void Run(FuzzCase c, Random r, string dir)
    {
        var baseFile = FuzzBase.File;
        var (bytes, from, to, what) = Mutator.DamageBytes(r, baseFile);
        bool backup = r.Next(4) == 0;
        c.Input = what + (backup ? ", whole backup beside it" : "");
        File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), bytes);
        if (backup) File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName + ".bak"), baseFile);

        var strict = PrefsText.ReadStrict(bytes);
        IReadOnlyDictionary<string, StoredValue> reference;
        if (strict is not null) reference = strict;
        else if (backup) reference = FuzzBase.Values;
        else
        {
            var spans = PrefsText.EntrySpans(baseFile, FuzzBase.Values.Keys);
            reference = FuzzBase.Values
                .Where(e => spans.TryGetValue(e.Key, out var s) && !Touches(s, from, to))
                .ToDictionary(e => e.Key, e => e.Value);
        }

        var run = GameRun.Run(dir, c.CaseSeed, taps: 0);
        c.SortErrors(run.Lines, AllowedErrors);
        if (!run.ReachedPlay) c.Faults.Add("the game never reached a level in play");
        var after = PrefsText.ReadStrict(run.FileAfter ?? Array.Empty<byte>());
        var vol = FuzzBase.Volatile(0);
        // A level key damaged or changed lets the game make the level afresh, which rewrites the others.
        bool levelTouched = FuzzBase.Values.Keys.Where(FuzzBase.IsLevelKey)
            .Any(k => !reference.TryGetValue(k, out var v) || v != FuzzBase.Values[k]);
        c.Lost.AddRange(FuzzBase.Missing(reference, after, k => vol.Contains(k) || (levelTouched && FuzzBase.IsLevelKey(k))));
        c.Owe(strict is null, run.Lines, "preference file", "Preferences restored");
        if (strict is null && !run.FilesAfter.Any(f => f.StartsWith(PreferenceStore.FileName + ".damaged-", StringComparison.Ordinal)))
            c.Lost.Add("the damaged file was not kept aside");
    }

    /// <summary>Whether damage over [from, to) (an insertion when they are equal) reaches an entry's stretch.</summary>
    private static bool Touches((int From, int To) span, int from, int to) =>
        from == to ? from > span.From && from < span.To : from < span.To && to > span.From;
}

/// <summary>
/// One stored value damaged inside an otherwise sound file: the rest of the store must survive
/// the boot and the next save, and a value the game cannot use must get its line.
/// </summary>
public abstract class StoredValueKind : FuzzKind
{
    /// <summary>Taps the bot makes once the level is in play (the level record kinds play a little, so a record taken in is really played).</summary>
    protected virtual int Taps => 0;

    /// <summary>The key to damage and its new value (null: the key is removed).</summary>
    protected abstract (string Key, StoredValue? Value, string What) Damage(Random r);

    /// <summary>Whether the value is one the game must answer with a line, and the fragments that line may hold.</summary>
    protected abstract (bool Bad, string[] Line) Judge(string key, StoredValue? value);

    /// <summary>Keys the damaged one may legitimately change when the game answers it.</summary>
    protected virtual bool Related(string damagedKey, string key) => key == damagedKey;

    /// <summary>Anything more to check once the level is in play.</summary>
    protected virtual void InPlay(FuzzCase c, string key, StoredValue? value) { }

    public override void Run(FuzzCase c, Random r, string dir)
    {
        var (key, value, what) = Damage(r);
        if (value is { Kind: "s" } text) value = StoredValue.Str(Mutator.AsFileText(text.Text));
        c.Input = $"{key} = {(value is null ? "(gone)" : value.ToString())} ({what})";
        var values = FuzzBase.Values.ToDictionary(e => e.Key, e => e.Value);
        if (value is { } v) values[key] = v;
        else values.Remove(key);
        File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), PrefsText.Write(values));

        var run = GameRun.Run(dir, c.CaseSeed, inPlay: (_, _) => InPlay(c, key, value), taps: Taps);
        c.SortErrors(run.Lines, AllowedErrors);
        if (!run.ReachedPlay) c.Faults.Add("the game never reached a level in play");
        c.Books.AddRange(run.BooksProblems);
        var after = PrefsText.ReadStrict(run.FileAfter ?? Array.Empty<byte>());
        var vol = FuzzBase.Volatile(Taps);
        c.Lost.AddRange(FuzzBase.Missing(values, after, k => vol.Contains(k) || Related(key, k)));
        var (bad, line) = Judge(key, value);
        c.Owe(bad, run.Lines, line);
    }

    protected static StoredValue OtherType(Random r, string kind) => (kind, r.Next(3)) switch
    {
        ("i", 0) or ("i", 1) => StoredValue.Str(Mutator.Pick(r, Mutator.OddNumbers)),
        ("i", _) => StoredValue.Float(Mutator.Pick(r, new[] { 1.5f, float.NaN, float.PositiveInfinity, -0f, 3e38f })),
        ("s", 0) => StoredValue.Int(r.Next(int.MinValue, int.MaxValue)),
        ("s", _) => StoredValue.Float(float.NaN),
        (_, _) => StoredValue.Int(7),
    };

    protected static bool IsJson(string text)
    {
        try { using var _ = JsonDocument.Parse(text); return true; }
        catch (JsonException) { return false; }
    }
}

/// <summary>The saved record of the level in play.</summary>
public sealed class LevelRecordKind : StoredValueKind
{
    public override string Name => "level-record";
    protected override int Taps => 2;

    protected override (string, StoredValue?, string) Damage(Random r)
    {
        var key = FuzzBase.RecordKey;
        var record = FuzzBase.Values[key].Text;
        return r.Next(10) switch
        {
            0 => (key, OtherType(r, "s"), "of another type"),
            1 => (key, null, "gone"),
            _ => Mutator.DamageJson(r, record) is var (text, what) ? (key, StoredValue.Str(text), what) : default,
        };
    }

    protected override (bool, string[]) Judge(string key, StoredValue? value) =>
        (value is { } v && (v.Kind != "s" || !IsJson(v.Text)), new[] { "Saved level " + key });

    protected override bool Related(string damagedKey, string key) => FuzzBase.IsLevelKey(key);
}

/// <summary>The banked keys: per colour, keys the tool box could not place.</summary>
public sealed class BankedKeysKind : StoredValueKind
{
    public override string Name => "banked-keys";

    protected override (string, StoredValue?, string) Damage(Random r)
    {
        const string key = LevelInfo.UsingColorKey_Count_Key;
        switch (r.Next(6))
        {
            case 0: return (key, OtherType(r, "s"), "of another type");
            case 1:
            {
                // Counts a hand might write: odd numbers where the counts go.
                var counts = Enumerable.Range(0, 9).Select(_ => r.Next(3) == 0 ? Mutator.Pick(r, Mutator.OddNumbers) : "0");
                int n = r.Next(4) == 0 ? r.Next(0, 40) : 9;
                return (key, StoredValue.Str("{\"target\":[" + string.Join(",", counts.Concat(Enumerable.Repeat("0", Math.Max(0, n - 9))).Take(n)) + "]}"), $"{n} odd counts");
            }
            default:
            {
                var (text, what) = Mutator.DamageJson(r, FuzzBase.Values[key].Text);
                return (key, StoredValue.Str(text), what);
            }
        }
    }

    protected override (bool, string[]) Judge(string key, StoredValue? value)
    {
        if (value is not { } v) return (false, Array.Empty<string>());
        // Empty text is an empty list by design (a first start), and owes no line.
        bool sound = v.Kind == "s" && (v.Text.Length == 0 || ReadCounts(v.Text) is { } counts && counts.All(n => n >= 0));
        return (!sound, new[] { key, "Banked key" });
    }

    private static List<int>? ReadCounts(string text)
    {
        try
        {
            var node = JsonNode.Parse(text);
            // A null list reads as an empty one, as the wrapper has always read it.
            if (node is JsonObject { Count: 1 } n && n.ContainsKey("target") && n["target"] is null) return new List<int>();
            if (node is not JsonObject o || o.Count != 1 || o["target"] is not JsonArray a) return null;
            return a.Select(e => e is JsonValue ev && ev.GetValueKind() == JsonValueKind.Number && ev.TryGetValue(out int n) ? n : (int?)null)
                .ToList() is var list && list.All(n => n.HasValue) ? list.Select(n => n!.Value).ToList() : null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException) { return null; }
    }

    protected override bool Related(string damagedKey, string key) => key == damagedKey;
}

/// <summary>The counters and switches stored as numbers, and the few stored as text.</summary>
public sealed class CountersKind : StoredValueKind
{
    public override string Name => "counters";

    /// <summary>
    /// Each counter read at start-up, with the values the game itself could have stored (the
    /// switches take any number: one that is not 1 reads as off).
    /// </summary>
    public static readonly (string Key, int Min, int Max)[] Counters =
    {
        ("CUR_LEVEL", 1, int.MaxValue), ("CUR_MAP_LEVEL", 0, 7), ("GameCount", 0, int.MaxValue),
        ("PROP_TOOL_USETIMES_KEY", 0, int.MaxValue), ("PROP_REFRESH_USETIMES_KEY", 0, int.MaxValue),
        ("MaxRemainCacheKey", 1, 7), ("Gold", 0, int.MaxValue), ("AD_Ticket_Count", 0, int.MaxValue),
        ("Grade", 1, int.MaxValue), ("UseItemID", 0, int.MaxValue), ("SignInDay", 0, int.MaxValue),
        ("BestScore", 0, int.MaxValue),
        ("REMOVE_AD_KEY", int.MinValue, int.MaxValue), ("OpenMusic", int.MinValue, int.MaxValue),
        ("OpenSound", int.MinValue, int.MaxValue), ("TOOL_PROP_USE_KEY", int.MinValue, int.MaxValue),
        ("REFRESH_PROP_USE_KEY", int.MinValue, int.MaxValue), ("RATE_KEY", int.MinValue, int.MaxValue),
    };

    protected override (string, StoredValue?, string) Damage(Random r)
    {
        var (key, _, _) = Mutator.Pick(r, Counters);
        return r.Next(5) switch
        {
            0 => (key, OtherType(r, "i"), "of another type"),
            1 => (key, StoredValue.Int(r.Next(int.MinValue, int.MaxValue)), "any number"),
            _ => (key, StoredValue.Int(Mutator.Pick(r, new[] { 0, -1, 1, 2, 6, 7, 8, 9, 35, 300, 10_000, -100, int.MaxValue, int.MinValue, int.MaxValue - 1 })), "an edge"),
        };
    }

    protected override (bool, string[]) Judge(string key, StoredValue? value)
    {
        if (value is not { } v) return (false, Array.Empty<string>());
        var (_, min, max) = Counters.First(e => e.Key == key);
        bool bad = v.Kind != "i" || int.Parse(v.Text, CultureInfo.InvariantCulture) is var n && (n < min || n > max);
        return (bad, new[] { key });
    }

    protected override bool Related(string damagedKey, string key) =>
        key == damagedKey || (damagedKey is "CUR_LEVEL" or "MaxRemainCacheKey" && FuzzBase.IsLevelKey(key)) || (damagedKey == "CUR_LEVEL" && key == "CUR_MAP_LEVEL");
}

/// <summary>The language the player chose.</summary>
public sealed class LanguageKind : StoredValueKind
{
    public override string Name => "language";

    protected override (string, StoredValue?, string) Damage(Random r)
    {
        const string key = LanguageTable.CUR_LANGUAGE_KEY;
        return r.Next(5) switch
        {
            0 => (key, OtherType(r, "i"), "of another type"),
            1 => (key, StoredValue.Int(r.Next(-5, 60)), "a small number"),
            2 => (key, StoredValue.Int(r.Next(int.MinValue, int.MaxValue)), "any number"),
            3 => (key, null, "gone"),
            _ => (key, StoredValue.Int((int)Mutator.Pick(r, Enum.GetValues<LanguageCode>())), "a language code"),
        };
    }

    protected override (bool, string[]) Judge(string key, StoredValue? value)
    {
        if (value is not { } v) return (false, Array.Empty<string>());
        bool bad = v.Kind != "i" || !Enum.IsDefined((LanguageCode)int.Parse(v.Text, CultureInfo.InvariantCulture));
        return (bad, new[] { key });
    }

    protected override void InPlay(FuzzCase c, string key, StoredValue? value)
    {
        // Every text on screen goes through the lookup in the language now in force.
        foreach (var k in RefLanguage.cacheMap.Keys.Take(40)) _ = RefLanguage.GetValueParam(k, new object[] { 1, 2, 3 });
    }
}

/// <summary>
/// The window's stored place, read by the window before it opens. It is read straight from the
/// store, as the window does, rather than through a window.
/// </summary>
public sealed class WindowPlaceKind : FuzzKind
{
    public override string Name => "window-place";

    public override void Run(FuzzCase c, Random r, string dir)
    {
        const string key = WindowMemory.Key;
        string good = FuzzBase.Values[key].Text;
        StoredValue value;
        switch (r.Next(5))
        {
            case 0: value = r.Next(2) == 0 ? StoredValue.Int(r.Next()) : StoredValue.Float(float.NaN); break;
            case 1:
            {
                var parts = good.Split(',').ToList();
                parts[r.Next(parts.Count)] = r.Next(2) == 0 ? Mutator.Pick(r, Mutator.OddNumbers) : Mutator.Pick(r, Mutator.OddTexts);
                if (r.Next(4) == 0) parts.RemoveAt(r.Next(parts.Count));
                if (r.Next(4) == 0) parts.Add(Mutator.Pick(r, Mutator.OddNumbers));
                value = StoredValue.Str(string.Join(r.Next(8) == 0 ? ";" : ",", parts));
                break;
            }
            case 2:
                value = StoredValue.Str(string.Join(",", Enumerable.Range(0, 4).Select(_ => Mutator.Pick(r, new[] { "0", "-1", "-30000", "2147483647", "-2147483648", "8192", "8193", "100", "539", "540", "960", "4000" }))));
                break;
            case 3: value = StoredValue.Str(Mutator.Pick(r, Mutator.OddTexts)); break;
            default:
            {
                var b = Mutator.DamageBytes(r, System.Text.Encoding.UTF8.GetBytes(good));
                value = StoredValue.Str(System.Text.Encoding.UTF8.GetString(b.Bytes));
                break;
            }
        }
        c.Input = $"{key} = {value}";
        var values = FuzzBase.Values.ToDictionary(e => e.Key, e => e.Value);
        values[key] = value;
        File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), PrefsText.Write(values));

        var lines = new List<(LogLevel, string)>();
        var outer = Log.Sink;
        Log.Sink = (l, t) => lines.Add((l, t));
        try
        {
            var prefs = new PreferenceStore(dir);
            var place = WindowMemory.Read(prefs);
            if (place is { } p)
            {
                if (p.Width < RaylibBackend.MinWidth || p.Height < RaylibBackend.MinHeight || p.Width > 8192 || p.Height > 8192)
                    c.Faults.Add($"a place of {p.Width}x{p.Height} was taken");
                var monitors = new[] { new WindowPlacement(0, 0, 1920, 1080), new WindowPlacement(1920, -200, 1280, 1024) };
                bool on = WindowMemory.IsOnScreen(p, monitors);
                // What the window then does with it: a place off every monitor is not used.
                if (on && !monitors.Any(m => Overlap(p, m))) c.Faults.Add($"{p} counted as on screen");
            }
            // The window writes its place back on quit; the rest of the store must come through.
            WindowMemory.Remember(prefs, new WindowPlacement(200, 100, 540, 960));
            prefs.Flush();
        }
        finally { Log.Sink = outer; }
        c.SortErrors(lines, AllowedErrors);
        var after = PrefsText.ReadStrict(File.ReadAllBytes(Path.Combine(dir, PreferenceStore.FileName)));
        values.Remove(key);
        c.Lost.AddRange(FuzzBase.Missing(values, after, k => k == key));
        bool bad = value.Kind != "s" || !Sound(value.Text);
        c.Owe(bad, lines, key, "window place");
    }

    private static bool Overlap(WindowPlacement p, WindowPlacement m) =>
        (long)p.X < (long)m.X + m.Width && (long)p.X + p.Width > m.X && (long)p.Y < (long)m.Y + m.Height && (long)p.Y + p.Height > m.Y;

    /// <summary>Four whole numbers, a size the window can have.</summary>
    private static bool Sound(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4) return false;
        var n = new long[4];
        for (int i = 0; i < 4; i++)
            if (!long.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i]) || n[i] is < int.MinValue or > int.MaxValue) return false;
        return n[2] >= RaylibBackend.MinWidth && n[3] >= RaylibBackend.MinHeight && n[2] <= 8192 && n[3] <= 8192;
    }
}
