/*
 * Checks the frame time report: its exact shape, the averages in it, the memory allocated per
 * frame and its place in the log. Three tests work on FrameStats alone, two of them feeding it
 * frames between BeginFrame and EndFrame; the last lets a DesktopHost fill it and write the line
 * when the loop ends.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Keyfall.Desktop.Hosting;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;

namespace Keyfall.Desktop.Tests.Hosting;

public sealed partial class FrameStatsTests : IDisposable
{
    // The report's exact shape, which people compare runs by.
    [GeneratedRegex(@"^Frame time: mean \d+\.\d ms, p95 \d+\.\d ms, worst \d+\.\d ms \(logic \d+\.\d, 3D \d+\.\d, UI \d+\.\d, present \d+\.\d\), (\d+) draws, (\d+k?) triangles, (\d+(\.\d)? (B|KB|MB)) allocated per frame$")]
    private static partial Regex Line();

    public FrameStatsTests()
    {
        ProcessReset.RunAll();
        Log.Clear();
    }

    public void Dispose()
    {
        World.Current?.Detach();
        ProcessReset.RunAll();
    }

    [Fact]
    public void The_line_gives_the_draws_and_triangles_of_an_average_frame_and_a_quiet_frame_allocates_nothing()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 4; i++)
        {
            stats.BeginFrame();
            long ms = Stopwatch.Frequency / 1000;
            // Times are in Stopwatch ticks: 3 ms for 3D, 1 ms for UI and half a millisecond to
            // present. Draws alternate between 100 and 300, mean 200, and triangles between 40,000
            // and 56,000, mean 48,000, shown as 48k.
            stats.AddDrawing(3 * ms, ms, ms / 2, i % 2 == 0 ? 100 : 300, i % 2 == 0 ? 40_000 : 56_000);
            stats.EndFrame();
        }
        var m = Line().Match(stats.Summarise());
        Assert.True(m.Success, stats.Summarise());
        Assert.Equal("200", m.Groups[1].Value);
        Assert.Equal("48k", m.Groups[2].Value);
        // Holds only if the statistics allocate nothing themselves between the start and the end
        // of a frame.
        Assert.Equal("0 B", m.Groups[3].Value);
        Assert.Contains("3D 3.0, UI 1.0, present 0.5", stats.Summarise());
    }

    [Fact]
    public void A_frame_that_makes_garbage_shows_it_per_frame()
    {
        var stats = new FrameStats();
        object? keep = null;
        for (int i = 0; i < 2; i++)
        {
            stats.BeginFrame();
            // 20,000 / 1024 is 19.53, hence the 19.5 KB expected below.
            keep = new byte[20_000 - 24]; // 20,000 bytes with the array's header
            stats.EndFrame();
        }
        // Keeps the array in use, so its allocation cannot be optimised away.
        GC.KeepAlive(keep);
        var m = Line().Match(stats.Summarise());
        Assert.True(m.Success, stats.Summarise());
        Assert.Equal("19.5 KB", m.Groups[3].Value);
    }

    /// <summary>
    /// No decimals are shown and there is no larger unit: 1499 reads 1k and 1,250,000 reads 1250k.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1499, "1k")]
    [InlineData(48_400, "48k")]
    [InlineData(1_250_000, "1250k")]
    public void Triangle_counts_read_in_thousands_from_a_thousand_up(long n, string shown) => Assert.Equal(shown, FrameStats.Count(n));

    [Fact]
    public void The_window_loop_writes_the_line_for_its_last_frames_when_it_ends()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "keyfall-stats-" + Guid.NewGuid().ToString("N"));
        using var quit = new QuitSignal();
        var host = new DesktopHost(new FakeWindow(), new PreferenceStore(dataDir),
            DesktopOptions.FromEnvironment(_ => null) with { ExitAfterFrames = 3 }, quit) { Stats = new FrameStats() };
        host.Start(_ => { });
        host.Run();
        // Dispose knows nothing of this folder, so it is removed here.
        try { Directory.Delete(dataDir, true); } catch (DirectoryNotFoundException) { }

        var lines = Log.Messages(LogLevel.Info).Where(l => l.StartsWith("Frame time:", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Matches(Line(), lines[0]);
        // Written before the quit line, so the last figures are in the log even if the quit goes wrong.
        var all = Log.Messages().ToList();
        // Were there no quit line, FindIndex would give -1 and the assert would fail as well.
        Assert.True(all.IndexOf(lines[0]) < all.FindIndex(l => l.StartsWith("Quitting:", StringComparison.Ordinal)));
    }
}
