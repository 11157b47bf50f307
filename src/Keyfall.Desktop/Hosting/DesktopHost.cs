using System.Diagnostics;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// The engine loop in a window, shaped like the headless host: one world on the window's backend,
/// a refresh per <see cref="Step"/>, in which the game runs the fixed steps the window's frame
/// time makes up and is drawn once, and one way out that runs the quit callbacks and flushes the
/// store. The loop ends when the window is closed, a quit signal arrives or the frames asked for
/// have run.
/// </summary>
internal sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    private readonly QuitSignal _quit;
    private readonly StartupTimeline _timeline;

    public DesktopHost(IWindowBackend window, PreferenceStore prefs, DesktopOptions options, QuitSignal quit, SystemOrder? order = null,
        StartupTimeline? timeline = null)
    {
        Window = window;
        _options = options;
        _quit = quit;
        _timeline = timeline ?? new StartupTimeline();
        _timeline.WindowOpened();
        World = new World(new SteppedWindow(window, _pointer), prefs, order);
    }

    private readonly PointerLatch _pointer = new();
    private readonly FixedStepClock _clock = new();

    /// <summary>Game steps run so far (each of <see cref="FixedStepClock.Step"/>); a refresh runs none, one or a few.</summary>
    public long Steps { get; private set; }

    public IWindowBackend Window { get; }
    public World World { get; }

    /// <summary>The frame-time report (KEYFALL_FRAME_STATS=1), told where each frame starts and ends; null when off.</summary>
    public FrameStats? Stats { get; init; }

    /// <summary>What Esc does (the game's windows); null leaves Esc unused.</summary>
    public Action? OnEscape { get; init; }

    /// <summary>Keep the window's place and size in the store as it changes (the game does; the visual bed does not).</summary>
    public bool RemembersPlacement { get; init; }

    /// <summary>
    /// Scripted taps and openings (KEYFALL_TAPS, KEYFALL_OPEN), counted in refreshes of the window
    /// like the screenshot frame; null without any. It stands in for the mouse, so the game's own
    /// pointer scripts (the bot, a replay) still come after it.
    /// </summary>
    public ScreenScript? Script
    {
        get => _script;
        init => _script = value;
    }

    /// <summary>How a scripted opening opens a window by name.</summary>
    public Action<string>? OpenWindow { get; init; }

    private readonly ScreenScript? _script;
    private WindowPlacement? _remembered;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Builds the first screen (the game's start-up object or a visual-bed scene); a failure is logged and the loop still runs.</summary>
    public void Start(Action<World> firstScreen)
    {
        World.Guard(() => firstScreen(World), null, "Start-up");
    }

    /// <summary>Why the loop ends now, or null while it runs on. A quit signal wins over the window's close button.</summary>
    public string? StopReason()
    {
        if (_quit.Requested) return _quit.Reason ?? "a signal";
        if (Window.CloseRequested) return "the window was closed";
        if (_options.ExitAfterFrames > 0 && Frames >= _options.ExitAfterFrames) return $"{Frames} frames were run";
        return null;
    }

    /// <summary>One frame of the window's time. The sound device's upkeep is the world's, inside the tick.</summary>
    public void Step()
    {
        Stats?.BeginFrame();
        var keys = Window.PollKeys();
        if ((keys & DesktopKeys.Fullscreen) != 0) Window.ToggleFullscreen();
        if ((keys & DesktopKeys.Escape) != 0 && OnEscape is { } escape) World.Guard(escape, null, "Escape");
        // Only a change is handed to the store: formatting the place every frame would be garbage each frame.
        if (RemembersPlacement && Window.Placement is { } placement && placement != _remembered)
        {
            WindowMemory.Remember(World.Prefs, placement);
            _remembered = placement;
        }
        if (_script is not null)
        {
            long frame = Frames + 1;
            World.Guard(() => _script.BeforeFrame(frame, name => OpenWindow?.Invoke(name)), null, "Script");
        }
        var device = Window.PollPointer();
        _pointer.Sample(_script is null ? device : _script.Next(device));
        // The game moves in whole steps whatever the display's pace; the picture is drawn once a
        // refresh from the last step. A press or release that comes between two steps waits in
        // the latch for the next one.
        int steps = _clock.Advance(Window.FrameTime);
        // The first refresh always runs a step, so nothing is drawn before the game has begun.
        if (Steps == 0 && steps == 0) steps = 1;
        for (int i = 0; i < steps; i++) World.Simulate(FixedStepClock.Step);
        Steps += steps;
        World.Draw();
        Stats?.EndFrame();
        Frames++;
        if (_timeline.FrameShown(World.Interactive, static () => GC.GetTotalMemory(forceFullCollection: true)) is { } line) Log.Info(line);
    }

    /// <summary>Runs frames until there is a reason to stop, then leaves through the quit path; answers the reason.</summary>
    public string Run()
    {
        var clock = Stopwatch.StartNew();
        string? reason;
        while ((reason = StopReason()) is null) Step();
        // The frames since the last report get their line too.
        Stats?.Report();
        Log.Info($"Quitting: {reason} ({Frames} frames in {clock.Elapsed.TotalSeconds:0.0} s)");
        World.Quit();
        World.Detach();
        return reason;
    }
}
