using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Keyfall.Core;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Storage;
using Keyfall.Level;

namespace Keyfall.Fuzz;

/// <summary>A kind whose input is a shipped text asset: the store stays the valid one and must come through untouched.</summary>
public abstract class AssetKind : FuzzKind
{
    protected void RunWith(FuzzCase c, string dir, string assetPath, string text, Action<FuzzCase>? inPlay = null, int taps = 1, int storeLanguage = 0)
    {
        var values = FuzzBase.Values.ToDictionary(e => e.Key, e => e.Value);
        if (storeLanguage != 0) values[LanguageTable.CUR_LANGUAGE_KEY] = StoredValue.Int(storeLanguage);
        File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), PrefsText.Write(values));
        string name = assetPath[(assetPath.LastIndexOf('/') + 1)..];
        // Through UTF-8 and back, as the asset comes off the disk: what a file cannot hold (a lone
        // half of a surrogate pair) never reaches the game.
        text = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
        var run = GameRun.Run(dir, c.CaseSeed,
            host => host.World.Resources.Register(assetPath, new TextAsset(name, text)),
            (_, _) => inPlay?.Invoke(c), taps);
        Result = run;
        c.SortErrors(run.Lines, AllowedErrors, AllowedExceptions);
        if (!run.ReachedPlay) c.Faults.Add("the game never reached a level in play");
        c.Books.AddRange(run.BooksProblems);
        var vol = FuzzBase.Volatile(taps);
        c.Lost.AddRange(FuzzBase.Missing(values, PrefsText.ReadStrict(run.FileAfter ?? Array.Empty<byte>()), vol.Contains));
    }

    /// <summary>The last run's lines, for the kind's judgement.</summary>
    protected GameRunResult Result { get; private set; } = new();
}

/// <summary>The reference tables: tab-separated rows under a line of column names.</summary>
public sealed class TablesKind : AssetKind
{
    public override string Name => "tables";

    // The tables' own complaints (their texts are the game's), and the lookups of rows a damaged table lost.
    public override IReadOnlyList<string> AllowedErrors { get; } = FuzzBase.UnbuiltErrors.Concat(new[]
    {
        "ParseTable fieldCnt null", "这是一个空行", "表第", "数据填写错误", "ParseTable duplicate key", "error RefShop key:", "error RefUnits key:",
    }).ToArray();

    private static readonly (string Name, string[] Columns, string? EnumColumn)[] Tables =
    {
        ("language", new[] { "Key", "CN", "DE", "ES", "FR", "ID", "IT", "JA", "KO", "PT", "RU", "TH", "TR", "VI", "ZH_TW" }, null),
        ("shop", new[] { "ItemId", "UnLockType", "Param", "Desc" }, "UnLockType"),
        ("units", new[] { "UnitsID", "Part" }, null),
    };

    /// <summary>A row whose unlock kind is no kind fails with this, logged before the table's own line, as the tables do.</summary>
    public override IReadOnlyList<string> AllowedExceptions { get; } = new[] { "System.FormatException: " };

    public override void Run(FuzzCase c, Random r, string dir)
    {
        var (name, columns, enumColumn) = Tables[r.Next(4) switch { 0 or 1 => 0, 2 => 1, _ => 2 }];
        string good = FuzzBase.Asset("refdata/" + name + ".txt");
        var (text, what) = Damage(r, good);
        c.Input = $"{name}: {what}";
        RunWith(c, dir, LocalAssetMgr.basic_refdata + name, text, _ignored =>
        {
            // What the screens ask of the tables: texts, prices, number suffixes.
            foreach (var k in RefLanguage.cacheMap.Keys.Take(60)) _ = RefLanguage.GetValueParam(k, new object[] { 12, 3 });
            for (int id = 0; id < 5; id++) if (RefShop.cacheMap.ContainsKey(id)) _ = RefShop.GetRef(id);
            foreach (var n in new[] { 999.0, 1234.0, 5e6, 7e9, 3e12, 1e15, 1e300 }) _ = ToolMgr.Instance.ACNum(n, true, 1);
        });
        var (bad, line) = Judge(text, columns, enumColumn);
        c.Owe(bad, Result.Lines, line);
    }

    private static (string, string) Damage(Random r, string good)
    {
        var lines = good.Split('\n').ToList();
        int row = lines.Count > 2 ? r.Next(2, lines.Count) : 0;
        switch (r.Next(10))
        {
            case 0: lines.Insert(row, lines[row]); return (string.Join("\n", lines), $"line {row + 1} doubled");
            case 1: lines[row] = lines[row].Replace("\t", "", StringComparison.Ordinal); return (string.Join("\n", lines), $"line {row + 1} without tabs");
            case 2: lines[row] = lines[row] + "\t" + Mutator.Pick(r, Mutator.OddTexts); return (string.Join("\n", lines), $"line {row + 1} with a cell more");
            case 3:
            {
                var cells = lines[row].Split('\t');
                int at = r.Next(cells.Length);
                cells[at] = r.Next(2) == 0 ? Mutator.Pick(r, Mutator.OddNumbers) : Mutator.Pick(r, Mutator.OddTexts);
                lines[row] = string.Join("\t", cells);
                return (string.Join("\n", lines), $"line {row + 1} cell {at + 1} odd");
            }
            case 4:
            {
                var head = lines[1].Split('\t');
                int a = r.Next(head.Length), b = r.Next(head.Length);
                if (r.Next(2) == 0) (head[a], head[b]) = (head[b], head[a]);
                else head[a] = Mutator.Pick(r, new[] { "", "key", head[a] + " ", head[a].ToLowerInvariant(), "X" });
                lines[1] = string.Join("\t", head);
                return (string.Join("\n", lines), "column names changed");
            }
            case 5: lines.RemoveAt(r.Next(Math.Min(3, lines.Count))); return (string.Join("\n", lines), "a head line gone");
            case 6: return (string.Join("\r\n", lines), "carriage returns");
            case 7: return ("\ufeff" + good, "byte-order mark");
            case 8:
            {
                var cells = lines[row].Split('\t');
                cells[0] = Mutator.Pick(r, new[] { "", " ", cells[0] + " ", "-1", "2147483648", "1", "abc", "Level {0}" });
                lines[row] = string.Join("\t", cells);
                return (string.Join("\n", lines), $"line {row + 1} key changed");
            }
            default:
            {
                var (b, _, _, what) = Mutator.DamageBytes(r, Encoding.UTF8.GetBytes(good));
                return (Encoding.UTF8.GetString(b), what);
            }
        }
    }

    /// <summary>
    /// The damage the tables answer with a line of their own: a row key met twice, a column the
    /// game reads missing from the names, a shop row whose unlock kind is no kind at all.
    /// </summary>
    private static (bool, string[]) Judge(string text, string[] columns, string? enumColumn)
    {
        var pieces = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length < 2) return (false, Array.Empty<string>());
        var head = pieces[1].Split('\t').Select(f => f.Trim()).ToArray();
        if (pieces.Skip(2).All(p => p.Trim().Length == 0)) return (false, Array.Empty<string>());
        if (columns.Any(col => !head.Contains(col))) return (true, new[] { "数据填写错误", "解析错误" });
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int enumAt = enumColumn is null ? -1 : Array.IndexOf(head, enumColumn);
        foreach (var p in pieces.Skip(2))
        {
            if (p.Trim().Length == 0) continue;
            var cells = p.Split('\t');
            if (cells.Length < 2 && cells.Length < head.Length) continue;
            if (!seen.Add(cells[0])) return (true, new[] { "duplicate key" });
            if (enumAt >= 0 && enumAt < cells.Length && cells[enumAt].Trim() is { Length: > 0 } e
                && (!Enum.TryParse<UnLockType>(e, true, out var u) || !Enum.IsDefined(u)))
                return (true, new[] { "解析错误" });
        }
        return (false, Array.Empty<string>());
    }
}

/// <summary>The pile templates the levels after the first few are built on.</summary>
public sealed class PileTemplatesKind : AssetKind
{
    public override string Name => "pile-templates";

    public override IReadOnlyList<string> AllowedErrors { get; } = FuzzBase.UnbuiltErrors.Append("Pile templates BoxPileData are missing").ToArray();

    public override void Run(FuzzCase c, Random r, string dir)
    {
        string good = FuzzBase.Asset("Refjson/BoxPileData.json");
        var (text, what) = Mutator.DamageJson(r, good);
        if (r.Next(3) == 0) (text, what) = Mutator.DamageJson(r, text) is var (t2, w2) ? (t2, what + ", " + w2) : default;
        text = Mutator.AsFileText(text);
        c.Input = what;
        RunWith(c, dir, LocalAssetMgr.basic_refjson + LevelMgr.SaveKey, text, Build);
        bool bad;
        try { using var _ = JsonDocument.Parse(text); bad = false; }
        catch (JsonException) { bad = true; }
        c.Owe(bad, Result.Lines, "BoxPileData");
    }

    /// <summary>
    /// A level made on each template the game kept: it must be a record the game takes back when
    /// the player comes back to it. The level in play is put back afterwards, as it was.
    /// </summary>
    private static void Build(FuzzCase c)
    {
        var mgr = LevelMgr.Instance;
        var (data, key, text, locks) = (mgr.curData, mgr.saveKey, mgr.lvDataStr, mgr.TotalLockCount);
        try
        {
            for (int i = 0; i < Math.Min(mgr.SpecialTemplateCount, 12); i++)
            {
                int level = 500 + i;
                var made = mgr.GenerateRandomLevel(level, i - 1);
                if (made.StackType != i) c.Faults.Add($"template {i} made a level of kind {made.StackType}");
                if (!LevelDataJson.TryRead(LevelDataJson.Write(made), level, out _, out var problem))
                    c.Faults.Add($"the level made on template {i} is not taken back: {problem}");
                LocalSave.DeleteKey(LevelMgr.RecordKey(level));
            }
        }
        finally
        {
            (mgr.curData, mgr.saveKey, mgr.lvDataStr, mgr.TotalLockCount) = (data, key, text, locks);
        }
    }
}

/// <summary>The placeholders of the translated texts: "{0}" where a number goes, and what a translator might write instead.</summary>
public sealed partial class PlaceholdersKind : AssetKind
{
    public override string Name => "placeholders";

    private static readonly string[] Odd =
    {
        "{0}", "{1}", "{2}", "{99}", "{x}", "{", "}", "{}", "{{0}}", "{0:N2}", "{0:D3}", "{0,5}", "{0,-5}", "{0,999999999}",
        "{0,-2000000000}", "{0:D999999999}", "{0:F99999}", "{-1}", "{2147483648}", "{0 }", "{ 0}", "{0:}", "{0:{1}}", "{0,}", "{٠}",
        "{０}", "{0}{0}{0}", "{0:0000000000000000000000000000000000000000}", "{0,99999}",
    };

    public override void Run(FuzzCase c, Random r, string dir)
    {
        string good = FuzzBase.Asset("refdata/language.txt");
        var lines = good.Split('\n');
        var head = lines[1].Split('\t');
        var offered = LanguageTable.Offered.Select(o => o.Key).Where(l => l != LanguageCode.English).ToList();
        var lang = Mutator.Pick(r, offered);
        int column = Array.IndexOf(head, ColumnOf(lang));
        var withPlaceholders = Enumerable.Range(2, lines.Length - 2).Where(i => Placeholders(lines[i].Split('\t')[0]) > 0).ToList();
        var changed = new List<(string Key, string Text)>();
        int n = 1 + r.Next(4);
        for (int k = 0; k < n; k++)
        {
            int row = r.Next(4) > 0 ? Mutator.Pick(r, withPlaceholders) : r.Next(2, lines.Length);
            var cells = lines[row].Split('\t');
            if (cells.Length <= column || cells[0].Length == 0) continue;
            string cell = cells[column];
            string put = Mutator.Pick(r, Odd);
            var m = PlaceholderRegex().Match(cell);
            cell = m.Success && r.Next(3) > 0 ? cell[..m.Index] + put + cell[(m.Index + m.Length)..] : cell.Insert(r.Next(cell.Length + 1), put);
            cells[column] = cell;
            lines[row] = string.Join("\t", cells);
            changed.Add((cells[0], cell));
        }
        c.Input = $"{lang}: " + string.Join("; ", changed.Select(ch => $"\"{ch.Key}\" -> \"{ch.Text}\""));
        RunWith(c, dir, LocalAssetMgr.basic_refdata + "language", string.Join("\n", lines), _ignored =>
        {
            // Every text with placeholders, formatted as the screens format it.
            foreach (var (key, row) in RefLanguage.cacheMap)
            {
                int args = Placeholders(key);
                if (args > 0) _ = RefLanguage.GetValueParam(key, Enumerable.Range(0, args).Select(i => (object)(i + 7)).ToArray());
            }
        }, storeLanguage: (int)lang);
        // A text that would not format with the arguments its key takes, or would make a text of
        // many thousands of characters, must be refused with its line.
        // A text changed twice counts as it was left.
        changed = changed.GroupBy(ch => ch.Key).Select(g => g.Last()).ToList();
        var owed = changed.Where(ch => Placeholders(ch.Key) is var a && a > 0 && !FormatsSanely(ch.Text, a)).ToList();
        c.Owe(owed.Count > 0, Result.Lines, owed.Select(o => $"of key \"{o.Key}\"").ToArray());
    }

    private static string ColumnOf(LanguageCode lang) => lang switch
    {
        LanguageCode.ChineseSimplified => "CN",
        LanguageCode.ChineseTraditional => "ZH_TW",
        LanguageCode.German => "DE", LanguageCode.Spanish => "ES", LanguageCode.French => "FR", LanguageCode.Indonesian => "ID",
        LanguageCode.Italian => "IT", LanguageCode.Japanese => "JA", LanguageCode.Korean => "KO", LanguageCode.Portuguese => "PT",
        LanguageCode.Russian => "RU", LanguageCode.Thai => "TH", LanguageCode.Turkish => "TR", LanguageCode.Vietnamese => "VI",
        _ => "Key",
    };

    private static int Placeholders(string key) =>
        PlaceholderRegex().Matches(key).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1).DefaultIfEmpty(0).Max();

    /// <summary>Formats with <paramref name="args"/> arguments into a text of screen size (a label never needs a thousand characters).</summary>
    private static bool FormatsSanely(string text, int args)
    {
        foreach (Match m in ItemRegex().Matches(text))
        {
            if (m.Groups["align"].Success && long.TryParse(m.Groups["align"].Value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long a) && Math.Abs(a) > 999)
                return false;
            if (m.Groups["fmt"].Success && Regex.Matches(m.Groups["fmt"].Value, "[0-9]+").Any(d => d.Value.TrimStart('0').Length > 3))
                return false;
        }
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, text.Replace("\\n", "\n", StringComparison.Ordinal), Enumerable.Range(0, args).Select(i => (object)(i + 7)).ToArray());
            return true;
        }
        catch (FormatException) { return false; }
    }

    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex PlaceholderRegex();

    [GeneratedRegex(@"\{(?<index>\s*\d+\s*)(,(?<align>[^:}]*))?(:(?<fmt>[^}]*))?\}")]
    private static partial Regex ItemRegex();
}
