using System.Diagnostics;
using System.Numerics;
using Keyfall.Desktop.Audio;
using Keyfall.Desktop.Rendering;
using Keyfall.Desktop.Text;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Input;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Rendering;
using Raylib_cs;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// The engine's backend on a desktop: a resizable portrait window titled "Keyfall", paced by the
/// frame rate and vertical sync the game asks for (<see cref="AppInfo"/>) unless told to run
/// uncapped, the mouse as the pointer, the 3D scene then the UI drawn each frame, text in the
/// system's fonts and sound through raylib's device.
/// </summary>
internal sealed class RaylibBackend : IWindowBackend, IDisposable
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;
    public const int MinWidth = 240;
    public const int MinHeight = 320;

    private readonly DrawList _list = new();
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private readonly TextRenderer _text;
    private readonly RaylibAudio _audio;
    private readonly bool _uncapped;
    private (int Rate, int VSync) _pacing = (-1, -1);
    private bool _disposed;

    public RaylibBackend(bool audio = true, bool multisample = true, int width = StartWidth, int height = StartHeight, bool uncapped = false)
    {
        _uncapped = uncapped;
        OpenNativeWindow(multisample, width, height);
        // Escape belongs to the game (closing windows), not to quitting.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Xvfb reports no refresh rate at all; taken as 1 Hz it would cap the game at a frame a second.
        AppInfo.DisplayRefreshRate = FramePacing.Refresh(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        ApplyPacing();
        _text = new TextRenderer();
        _scene = new SceneRenderer();
        _ui = new UIRenderer(_text);
        _audio = new RaylibAudio(audio);
    }

    /// <summary>
    /// Opens raylib's window as the game has it: resizable, titled "Keyfall", edge smoothing when
    /// asked. The bare-window measure opens its window through here too, so the two start the same.
    /// </summary>
    public static void OpenNativeWindow(bool multisample, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Smooth edges cost little on a graphics card but a lot on a software renderer (Xvfb).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        WindowOpening.Watch(() => Raylib.InitWindow(width, height, "Keyfall"));
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?)");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
    }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public IAudioOutput Audio => _audio;
    public ITextMeasurer Text => _text;

    /// <summary>Frames presented so far.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Where the drawing parts of each frame are counted, when frame statistics are on.</summary>
    public FrameStats? Stats { get; set; }

    /// <summary>Runs just before a frame is shown, with the frame's number (from 1); screenshots hook in here.</summary>
    public Action<long>? BeforeShow { get; set; }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public DesktopKeys PollKeys()
    {
        var keys = DesktopKeys.None;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) keys |= DesktopKeys.Escape;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)
            || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            keys |= DesktopKeys.Fullscreen;
        return keys;
    }

    /// <summary>
    /// Fills the monitor without a border, at the monitor's own resolution (a portrait window made
    /// "real" fullscreen would switch the monitor to the window's odd size), and back.
    /// </summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Log.Info(IsFullscreen ? "Window: fullscreen" : "Window: windowed");
    }

    private static bool IsFullscreen =>
        Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public WindowPlacement? Placement
    {
        get
        {
            if (IsFullscreen || Raylib.IsWindowMinimized()) return null;
            var at = Raylib.GetWindowPosition();
            return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>Puts the window back where it was left, when that place is still on a monitor; the size too unless <paramref name="keepSize"/>.</summary>
    public void Restore(WindowPlacement place, bool keepSize)
    {
        var monitors = new List<WindowPlacement>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var size = keepSize ? new WindowPlacement(place.X, place.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : place;
        if (!WindowMemory.IsOnScreen(size, monitors))
        {
            Log.Info("Window: the place it was left is off every monitor; it opens in the middle");
            return;
        }
        if (!keepSize) Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
    }

    /// <summary>Seconds the last frame took, kept to a tenth so a stall does not jump the game.</summary>
    public float FrameTime => Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);

    public PointerSample PollPointer()
    {
        var p = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.GetTouchPointCount() > 0)
        {
            p = Raylib.GetTouchPosition(0);
            down = true;
        }
        return new PointerSample(new Vector2(p.X, p.Y), down);
    }

    public DrawList? BeginDrawList()
    {
        _list.Clear();
        return _list;
    }

    public void Present(DrawList list)
    {
        ApplyPacing();
        long start = Stopwatch.GetTimestamp();
        long sceneDone = start, uiDone = start;
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(SceneRenderer.ToColor(list.CameraEnabled ? list.Background with { A = 1f } : new Engine.Mathx.ColorF(0.08f, 0.06f, 0.05f)));
            _scene.Draw(list);
            sceneDone = Stopwatch.GetTimestamp();
            _ui.Draw(list);
            // The UI's last batch is drawn here rather than inside the swap, so it counts as the UI's.
            Rlgl.DrawRenderBatchActive();
            uiDone = Stopwatch.GetTimestamp();
            FramesPresented++;
            BeforeShow?.Invoke(FramesPresented);
        }
        finally
        {
            // A frame begun is always ended, or the next one would start inside it.
            Raylib.EndDrawing();
        }
        Stats?.AddDrawing(sceneDone - start, uiDone - sceneDone, Stopwatch.GetTimestamp() - uiDone,
            _scene.DrawCalls + _ui.Drawn, _scene.Triangles);
    }

    /// <summary>
    /// Follows the game's frame-rate cap and vertical sync as they change (the game sets them while
    /// it starts), as <see cref="FramePacing.Rate"/> says. Uncapped runs as fast as it can, for measuring.
    /// </summary>
    private void ApplyPacing()
    {
        var want = _uncapped ? (0, 0) : (AppInfo.TargetFrameRate, Math.Max(0, AppInfo.VSyncCount));
        if (want == _pacing) return;
        _pacing = want;
        if (want.Item2 > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(FramePacing.Rate(_uncapped, want.Item1, want.Item2, AppInfo.DisplayRefreshRate));
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG file; a path that cannot be written is a warning.</summary>
    public static unsafe bool SaveScreen(string path)
    {
        if (!ScreenshotFolder.Ensure(path)) return false;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, path);
            if (ok) Log.Info($"Screenshot written to {path}");
            else Log.Warning($"Screenshot could not be written to {path}");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.Dispose();
        _ui.Dispose();
        _text.Dispose();
        _scene.Dispose();
        Raylib.CloseWindow();
    }
}
