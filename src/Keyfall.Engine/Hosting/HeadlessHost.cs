using System.Numerics;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;

namespace Keyfall.Engine.Hosting;

/// <summary>
/// The engine loop with no window: a fixed step per frame, a scripted pointer and a temporary
/// data folder. Tests drive the game with Step / Advance / RunUntil and taps, and read the log.
/// Disposing it resets every process-wide value so the next test starts a fresh game.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDir;

    public HeadlessHost(string? dataDir = null, float fixedStep = 1f / 60f, int width = 1080, int height = 1920)
    {
        ProcessReset.RunAll();
        Log.Clear();
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "keyfall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        FixedStep = fixedStep;
        Backend = new HeadlessBackend { ScreenWidth = width, ScreenHeight = height };
        World = new World(Backend, new PreferenceStore(DataDir));
    }

    public string DataDir { get; }
    public float FixedStep { get; set; }
    public HeadlessBackend Backend { get; }
    public World World { get; }

    /// <summary>Runs n frames of the fixed step.</summary>
    public void Step(int frames = 1)
    {
        // The world's audio system gives the recorded voices their frame time.
        for (int i = 0; i < frames; i++) World.Tick(FixedStep);
    }

    /// <summary>Runs frames until at least this many unscaled seconds have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FixedStep - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxSeconds"/>; says whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int max = (int)Math.Ceiling(maxSeconds / FixedStep);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A press and release at a screen point, one frame apart, as a player's tap.</summary>
    public void Tap(Vector2 screen)
    {
        Backend.PointerPosition = screen;
        Backend.PointerDown = true;
        Step();
        Backend.PointerDown = false;
        Step();
    }

    public void Dispose()
    {
        // A write still on the store's worker must land before the folder goes (or the next test reads it).
        World.Prefs.WaitForPendingWrite();
        World.Detach();
        ProcessReset.RunAll();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
