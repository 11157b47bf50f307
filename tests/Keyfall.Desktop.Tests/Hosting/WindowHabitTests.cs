/*
 * Covers three pieces that share little but the log. The host tests set keys and placements on a
 * FakeWindow, step the loop and read back the toggles, errors or stored place. WindowMemory is
 * tested directly, first for reading a stored place and then for judging it against a list of
 * monitors. The last test parses a ScreenScript and plays it frame by frame over a device's
 * pointer sample.
 */
using Keyfall.Desktop.Hosting;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;
using Keyfall.Tests.Support;

namespace Keyfall.Desktop.Tests.Hosting;

/// <summary>The desktop habits: Esc handed to the game, F11 / Alt+Enter for fullscreen, and the window opening where it was left.</summary>
public sealed class WindowHabitTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "keyfall-habits-test-" + Guid.NewGuid().ToString("N"));
    private readonly FakeWindow _window = new();
    private readonly QuitSignal _quit = new();

    public WindowHabitTests()
    {
        ProcessReset.RunAll();
        Log.Clear();
    }

    public void Dispose()
    {
        _quit.Dispose();
        // Detached before the reset, as tests that only step the host leave their world current.
        World.Current?.Detach();
        ProcessReset.RunAll();
        try { Directory.Delete(_dataDir, true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// A null escape means the game handles no Esc, and remember decides whether the host writes
    /// the window's place to the store. The lookup answers null throughout, so the machine's
    /// variables have no effect.
    /// </summary>
    private DesktopHost Host(Action? escape, bool remember, int exitAfterFrames = 0) =>
        new(_window, new PreferenceStore(_dataDir), DesktopOptions.FromEnvironment(_ => null) with { ExitAfterFrames = exitAfterFrames }, _quit)
        {
            OnEscape = escape,
            RemembersPlacement = remember,
        };

    [Fact]
    [ExpectsErrors("Escape: System.InvalidOperationException: boom")]
    public void Esc_reaches_the_game_once_per_press_and_a_failing_handler_costs_only_a_logged_error()
    {
        int escapes = 0;
        // Throws on the second press only, so the first shows the ordinary path and the second the
        // failing one.
        var host = Host(() => { escapes++; if (escapes == 2) throw new InvalidOperationException("boom"); }, remember: false);
        host.Start(_ => { });

        _window.Keys = DesktopKeys.Escape;
        host.Step();
        // The fake window hands a key to one poll only, so this frame finds none pressed and the
        // count must stay at 1.
        host.Step();
        Assert.Equal(1, escapes);

        _window.Keys = DesktopKeys.Escape;
        host.Step();
        Assert.Equal(2, escapes);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
        host.Step();
        // All four steps count, including the one whose handler threw.
        Assert.Equal(4, host.Frames);
        Assert.Equal(0, _window.FullscreenToggles);
    }

    [Fact]
    public void The_fullscreen_key_toggles_fullscreen_and_Esc_without_a_game_does_nothing()
    {
        var host = Host(null, remember: false);
        host.Start(_ => { });
        // Both keys arrive in one poll, so the toggle must happen even though Esc has no handler.
        // With the press below that makes two toggles.
        _window.Keys = DesktopKeys.Fullscreen | DesktopKeys.Escape;
        host.Step();
        _window.Keys = DesktopKeys.Fullscreen;
        host.Step();
        Assert.Equal(2, _window.FullscreenToggles);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_game_keeps_the_windows_place_and_size_and_a_new_start_reads_them_back_but_not_while_fullscreen()
    {
        var host = Host(null, remember: true, exitAfterFrames: 3);
        host.Start(_ => { });
        // The first frame stores this place. The next two find null and must leave it alone, so it
        // is still the one read back at the end.
        _window.Placement = new WindowPlacement(300, 120, 600, 1000);
        host.Step();
        _window.Placement = null; // fullscreen: the windowed place stays as it was
        host.Step();
        host.Run(); // the last frame, then the quit path flushes the store
        // A new store on the same folder sees only what reached the disk, which proves the flush
        // as well as the value.
        Assert.Equal(new WindowPlacement(300, 120, 600, 1000), WindowMemory.Read(new PreferenceStore(_dataDir)));
    }

    [Fact]
    public void The_visual_bed_does_not_touch_the_stored_place()
    {
        var host = Host(null, remember: false, exitAfterFrames: 2);
        host.Start(_ => { });
        host.Step();
        host.Run();
        // The fake window reports a place from the start, so null here means the host chose not to
        // store it.
        Assert.Null(WindowMemory.Read(new PreferenceStore(_dataDir)));
    }

    /// <summary>
    /// A negative x is valid, as a window may hang off the left edge. A size below the minimum, a
    /// missing number, one too big for an int or another separator makes the whole text unusable;
    /// no part of it is kept.
    /// </summary>
    [Theory]
    [InlineData("300,120,600,1000", true)]
    [InlineData("-40,10,540,960", true)]
    [InlineData("300,120,100,1000", false)]   // narrower than the window allows
    [InlineData("300,120,600", false)]
    [InlineData("a,b,c,d", false)]
    [InlineData("", false)]
    [InlineData("300,120,600,99999999999", false)]
    [InlineData("300;120;600;1000", false)]
    public void A_stored_place_is_used_only_when_it_reads_as_a_window(string stored, bool used)
    {
        var prefs = new PreferenceStore(null);
        prefs.SetString(WindowMemory.Key, stored);
        // Cleared after the value is stored, so the counts below cover only what Read writes.
        Log.Clear();
        Assert.Equal(used, WindowMemory.Read(prefs) is not null);
        // A stored place that is not used is told; none stored (a first start) is not.
        Assert.Equal(used ? 0 : 1, Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("The stored window place Desktop_Window", StringComparison.Ordinal)));
        // With the key gone Read gives null without a further warning, so the total stays where
        // the first read left it.
        prefs.DeleteKey(WindowMemory.Key);
        Assert.Null(WindowMemory.Read(prefs));
        Assert.Equal(used ? 0 : 1, Log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_place_stored_as_a_number_is_told_and_not_used()
    {
        var prefs = new PreferenceStore(null);
        // The key holds a number where text is expected; Read must check the kind of value and not
        // fail on it.
        prefs.SetInt(WindowMemory.Key, 5);
        Log.Clear();
        Assert.Null(WindowMemory.Read(prefs));
        Assert.Contains("(not text)", Assert.Single(Log.Messages(LogLevel.Warning)));
    }

    /// <summary>
    /// The window is 600 wide. At x -500 it keeps 100 pixels on screen, which is enough; at -530 it
    /// keeps 70, which is not. At x 1900 it has 20 pixels on the first monitor and 580 on the
    /// second. At y -300 most of its height is still visible, but its top is not, so it is refused.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]      // on the main monitor
    [InlineData(2000, 100, true)]     // on the second monitor, right of the first
    [InlineData(3900, 100, false)]    // right of both: that monitor was unplugged
    [InlineData(1900, 100, true)]     // straddling the two with enough on the first
    [InlineData(100, -300, false)]    // its title bar above every monitor
    [InlineData(-500, 100, true)]     // partly off the left edge, still enough on screen
    [InlineData(-530, 100, false)]    // only a sliver left on screen
    [InlineData(int.MaxValue, 100, false)]  // its right edge past the end of int: not wrapped round onto the screen
    [InlineData(100, int.MaxValue, false)]
    public void A_place_counts_only_while_enough_of_the_window_and_its_top_are_on_a_monitor(int x, int y, bool on)
    {
        // Two monitors side by side, covering x from 0 to 3840.
        var monitors = new[] { new WindowPlacement(0, 0, 1920, 1080), new WindowPlacement(1920, 0, 1920, 1080) };
        Assert.Equal(on, WindowMemory.IsOnScreen(new WindowPlacement(x, y, 600, 900), monitors));
    }

    [Fact]
    public void A_screen_script_taps_at_its_frames_at_window_fractions_and_opens_windows_by_name()
    {
        // Entries may be parted by spaces or semicolons. "bad" has no frame or point, and 3:2,0.5
        // lies outside the window, as fractions run from 0 to 1. In the next line ShopWindow names
        // no frame and the x in Broken@x is not a number. That makes the four warnings counted
        // below.
        var taps = ScreenScript.ParseTaps("10:0.5,0.25; 12:1,0 bad 3:2,0.5");
        var opens = ScreenScript.ParseOpens("RateWindow@11 ShopWindow Broken@x");
        Assert.Equal(new[] { 10L, 12L }, taps.Select(t => t.Frame));
        Assert.Equal(new[] { (11L, "RateWindow") }, opens);
        Assert.Equal(4, Log.Messages(LogLevel.Warning).Count(m => m.Contains("left out", StringComparison.Ordinal)));

        var opened = new List<string>();
        // The size comes from a function, and the fractions are scaled by it: 0.5,0.25 of 540 by
        // 960 is the point 270,240, and 1,0 is 540,0.
        var script = new ScreenScript(taps, opens, () => new System.Numerics.Vector2(540, 960));
        var device = new Keyfall.Engine.Input.PointerSample(new System.Numerics.Vector2(7, 7), false);
        var seen = new List<Keyfall.Engine.Input.PointerSample>();
        for (long f = 9; f <= 13; f++)
        {
            // Called before Next in each frame, as it tells the script which frame it is; Next
            // then answers with the tap's sample or passes the device's through.
            script.BeforeFrame(f, opened.Add);
            seen.Add(script.Next(device));
        }
        // Frame 11 both opens the window and releases the first tap, so the two lists run side by
        // side.
        Assert.Equal(new[] { "RateWindow" }, opened);
        Assert.Equal(device, seen[0]);                                                   // frame 9: the mouse
        Assert.Equal(new Keyfall.Engine.Input.PointerSample(new(270, 240), true), seen[1]);  // 10: down
        Assert.Equal(new Keyfall.Engine.Input.PointerSample(new(270, 240), false), seen[2]); // 11: up
        Assert.Equal(new Keyfall.Engine.Input.PointerSample(new(540, 0), true), seen[3]);    // 12: the next tap
    }
}
