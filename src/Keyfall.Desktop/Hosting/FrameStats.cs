using System.Diagnostics;
using System.Globalization;
using Keyfall.Engine.Logging;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// Frame-time report for KEYFALL_FRAME_STATS=1: every five seconds, and once more at exit for the
/// frames since the last line, one log line with the mean, 95th percentile and worst frame, where
/// the time went (game logic, the 3D scene, the UI, handing the frame to the screen), how many
/// draws and triangles a frame took and how much it allocated. The loop marks where a frame starts
/// and ends; the backend adds the drawing parts. Nothing here allocates while frames are counted,
/// so the allocation figure is the game's own.
/// </summary>
internal sealed class FrameStats
{
    public const double ReportSeconds = 5.0;
    private static readonly double s_msPerTick = 1000.0 / Stopwatch.Frequency;

    private readonly List<double> _frameMs = new(1024);
    private long _frameStart, _windowStart, _allocStart;
    private double _sceneMs, _uiMs, _presentMs, _totalMs;
    private long _draws, _triangles, _allocated;

    /// <summary>Called by the loop before the frame's logic.</summary>
    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        if (_windowStart == 0) _windowStart = _frameStart;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Called by the backend once the frame is drawn and shown: the parts in stopwatch ticks.</summary>
    public void AddDrawing(long sceneTicks, long uiTicks, long presentTicks, int draws, long triangles)
    {
        _sceneMs += sceneTicks * s_msPerTick;
        _uiMs += uiTicks * s_msPerTick;
        _presentMs += presentTicks * s_msPerTick;
        _draws += draws;
        _triangles += triangles;
    }

    /// <summary>Called by the loop after the frame; writes a line when five seconds have gathered.</summary>
    public void EndFrame()
    {
        if (_frameStart == 0) return;
        long now = Stopwatch.GetTimestamp();
        _allocated += GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        double ms = (now - _frameStart) * s_msPerTick;
        _frameMs.Add(ms);
        _totalMs += ms;
        if ((now - _windowStart) * s_msPerTick >= ReportSeconds * 1000.0) Report();
    }

    /// <summary>Writes the line for the frames gathered so far (nothing when there are none) and starts again.</summary>
    public void Report()
    {
        if (_frameMs.Count > 0) Log.Info(Summarise());
        _frameMs.Clear();
        _sceneMs = _uiMs = _presentMs = _totalMs = 0;
        _draws = _triangles = _allocated = 0;
        _windowStart = Stopwatch.GetTimestamp();
    }

    /// <summary>The report line for the frames gathered so far.</summary>
    public string Summarise()
    {
        int n = Math.Max(1, _frameMs.Count);
        _frameMs.Sort();
        double p95 = _frameMs.Count == 0 ? 0 : _frameMs[Math.Min(_frameMs.Count - 1, (int)Math.Ceiling(_frameMs.Count * 0.95) - 1)];
        double worst = _frameMs.Count == 0 ? 0 : _frameMs[^1];
        double drawing = (_sceneMs + _uiMs + _presentMs) / n;
        double logic = Math.Max(0, _totalMs / n - drawing);
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame time: mean {_totalMs / n:0.0} ms, p95 {p95:0.0} ms, worst {worst:0.0} ms " +
            $"(logic {logic:0.0}, 3D {_sceneMs / n:0.0}, UI {_uiMs / n:0.0}, present {_presentMs / n:0.0}), " +
            $"{_draws / n} draws, {Count(_triangles / n)} triangles, {Bytes(_allocated / n)} allocated per frame");
    }

    /// <summary>"48k" from a thousand up, the plain number below.</summary>
    public static string Count(long n) =>
        n >= 1000 ? string.Create(CultureInfo.InvariantCulture, $"{Math.Round(n / 1000.0):0}k") : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"0 B", "312 B", "1.7 KB", "2.3 MB".</summary>
    public static string Bytes(long n) => n switch
    {
        < 1024 => string.Create(CultureInfo.InvariantCulture, $"{n} B"),
        < 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{n / 1024.0:0.0} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{n / (1024.0 * 1024.0):0.0} MB"),
    };
}
