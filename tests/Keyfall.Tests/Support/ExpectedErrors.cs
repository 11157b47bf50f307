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
    private static readonly List<string> s_errors = new();
    private static readonly List<string> s_expected = new();
    private static Action<LogLevel, string>? s_outerSink;
    private static Action<LogLevel, string>? s_recorder;

    /// <summary>Declares that error lines containing this text are part of the test.</summary>
    public static void Expect(string fragment) => s_expected.Add(fragment);

    /// <summary>The error lines logged since the test began, oldest first.</summary>
    public static IReadOnlyList<string> Logged => s_errors;

    public override void Before(MethodInfo methodUnderTest)
    {
        s_errors.Clear();
        s_expected.Clear();
        foreach (var a in methodUnderTest.GetCustomAttributes<ExpectsErrorsAttribute>())
            s_expected.AddRange(a.Fragments);
        // The log keeps only its last lines and a host clears it when made, so errors are counted
        // as they are written rather than read back afterwards.
        s_outerSink = Log.Sink;
        s_recorder = Record;
        Log.Sink = s_recorder;
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (ReferenceEquals(Log.Sink, s_recorder)) Log.Sink = s_outerSink;
        var unexpected = s_errors.Where(e => !s_expected.Any(f => e.Contains(f, StringComparison.Ordinal))).ToList();
        s_errors.Clear();
        s_expected.Clear();
        if (unexpected.Count > 0)
            throw new XunitException($"{unexpected.Count} error line(s) logged that the test does not expect:\n" +
                string.Join("\n", unexpected.Select(e => "  " + e)));
    }

    private static void Record(LogLevel level, string message)
    {
        if (level == LogLevel.Error) s_errors.Add(message);
        s_outerSink?.Invoke(level, message);
    }
}
