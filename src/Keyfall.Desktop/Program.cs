using Keyfall.App;
using Keyfall.Desktop.Hosting;
using Keyfall.Desktop.VisualBed;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;
using Keyfall.Field;

namespace Keyfall.Desktop;

public static class Program
{
    /// <summary>Exit code of a second copy started on a data folder another copy is using.</summary>
    public const int AlreadyRunningExitCode = 3;

    public static int Main()
    {
        Log.Sink = (level, message) => Console.Error.WriteLine($"[{level}] {message}");
        NativeHeap.KeepFreedMemory();
        return Run(DesktopOptions.FromEnvironment());
    }

    /// <summary>Runs the game (or a visual-bed scene) in a window; answers the exit code: 0 done, 1 no window here, 2 bad switches, 3 another copy is using the data folder.</summary>
    /// <param name="environment">Where the data folder's variables are read (the process's environment unless a test gives its own).</param>
    internal static int Run(DesktopOptions options, Func<string, string?>? environment = null)
    {
        if (FirstScreen(options) is not var (firstScreen, order)) return 2;

        // The data folder is locked before anything opens the store: a second copy must leave it untouched.
        var dataDir = AppInfo.LocateDataDirectory(environment ?? Environment.GetEnvironmentVariable, out var unusualDataDir);
        if (unusualDataDir is not null) Log.Warning(unusualDataDir);
        using var folderLock = DataFolderLock.TryTake(dataDir, out var lockProblem, out bool alreadyRunning);
        if (alreadyRunning)
        {
            Log.Error(lockProblem!);
            return AlreadyRunningExitCode;
        }
        if (lockProblem is not null) Log.Warning(lockProblem);

        using var quit = new QuitSignal();
        using var window = OpenWindow(options);
        if (window is null) return 1;
        var stats = options.FrameStats ? new FrameStats() : null;
        window.Stats = stats;
        if (options.ScreenshotPath is { } shot)
            window.BeforeShow = frame => { if (frame == options.ScreenshotFrame) RaylibBackend.SaveScreen(shot); };

        var host = new DesktopHost(window, new PreferenceStore(dataDir), options, quit, order) { Stats = stats };
        host.Start(firstScreen);
        host.Run();
        return 0;
    }

    /// <summary>What the window shows first, with the system order it needs; null (with the reason logged) for an unknown scene.</summary>
    internal static (Action<World> Build, SystemOrder Order)? FirstScreen(DesktopOptions options)
    {
        if (options.Scene is null) return (options.Autoplay ? StartAutoplay : StartGame, SystemOrder.Engine);
        if (VisualScenes.All.TryGetValue(options.Scene, out var scene)) return (scene, VisualScenes.Order);
        Log.Error($"No visual-bed scene called \"{options.Scene}\"; there are: {VisualScenes.Names}");
        return null;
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
            return new RaylibBackend(options.Audio, options.Multisample, options.WindowSize.Width, options.WindowSize.Height, options.Uncapped);
        }
        catch (InvalidOperationException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>The game's first screen: its start-up object, which shows the game's own loading window.</summary>
    private static void StartGame(World world) => GameStartup.CreateStartupObject();

    /// <summary>The game with the bot at the pointer.</summary>
    private static void StartAutoplay(World world)
    {
        StartGame(world);
        FieldAutoplay.Attach();
    }
}
