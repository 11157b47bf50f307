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
}
