using Keyfall.Desktop.Hosting;
using Keyfall.Desktop.VisualBed;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;

namespace Keyfall.Desktop;

public static class Program
{
    /// <summary>Exit code of a second copy started on a data folder another copy is using.</summary>
    public const int AlreadyRunningExitCode = 3;

    public static int Main()
    {
        var options = DesktopOptions.FromEnvironment();
        Log.Sink = (level, message) => Console.Error.WriteLine($"[{level}] {message}");

        Action<World>? scene = null;
        if (options.Scene is not null && !VisualScenes.All.TryGetValue(options.Scene, out scene))
        {
            Log.Error($"No visual-bed scene called \"{options.Scene}\"; there are: {VisualScenes.Names}");
            return 2;
        }

        // The data folder is locked before anything opens the store: a second copy must leave it untouched.
        var dataDir = AppInfo.LocateDataDirectory(Environment.GetEnvironmentVariable, out var unusualDataDir);
        if (unusualDataDir is not null) Log.Warning(unusualDataDir);
        using var folderLock = DataFolderLock.TryTake(dataDir, out var lockProblem, out bool alreadyRunning);
        if (alreadyRunning)
        {
            Log.Error(lockProblem!);
            return AlreadyRunningExitCode;
        }
        if (lockProblem is not null) Log.Warning(lockProblem);

        using var quit = new QuitSignal();
        using var backend = OpenWindow(options);
        if (backend is null) return 1;
        var world = new World(backend, new PreferenceStore(dataDir));
        if (options.ScreenshotPath is { } shot)
            backend.BeforeShow = frame => { if (frame == options.ScreenshotFrame) RaylibBackend.SaveScreen(shot); };

        World.Guard(() =>
        {
            if (scene is not null) scene(world);
            else StartGame(world);
        }, null, "Start-up");

        long frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string reason = "the window was closed";
        while (true)
        {
            if (quit.Requested) { reason = quit.Reason ?? "a signal"; break; }
            if (backend.CloseRequested) break;
            if (options.ExitAfterFrames > 0 && frames >= options.ExitAfterFrames) { reason = $"{frames} frames were run"; break; }
            float dt = backend.FrameTime;
            world.Tick(dt);
            backend.Audio.Update(dt);
            frames++;
        }

        Log.Info($"Quitting: {reason} ({frames} frames in {clock.Elapsed.TotalSeconds:0.0} s)");
        world.Quit();
        world.Detach();
        return 0;
    }

    /// <summary>The window and its devices, or null (with the reason logged) when no window can be opened here.</summary>
    private static RaylibBackend? OpenWindow(DesktopOptions options)
    {
        if (DisplayProbe.WhyNoWindow() is { } why)
        {
            Log.Error($"The window cannot be opened: {why}");
            return null;
        }
        try
        {
            return new RaylibBackend(options.Audio, options.Multisample, options.WindowSize.Width, options.WindowSize.Height);
        }
        catch (InvalidOperationException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>The game's first screen: its start-up object, which shows the game's own loading window.</summary>
    private static void StartGame(World world) => Keyfall.Platform.GameStartup.CreateStartupObject();
}
