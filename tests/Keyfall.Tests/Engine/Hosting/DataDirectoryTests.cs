/*
 * Checks which folder AppInfo.LocateDataDirectory picks and what it reports through its out
 * string. KEYFALL_DATA_DIR wins, then XDG_DATA_HOME, HOME, the account's home and last the
 * temporary folder; the string is null for the first three. Lookups are passed in as delegates, so
 * the process's environment is left alone.
 */
using Keyfall.Engine.Hosting;

namespace Keyfall.Tests.Engine.Hosting;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// An empty variable counts as unset, as the second row shows. The override is used exactly as
    /// given, while the other bases get a keyfall subfolder.
    /// </summary>
    [Theory]
    [InlineData("/d", "/x", "/h", "/d")]
    [InlineData("", "/x", "/h", "/x/keyfall")]
    [InlineData(null, null, "/h", "/h/.local/share/keyfall")]
    public void The_data_folder_follows_the_environment_without_a_word_in_the_usual_places(string? over, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["KEYFALL_DATA_DIR"] = over, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, AppInfo.LocateDataDirectory(k => env.GetValueOrDefault(k), out var unusual));
        Assert.Null(unusual);
    }

    [Fact]
    public void Without_HOME_the_start_up_is_told_where_progress_is_kept()
    {
        var dir = AppInfo.LocateDataDirectory(_ => null, () => "/home/ada", out var unusual);
        Assert.Equal("/home/ada/.local/share/keyfall", dir);
        Assert.Equal("HOME is not set: progress is kept in /home/ada/.local/share/keyfall; set KEYFALL_DATA_DIR to keep it elsewhere", unusual);

        // The process's own answer, whatever this machine's account has.
        dir = AppInfo.LocateDataDirectory(_ => null, out unusual);
        // Here the real account is asked, so only the path's tail, its being rooted and its
        // mention in the message can be checked.
        Assert.EndsWith(Path.Combine(".local", "share", "keyfall"), dir);
        Assert.True(Path.IsPathRooted(dir), dir);
        Assert.Contains(dir, unusual);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("temp")] // the runtime's own fallback for an account without a home
    public void Without_HOME_or_an_account_home_the_temporary_folder_is_named_as_a_place_that_may_be_emptied(string? accountHome)
    {
        // Attribute arguments must be constants, so "temp" stands in the row and is swapped for
        // the real path here.
        var temp = Path.GetTempPath();
        var dir = AppInfo.LocateDataDirectory(_ => null, () => accountHome == "temp" ? temp : accountHome, out var unusual);
        Assert.Equal(Path.Combine(temp, ".local", "share", "keyfall"), dir);
        Assert.Equal($"HOME is not set and the account has no home folder: progress is kept in {dir}, under the temporary folder, and may be lost; set KEYFALL_DATA_DIR to keep it elsewhere", unusual);
    }
}
