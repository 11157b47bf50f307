using System.Globalization;
using System.Numerics;
using Keyfall.Engine.Input;
using Keyfall.Engine.Logging;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// A short script for a window run without a hand on the mouse (CI, screenshots): taps at given
/// frames, at points given as fractions of the window (so one script serves every window shape),
/// and windows opened by name at given frames. KEYFALL_TAPS="90:0.9,0.06 150:0.3,0.45" taps the
/// top right corner at frame 90 and a point left of the middle at frame 150; KEYFALL_OPEN=
/// "RateWindow@90" opens the rating prompt at frame 90.
/// </summary>
internal sealed class ScreenScript : IPointerScript
{
    private readonly List<(long Frame, Vector2 At)> _taps;
    private readonly List<(long Frame, string Window)> _opens;
    private readonly Func<Vector2> _screen;
    private long _frame;

    public ScreenScript(IEnumerable<(long Frame, Vector2 At)> taps, IEnumerable<(long Frame, string Window)> opens, Func<Vector2> screen)
    {
        _taps = taps.OrderBy(t => t.Frame).ToList();
        _opens = opens.OrderBy(o => o.Frame).ToList();
        _screen = screen;
    }

    public bool IsEmpty => _taps.Count == 0 && _opens.Count == 0;

    /// <summary>Taps, as "frame:x,y" items separated by blanks or semicolons; a bad item is a warning and left out.</summary>
    public static List<(long Frame, Vector2 At)> ParseTaps(string? text)
    {
        var list = new List<(long, Vector2)>();
        foreach (var item in Items(text))
        {
            var parts = item.Split(':', ',');
            if (parts.Length == 3 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long f) && f > 0
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && x is >= 0f and <= 1f
                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && y is >= 0f and <= 1f)
                list.Add((f, new Vector2(x, y)));
            else
                Log.Warning($"KEYFALL_TAPS: \"{item}\" is not frame:x,y with x and y between 0 and 1; left out");
        }
        return list;
    }

    /// <summary>Windows to open, as "Name@frame" items; a bad item is a warning and left out.</summary>
    public static List<(long Frame, string Window)> ParseOpens(string? text)
    {
        var list = new List<(long, string)>();
        foreach (var item in Items(text))
        {
            int at = item.LastIndexOf('@');
            if (at > 0 && long.TryParse(item[(at + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out long f) && f > 0)
                list.Add((f, item[..at]));
            else
                Log.Warning($"KEYFALL_OPEN: \"{item}\" is not Name@frame; left out");
        }
        return list;
    }

    private static IEnumerable<string> Items(string? text) =>
        (text ?? "").Split(new[] { ' ', ';' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Called before each frame with its number (from 1): opens what is due through <paramref name="open"/>.</summary>
    public void BeforeFrame(long frame, Action<string> open)
    {
        _frame = frame;
        foreach (var (f, window) in _opens)
            if (f == frame) open(window);
    }

    public PointerSample Next(PointerSample device)
    {
        foreach (var (f, at) in _taps)
        {
            // Down on the tap's frame, up on the next: a player's quickest tap.
            if (f == _frame || f + 1 == _frame)
            {
                var size = _screen();
                return new PointerSample(new Vector2(at.X * size.X, at.Y * size.Y), f == _frame);
            }
        }
        return device;
    }
}
