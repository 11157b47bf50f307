using Keyfall.Desktop.Hosting;

namespace Keyfall.Desktop.Tests.Hosting;

public sealed class FramePacingTests
{
    [Theory]
    [InlineData(false, 60, 1, 60, 60)]   // the game as it starts: sync every refresh
    [InlineData(false, 60, 1, 0, 60)]    // Xvfb reports no refresh: still 60, never a frame a second
    [InlineData(false, 60, 1, 144, 144)]
    [InlineData(false, 30, 2, 120, 60)]  // every second refresh
    [InlineData(false, 30, 0, 144, 30)]  // no sync: the game's own cap
    [InlineData(false, 0, 0, 144, 60)]   // no cap asked for: 60
    [InlineData(true, 60, 1, 60, 0)]     // uncapped, to measure
    public void The_window_runs_at_the_sync_rate_else_the_games_cap(bool uncapped, int target, int vsync, int refresh, int expected) =>
        Assert.Equal(expected, FramePacing.Rate(uncapped, target, vsync, refresh));

    [Theory]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(75, 75)]
    public void A_display_that_reports_no_refresh_is_taken_as_60_hz(int reported, int used) =>
        Assert.Equal(used, FramePacing.Refresh(reported));
}
