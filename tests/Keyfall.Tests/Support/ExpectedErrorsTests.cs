/*
 * Drives an ErrorWatch by hand inside a test that is itself being watched. Each inner watch takes
 * over Log.Sink, passes lines on to the outer one, and gives the sink back in Stop, whose text is
 * then checked.
 */
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Tests.Support;

/// <summary>The check every test runs under: it must see errors however they are written, and only errors.</summary>
[Collection(GameCollection.Name)]
public sealed class ExpectedErrorsTests
{
    [Fact]
    [ExpectsErrors("surprise", "declared")]
    public void An_undeclared_error_is_named_and_declared_errors_warnings_and_cleared_logs_are_not_escapes()
    {
        // The outer watch hears these lines too, so the attribute must declare both "surprise" and
        // "declared", while this inner watch knows only "declared".
        var watch = new ErrorWatch(new[] { "declared" });
        Log.Error("a declared line");
        Log.Warning("a surprise, but only a warning");
        Log.Error("first surprise");
        // A new host clears the log; the watch has counted the line already.
        new HeadlessHost().Dispose();
        Log.Exception(new InvalidOperationException("second surprise"), "Ticking");

        var problem = watch.Stop();

        Assert.NotNull(problem);
        Assert.Contains("2 error line(s)", problem);
        Assert.Contains("  first surprise", problem);
        Assert.Contains("  Ticking: System.InvalidOperationException: second surprise", problem);
        Assert.DoesNotContain("declared line", problem);
        Assert.DoesNotContain("warning", problem);
    }

    [Fact]
    [ExpectsErrors("late")]
    public void A_fragment_declared_while_the_test_runs_counts_and_nothing_is_reported_when_all_is_declared()
    {
        var watch = new ErrorWatch(Array.Empty<string>());
        Log.Error("a late line");
        // Fragments are compared only in Stop, so one declared after its line was logged still
        // covers it.
        watch.Expect("late");
        Assert.Null(watch.Stop());
    }

    [Fact]
    public void A_sink_put_in_place_of_the_watch_is_reported_and_the_watch_s_own_sink_comes_back()
    {
        var before = Log.Sink;
        var watch = new ErrorWatch(Array.Empty<string>());
        Log.Sink = (_, _) => { };

        var problem = watch.Stop();

        Assert.Contains("another log sink", problem);
        // Stop restores the earlier sink even when its own was replaced, which keeps the outer
        // watch working.
        Assert.Same(before, Log.Sink);
    }
}
