namespace Keyfall.Engine.Storage;

/// <summary>
/// An exclusive hold on a data folder, so two copies of the game never write one store over each
/// other. It is an operating-system lock on a file in the folder (a file opened with no sharing,
/// which .NET takes as <c>flock</c> on Linux), not a marker file: the system lets go of it when the
/// process ends in any way, a kill included, so a crash never leaves the game locked out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "keyfall.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the folder. Null when another copy holds it; <paramref name="problem"/> then says so.
    /// A folder where the lock file cannot be made at all (read-only, say) is not refused: the
    /// lock is then not held, <paramref name="problem"/> says why, and the store reports its own trouble.
    /// </summary>
    public static DataFolderLock? TryTake(string directory, out string? problem, out bool heldElsewhere)
    {
        var path = System.IO.Path.Combine(directory, FileName);
        heldElsewhere = false;
        try
        {
            Directory.CreateDirectory(directory);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return new DataFolderLock(file, path);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            heldElsewhere = true;
            problem = $"Keyfall is already running with the data folder {directory}; close it first";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"The data folder {directory} could not be locked, so a second copy of the game would not be noticed: {ex.Message}";
            return null;
        }
    }

    // A lock held by another open file comes back as EWOULDBLOCK (11) on Linux and as a sharing
    // violation (32) on Windows.
    private static bool IsHeldElsewhere(IOException ex) => (ex.HResult & 0xFFFF) is 11 or 32 or 33;

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
