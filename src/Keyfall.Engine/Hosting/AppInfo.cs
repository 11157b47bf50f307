using System.Globalization;

namespace Keyfall.Engine.Hosting;

/// <summary>Languages the platform can report for the system.</summary>
public enum SystemLanguage
{
    Unknown, English, ChineseSimplified, ChineseTraditional, German, Spanish, French, Indonesian,
    Italian, Japanese, Korean, Portuguese, Russian, Thai, Turkish, Vietnamese,
    /// <summary>Chinese with neither a region nor a script to tell which.</summary>
    Chinese,
    Dutch,
}

/// <summary>Application facts the game reads: version text, system language, data folder.</summary>
public static class AppInfo
{
    public const string DefaultVersion = "1.0.0";

    static AppInfo()
    {
        ProcessReset.Register(typeof(AppInfo), Reset);
    }

    /// <summary>The application's version text (part of saved level keys).</summary>
    public static string Version { get; set; } = DefaultVersion;

    /// <summary>Overridable for tests; otherwise read from the environment.</summary>
    public static SystemLanguage? SystemLanguageOverride { get; set; }

    public static SystemLanguage SystemLanguage => SystemLanguageOverride ?? DetectLanguage();

    /// <summary>
    /// The language the game shows its texts in, when it has said; the backend draws Han
    /// characters in that language's forms. Unset, the system language decides.
    /// </summary>
    public static SystemLanguage? TextLanguage { get; set; }

    /// <summary>Frame-rate cap asked for by the game (0 = backend default).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the game asks the display never to dim or sleep while it runs.</summary>
    public static bool ScreenNeverSleeps { get; set; }

    /// <summary>Vertical-sync count asked for by the game (0 = off, 1 = every refresh).</summary>
    public static int VSyncCount { get; set; }

    /// <summary>Display refresh rate as the backend reports it.</summary>
    public static int DisplayRefreshRate { get; set; } = 60;

    public static SystemLanguage DetectLanguage()
    {
        string? tag = Environment.GetEnvironmentVariable("LC_ALL");
        if (string.IsNullOrEmpty(tag)) tag = Environment.GetEnvironmentVariable("LC_MESSAGES");
        if (string.IsNullOrEmpty(tag)) tag = Environment.GetEnvironmentVariable("LANG");
        if (string.IsNullOrEmpty(tag) || tag == "C" || tag == "POSIX") tag = CultureInfo.CurrentUICulture.Name;
        return FromTag(tag);
    }

    public static SystemLanguage FromTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return SystemLanguage.Unknown;
        var t = tag.Split('.', '@')[0].Replace('_', '-').ToLowerInvariant();
        if (t == "zh" || t.StartsWith("zh-", StringComparison.Ordinal))
        {
            if (t == "zh") return SystemLanguage.Chinese;
            return t.Contains("tw") || t.Contains("hk") || t.Contains("mo") || t.Contains("hant")
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return t.Split('-')[0] switch
        {
            "en" => SystemLanguage.English,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "fr" => SystemLanguage.French,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "vi" => SystemLanguage.Vietnamese,
            "nl" => SystemLanguage.Dutch,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>The folder holding the player's data: KEYFALL_DATA_DIR, else XDG_DATA_HOME/keyfall, else ~/.local/share/keyfall.</summary>
    public static string DataDirectory() => LocateDataDirectory(Environment.GetEnvironmentVariable, out _);

    /// <summary>
    /// The data folder as <paramref name="read"/> (the environment) places it.
    /// <paramref name="unusual"/> is null in the usual places and otherwise says where progress is
    /// kept and why, for the start-up to tell the player: without HOME the folder is the account's
    /// home as the system knows it, else the temporary folder, which may be emptied at any time.
    /// </summary>
    public static string LocateDataDirectory(Func<string, string?> read, out string? unusual) =>
        LocateDataDirectory(read, () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), out unusual);

    /// <param name="accountHome">The account's home as the system knows it without HOME (the runtime may answer nothing, or the temporary folder).</param>
    internal static string LocateDataDirectory(Func<string, string?> read, Func<string?> accountHome, out string? unusual)
    {
        unusual = null;
        var over = read("KEYFALL_DATA_DIR");
        if (!string.IsNullOrEmpty(over)) return over;
        var xdg = read("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "keyfall");
        var home = read("HOME");
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", "keyfall");

        var account = accountHome();
        var temp = Path.GetTempPath();
        bool temporary = string.IsNullOrEmpty(account) || SameFolder(account, temp);
        var dir = Path.Combine(temporary ? temp : account!, ".local", "share", "keyfall");
        unusual = temporary
            ? $"HOME is not set and the account has no home folder: progress is kept in {dir}, under the temporary folder, and may be lost; set KEYFALL_DATA_DIR to keep it elsewhere"
            : $"HOME is not set: progress is kept in {dir}; set KEYFALL_DATA_DIR to keep it elsewhere";
        return dir;
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);

    internal static void Reset()
    {
        Version = DefaultVersion;
        SystemLanguageOverride = null;
        TextLanguage = null;
        TargetFrameRate = 60;
        ScreenNeverSleeps = false;
        VSyncCount = 0;
        DisplayRefreshRate = 60;
    }
}
