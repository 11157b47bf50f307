using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Keyfall.Engine.Logging;
using Raylib_cs;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// raylib does not stop when GLFW fails to make its window: it goes on into its OpenGL set-up and
/// the process dies of a segmentation fault. The display probe catches that before raylib starts;
/// this watch covers a display that goes away, or turns OpenGL down, after the probe. While the
/// window is made, raylib's messages come here: each is printed as raylib would print it, and one
/// that means no window will come ends the game at once with a plain message and exit code 1.
/// </summary>
internal static unsafe class WindowOpening
{
    private const int Fatal = 6;

    // GLFW's codes that only ever mean the window and its OpenGL context cannot be made.
    private static readonly (string Code, string Why)[] s_fatalErrors =
    [
        ("65542", "the display offers no OpenGL the game can use"),
        ("65543", "the display's OpenGL is older than the game needs (3.3)"),
        ("65545", "the display has no pixel format the game can draw in"),
        ("65550", "the display went away while the window was being made"),
    ];

    /// <summary>Runs <paramref name="open"/> (raylib's window opening) under the watch.</summary>
    public static void Watch(Action open)
    {
        Raylib.SetTraceLogCallback(&OnMessage);
        try { open(); }
        finally { Raylib.SetTraceLogCallback(null); }
    }

    /// <summary>Why a message from raylib during the opening means there will be no window, or null when it does not.</summary>
    internal static string? WhyNoWindow(string message)
    {
        if (message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal))
            return "the window system could not be started (is the display still there?)";
        const string error = "GLFW: Error: ";
        if (!message.StartsWith(error, StringComparison.Ordinal)) return null;
        foreach (var (code, why) in s_fatalErrors)
        {
            if (!message.AsSpan(error.Length).StartsWith(code + " ")) continue;
            int at = message.IndexOf("Description: ", StringComparison.Ordinal);
            return at < 0 ? why : $"{why} ({message[(at + "Description: ".Length)..]})";
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((nint)text, (nint)args);
        Console.Out.WriteLine($"{Label(level)}: {message}");
        string? why = WhyNoWindow(message);
        if (why is null && level < Fatal) return;
        // raylib ends the process itself after a fatal message only when it prints it itself.
        Log.Error($"The window cannot be opened: {why ?? message}");
        Environment.Exit(1);
    }

    private static string Label(int level) => level switch
    {
        1 => "TRACE",
        2 => "DEBUG",
        3 => "INFO",
        4 => "WARNING",
        5 => "ERROR",
        _ => "FATAL",
    };
}
