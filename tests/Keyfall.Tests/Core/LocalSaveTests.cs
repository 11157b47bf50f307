using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Storage;

namespace Keyfall.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class LocalSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "keyfall-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Typed_values_round_trip_with_booleans_as_one_or_zero()
    {
        using var host = new HeadlessHost();
        Assert.True(LocalSave.GetBool("OpenSound", true));
        LocalSave.SetBool("OpenSound", false);
        Assert.False(LocalSave.GetBool("OpenSound", true));
        Assert.Equal(0, host.World.Prefs.GetInt("OpenSound"));
        LocalSave.SetBool("OpenMusic", true);
        Assert.Equal(1, host.World.Prefs.GetInt("OpenMusic"));

        LocalSave.SetInt("RATE_KEY", 2); // not exactly 1: reads false
        Assert.False(LocalSave.GetBool("RATE_KEY", true));

        LocalSave.SetInt(TaskType.GameTimes, 5);
        Assert.Equal(5, host.World.Prefs.GetInt("GameTimes"));
        Assert.Equal(5, LocalSave.GetInt(TaskType.GameTimes, 0));

        LocalSave.SetFloat("f", 0.25f);
        LocalSave.SetString("s", "1.0.2");
        Assert.Equal(0.25f, LocalSave.GetFloat("f", 0));
        Assert.Equal("1.0.2", LocalSave.GetString("s", ""));
        Assert.Equal(7, LocalSave.GetInt("s", 7)); // stored as a string: no int there
        Assert.True(LocalSave.HasKey("s"));
        Assert.False(LocalSave.HasKey("nothing"));

        // The same values come back from the file, each with its type.
        LocalSave.SaveAll();
        var disk = new PreferenceStore(host.DataDir);
        Assert.Equal((0, 1, 5), (disk.GetInt("OpenSound"), disk.GetInt("OpenMusic"), disk.GetInt("GameTimes")));
        Assert.Equal(0.25f, disk.GetFloat("f"));
        Assert.Equal("1.0.2", disk.GetString("s"));
        Assert.Null(disk.GetInt("s"));

        LocalSave.DeleteAll();
        Assert.False(LocalSave.HasKey("s"));
    }

    [Fact]
    public void Lists_are_stored_in_the_wrapper_json_form()
    {
        using var host = new HeadlessHost();
        LocalSave.SetList("L", new List<int> { 1, 2, 3 });
        Assert.Equal("{\"target\":[1,2,3]}", host.World.Prefs.GetString("L"));
        Assert.Equal(new[] { 1, 2, 3 }, LocalSave.GetList<int>("L"));

        LocalSave.SetList("Names", new List<string> { "a", "b" });
        Assert.Equal(new[] { "a", "b" }, LocalSave.GetList<string>("Names"));

        LocalSave.SetString("E", "");
        Assert.Empty(LocalSave.GetList<int>("E"));
        Assert.Empty(LocalSave.GetList<int>("absent"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"target\":[\"x\"]}")]
    public void A_damaged_stored_list_reads_as_empty_with_a_warning(string text)
    {
        using var host = new HeadlessHost();
        LocalSave.SetString("L", text);
        Assert.Empty(LocalSave.GetList<int>("L"));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.StartsWith("Stored list L could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_map_wrapper_writes_keys_and_values_and_reads_the_shorter_length()
    {
        var map = new Serialization<string, int>(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        Assert.Equal("{\"keys\":[\"a\",\"b\"],\"values\":[1,2]}", map.ToJson());
        var back = Serialization<string, int>.FromJson("{\"keys\":[\"a\",\"b\",\"c\"],\"values\":[1,2]}").ToDictionary();
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, back);
    }

    [Fact]
    public void A_change_is_on_disk_a_second_later_without_any_flush()
    {
        Directory.CreateDirectory(_dir);
        using var host = new HeadlessHost(_dir);
        // Not at the clock's start: the second is counted from the change, not from zero.
        host.Advance(5f);
        LocalSave.SetInt("Gold", 5);
        host.Advance(0.9f);
        host.World.Prefs.WaitForPendingWrite();
        Assert.Null(new PreferenceStore(_dir).GetInt("Gold"));

        host.Advance(0.2f);
        host.World.Prefs.WaitForPendingWrite();
        // The process dies here: nothing is flushed, the host is never disposed. A new start
        // reads what was written behind.
        Assert.Equal(5, new PreferenceStore(_dir).GetInt("Gold"));
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_backup_then_to_an_empty_store()
    {
        Directory.CreateDirectory(_dir);
        using (new HeadlessHost(_dir))
        {
            LocalSave.SetInt("CUR_LEVEL", 4);
            LocalSave.SaveAll();
            LocalSave.SetInt("CUR_LEVEL", 5);
            LocalSave.SaveAll(); // the file holds 5, the backup 4
        }
        var file = Path.Combine(_dir, PreferenceStore.FileName);
        File.WriteAllText(file, "{ \"CUR_LEVEL\": { \"i\": 5 ");

        using (new HeadlessHost(_dir))
        {
            Assert.Equal(4, LocalSave.GetInt("CUR_LEVEL", 1));
            Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("is damaged and was not used", StringComparison.Ordinal));
            Assert.Contains(Log.Messages(LogLevel.Warning), m => m.StartsWith("Preferences restored from the backup", StringComparison.Ordinal));
        }

        File.WriteAllText(file, "garbage");
        File.WriteAllText(file + ".bak", "garbage too");
        using (new HeadlessHost(_dir))
        {
            Assert.Equal(1, LocalSave.GetInt("CUR_LEVEL", 1));
            Assert.Equal(2, Log.Messages(LogLevel.Warning).Count(m => m.Contains("is damaged and was not used", StringComparison.Ordinal)));
        }
    }
}
