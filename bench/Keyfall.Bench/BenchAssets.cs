namespace Keyfall.Bench;

/// <summary>Where a benchmark reads the game's text assets from.</summary>
internal static class BenchAssets
{
    /// <summary>The shipped assets beside the program, else the source folder of the game.</summary>
    public static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (File.Exists(Path.Combine(beside, "Refjson", "BoxPileData.json"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var src = Path.Combine(dir.FullName, "src", "Keyfall", "assets");
            if (File.Exists(Path.Combine(src, "Refjson", "BoxPileData.json"))) return src;
        }
        return beside;
    }
}
