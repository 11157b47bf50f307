/*
 * Scans the C# sources under src/Keyfall as text and compares the Keyfall namespaces they import
 * with a table keyed by top folder. Violations are gathered in a list, so one run reports them
 * together, while a folder missing from the table stops the run at once. The sources are found by
 * walking up from the test binaries, so the test has to run from inside the repository.
 */
using System.Text.RegularExpressions;

namespace Keyfall.Tests.App;

/// <summary>
/// The game's folders depend on each other in one direction only (docs/game.md). Read from the
/// sources, so a step the wrong way fails here by file rather than growing into a knot.
/// </summary>
public sealed partial class DirectionTests
{
    // What each top folder may import besides the engine and its own namespace.
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["app"] = ["*"],
        ["core"] = [],
        ["level"] = ["Core", "Monetisation"],
        ["field"] = ["Core", "Level", "UI", "Audio", "Localization", "Monetisation"],
        ["ui"] = ["Core", "Level", "Field", "Audio", "Localization", "Monetisation"],
        ["audio"] = ["Core"],
        ["localization"] = ["Core"],
        ["monetisation"] = ["Core", "Level", "Platform", "UI"],
        ["platform"] = ["Core", "UI"],
    };

    /// <summary>
    /// Captures the first name after "Keyfall.", so "using Keyfall.Engine.Scene" yields "Engine".
    /// Multiline lets ^ match at the start of each line instead of just at the start of the file.
    /// </summary>
    [GeneratedRegex(@"^using (?:static )?Keyfall\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex GameUsing();

    [Fact]
    public void Every_game_file_imports_only_what_its_folder_may_use()
    {
        string root = Path.Combine(RepoRoot(), "src", "Keyfall");
        var wrong = new List<string>();
        int files = 0;
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file);
            if (rel.StartsWith("bin") || rel.StartsWith("obj")) continue;
            string folder = rel.Split(Path.DirectorySeparatorChar)[0];
            // A new top folder needs an entry in the table before its files pass. A file lying
            // directly under the root fails here too, since its own name is then the first path
            // part.
            Assert.True(Allowed.ContainsKey(folder), $"{rel} is in a folder the direction rules do not know");
            files++;
            var allowed = Allowed[folder];
            foreach (Match m in GameUsing().Matches(File.ReadAllText(file)))
            {
                string ns = m.Groups[1].Value;
                if (ns == "Engine" || allowed.Contains("*") || allowed.Contains(ns)) continue;
                // Folders are lower case and namespaces are not, so "field" has to match "Field"
                // without regard to case.
                if (string.Equals(ns, folder, StringComparison.OrdinalIgnoreCase)) continue;
                wrong.Add($"{rel} imports Keyfall.{ns}");
            }
        }
        // Without this floor, a scan that found almost no files would pass with an empty list of
        // violations.
        Assert.True(files > 50, "the game's sources were not found under " + root);
        Assert.Empty(wrong);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Keyfall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Keyfall.slnx not found above " + AppContext.BaseDirectory);
    }
}
