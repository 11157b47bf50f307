namespace Keyfall.Tests.Support;

/// <summary>
/// The error lines the whole game logs today because a part of it is not built yet. They are the
/// same lines the window runs let through (.ci/expected-errors), read from that one list so a part
/// that lands is struck off in one place and its errors fail the tests again.
/// </summary>
internal static class UnbuiltParts
{
    private const string Prefix = "[Error] ";
    private static readonly Lazy<string[]> s_lines = new(Read);

    /// <summary>Declares every line of the list as expected in the running test.</summary>
    public static void ExpectTheirErrors()
    {
        foreach (var line in s_lines.Value) ExpectedErrors.Expect(line);
    }

    private static string[] Read()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Keyfall.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("No Keyfall.slnx above " + AppContext.BaseDirectory);
        return File.ReadAllLines(Path.Combine(dir.FullName, ".ci", "expected-errors"))
            .Where(l => l.StartsWith(Prefix, StringComparison.Ordinal))
            .Select(l => l[Prefix.Length..])
            .ToArray();
    }
}
