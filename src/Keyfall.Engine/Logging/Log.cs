namespace Keyfall.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The engine's log: three levels, literal texts. It keeps the last few thousand lines in memory
/// so tests can assert on exact messages, and forwards each line to an optional sink (the desktop
/// writes them to standard error).
/// </summary>
public static class Log
{
    public const int Capacity = 5000;
    private static readonly LogEntry[] s_ring = new LogEntry[Capacity];
    private static int s_start;
    private static int s_count;
    private static long s_total;

    /// <summary>Optional sink for every line (level, text).</summary>
    public static Action<LogLevel, string>? Sink { get; set; }

    /// <summary>Frame number source, so lines can be placed in time.</summary>
    public static Func<long>? FrameSource { get; set; }

    public static long TotalCount => s_total;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string? context = null)
    {
        var text = context is null ? ex.ToString() : context + ": " + ex;
        Write(LogLevel.Error, text);
    }

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? string.Empty, FrameSource?.Invoke() ?? 0);
        if (s_count < Capacity)
        {
            s_ring[(s_start + s_count) % Capacity] = entry;
            s_count++;
        }
        else
        {
            s_ring[s_start] = entry;
            s_start = (s_start + 1) % Capacity;
        }
        s_total++;
        // The frame loop reports every failure through here; a sink that fails in turn (a closed
        // standard error) must not carry the failure out of the frame. The line is kept above.
        try { Sink?.Invoke(level, entry.Message); }
        catch (Exception) { }
    }

    /// <summary>The lines still held, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            var list = new List<LogEntry>(s_count);
            for (int i = 0; i < s_count; i++) list.Add(s_ring[(s_start + i) % Capacity]);
            return list;
        }
    }

    public static IEnumerable<string> Messages(LogLevel? level = null) =>
        Entries.Where(e => level is null || e.Level == level).Select(e => e.Message);

    public static bool Contains(string text, LogLevel? level = null) =>
        Messages(level).Any(m => m.Contains(text, StringComparison.Ordinal));

    public static void Clear()
    {
        s_start = 0;
        s_count = 0;
    }
}
