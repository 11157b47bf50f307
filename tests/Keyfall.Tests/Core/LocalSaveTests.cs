/*
 * Exercises the saved preferences: typed values, lists kept as JSON, delayed writing, and what is
 * read when stored data is damaged, of another type or out of range. The static LocalSave calls
 * work on the store of the current HeadlessHost, so a host is opened before they are used. Results
 * are checked through LocalSave itself, through the host's Prefs, through a second PreferenceStore
 * that reads the file, or through the logged warnings. Tests that start again on the same data
 * pass _dir to their hosts.
 */
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Storage;

namespace Keyfall.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class LocalSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder name. Nothing is
    /// created here; the tests that need the folder create it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "keyfall-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never made the folder ends up here too: DirectoryNotFoundException is an
        // IOException, so cleaning up does not fail it.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Typed_values_round_trip_with_booleans_as_one_or_zero()
    {
        using var host = new HeadlessHost();
        // Nothing is stored yet, so this true is the default handed in.
        Assert.True(LocalSave.GetBool("OpenSound", true));
        LocalSave.SetBool("OpenSound", false);
        Assert.False(LocalSave.GetBool("OpenSound", true));
        Assert.Equal(0, host.World.Prefs.GetInt("OpenSound"));
        LocalSave.SetBool("OpenMusic", true);
        Assert.Equal(1, host.World.Prefs.GetInt("OpenMusic"));

        // The default passed below is true, so the false must come from the stored 2 and not from
        // a fallback.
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
        // A second store on the same folder has to read the file, so these values cannot come from
        // the memory of the host's store. It must be opened after SaveAll.
        var disk = new PreferenceStore(host.DataDir);
        Assert.Equal((0, 1, 5), (disk.GetInt("OpenSound"), disk.GetInt("OpenMusic"), disk.GetInt("GameTimes")));
        Assert.Equal(0.25f, disk.GetFloat("f"));
        Assert.Equal("1.0.2", disk.GetString("s"));
        // The store itself answers null for a value of another type; LocalSave turns that into the
        // caller's default, the 7 above.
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
        // A key that was never stored gives an empty list and not null, so callers can loop over
        // the result unchecked.
        Assert.Empty(LocalSave.GetList<int>("absent"));
    }

    /// <summary>
    /// Three depths of damage: text that is no JSON, valid JSON without the wrapper object, and the
    /// right wrapper around an element that is not an int.
    /// </summary>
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
        // Three keys meet two values, so "c" has no partner and is dropped instead of failing the
        // read.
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
        // The clock now stands at 5.9 s, 0.9 s after the change. A delay counted from zero would
        // already have run out.
        host.Advance(0.9f);
        // Waiting first means a write that started too early is finished and seen by the next
        // check, not missed by a race.
        host.World.Prefs.WaitForPendingWrite();
        Assert.Null(new PreferenceStore(_dir).GetInt("Gold"));

        // This brings the clock to 6.1 s, 1.1 s after the change, so the write is due.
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
        // Two saves are needed, because the backup holds what the file held before the latest
        // save. Disposing the host with nothing changed must leave that backup at 4, which is
        // expected below.
        using (new HeadlessHost(_dir))
        {
            LocalSave.SetInt("CUR_LEVEL", 4);
            LocalSave.SaveAll();
            LocalSave.SetInt("CUR_LEVEL", 5);
            LocalSave.SaveAll(); // the file holds 5, the backup 4
        }
        var file = Path.Combine(_dir, PreferenceStore.FileName);
        // The JSON is cut off before its braces close. The 5 can still be seen in it but must not
        // be used.
        File.WriteAllText(file, "{ \"CUR_LEVEL\": { \"i\": 5 ");

        using (new HeadlessHost(_dir))
        {
            // The three possible sources give different numbers: 5 from the damaged file, 4 from
            // the backup, 1 from the default.
            Assert.Equal(4, LocalSave.GetInt("CUR_LEVEL", 1));
            Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("is damaged and was not used", StringComparison.Ordinal));
            Assert.Contains(Log.Messages(LogLevel.Warning), m => m.StartsWith("Preferences restored from the backup", StringComparison.Ordinal));
        }

        File.WriteAllText(file, "garbage");
        File.WriteAllText(file + ".bak", "garbage too");
        using (new HeadlessHost(_dir))
        {
            Assert.Equal(1, LocalSave.GetInt("CUR_LEVEL", 1));
            // One warning for the file and one for the backup. The exact count also needs the log
            // to start empty with this host, since the block before logged the same words.
            Assert.Equal(2, Log.Messages(LogLevel.Warning).Count(m => m.Contains("is damaged and was not used", StringComparison.Ordinal)));
        }
    }

    [Theory]
    [InlineData("int", "Gold", "is not a whole number; 0 is used")]
    [InlineData("float", "sdk_volume", "is not a number; 0.5 is used")]
    [InlineData("string", "LastSignedTime", "is not text; none is used")]
    [InlineData("list", "UsingColorKey_Count_Key", "is not a list")]
    public void A_value_stored_with_another_type_reads_as_the_default_with_one_warning(string read, string key, string said)
    {
        using var host = new HeadlessHost();
        // Each stored as something else than it is read as: an edited or damaged store.
        if (read == "int") LocalSave.SetString(key, "12");
        else LocalSave.SetInt(key, 7);
        // Reading three times shows that the default comes back on each read while the warning is
        // given just once.
        for (int i = 0; i < 3; i++)
        {
            switch (read)
            {
                case "int": Assert.Equal(0, LocalSave.GetInt(key, 0)); break;
                case "float": Assert.Equal(0.5f, LocalSave.GetFloat(key, 0.5f)); break;
                case "string": Assert.Equal("none", LocalSave.GetString(key, "none")); break;
                default: Assert.Empty(LocalSave.GetList<int>(key)); break;
            }
        }
        var warning = Assert.Single(Log.Messages(LogLevel.Warning));
        Assert.Contains($"Stored {key} {said}", warning);
        // An absent key is a first start, not damage: nothing is said.
        Log.Clear();
        Assert.Equal(4, LocalSave.GetInt("NeverStored", 4));
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Each row is the stored number and the number read with a range of 0 to 10. Values beyond an
    /// end are moved to that end, so 12 gives 10, and int.MinValue shows that the extreme does not
    /// overflow. 3 lies inside and passes without a warning.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(12, 10)]
    [InlineData(3, 3)]
    public void A_counter_outside_what_the_game_stores_is_brought_within_its_range_with_one_warning(int stored, int used)
    {
        using var host = new HeadlessHost();
        LocalSave.SetInt("Gold", stored);
        // The arguments after the key are the default, the lowest and the highest allowed value.
        Assert.Equal(used, LocalSave.GetInt("Gold", 0, 0, 10));
        Assert.Equal(used, LocalSave.GetInt("Gold", 0, 0, 10));
        var warnings = Log.Messages(LogLevel.Warning).ToList();
        if (stored == used) Assert.Empty(warnings);
        else Assert.Equal($"Stored Gold = {stored} is outside 0..10; {used} is used", Assert.Single(warnings));
    }

    [Fact]
    public void A_stored_list_without_its_list_is_reported_and_read_empty()
    {
        using var host = new HeadlessHost();
        // The first text misspells the key, so there is no target at all. The second has target
        // twice, which is refused as damage instead of picking either list.
        foreach (var damaged in new[] { "{\"targte\":[1,2]}", "{\"target\":[],\"target\":[1,2]}" })
        {
            LocalSave.SetString("L", damaged);
            // Cleared in each round, so the warning from the first text cannot satisfy the check
            // for the second.
            Log.Clear();
            Assert.Empty(LocalSave.GetList<int>("L"));
            Assert.Contains(Log.Messages(LogLevel.Warning), m => m.StartsWith("Stored list L could not be read", StringComparison.Ordinal));
        }
        // A null list is still read as an empty one, as the wrapper has always read it.
        LocalSave.SetString("L", "{\"target\":null}");
        Log.Clear();
        Assert.Empty(LocalSave.GetList<int>("L"));
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }
}
