/*
 * Draws one to four environment settings, tries them on the desktop start-up code through a lookup
 * of its own, then boots the game with the two settings it reads from the real process
 * environment. Log lines of both stages gather in one list. SortErrors holds that list against the
 * allowed errors, and Owe looks in it for a complaint about each setting IsBad calls unusable.
 * Value and IsBad therefore have to agree with the game on what is usable. The log sink and the
 * process environment are shared, so each is put back in a finally block.
 */
using Keyfall.Desktop.Hosting;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Storage;

namespace Keyfall.Fuzz;

/// <summary>
/// The environment switches: the window's (read before the window opens, as the window reads
/// them), the data folder's, the desktop language, and the ad and store stand-ins' (read by the
/// game at start-up, so the game is booted with them set). Folders are only ever made inside
/// the case's own folder.
/// </summary>
public sealed class EnvironmentKind : FuzzKind
{
    public override string Name => "env";

    /// <summary>
    /// An unknown scene may be complained of but need not be: its message is allowed here, while
    /// IsBad returns false for KEYFALL_SCENE.
    /// </summary>
    public override IReadOnlyList<string> AllowedErrors { get; } = FuzzBase.UnbuiltErrors.Append("No visual-bed scene called").ToArray();

    /// <summary>
    /// Both Value and IsBad go by this list, but Run draws from its own list of names, so a new
    /// switch has to be added there as well.
    /// </summary>
    private static readonly string[] Switches = { "KEYFALL_NO_AUDIO", "KEYFALL_MSAA", "KEYFALL_UNCAPPED", "KEYFALL_FRAME_STATS", "KEYFALL_AUTOPLAY" };
    /// <summary>
    /// Settings that take a whole number; IsBad sets the lowest good value, 1 for the screenshot
    /// frame and 0 for the exit.
    /// </summary>
    private static readonly string[] Numbers = { "KEYFALL_SCREENSHOT_FRAME", "KEYFALL_EXIT_AFTER_FRAMES" };

    public override void Run(FuzzCase c, Random r, string dir)
    {
        // HOME starts inside the case's folder, so a case that draws no folder setting still has a
        // home there.
        var env = new Dictionary<string, string?>(StringComparer.Ordinal) { ["HOME"] = Path.Combine(dir, "home") };
        // A name drawn twice keeps its last value, so a case may hold fewer than n settings.
        int n = 1 + r.Next(4);
        for (int i = 0; i < n; i++)
        {
            string name = Mutator.Pick(r, new[]
            {
                "KEYFALL_NO_AUDIO", "KEYFALL_MSAA", "KEYFALL_UNCAPPED", "KEYFALL_FRAME_STATS", "KEYFALL_AUTOPLAY", "KEYFALL_SCREENSHOT_FRAME",
                "KEYFALL_EXIT_AFTER_FRAMES", "KEYFALL_WINDOW_SIZE", "KEYFALL_SCENE", "KEYFALL_TAPS", "KEYFALL_OPEN", "KEYFALL_ADS",
                "KEYFALL_STORE", "KEYFALL_DATA_DIR", "XDG_DATA_HOME", "HOME", "LC_ALL", "LANG", "KEYFALL_SCREENSHOT",
                "KEYFALL_REPLAY",
            });
            env[name] = Value(r, name, dir);
        }
        // HOME is left out of the description only while it has its starting value; a drawn one is
        // shown.
        c.Input = string.Join(" ", env.Where(e => e.Key != "HOME" || e.Value != Path.Combine(dir, "home")).Select(e => $"{e.Key}={Show(e.Value)}"));
        // A name not drawn reads as unset, so the settings of the machine running the fuzzer do
        // not leak into this stage.
        string? Read(string k) => env.TryGetValue(k, out var v) ? v : null;

        var lines = new List<(LogLevel, string)>();
        var outer = Log.Sink;
        // Catches the start-up complaints for the checks at the end. The old sink is back before
        // the game boots, whose lines come from run.Lines instead.
        Log.Sink = (l, t) => lines.Add((l, t));
        try
        {
            // The window's start, up to the point where it would open the window.
            var options = DesktopOptions.FromEnvironment(Read);
            // Whatever text was drawn, the options that come out must be in range. Logging a
            // complaint and still passing on a frame of -1 is a fault.
            if (options.ScreenshotFrame < 1 || options.ExitAfterFrames < 0) c.Faults.Add($"frames {options.ScreenshotFrame}/{options.ExitAfterFrames} taken");
            var (w, h) = options.WindowSize;
            if (w < RaylibBackend.MinWidth || h < RaylibBackend.MinHeight || w > 8192 || h > 8192) c.Faults.Add($"a window of {w}x{h} taken");
            // The results are dropped here and below: these calls are made for what they log or
            // throw. Nothing in Run catches an exception, so one ends the case.
            _ = Keyfall.Desktop.Program.FirstScreen(options);
            _ = ScreenScript.ParseTaps(options.Taps);
            _ = ScreenScript.ParseOpens(options.Opens);
            _ = Keyfall.Desktop.Program.ReadReplay(options.Replay);
            _ = AppInfo.FromTag(Read("LC_ALL") ?? Read("LANG"));
            var dataDir = AppInfo.LocateDataDirectory(Read, () => Path.Combine(dir, "account"), out var unusual);
            if (unusual is not null) Log.Warning(unusual);
            // Checked before the folder is locked or written, so a path that fails is reported and
            // not touched. The comparison needs dir to be a full path already.
            if (!Path.GetFullPath(dataDir).StartsWith(dir, StringComparison.Ordinal)) c.Faults.Add($"the data folder {dataDir} is outside the case's folder");
            else
            {
                using var folderLock = DataFolderLock.TryTake(dataDir, out var problem, out bool held);
                if (problem is not null) Log.Warning(problem);
                // Only held keeps the store from being tried. A problem alone is logged, and the
                // write still goes ahead.
                if (!held)
                {
                    var prefs = new PreferenceStore(dataDir);
                    prefs.SetInt("Gold", 5);
                    prefs.Flush();
                }
            }
        }
        finally { Log.Sink = outer; }

        // The ad and store stand-ins read their switches from the process's environment when the game starts.
        var saved = new[] { "KEYFALL_ADS", "KEYFALL_STORE" }.ToDictionary(k => k, Environment.GetEnvironmentVariable);
        try
        {
            // A setting that was not drawn is removed for the run, or one left in the fuzzer's own
            // environment would change the case.
            foreach (var k in saved.Keys) Environment.SetEnvironmentVariable(k, Read(k));
            var gameDir = Path.Combine(dir, "game");
            Directory.CreateDirectory(gameDir);
            // The game gets a folder of its own with the base preferences, so an odd data folder
            // above has no part in whether it reaches play.
            File.WriteAllBytes(Path.Combine(gameDir, PreferenceStore.FileName), FuzzBase.File);
            var run = GameRun.Run(gameDir, c.CaseSeed, taps: 1);
            lines.AddRange(run.Lines);
            if (!run.ReachedPlay) c.Faults.Add("the game never reached a level in play");
        }
        finally
        {
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        }
        // Sorted only now, so the lines of both stages are judged together.
        c.SortErrors(lines, AllowedErrors);

        // A replay is told by its file's name; every other switch by its own.
        var badNames = env.Where(e => IsBad(e.Key, e.Value)).Select(e => e.Key == "KEYFALL_REPLAY" ? "Replay " : e.Key).ToArray();
        // KEYFALL_MSAA set to "2", for example, makes a line naming KEYFALL_MSAA due. With no bad
        // setting nothing is owed.
        c.Owe(badNames.Length > 0, lines, badNames);
    }

    /// <summary>
    /// One draw in three gives any setting but the folder ones an odd text; the rest come from
    /// lists that mostly mix good and bad values for that name.
    /// </summary>
    private static string Value(Random r, string name, string dir)
    {
        // A folder is only ever one inside the case's own; a value of the environment never holds a NUL.
        if (r.Next(3) == 0 && name is not ("KEYFALL_DATA_DIR" or "XDG_DATA_HOME" or "HOME"))
            return Mutator.Pick(r, Mutator.OddTexts).Replace("\0", "", StringComparison.Ordinal);
        // Some arms write to disk as they are drawn, so dir must exist. Of the folder paths only
        // "file-not-folder" is made here, as a plain file; the others are handed on without being
        // created.
        return name switch
        {
            _ when Switches.Contains(name) => Mutator.Pick(r, new[] { "1", "0", "true", "false", "yes", "no", "TRUE", "on", "off", "2", " 1 ", "" }),
            _ when Numbers.Contains(name) => Mutator.Pick(r, Mutator.OddNumbers),
            "KEYFALL_WINDOW_SIZE" => Mutator.Pick(r, new[] { "540x960", "1080X1920", "540*960", "0x0", "-540x960", "99999x99999", "540x", "x960", "540x960x3", "540 x 960", "２x３", "2147483648x960" }),
            "KEYFALL_SCENE" => Mutator.Pick(r, new[] { "nope", "Tween", "../x", "" }),
            "KEYFALL_TAPS" => string.Join(Mutator.Pick(r, new[] { " ", ";", ",", "" }), Enumerable.Range(0, r.Next(1, 4)).Select(_ => $"{Mutator.Pick(r, Mutator.OddNumbers)}:{Mutator.Pick(r, Mutator.OddNumbers)},{Mutator.Pick(r, Mutator.OddNumbers)}")),
            "KEYFALL_OPEN" => Mutator.Pick(r, new[] { "RateWindow@90", "RateWindow@", "@90", "Nope@5", "RateWindow@-1", "RateWindow@99999999999999999999", "a@b@c" }),
            "KEYFALL_ADS" => Mutator.Pick(r, new[] { "ready", "none", "fail", "NONE", "nope", " none " }),
            "KEYFALL_STORE" => Mutator.Pick(r, new[] { "ok", "fail", "pending", "slow", "Slow", "nope" }),
            "KEYFALL_DATA_DIR" or "XDG_DATA_HOME" or "HOME" => Mutator.Pick(r, new[]
            {
                Path.Combine(dir, "data"), Path.Combine(dir, "a", "b", "c"), Path.Combine(dir, "file-not-folder"), Path.Combine(dir, "sp ace"),
                Path.Combine(dir, "日本語"), Path.Combine(dir, new string('d', 300)), dir + "/", Path.Combine(dir, "x\u202e"),
            }) is var p && p.EndsWith("file-not-folder", StringComparison.Ordinal) ? MakeFile(p) : p,
            // A replay to play: none there, a folder, or a file that is no replay the game wrote.
            "KEYFALL_REPLAY" => Mutator.Pick(r, new[] { "missing.replay", "folder", "junk.replay", "future.replay", "cut.replay" }) switch
            {
                "folder" => Directory.CreateDirectory(Path.Combine(dir, "a-folder.replay")).FullName,
                "junk.replay" => WriteFile(Path.Combine(dir, "junk.replay"), Mutator.Pick(r, Mutator.OddTexts)),
                "future.replay" => WriteFile(Path.Combine(dir, "future.replay"), "Keyfall replay\nformat 99\n"),
                "cut.replay" => WriteFile(Path.Combine(dir, "cut.replay"), "Keyfall replay\nformat 1\ngame 1.0.0\nlevel 1\nrecord-sha256 00\nrecord "),
                _ => Path.Combine(dir, "missing.replay"),
            },
            "LC_ALL" or "LANG" => Mutator.Pick(r, new[] { "de_DE.UTF-8", "zh_TW", "zh", "C", "POSIX", "xx_YY", "ja_JP@euro", "", "tr_TR.ISO-8859-9" }),
            _ => Mutator.Pick(r, Mutator.OddTexts).Replace("\0", "", StringComparison.Ordinal),
        };
    }

    /// <summary>
    /// Hands the path back so that a switch arm can make the file and give its value in one
    /// expression.
    /// </summary>
    private static string WriteFile(string path, string text)
    {
        File.WriteAllText(path, Mutator.AsFileText(text));
        return path;
    }

    /// <summary>
    /// Puts a plain file where a folder is expected, so making or opening a data folder there has
    /// to fail.
    /// </summary>
    private static string MakeFile(string path)
    {
        File.WriteAllText(path, "not a folder");
        return path;
    }

    /// <summary>A value the game cannot use as asked: it must say so, naming the switch.</summary>
    private static bool IsBad(string name, string? value)
    {
        // Blank counts as unset and spaces around a value are dropped, so "" and " 1 " are both
        // good.
        var v = string.IsNullOrWhiteSpace(value) ? null : value.Trim();
        if (v is null) return false;
        // Case matters here: "TRUE" is bad, as are "on" and "2". The ad and store values below are
        // lowered first, so "NONE" is good.
        if (Switches.Contains(name)) return v is not ("1" or "true" or "yes" or "0" or "false" or "no");
        // "0" is bad for the screenshot frame but good for the exit, and "2147483648" is bad for
        // both because it does not fit an int.
        if (Numbers.Contains(name)) return !int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < (name == "KEYFALL_SCREENSHOT_FRAME" ? 1 : 0);
        // The game's own parser decides, so this checks only that a refused size is told; the
        // limits on an accepted one are checked in Run.
        if (name == "KEYFALL_WINDOW_SIZE") return DesktopOptions.Size(v) is null;
        if (name == "KEYFALL_ADS") return v.ToLowerInvariant() is not ("ready" or "none" or "fail");
        if (name == "KEYFALL_STORE") return v.ToLowerInvariant() is not ("ok" or "fail" or "pending" or "slow");
        if (name == "KEYFALL_REPLAY") return true; // the fuzzer never names a replay the game wrote
        // Scenes, taps, opens, folders, languages and the screenshot path are never owed a line;
        // what they do log still goes through SortErrors.
        return false;
    }

    /// <summary>
    /// Quotes keep an empty value apart from an unset one. Over 40 characters, such as the
    /// 300-letter folder name, only the first 40 are shown.
    /// </summary>
    private static string Show(string? v) => v is null ? "(unset)" : v.Length > 40 ? "\"" + v[..40] + "…\"" : "\"" + v + "\"";
}
