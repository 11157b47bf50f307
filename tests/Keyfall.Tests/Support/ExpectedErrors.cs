using System.Reflection;
using Keyfall.Engine.Logging;
using Xunit.Sdk;

namespace Keyfall.Tests.Support;

/// <summary>
/// The engine catches what a callback throws and logs it as an error, so broken code often leaves the
/// visible state looking right. Every test therefore fails when an error line was logged that the
/// test did not say it expects: by <see cref="ExpectsErrorsAttribute"/> on the test, or by
/// <see cref="Expect"/> (the game boot declares the errors of parts not built yet).
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ExpectedErrors : BeforeAfterTestAttribute
{
    private static ErrorWatch? s_current;

    /// <summary>Declares that error lines containing this text are part of the running test.</summary>
    public static void Expect(string fragment) =>
        (s_current ?? throw new InvalidOperationException("No test is running to expect \"" + fragment + "\"")).Expect(fragment);

    /// <summary>The error lines logged since the running test began, oldest first.</summary>
    public static IReadOnlyList<string> Logged => s_current?.Errors ?? Array.Empty<string>();

    public override void Before(MethodInfo methodUnderTest) =>
        s_current = new ErrorWatch(methodUnderTest.GetCustomAttributes<ExpectsErrorsAttribute>().SelectMany(a => a.Fragments));

    public override void After(MethodInfo methodUnderTest)
    {
        var watch = s_current;
        s_current = null;
        if (watch?.Stop() is { } problem) throw new XunitException(problem);
    }
}

/// <summary>
/// Counts the error lines written while it watches. The log keeps only its last lines and a host
/// clears it when made, so errors are counted as they are written rather than read back afterwards.
/// </summary>
public sealed class ErrorWatch
{
    private readonly List<string> _errors = new();
    private readonly List<string> _expected;
    private readonly Action<LogLevel, string>? _outer;
    private readonly Action<LogLevel, string> _recorder;
    private bool _stopped;

    /// <summary>Starts watching: every line still goes on to the sink that was there before.</summary>
    public ErrorWatch(IEnumerable<string> expected)
    {
        _expected = expected.ToList();
        _outer = Log.Sink;
        _recorder = Record;
        Log.Sink = _recorder;
    }

    public void Expect(string fragment) => _expected.Add(fragment);

    /// <summary>The error lines seen so far, oldest first.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>
    /// Stops watching and gives the sink back; answers what went wrong (undeclared error lines, or a
    /// sink put in place of the watch, which would have hidden errors), or null when nothing did.
    /// </summary>
    public string? Stop()
    {
        if (_stopped) throw new InvalidOperationException("This watch has already stopped");
        _stopped = true;
        var replaced = !ReferenceEquals(Log.Sink, _recorder);
        Log.Sink = _outer;
        var problems = new List<string>();
        if (replaced)
            problems.Add("The test left another log sink in place of the error check; errors after that were not seen.");
        var unexpected = _errors.Where(e => !_expected.Any(f => e.Contains(f, StringComparison.Ordinal))).ToList();
        if (unexpected.Count > 0)
            problems.Add($"{unexpected.Count} error line(s) logged that the test does not expect:\n" +
                string.Join("\n", unexpected.Select(e => "  " + e)));
        return problems.Count == 0 ? null : string.Join("\n", problems);
    }

    private void Record(LogLevel level, string message)
    {
        if (level == LogLevel.Error && !_stopped) _errors.Add(message);
        _outer?.Invoke(level, message);
    }
}
