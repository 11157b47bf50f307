using System.Diagnostics;
using System.Globalization;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// How long the game took to come up, from the process's start: the window open, the first frame
/// shown, and the first frame shown once the world is interactive. Told once, as one log line, at
/// that last frame; and a second later the live heap (after a full collection), when the work the
/// start-up left to the background has settled.
/// </summary>
internal sealed class StartupTimeline
{
    /// <summary>How long after the first interactive frame the live heap is weighed.</summary>
    public const double HeapDelaySeconds = 1.0;

    private readonly Func<TimeSpan> _sinceStart;
    private TimeSpan? _window, _firstFrame, _interactive;
    private bool _heapTold;

    /// <param name="sinceStart">Time since the process started; the process's own clock when null.</param>
    public StartupTimeline(Func<TimeSpan>? sinceStart = null) => _sinceStart = sinceStart ?? SinceProcessStart;

    private static DateTime? s_processStart;

    public static TimeSpan SinceProcessStart()
    {
        if (s_processStart is null)
        {
            using var self = Process.GetCurrentProcess();
            s_processStart = self.StartTime;
        }
        return DateTime.Now - s_processStart.Value;
    }

    public void WindowOpened() => _window ??= _sinceStart();

    /// <summary>After a frame is shown: answers the line to log, or null when there is nothing new to tell.</summary>
    public string? FrameShown(bool interactive, Func<long> liveHeap)
    {
        // All told: later frames cost nothing here.
        if (_heapTold) return null;
        var now = _sinceStart();
        _firstFrame ??= now;
        if (_interactive is null)
        {
            if (!interactive) return null;
            _interactive = now;
            return string.Format(CultureInfo.InvariantCulture,
                "Start-up: window {0:0.000} s, first frame {1:0.000} s, first interactive frame {2:0.000} s after process start",
                (_window ?? _firstFrame.Value).TotalSeconds, _firstFrame.Value.TotalSeconds, now.TotalSeconds);
        }
        if ((now - _interactive.Value).TotalSeconds < HeapDelaySeconds) return null;
        _heapTold = true;
        return string.Format(CultureInfo.InvariantCulture, "Live heap after start-up: {0:0.0} MiB", liveHeap() / (1024.0 * 1024.0));
    }
}
