using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Level;

namespace Keyfall.Fuzz;

/// <summary>
/// The valid inputs every kind damages: a preference file a player would have (made by the game
/// itself, a level part played, with coins, tickets, settings, a window place and the publisher's
/// own keys beside it) and the shipped tables and pile templates.
/// </summary>
public static class FuzzBase
{
    public const int BaseLevel = 4;

    /// <summary>Keys the publisher's services keep in the same store; the game never reads them, so nothing may change them.</summary>
    public static readonly Dictionary<string, StoredValue> PublisherKeys = new()
    {
        ["sdk_first_open"] = StoredValue.Int(1),
        ["sdk_play_seconds"] = StoredValue.Float(523.25f),
        ["sdk_consent"] = StoredValue.Str("granted"),
    };

    private static readonly Lazy<(byte[] File, Dictionary<string, StoredValue> Values)> s_base = new(Make);
    private static readonly Dictionary<int, HashSet<string>> s_volatile = new();
    private static readonly Lazy<string[]> s_unbuilt = new(ReadUnbuilt);

    public static byte[] File => s_base.Value.File;
    public static IReadOnlyDictionary<string, StoredValue> Values => s_base.Value.Values;
    public static IReadOnlyList<string> UnbuiltErrors => s_unbuilt.Value;

    public static string RecordKey => GameRun.RecordKey(BaseLevel);

    /// <summary>The keys that belong to the level in play: damage one and the game may remake the others.</summary>
    public static bool IsLevelKey(string key) =>
        key.StartsWith(LevelMgr.StageLevelBase, StringComparison.Ordinal) || key is "CUR_LEVEL" or LevelInfo.UsingColorKey_Count_Key or "CacheSlotOrder";

    /// <summary>The keys a boot on the valid file changes by itself (the start counter, and with taps the level in play).</summary>
    public static HashSet<string> Volatile(int taps)
    {
        lock (s_volatile)
        {
            if (s_volatile.TryGetValue(taps, out var known)) return known;
            var dir = Path.Combine(Path.GetTempPath(), "keyfall-fuzz-volatile-" + Environment.ProcessId + "-" + taps);
            Directory.CreateDirectory(dir);
            System.IO.File.WriteAllBytes(Path.Combine(dir, "prefs.json"), File);
            var run = GameRun.Run(dir, 1, taps: taps);
            var after = PrefsText.ReadStrict(run.FileAfter ?? Array.Empty<byte>()) ?? new();
            var changed = Values.Keys.Union(after.Keys)
                .Where(k => !Values.TryGetValue(k, out var a) || !after.TryGetValue(k, out var b) || a != b).ToHashSet();
            Directory.Delete(dir, true);
            s_volatile[taps] = changed;
            return changed;
        }
    }

    /// <summary>Values of <paramref name="reference"/> that are not in <paramref name="after"/> as they were, leaving out <paramref name="related"/>.</summary>
    public static IEnumerable<string> Missing(IReadOnlyDictionary<string, StoredValue> reference, IReadOnlyDictionary<string, StoredValue>? after, Func<string, bool> related)
    {
        if (after is null)
        {
            yield return "the file the game wrote is not a sound preference file";
            yield break;
        }
        foreach (var (k, v) in reference)
        {
            if (related(k)) continue;
            if (!after.TryGetValue(k, out var now)) yield return $"{k} ({v}) gone";
            else if (now != v) yield return $"{k} was {v}, now {now}";
        }
    }

    /// <summary>The text of a shipped asset, as the game's resource store reads it.</summary>
    public static string Asset(string relative) => System.IO.File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", relative));

    /// <summary>
    /// The error lines of parts not built yet (.ci/expected-errors), found above the tool's own
    /// folder; none when the tool runs outside a checkout.
    /// </summary>
    private static string[] ReadUnbuilt()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !System.IO.File.Exists(Path.Combine(dir.FullName, "Keyfall.slnx"))) dir = dir.Parent;
        var file = dir is null ? null : Path.Combine(dir.FullName, ".ci", "expected-errors");
        if (file is null || !System.IO.File.Exists(file)) return Array.Empty<string>();
        const string prefix = "[Error] ";
        return System.IO.File.ReadAllLines(file).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..]).ToArray();
    }

    private static (byte[], Dictionary<string, StoredValue>) Make()
    {
        var dir = Path.Combine(Path.GetTempPath(), "keyfall-fuzz-base-" + Environment.ProcessId);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        var run = GameRun.Run(dir, 4, host =>
        {
            LocalSave.SetInt("CUR_LEVEL", BaseLevel);
            LocalSave.SetInt("CUR_MAP_LEVEL", 1);
            LocalSave.SetInt("Gold", 1234);
            LocalSave.SetInt("AD_Ticket_Count", 3);
            LocalSave.SetInt("Grade", 4);
            LocalSave.SetInt("OpenMusic", 0);
            LocalSave.SetInt("UseItemID", 2);
            LocalSave.SetInt("UnLockItemId2", 1);
            LocalSave.SetInt(LanguageTable.CUR_LANGUAGE_KEY, (int)LanguageCode.German);
            LocalSave.SetString("Desktop_Window", "120,80,540,960");
            LocalSave.SetInt("PROP_TOOL_USETIMES_KEY", 3);
            foreach (var (k, v) in PublisherKeys)
            {
                if (v.Kind == "i") LocalSave.SetInt(k, int.Parse(v.Text, System.Globalization.CultureInfo.InvariantCulture));
                else if (v.Kind == "f") LocalSave.SetFloat(k, float.Parse(v.Text, System.Globalization.CultureInfo.InvariantCulture));
                else LocalSave.SetString(k, v.Text);
            }
        }, taps: 3);
        var bytes = run.FileAfter ?? throw new InvalidOperationException("the game wrote no preference file");
        var values = PrefsText.ReadStrict(bytes) ?? throw new InvalidOperationException("the game's own preference file does not read");
        if (!values.ContainsKey(RecordKey)) throw new InvalidOperationException("the base file holds no level record");
        // Written again by the fuzzer's own writer, so entry places are known exactly.
        var file = PrefsText.Write(values);
        Directory.Delete(dir, true);
        return (file, values);
    }
}
