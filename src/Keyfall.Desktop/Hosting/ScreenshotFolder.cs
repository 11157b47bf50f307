using Keyfall.Engine.Logging;

namespace Keyfall.Desktop.Hosting;

/// <summary>Makes the folder a screenshot goes into; a folder that cannot be made costs the screenshot, never the game.</summary>
internal static class ScreenshotFolder
{
    /// <summary>Whether the folder of <paramref name="path"/> exists now; when it cannot be made, says so as a warning.</summary>
    public static bool Ensure(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Screenshot could not be written to {path}: its folder cannot be made ({ex.Message})");
            return false;
        }
    }
}
