/*
 * Drives the desktop host's loop with no real window: a FakeWindow supplies frame times, pointer
 * and close button, a QuitSignal supplies the stop request, and the tests read back the log, the
 * window's counters and the world. A test builds a host, calls Start with a callback that makes
 * the first screen, then calls Step for single frames or Run to loop until there is a reason to
 * stop. The world and the log belong to the process, so the constructor and Dispose reset them
 * around each test.
 */
using System.Numerics;
using Keyfall.Desktop.Hosting;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Input;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;
using Keyfall.Engine.UI;
using Keyfall.Tests.Support;

namespace Keyfall.Desktop.Tests.Hosting;

public sealed class DesktopHostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and cannot
    /// read preferences another one stored.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "keyfall-desktop-test-" + Guid.NewGuid().ToString("N"));
    private readonly FakeWindow _window = new();
    private readonly QuitSignal _quit = new();

    public DesktopHostTests()
    {
        // The reset comes before the clearing, so the log starts empty even if the reset writes to
        // it.
        ProcessReset.RunAll();
        Log.Clear();
    }

    public void Dispose()
    {
        _quit.Dispose();
        // A test that only calls Step leaves its world current; after Run it is already null. It
        // is detached before the reset so that the next test does not inherit it.
        World.Current?.Detach();
        ProcessReset.RunAll();
        // The folder is not made by this class, so a test that stored nothing may have none to
        // delete.
        try { Directory.Delete(_dataDir, true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The lookup answers null for each name, so variables set on the machine cannot change a test.
    /// With exitAfterFrames at 0 no frame count ends the loop, and the test must step it or ask it
    /// to stop.
    /// </summary>
    private DesktopHost Host(int exitAfterFrames = 0) =>
        new(_window, new PreferenceStore(_dataDir), DesktopOptions.FromEnvironment(_ => null) with { ExitAfterFrames = exitAfterFrames }, _quit);

    private sealed class QuitLog : Component
    {
        /// <summary>
        /// A count rather than a flag, so that a quit told twice would fail the test as well as one
        /// not told.
        /// </summary>
        public int Quits;
        protected override void OnApplicationQuit() => Quits++;
    }

    [Fact]
    public void The_loop_runs_the_frames_asked_for_then_leaves_through_the_quit_path()
    {
        var host = Host(exitAfterFrames: 5);
        // Each frame of 0.05 s holds three steps of 1/60 s, so five frames make 15 steps and 0.25
        // s of game time, as asserted below.
        _window.FrameTime = 0.05f;
        QuitLog? log = null;
        host.Start(world =>
        {
            log = new SceneObject("Listener").AddComponent<QuitLog>();
            world.Prefs.SetInt("level", 4);
        });

        Assert.Equal("5 frames were run", host.Run());

        Assert.Equal(5, _window.Presented);
        Assert.Equal(0.25f, host.World.Time.UnscaledTime, 4);
        Assert.Equal(1, log!.Quits);
        Assert.True(File.Exists(Path.Combine(_dataDir, "prefs.json")), "the store is flushed on the way out");
        // The match stops just before the elapsed time, which differs from run to run.
        Assert.Contains(Log.Messages(LogLevel.Info), m => m.StartsWith("Quitting: 5 frames were run (5 frames in ", StringComparison.Ordinal));
        Assert.Null(World.Current);
    }

    public enum Ending { Signal, WindowClosed, SignalAndWindowClosed }

    /// <summary>
    /// The third case raises both at once: the signal's reason wins over the closed window's.
    /// </summary>
    [Theory]
    [InlineData(Ending.Signal, "SIGTERM")]
    [InlineData(Ending.WindowClosed, "the window was closed")]
    [InlineData(Ending.SignalAndWindowClosed, "SIGTERM")]
    public void The_loop_ends_at_the_next_frame_after_a_signal_or_a_closed_window(Ending ending, string reason)
    {
        var host = Host();
        host.Start(_ => { });
        for (int i = 0; i < 3; i++)
        {
            // Asked before each step to show that nothing ends the loop until the test says so.
            Assert.Null(host.StopReason());
            host.Step();
        }
        if (ending != Ending.WindowClosed) _quit.Request("SIGTERM");
        if (ending != Ending.Signal) _window.CloseRequested = true;

        // Run looks for a stop reason before it starts a frame, so the count stays at the three
        // frames stepped by hand.
        Assert.Equal(reason, host.Run());
        Assert.Equal(3, host.Frames);
        Assert.Contains(Log.Messages(LogLevel.Info), m => m.StartsWith($"Quitting: {reason} (3 frames", StringComparison.Ordinal));
    }

    [Fact]
    [ExpectsErrors("Start-up: System.InvalidOperationException: no loading window")]
    public void A_first_screen_that_fails_is_logged_and_the_window_keeps_running()
    {
        var host = Host(exitAfterFrames: 3);
        // The callback's exception does not come out of Start: the host logs it under "Start-up"
        // and the loop still runs its three frames with no first screen.
        host.Start(_ => throw new InvalidOperationException("no loading window"));

        Assert.Equal("3 frames were run", host.Run());
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("Start-up") && m.Contains("no loading window"));
    }

    [Fact]
    public void The_sound_device_gets_its_upkeep_once_a_frame()
    {
        var host = Host(exitAfterFrames: 10);
        host.Start(_ => new SceneObject("Music").AddComponent<AudioSource>());
        host.Run();

        Assert.Equal(10, _window.Sound.Updates);
    }

    /// <summary>A button in the middle of a canvas of its own.</summary>
    private static UIRect PlayButton(Action click)
    {
        // The button hangs under the canvas's node and is placed by its centre, so the middle of
        // its ScreenRect is a point a test can press.
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var button = new SceneObject("Play", canvas.Node);
        var rect = button.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 120));
        button.AddComponent<UIImage>();
        button.AddComponent<UIButton>().onClick.AddListener(click);
        return rect;
    }

    [Fact]
    public void A_scripted_pointer_presses_a_button_in_the_window_through_the_ui()
    {
        var host = Host();
        int clicks = 0;
        UIRect? rect = null;
        host.Start(_ => rect = PlayButton(() => clicks++));
        // A frame runs before the button's ScreenRect is read for the tap. The rect itself was set
        // by the callback during Start.
        host.Step();
        // The mouse rests far from the button; the script's tap is what the UI sees.
        _window.Inner.PointerPosition = new Vector2(5, 5);
        var feed = new PointerFeed().Tap(rect!.ScreenRect.Center);
        host.World.Input.Script = feed;
        // Two steps play the tap out, one for the press and one for the release; only then is the
        // click counted and the feed idle.
        host.Step();
        host.Step();

        Assert.Equal(1, clicks);
        Assert.True(feed.IsIdle);
        // With the feed idle the script no longer covers the device, so the next step sees the
        // resting mouse again.
        host.Step();
        Assert.Equal(new Vector2(5, 5), host.World.Input.Position);
    }

    [Theory]
    [InlineData(144)]
    [InlineData(60)]
    [InlineData(30)]
    public void The_game_moves_in_fixed_steps_is_drawn_once_a_refresh_and_a_quick_click_still_lands(int hz)
    {
        var host = Host();
        _window.FrameTime = 1f / hz;
        int clicks = 0;
        UIRect? rect = null;
        host.Start(_ => rect = PlayButton(() => clicks++));
        // One second of refreshes. At 144 Hz many of them draw without a step, at 30 Hz each takes
        // about two, and the total is near 60 either way. One step of slack allows for rounding in
        // the summed float times.
        for (int i = 0; i < hz; i++) host.Step();

        Assert.Equal(hz, _window.Presented);
        Assert.InRange(host.Steps, 59, 61);
        Assert.Equal(host.Steps / 60.0, host.World.Time.UnscaledTime, 3);

        // Pressed for a single refresh, whatever the display's rate: the game still sees the press and the release.
        _window.Inner.PointerPosition = rect!.ScreenRect.Center;
        _window.Inner.PointerDown = true;
        host.Step();
        _window.Inner.PointerDown = false;
        // The press and the release need a step each, about 0.033 s. At 144 Hz the seven refreshes
        // from the press on last 0.049 s, which is enough for both.
        for (int i = 0; i < 6; i++) host.Step();
        Assert.Equal(1, clicks);
    }

    private sealed class LoadsForTwoFrames : Component
    {
        private int _frames;
        protected override void Update()
        {
            // The equality makes this a single call, on the second update. At the fake window's
            // usual 1/60 s a frame, that falls in the second frame.
            if (++_frames == 2) World.MarkInteractive();
        }
    }

    [Fact]
    public void Start_up_is_told_once_at_the_first_interactive_frame_and_the_heap_a_second_later()
    {
        // A clock the test moves: 0.1 s a frame from the window's opening at 0.2 s.
        double now = 0.2;
        // The lambda reads the captured variable, so each later assignment to now moves the
        // timeline's clock. Until the first step it reads 0.2, which is reported as the window's
        // time.
        var timeline = new StartupTimeline(() => TimeSpan.FromSeconds(now));
        var host = new DesktopHost(_window, new PreferenceStore(_dataDir), DesktopOptions.FromEnvironment(_ => null), _quit, null, timeline);
        host.Start(_ => new SceneObject("Loader").AddComponent<LoadsForTwoFrames>());
        // Reads the log afresh at each call, so the same helper can show no line, then one, then
        // still only one.
        string[] StartupLines() => Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Start-up:", StringComparison.Ordinal)).ToArray();

        now = 0.3;
        host.Step();
        Assert.Empty(StartupLines());
        // The game says it is ready during the second frame: that frame is the first interactive one.
        now = 0.45;
        host.Step();
        Assert.Equal(new[] { "Start-up: window 0.200 s, first frame 0.300 s, first interactive frame 0.450 s after process start" }, StartupLines());

        // Twelve frames move the clock from 0.55 to 1.65 s, past 1.45 s, which is one second after
        // the first interactive frame.
        for (int i = 1; i <= 12; i++)
        {
            now = 0.45 + i * 0.1;
            host.Step();
        }
        Assert.Single(StartupLines());
        var heap = Assert.Single(Log.Messages(LogLevel.Info), m => m.StartsWith("Live heap after start-up: ", StringComparison.Ordinal));
        Assert.Matches(@"^Live heap after start-up: \d+\.\d MiB$", heap);

        // Once all is told, a frame asks nothing of the clock and makes no garbage here.
        Func<long> weigh = () => throw new InvalidOperationException("weighed again");
        // The delegate above is created before this reading and the asserts come after the second
        // one, so only FrameShown's own allocations are counted. Had it called weigh, the
        // exception would fail the test.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        string? told = timeline.FrameShown(true, weigh);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.Null(told);
        Assert.Equal(0, allocated);
    }
}
