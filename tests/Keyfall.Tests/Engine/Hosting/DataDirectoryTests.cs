using Keyfall.Engine.Hosting;

namespace Keyfall.Tests.Engine.Hosting;

public sealed class DataDirectoryTests
{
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
        var dir = AppInfo.LocateDataDirectory(_ => null, out var unusual);
        Assert.EndsWith(Path.Combine(".local", "share", "keyfall"), dir);
        Assert.NotNull(unusual);
        Assert.Contains("HOME is not set", unusual);
        Assert.Contains(dir, unusual);
    }
}
