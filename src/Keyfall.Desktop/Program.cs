using Keyfall.App;
using Keyfall.Desktop.Hosting;
using Keyfall.Desktop.Text;
using Keyfall.Desktop.VisualBed;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;
using Keyfall.UI;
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
        if (options.BareWindow) return BareWindow.Run(options);
        if (FirstScreen(options) is not var (firstScreen, order)) return 2;

        // The data folder is locked before anything opens the store: a second copy must leave it untouched.
        var dataDir = AppInfo.LocateDataDirectory(environment ?? Environment.GetEnvironmentVariable, out var unusualDataDir);
        if (unusualDataDir is not null) Log.Warning(unusualDataDir);
        var replay = options.Scene is null ? ReadReplay(options.Replay) : null;
        string? replayDir = null;
        if (replay is not null)
        {
            // A replay plays on a throwaway folder: it starts from its own stored values, and what
            // it wins or spends is never the player's.
            replayDir = Path.Combine(Path.GetTempPath(), "keyfall-replay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(replayDir);
            dataDir = replayDir;
            if (options.Autoplay) Log.Warning("KEYFALL_AUTOPLAY is left off while a replay plays");
            var file = replay;
            firstScreen = world =>
            {
                ReplayPlayer.Prepare(world.Prefs, file);
                ReplayPlayer.Attach(file);
                StartGame(world);
            };
        }
        try
        {
            return RunIn(dataDir, options, firstScreen, order);
        }
        finally
        {
            if (replayDir is not null)
            {
                try { Directory.Delete(replayDir, true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>The replay KEYFALL_REPLAY names, or null: none asked for, or refused with the reason (the game then starts as usual).</summary>
    internal static ReplayFile? ReadReplay(string? path)
    {
        if (path is null) return null;
        string name = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replay {name} refused: it cannot be read ({ex.Message}); the game starts as usual");
            return null;
        }
        if (ReplayFile.TryRead(text, out var file, out var problem)) return file;
        Log.Warning($"Replay {name} refused: {problem}; the game starts as usual");
        return null;
    }

    private static int RunIn(string dataDir, DesktopOptions options, Action<World> firstScreen, SystemOrder order)
    {
        using var folderLock = DataFolderLock.TryTake(dataDir, out var lockProblem, out bool alreadyRunning);
        if (alreadyRunning)
        {
            Log.Error(lockProblem!);
            return AlreadyRunningExitCode;
        }
        if (lockProblem is not null) Log.Warning(lockProblem);

        // fontconfig is asked while the window is being made, so the faces are known when text is.
        FontConfig.BeginFindFaces();
        using var quit = new QuitSignal();
        var prefs = new PreferenceStore(dataDir);
        using var window = OpenWindow(options);
        if (window is null) return 1;
        var timeline = new StartupTimeline();
        timeline.WindowOpened();
        // The game opens where the player left it; the visual bed always opens the same way.
        bool game = options.Scene is null;
        if (game && WindowMemory.Read(prefs) is { } place) window.Restore(place, keepSize: options.WindowSizeGiven);
        var stats = options.FrameStats ? new FrameStats() : null;
        window.Stats = stats;
        if (options.ScreenshotPath is { } shot)
            window.BeforeShow = frame => { if (frame == options.ScreenshotFrame) RaylibBackend.SaveScreen(shot); };

        var host = new DesktopHost(window, prefs, options, quit, order, timeline)
        {
            Stats = stats,
            OnEscape = game ? () => WindowMgr.Instance.Escape() : null,
            RemembersPlacement = game,
            Script = Script(options, window),
            OpenWindow = name => WindowMgr.Instance.OpenWindow(name),
        };
        host.Start(firstScreen);
        // A scene has nothing to load: the player can act from its first frame.
        if (options.Scene is not null) host.World.MarkInteractive();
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

    private static ScreenScript? Script(DesktopOptions options, RaylibBackend window)
    {
        var script = new ScreenScript(ScreenScript.ParseTaps(options.Taps), ScreenScript.ParseOpens(options.Opens),
            () => new System.Numerics.Vector2(window.ScreenWidth, window.ScreenHeight));
        return script.IsEmpty ? null : script;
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
