/*
 * Tests the preference store against real files in a temporary folder: values go in through
 * LocalSave or a store directly, reach the disk, and are read back by a store opened afresh. A
 * write happens either at once, through SaveAll or Flush, or later, when advancing the host's
 * frames makes the write-behind fall due; the later kind must be waited for before the file is
 * read. Many tests plant a damaged file or block a path first, then check the values, the warnings
 * and the files left in the folder. The log is shared state, so its messages count as results and
 * it is cleared before each test.
 */
using System.Text;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Storage;

namespace Keyfall.Tests.Engine.Storage;

/// <summary>The preference store through its file: what a reopened store reads back, and when.</summary>
[Collection(GameCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh Guid gives each case its own
    /// folder and no file carries over from another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "keyfall-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_dir);
        // The log is static and outlives a test, while many tests here count warnings or require
        // none, so leftovers would fail them.
        Log.Clear();
    }

    public void Dispose()
    {
        // A folder that cannot be deleted, say because a file in it is still open, must not fail a
        // test that has otherwise passed.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private string MainFile => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>What a new start would read: a store opened afresh on the folder, once pending writes are done.</summary>
    private PreferenceStore Reopen(HeadlessHost? host = null)
    {
        // The writer works apart from the frames, so the file may still be the old one until this
        // returns. Callers that pass no host have already flushed or waited for the writer
        // themselves.
        host?.World.Prefs.WaitForPendingWrite();
        return new PreferenceStore(_dir);
    }

    private static int Warnings(string part) =>
        Log.Messages(LogLevel.Warning).Count(m => m.Contains(part, StringComparison.Ordinal));

    [Fact]
    public void Strings_floats_lists_and_bools_survive_a_flush_and_a_reopen()
    {
        // Holds what a text format has to escape or encode: quotes, a backslash, a line break,
        // accented and Chinese letters, and a character that takes two UTF-16 units.
        const string text = "Zoë's \"key\" \\ line\nbreak \u4E2D\u6587 \U0001F511";
        using (new HeadlessHost(_dir))
        {
            LocalSave.SetString("s", text);
            LocalSave.SetString("empty", "");
            LocalSave.SetFloat("f", 0.1f);
            // The negative float of smallest normal magnitude: a writer that rounds to a few
            // decimals would turn it into zero.
            LocalSave.SetFloat("tiny", -1.17549435E-38f);
            LocalSave.SetList("L", new List<int> { 3, -1, 7 });
            LocalSave.SetBool("on", true);
            LocalSave.SetBool("off", false);
            LocalSave.SetInt("min", int.MinValue);
            LocalSave.SaveAll();
        }

        // A second host on the same folder starts with a store of its own, so what LocalSave
        // returns from here on came from the file.
        using (var host = new HeadlessHost(_dir))
        {
            // The defaults passed in this block differ from the stored values, so a lost key
            // cannot pass for a kept one.
            Assert.Equal(text, LocalSave.GetString("s", "absent"));
            Assert.Equal("", LocalSave.GetString("empty", "absent"));
            Assert.Equal(0.1f, LocalSave.GetFloat("f", 0));
            Assert.Equal(-1.17549435E-38f, LocalSave.GetFloat("tiny", 0));
            Assert.Equal(new[] { 3, -1, 7 }, LocalSave.GetList<int>("L"));
            Assert.True(LocalSave.GetBool("on", false));
            Assert.False(LocalSave.GetBool("off", true));
            Assert.Equal(int.MinValue, LocalSave.GetInt("min", 0));
            // A value read with another type reads as absent after a reopen too.
            var prefs = host.World.Prefs;
            Assert.Equal((null, null, null), (prefs.GetInt("s"), prefs.GetFloat("s"), prefs.GetString("min")));
            Assert.Equal((null, null), (prefs.GetInt("f"), prefs.GetString("f")));
            Assert.Empty(Log.Messages(LogLevel.Warning));
        }
    }

    [Fact]
    public void A_store_on_a_missing_nested_folder_makes_the_folder_at_its_first_write()
    {
        var nested = Path.Combine(_dir, "a", "b", "keyfall");
        // Opening on a folder that does not exist counts as a normal first start: no warning is
        // logged, as the last assertion checks.
        var store = new PreferenceStore(nested);
        store.SetInt("Gold", 3);
        store.Flush();
        Assert.Equal(3, new PreferenceStore(nested).GetInt("Gold"));
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_value_changed_every_frame_is_still_written_within_the_bound()
    {
        using var host = new HeadlessHost(_dir);
        host.Advance(2f);
        int frame = 0;
        int? writtenBy(float seconds)
        {
            // Rounds up so that the frames cover at least the time asked for. The counter lives
            // outside this function, so values keep rising from one call to the next and show when
            // a value was set.
            int frames = (int)Math.Ceiling(seconds / host.FixedStep);
            for (int i = 0; i < frames; i++) { LocalSave.SetInt("Frame", ++frame); host.Step(); }
            return Reopen(host).GetInt("Frame");
        }

        // Each frame's change must not push the write back: within the bound (and one frame) something is on disk.
        Assert.NotNull(writtenBy((float)PreferenceStore.WriteBehindSeconds + 2 * host.FixedStep));
        // The last value set in the first run, the base from which the next check measures how
        // fresh the file is.
        int firstFrames = frame;
        // Three bounds later the file holds a value set in the last bound, not the first one written.
        Assert.True(writtenBy(3f) > firstFrames + (int)(2f / host.FixedStep));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_reach_the_disk()
    {
        using var host = new HeadlessHost(_dir);
        LocalSave.SetInt("a", 1);
        LocalSave.SetInt("b", 2);
        LocalSave.SaveAll();

        // Deleting an absent key changes nothing, so it must not mark the store dirty and cause a
        // needless write.
        host.World.Prefs.DeleteKey("never there");
        Assert.False(host.World.Prefs.IsDirty);
        host.World.Prefs.DeleteKey("a");
        // No SaveAll follows the delete: 1.1 s is long enough for the write-behind to fall due, so
        // the deletion has to reach the file by that route.
        host.Advance(1.1f);
        var reopened = Reopen(host);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));

        LocalSave.DeleteAll();
        LocalSave.SaveAll();
        Assert.Equal(0, Reopen().Count);
    }

    /// <summary>Two saves of one value by a game that then quits: the file holds the newer, the backup the older.</summary>
    private void SaveTwice(string key, int older, int newer)
    {
        // Two separate saves are needed: the second one turns the file holding the older value
        // into the backup. Setting both values before a single save would leave the older one
        // nowhere.
        using var host = new HeadlessHost(_dir);
        LocalSave.SetInt(key, older);
        LocalSave.SaveAll();
        LocalSave.SetInt(key, newer);
        LocalSave.SaveAll();
    }

    [Fact]
    public void A_store_restored_from_its_backup_writes_the_main_file_again()
    {
        SaveTwice("CUR_LEVEL", older: 4, newer: 5);
        // Cut off before the entry closes. The 5 can still be seen in the text, but the store must
        // take the backup's 4 over a value from a broken entry.
        File.WriteAllText(MainFile, "{ \"CUR_LEVEL\": { \"i\": 5 ");

        using (var host = new HeadlessHost(_dir))
        {
            Assert.Equal(4, LocalSave.GetInt("CUR_LEVEL", 1));
            Assert.Equal(1, Warnings("Preferences restored from the backup"));
            Assert.Equal(1, Warnings("is damaged and was not used"));
            // Nothing is set in this host, so the write can only come from the restore itself
            // leaving the store with something to write.
            host.Advance(1.1f);
            host.World.Prefs.WaitForPendingWrite();
        }

        // The main file is whole again and opens without a word.
        Log.Clear();
        Assert.Equal(4, Reopen().GetInt("CUR_LEVEL"));
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_good_file_is_not_taken_for_a_restore_and_is_not_written_again()
    {
        SaveTwice("Gold", older: 1, newer: 2);
        var before = File.ReadAllBytes(MainFile);

        using var host = new HeadlessHost(_dir);
        Assert.Equal(2, LocalSave.GetInt("Gold", 0));
        Assert.False(host.World.Prefs.IsDirty);
        LocalSave.SetInt("Gold", 2); // the value it already holds
        Assert.False(host.World.Prefs.IsDirty);
        host.Advance(2f);
        LocalSave.SaveAll(); // nothing changed: the file and its backup stay as they are
        Assert.Equal(before, File.ReadAllBytes(MainFile));
        // A needless save would have rotated the current file into the backup, which would then
        // hold 2 and have lost the older value.
        Assert.Equal(1, ReadBackup().GetInt("Gold"));
        Assert.Empty(Log.Messages(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    private PreferenceStore ReadBackup()
    {
        // A store opened on the test folder would read the main file first, so the backup is
        // copied under the main file's name into a folder of its own. That folder lies inside the
        // test folder and is deleted with it.
        var copy = Path.Combine(_dir, "backup-copy");
        Directory.CreateDirectory(copy);
        File.Copy(MainFile + ".bak", Path.Combine(copy, PreferenceStore.FileName), overwrite: true);
        return new PreferenceStore(copy);
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file_says_so_once_and_lands_when_it_can()
    {
        using var host = new HeadlessHost(_dir);
        LocalSave.SetInt("Gold", 1);
        LocalSave.SaveAll();
        var good = File.ReadAllBytes(MainFile);

        // Neither temporary path can be written: folders stand where the new file would go.
        Directory.CreateDirectory(MainFile + ".tmp");
        Directory.CreateDirectory(MainFile + ".new");
        // The frames alone tell what the writer did: a write-behind falls due, the writer
        // finishes, and the next frame reports it.
        void AWriteBehindLater()
        {
            host.Advance(1.1f);
            // The limit of 10 s makes a stuck writer fail the test instead of hanging it.
            Assert.True(SpinWait.SpinUntil(() => !host.World.Prefs.IsWriting, 10_000));
            host.Step();
        }

        LocalSave.SetInt("Gold", 2);
        // Four writes fail in a row, yet the single warning required below shows that repeated
        // failures are reported once.
        for (int i = 0; i < 4; i++) AWriteBehindLater();
        Assert.Equal(good, File.ReadAllBytes(MainFile));
        var warning = Assert.Single(Log.Messages(LogLevel.Warning), m => m.StartsWith($"Preferences could not be written to {MainFile}; the last good file is kept: ", StringComparison.Ordinal));
        Assert.Contains(".tmp", warning); // and why
        // The store must stay dirty after a failure, or the 2 would never be tried again and would
        // be lost when the game quits.
        Assert.True(host.World.Prefs.IsDirty);

        // Only one of the two paths is freed. The folder at .tmp still stands, so the write has to
        // succeed through .new.
        Directory.Delete(MainFile + ".new");
        AWriteBehindLater();
        Assert.Equal(2, Reopen().GetInt("Gold"));
        // A second success after the recovery: the message that writing works again must not be
        // repeated, so its count below stays at 1.
        LocalSave.SetInt("Gold", 3);
        AWriteBehindLater();
        Assert.Equal(3, Reopen().GetInt("Gold"));
        Assert.Equal(1, Log.Messages(LogLevel.Info).Count(m => m == $"Preferences are written to {MainFile} again"));
        Assert.Equal(1, Warnings("Preferences could not be written"));
    }

    [Fact]
    public void A_backup_path_that_cannot_be_written_still_lets_the_main_file_be_replaced()
    {
        using var host = new HeadlessHost(_dir);
        LocalSave.SetInt("Gold", 1);
        LocalSave.SaveAll();
        // The first save had no earlier file to keep, so the .bak name is still free for a folder.
        // From here on, keeping a backup fails at each save.
        Directory.CreateDirectory(MainFile + ".bak");

        // Each of the three saves meets the blocked backup path and must still replace the main
        // file, while the warning about the backup comes once.
        for (int gold = 2; gold <= 4; gold++)
        {
            LocalSave.SetInt("Gold", gold);
            LocalSave.SaveAll();
            Assert.Equal(gold, Reopen().GetInt("Gold"));
        }
        Assert.Equal(1, Warnings("could not be kept as"));
        Assert.Equal(0, Warnings("could not be written"));
        // The temporary file must have been moved into place, not left behind by the failed backup
        // step.
        Assert.False(File.Exists(MainFile + ".tmp"));
    }

    [Fact]
    public void A_string_longer_than_the_store_keeps_is_refused_when_set_and_writes_go_on()
    {
        using var host = new HeadlessHost(_dir);
        LocalSave.SetString("Record", "kept");
        // One character over the limit is the shortest string that must be refused; the longest
        // one allowed is tried further down.
        var tooLong = new string('x', PreferenceStore.MaxStringLength + 1);
        LocalSave.SetString("Record", tooLong);
        Assert.Equal(1, Warnings("Preference Record is not kept"));
        LocalSave.SetString("Record", tooLong); // tried again next frame: told once
        // A refused string is neither shortened nor stored as a removal: the earlier value stays.
        Assert.Equal("kept", LocalSave.GetString("Record", ""));
        Assert.Equal(1, Warnings("Preference Record is not kept"));

        // The longest string the store keeps is kept, and comes back from the file.
        var longest = new string('y', PreferenceStore.MaxStringLength);
        LocalSave.SetString("Longest", longest);
        LocalSave.SaveAll();
        Assert.Equal(longest, Reopen().GetString("Longest"));
        LocalSave.DeleteKey("Longest");

        // An ordinary change afterwards must still be written, which shows that the refused string
        // did not stay in the store and block the writer.
        LocalSave.SetInt("Gold", 9);
        host.Advance(1.1f);
        var reopened = Reopen(host);
        Assert.Equal(9, reopened.GetInt("Gold"));
        Assert.Equal("kept", reopened.GetString("Record"));
        Assert.Equal(0, Warnings("could not be written"));
    }

    [Fact]
    public void A_file_holding_a_string_too_long_to_write_loads_the_rest_and_keeps_saving()
    {
        // Built by hand because SetString refuses a string this long. Gold stands before the
        // oversized entry and Level after it, so loading has to carry on past it.
        var sb = new StringBuilder("{\n  \"Gold\": {\n    \"i\": 7\n  },\n  \"Huge\": {\n    \"s\": \"");
        sb.Append('y', PreferenceStore.MaxStringLength + 1);
        sb.Append("\"\n  },\n  \"Level\": {\n    \"i\": 3\n  }\n}");
        File.WriteAllText(MainFile, sb.ToString());
        sb.Clear();

        using var host = new HeadlessHost(_dir);
        Assert.Equal((7, 3), (LocalSave.GetInt("Gold", 0), LocalSave.GetInt("Level", 0)));
        // The oversized entry is dropped whole, not cut down to the limit.
        Assert.False(LocalSave.HasKey("Huge"));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("left out Huge (a string of", StringComparison.Ordinal));

        host.Advance(1.1f);
        var reopened = Reopen(host);
        Assert.Equal(7, reopened.GetInt("Gold"));
        Assert.Equal(0, Warnings("could not be written"));
    }

    /// <summary>
    /// Each row gives the file text, two keys that must survive with the values 1 and 2, and the
    /// key that must be dropped. In the third row D is lost as well, since 99999999999 is above the
    /// int maximum of 2147483647.
    /// </summary>
    [Theory]
    // cut short inside the second entry
    [InlineData("{\n  \"A\": {\n    \"i\": 1\n  },\n  \"B\": {\n    \"i\": 2\n  },\n  \"C\": {\n    \"s\": \"hal", "A", "B", "C")]
    // a damaged value in the middle
    [InlineData("{\n  \"A\": {\n    \"i\": 1\n  },\n  \"C\": {\n    \"i\": 3x\n  },\n  \"B\": {\n    \"i\": 2\n  }\n}", "A", "B", "C")]
    // a value of the wrong type, and one out of range
    [InlineData("{\n  \"A\": {\n    \"i\": 1\n  },\n  \"C\": {\n    \"i\": \"three\"\n  },\n  \"D\": {\n    \"i\": 99999999999\n  },\n  \"B\": {\n    \"i\": 2\n  }\n}", "A", "B", "C")]
    // garbage between entries, on one line per entry
    [InlineData("{\n\"A\":{\"i\":1},\n@@@@\n\"B\":{\"i\":2},\n\"C\":{\"f\":\"oops\"}\n}", "A", "B", "C")]
    // the opening of the file is lost
    [InlineData("\0\0\0\0\n  \"A\": {\n    \"i\": 1\n  },\n  \"B\": {\n    \"i\": 2\n  },\n  \"C\": {\"i\": [1]}\n}", "A", "B", "C")]
    // a closing brace turned into a comma: the damaged entry's object runs on over the rest
    [InlineData("{\n  \"A\": {\n    \"i\": 1\n  },\n  \"C\": {\n    \"i\": 3\n  ,\n  \"B\": {\n    \"i\": 2\n  }\n}", "A", "B", "C")]
    // an entry's value line and its close lost: its opening takes in the entries after it
    [InlineData("{\n  \"A\": {\n    \"i\": 1\n  },\n  \"C\": {\n  \"E\": {\n    \"i\": 5\n  },\n  \"B\": {\n    \"i\": 2\n  }\n}", "A", "B", "C")]
    public void A_damaged_file_without_a_backup_keeps_every_entry_that_reads_and_names_the_rest(string text, string a, string b, string dropped)
    {
        File.WriteAllText(MainFile, text);
        // Read before the host starts, because the first write moves this file away; the copy kept
        // aside is compared with these bytes.
        var original = File.ReadAllBytes(MainFile);

        using var host = new HeadlessHost(_dir);
        var prefs = host.World.Prefs;
        Assert.Equal((1, 2), (prefs.GetInt(a), prefs.GetInt(b)));
        // An entry that never closes is dropped even if its value can be read: in the row where a
        // brace became a comma, C has a whole 3 and must still be absent.
        Assert.False(prefs.HasKey(dropped));
        // One warning has to name all the losses, so a second message about damage fails here.
        var warning = Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("is damaged", StringComparison.Ordinal));
        Assert.Contains($"left out {dropped} (", warning);
        // A name in the list of losses is followed by a space and a bracketed reason, so this
        // pattern finds the key only if it was listed as lost.
        Assert.DoesNotContain($" {a} (", warning);
        Assert.DoesNotContain(" i (", warning); // the inner lines of a broken entry are not taken for entries

        // The first write keeps the damaged file aside, byte for byte, and writes a whole one.
        host.Advance(1.1f);
        prefs.WaitForPendingWrite();
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains($"The damaged preference file {MainFile} is kept aside as {aside}", Log.Messages(LogLevel.Warning));
        // Drops the warnings about the damage, so that the check after reopening sees only what
        // the rewritten file causes.
        Log.Clear();
        var reopened = Reopen();
        Assert.Equal((1, 2), (reopened.GetInt(a), reopened.GetInt(b)));
        Assert.Empty(Log.Messages(LogLevel.Warning));

        // Later writes rotate the new files only; the damaged one stays, and is the only one set aside.
        LocalSave.SetInt("more", 1);
        LocalSave.SaveAll();
        LocalSave.SetInt("more", 2);
        LocalSave.SaveAll();
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, "*.damaged-*"))));
        Assert.Equal(2, Reopen().GetInt("more"));
    }

    /// <summary>
    /// Both entries read in each row, so the damage can be found only by checking the form of the
    /// whole file, not by a failed entry.
    /// </summary>
    [Theory]
    // the opening brace lost
    [InlineData("\n  \"A\": {\n    \"i\": 1\n  },\n  \"B\": {\n    \"i\": 2\n  }\n}")]
    // cut short right after an entry
    [InlineData("{\n  \"A\": {\n    \"i\": 1\n  },\n  \"B\": {\n    \"i\": 2\n  }")]
    // a line of garbage between whole entries
    [InlineData("{\n  \"A\": {\n    \"i\": 1\n  },\n@@@@\n  \"B\": {\n    \"i\": 2\n  }\n}")]
    // entries with no comma between them
    [InlineData("{\n  \"A\": {\n    \"i\": 1\n  }\n  \"B\": {\n    \"i\": 2\n  }\n}")]
    public void A_file_that_is_not_whole_is_taken_for_damaged_even_when_every_entry_reads(string text)
    {
        File.WriteAllText(MainFile, text);

        using var host = new HeadlessHost(_dir);
        Assert.Equal((1, 2), (host.World.Prefs.GetInt("A"), host.World.Prefs.GetInt("B")));
        // Comparing the whole list also shows that no other warning was logged. With nothing lost,
        // the message has no list of entries left out.
        Assert.Equal(new[] { $"The preference file {MainFile} is damaged: 2 entries kept; it is not a whole preference file" },
            Log.Messages(LogLevel.Warning));
        // Saves although no value was set: loading a damaged file must leave the store with
        // something to write, or the file would stay damaged.
        LocalSave.SaveAll();
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
    }

    /// <summary>
    /// A file with no content counts as damage and is warned about, unlike a missing file, which is
    /// a quiet first start.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" \n\t\n")]
    [InlineData("{")]
    public void An_empty_file_is_damaged_and_the_store_starts_empty(string text)
    {
        File.WriteAllText(MainFile, text);

        using var host = new HeadlessHost(_dir);
        Assert.Equal(0, host.World.Prefs.Count);
        Assert.Equal(new[] { $"The preference file {MainFile} is damaged and was not used: it is not a whole preference file" },
            Log.Messages(LogLevel.Warning));
        LocalSave.SetInt("Gold", 1);
        LocalSave.SaveAll();
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(1, Reopen().GetInt("Gold"));
    }

    [Fact]
    public void A_file_damaged_again_soon_after_is_kept_aside_beside_the_first()
    {
        // The rounds follow each other without a pause, so the name of the second copy must differ
        // even when both are made at nearly the same moment.
        for (int round = 0; round < 2; round++)
        {
            File.WriteAllText(MainFile, "damaged " + round);
            var store = new PreferenceStore(_dir);
            store.SetInt("Gold", round);
            store.Flush();
        }
        // Sorted because the order in which GetFiles returns names is not guaranteed.
        var kept = Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "damaged 0", "damaged 1" }, kept);
    }

    [Fact]
    public void A_file_the_store_wrote_keeps_its_keys_in_order_one_entry_a_line_so_damage_costs_one_entry()
    {
        var store = new PreferenceStore(_dir);
        foreach (var (key, n) in new[] { ("b", 2), ("a", 1), ("C", 3), ("d", 4), ("e", 5) }) store.SetInt(key, n);
        store.Flush();
        var text = File.ReadAllText(MainFile);
        // Finds where each key stands in the text. The keys are listed in ordinal order, in which
        // capital C comes before a, so the positions must already be rising.
        var order = new[] { "\"C\"", "\"a\"", "\"b\"", "\"d\"", "\"e\"" }.Select(k => text.IndexOf(k, StringComparison.Ordinal)).ToArray();
        Assert.Equal(order.Order(), order); // ordinal order, whatever order they were set in

        // The values run from 1 to 5, so this text occurs once, in the entry of b. The store was
        // flushed only once and has no backup to fall back on, so it must recover the other four
        // from this file.
        File.WriteAllText(MainFile, text.Replace("\"i\": 2", "\"i\": 2x", StringComparison.Ordinal));
        var reopened = Reopen();
        Assert.Equal((3, 1, 4, 5), (reopened.GetInt("C"), reopened.GetInt("a"), reopened.GetInt("d"), reopened.GetInt("e")));
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void A_warning_about_many_lost_entries_names_twenty_and_counts_the_rest()
    {
        // Makes 25 bad entries, k00 to k24, and one good one. The warning names the first twenty,
        // k00 to k19, and counts the remaining 25 - 20 = 5.
        var lines = Enumerable.Range(0, 25).Select(i => $"\"k{i:00}\": {{\"i\": \"bad\"}},").Prepend("{").Append("\"ok\": {\"i\": 1}\n}");
        File.WriteAllText(MainFile, string.Join("\n", lines));

        var store = new PreferenceStore(_dir);
        Assert.Equal(1, store.GetInt("ok"));
        var warning = Assert.Single(Log.Messages(LogLevel.Warning));
        Assert.Contains("left out k00 (not a 32-bit integer), k01 (", warning);
        Assert.Contains("k19 (not a 32-bit integer) and 5 more", warning);
        Assert.DoesNotContain("k20", warning);
    }

    [Fact]
    public void A_damaged_file_whose_backup_is_damaged_too_keeps_the_better_one_and_sets_both_aside()
    {
        File.WriteAllText(MainFile, "garbage");
        // Gold is whole and Lost is cut off before its value, so the backup yields one entry where
        // the main file yields none.
        File.WriteAllText(MainFile + ".bak", "{\n  \"Gold\": {\n    \"i\": 4\n  },\n  \"Lost\": {\n    \"i\":");

        using var host = new HeadlessHost(_dir);
        Assert.Equal(4, LocalSave.GetInt("Gold", 0));
        // The order matters too: the main file is reported first, then the backup.
        Assert.Equal(new[]
        {
            $"The preference file {MainFile} is damaged and was not used: it is not a whole preference file",
            $"The backup preference file {MainFile}.bak is damaged: 1 entry kept; left out Lost (damaged)",
        }, Log.Messages(LogLevel.Warning));

        LocalSave.SaveAll();
        // The pattern has .damaged- straight after the main file's name, so it does not match the
        // copy of the backup, which has .bak in between and is checked on its own.
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*"));
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".bak.damaged-*"));
        Assert.Equal(4, Reopen().GetInt("Gold"));
    }

    [Fact]
    public void An_in_memory_store_keeps_values_and_its_flush_writes_nothing()
    {
        // The listing is compared again at the end: a store without a folder that used its bare
        // file name as a path would write into the working folder.
        var cwdFiles = Directory.GetFiles(Directory.GetCurrentDirectory());
        var store = new PreferenceStore(null);
        store.SetString("s", "v");
        store.Flush();
        // Between them, the flush, a tick well past the write-behind delay and the wait give the
        // store each chance to write.
        store.Tick(10);
        store.WaitForPendingWrite();

        Assert.Equal("v", store.GetString("s"));
        Assert.Null(store.FilePath);
        Assert.Null(store.BackupPath);
        // A value was set, yet the store is not dirty: without a file there is nothing waiting to
        // be written.
        Assert.False(store.IsDirty);
        Assert.False(store.IsWriting);
        Assert.Equal(cwdFiles, Directory.GetFiles(Directory.GetCurrentDirectory()));
        // Nothing in this process may have left a store file in the working folder either.
        Assert.False(File.Exists(Path.Combine(Directory.GetCurrentDirectory(), PreferenceStore.FileName)));
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }
}
