using System.Text;
using System.Text.RegularExpressions;
using Keyfall.Core;
using Keyfall.Engine.UI;
using Keyfall.Localization;
using Keyfall.UI;

namespace Keyfall.Tests.Localization;

/// <summary>
/// The language table as shipped: every row translated into every language with the key's
/// placeholders, and a row for every key the game can show.
/// </summary>
[Collection(GameCollection.Name)]
public sealed partial class LanguageTableTests
{
    private static readonly string[] s_columns = { "CN", "DE", "ES", "FR", "ID", "IT", "JA", "KO", "PT", "RU", "TH", "TR", "VI", "ZH_TW" };

    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Keyfall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Keyfall.slnx not found above " + AppContext.BaseDirectory);
    }

    private static string GameSource => Path.Combine(RepoRoot(), "src", "Keyfall");

    /// <summary>The shipped table, read the way the game reads it.</summary>
    private static Dictionary<string, Dictionary<string, string>> Table()
    {
        var text = File.ReadAllText(Path.Combine(GameSource, "assets", "refdata", "language.txt"));
        var parsed = D2TableMgr.LoadTableByText("language", text, 2, 3);
        return parsed.ToDictionary(e => e.Key, e => e.Value);
    }

    private static SortedSet<string> Placeholders(string text) =>
        new(Placeholder().Matches(text).Select(m => m.Groups[1].Value));

    [Fact]
    public void Every_row_has_all_fourteen_translations_with_exactly_the_keys_placeholders()
    {
        using var host = GameHost.New();
        var table = Table();
        Assert.True(table.Count >= 10, "the language table was not read");
        var wrong = new List<string>();
        foreach (var (key, row) in table)
        {
            var wanted = Placeholders(key);
            foreach (var col in s_columns)
            {
                string cell = row.GetValueOrDefault(col, "");
                if (cell.Length == 0) { wrong.Add($"{key} [{col}]: empty"); continue; }
                var got = Placeholders(cell);
                if (!got.SetEquals(wanted))
                    wrong.Add($"{key} [{col}]: {{{string.Join(",", got)}}} instead of {{{string.Join(",", wanted)}}}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_key_the_game_shows_has_a_row()
    {
        using var host = GameHost.New();
        var table = Table();
        var keys = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, where) in KeysInSource()) keys.TryAdd(key, where);
        foreach (var (key, where) in KeysOfWindows()) keys.TryAdd(key, where);

        // The walk itself must have found the keys it is there to find.
        Assert.Contains("Loading...", keys.Keys);
        Assert.Contains("Settings", keys.Keys);
        Assert.Contains("Language", keys.Keys);

        var missing = keys.Where(e => !table.ContainsKey(e.Key)).Select(e => $"\"{e.Key}\" ({e.Value})").ToList();
        Assert.Empty(missing);
    }

    // ---- keys written in the code ----

    [GeneratedRegex(@"\b(SetText|SetTextFormat|ShowTip)\s*\(")]
    private static partial Regex TextCall();

    [GeneratedRegex(@"\bconst\s+string\s+(\w+)\s*=\s*(""(?:[^""\\]|\\.)*"")\s*;")]
    private static partial Regex ConstString();

    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""|\b[A-Za-z_]\w*\b")]
    private static partial Regex LiteralOrName();

    /// <summary>
    /// The key argument of every text setter and tip in the game's code: each string literal in
    /// it (both sides of a choice) and each named string constant it uses. A key that arrives in a
    /// variable is found where that variable's caller writes it.
    /// </summary>
    private static IEnumerable<(string key, string where)> KeysInSource()
    {
        var files = Directory.EnumerateFiles(GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") &&
                        !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToDictionary(f => Path.GetRelativePath(GameSource, f), File.ReadAllText);
        var constants = new Dictionary<string, string>();
        foreach (var text in files.Values)
            foreach (Match m in ConstString().Matches(text))
                constants.TryAdd(m.Groups[1].Value, Unquote(m.Groups[2].Value));

        foreach (var (file, text) in files)
            foreach (Match call in TextCall().Matches(text))
            {
                // A declaration ("void SetText(") is no call.
                string before = text[..call.Index].TrimEnd();
                if (before.EndsWith("void", StringComparison.Ordinal)) continue;
                var args = Arguments(text, call.Index + call.Length);
                int keyArg = call.Groups[1].Value == "ShowTip" ? 0 : 1;
                if (args.Count <= keyArg) continue;
                foreach (Match token in LiteralOrName().Matches(args[keyArg]))
                {
                    string t = token.Value;
                    if (t.StartsWith('"')) yield return (Unquote(t), file);
                    else if (constants.TryGetValue(t, out var value)) yield return (value, file + " via " + t);
                }
            }
    }

    /// <summary>The top-level arguments of a call whose argument list starts at <paramref name="start"/>.</summary>
    private static List<string> Arguments(string text, int start)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        int depth = 0;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"')
            {
                int end = i + 1;
                while (end < text.Length && text[end] != '"') end += text[end] == '\\' ? 2 : 1;
                current.Append(text, i, Math.Min(end + 1, text.Length) - i);
                i = end;
                continue;
            }
            if (c is '(' or '[' or '{') depth++;
            if (c is ')' or ']' or '}')
            {
                if (depth == 0) { args.Add(current.ToString()); return args; }
                depth--;
            }
            if (c == ',' && depth == 0) { args.Add(current.ToString()); current.Clear(); continue; }
            current.Append(c);
        }
        return args;
    }

    // The text a C# literal stands for: "\\n" stays the two characters the table writes.
    private static string Unquote(string literal) =>
        Regex.Replace(literal[1..^1], @"\\(.)", m => m.Groups[1].Value switch { "n" => "\n", "t" => "\t", var s => s });

    // ---- keys the windows show ----

    /// <summary>
    /// Every window of the game opened once on a booted game: the keys its code binds while it
    /// sets itself up and opens, and the authored texts of its template labels that carry a proxy.
    /// </summary>
    private static IEnumerable<(string key, string where)> KeysOfWindows()
    {
        var found = new List<(string, string)>();
        using var game = GameBoot.Start();
        string current = "";
        Util.TextBinder = (label, key, args) =>
        {
            found.Add((key, current));
            LangProxy.Bind(label, key, args);
        };
        var names = game.World.Resources.Paths
            .Where(p => p.StartsWith("ui/Win_", StringComparison.Ordinal))
            .Select(p => p["ui/Win_".Length..])
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Contains(nameof(SettingWindow), names);
        foreach (var name in names)
        {
            current = "window " + name;
            // What a window does when opened out of turn is the window walk's business; here
            // only its texts count, so a window that cannot open without its game state is skipped.
            try
            {
                WindowMgr.Instance.OpenWindow(name);
                game.Host.Step();
            }
            catch (Exception) { continue; }
            if (WindowMgr.Instance.GetWindow(name) is not { } window) continue;
            foreach (var proxy in window.Owner.GetComponentsInChildren<LangProxy>(includeInactive: true))
                if (proxy.baseKey.Length > 0) found.Add((proxy.baseKey, current + " template"));
        }
        return found;
    }
}
