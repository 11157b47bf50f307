/*
 * Checks that ScreenshotFolder.Ensure makes the folders a screenshot path needs, and that a path
 * it cannot make gives false and one warning, not an exception or an error.
 */
using Keyfall.Desktop.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Desktop.Tests.Hosting;

public sealed class ScreenshotFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("keyfall-shot-").FullName;

    public ScreenshotFolderTests() => Log.Clear();

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_folder_under_a_file_cannot_be_made_and_says_so_as_a_warning()
    {
        // As KEYFALL_SCREENSHOT=/etc/passwd/shot.png asks: a folder inside a plain file.
        var file = Path.Combine(_dir, "passwd");
        // A plain file where a folder is needed makes the creation fail whatever rights the test
        // runs with.
        File.WriteAllText(file, "");
        var shot = Path.Combine(file, "shot.png");

        Assert.False(ScreenshotFolder.Ensure(shot));
        var warning = Assert.Single(Log.Messages(LogLevel.Warning));
        Assert.StartsWith($"Screenshot could not be written to {shot}", warning);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Missing_folders_on_the_way_are_made()
    {
        var shot = Path.Combine(_dir, "runs", "today", "shot.png");
        Assert.True(ScreenshotFolder.Ensure(shot));
        Assert.True(Directory.Exists(Path.GetDirectoryName(shot)));
        // Success is silent: no entry of any level is written.
        Assert.Empty(Log.Entries);
    }
}
