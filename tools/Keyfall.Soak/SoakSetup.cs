namespace Keyfall.Soak;

/// <summary>What a soak reads from the repository it runs in.</summary>
public static class SoakSetup
{
    /// <summary>
    /// The error lines CI lets through (.ci/expected-errors, parts of the game not built yet), found
    /// above the tool's own folder; none when the tool runs outside a checkout.
    /// </summary>
    public static HashSet<string> ExpectedErrors()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Keyfall.slnx"))) dir = dir.Parent;
        var file = dir is null ? null : Path.Combine(dir.FullName, ".ci", "expected-errors");
        if (file is null || !File.Exists(file)) return new HashSet<string>();
        return File.ReadAllLines(file).Where(l => l.Length > 0 && !l.StartsWith('#')).ToHashSet();
    }

    /// <summary>
    /// The first level of each room after the first, up to <paramref name="last"/>: the level after
    /// each room-completing level the game's progression lists (LevelInfo.stageUnlockLevel), read
    /// from a progression made on a throwaway headless host.
    /// </summary>
    public static List<int> RoomStarts(int last)
    {
        using var host = new Keyfall.Engine.Hosting.HeadlessHost();
        var info = new Keyfall.Level.LevelInfo();
        return info.stageUnlockLevel.Where(l => l > 0 && l < last).Select(l => l + 1).ToList();
    }
}
