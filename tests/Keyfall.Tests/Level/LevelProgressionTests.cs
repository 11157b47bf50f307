/*
 * Drives the real level progression through its singletons and message bus, and checks what it
 * leaves in memory, in the store, in the analytics log and in the warnings. A test builds a
 * HeadlessHost, seeds LocalSave, calls Start, then sends NextLevel messages or calls LevelInfo and
 * LevelMgr directly. Seeding has to come before Start, because start-up reads the stored level,
 * bank, slots and saved record. NextLevel with true counts a win and raises the level but leaves
 * the old record in place; NextLevel with false then starts the current level, or restarts it when
 * the record already belongs to it.
 */
using System.Text.Json;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Resources;
using Keyfall.Level;
using Keyfall.Platform;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Level;

/// <summary>
/// LevelMgr.Instance, LocalSave, Send, Log and GameRandom are static, so tests running side by side
/// would overwrite each other's state; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelProgressionTests
{
    /// <summary>
    /// Reads the analytics log as one JSON object per line and returns the identifiers in the order
    /// they were written. A log that does not exist counts as no events, which is the state right
    /// after ClearEvents.
    /// </summary>
    private static List<string> Events(HeadlessHost host)
    {
        var path = Path.Combine(host.DataDir, AnalyticsLog.FileName);
        if (!File.Exists(path)) return new List<string>();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("identifier").GetString()!).ToList();
    }

    /// <summary>
    /// Called once set-up is done, so that Events lists just what the step under test reports.
    /// File.Delete does not complain when the file is absent.
    /// </summary>
    private static void ClearEvents(HeadlessHost host) => File.Delete(Path.Combine(host.DataDir, AnalyticsLog.FileName));

    /// <summary>
    /// Runs start-up on the shared manager and hands back the progression it made. Values stored
    /// after this call are not seen by that start, so a test must seed the store first.
    /// </summary>
    private static LevelInfo Start()
    {
        LevelMgr.Instance.Init();
        return LevelMgr.Instance.levelInfo!;
    }

    [Fact]
    public void The_first_start_ever_prepares_level_one_and_reports_its_first_beginning()
    {
        using var host = new HeadlessHost();
        var info = Start();
        var mgr = LevelMgr.Instance;

        Assert.Equal(1, info.CurLevel);
        Assert.Equal(new[] { "Level_Begin_NoRepeat:1", "Level_Begin_Repeat:1" }, Events(host));
        // The default of -1 tells a missing key from a stored zero.
        Assert.Equal(1, LocalSave.GetInt(LevelInfo.GAME_COUNT_KEY, -1));
        Assert.Equal((7, 7), (LevelMgr.MaxRemainCache, LevelMgr.CurRemainCache));
        Assert.Equal((2, 2), (info.ToolUseTimes, info.RefreshUseTimes));
        // The bank is a list of nine counters, one per colour, where colour id n sits at index n -
        // 1.
        Assert.Equal("{\"target\":[0,0,0,0,0,0,0,0,0]}", LocalSave.GetString(LevelInfo.UsingColorKey_Count_Key, ""));
        Assert.Same(info.levelData, mgr.curData);
        // A StackType of -1 marks a generated pyramid; zero and up are indexes into the pile
        // templates.
        Assert.Equal(-1, info.levelData!.StackType);
        Assert.Equal(3, info.levelData.boxStack.Count);
        Assert.Equal(info.levelData.LockCount, mgr.TotalLockCount);
        Assert.Equal("StageLevel" + AppInfo.Version + "1", mgr.saveKey);
        // The stored text must equal the live record written out again, so quitting at once and
        // coming back gives the same level.
        Assert.Equal(LevelDataJson.Write(info.levelData), LocalSave.GetString(mgr.saveKey, ""));
    }

    /// <summary>
    /// Version and level number are joined without a separator: version 1.0.2 and level 12 give
    /// StageLevel1.0.212. The version is set before Start because the key prefix is built during
    /// start-up; appending it twice would make saved levels unreachable.
    /// </summary>
    [Fact]
    public void Start_up_appends_the_version_to_the_record_key_once()
    {
        using var host = new HeadlessHost();
        AppInfo.Version = "1.0.2";
        LocalSave.SetInt("CUR_LEVEL", 12);
        var info = Start();
        Assert.Equal("StageLevel1.0.2", LevelMgr.StageLevel);
        Assert.Equal("StageLevel1.0.212", LevelMgr.Instance.saveKey);
        Assert.True(LocalSave.HasKey("StageLevel1.0.212"));
        Assert.Equal(12, info.levelData!.LevelID);
    }

    [Fact]
    public void A_second_start_in_the_middle_of_a_level_resumes_it_with_its_banked_keys_and_cache_slots()
    {
        using var host = new HeadlessHost();
        var saved = LevelKit.NewMgr().GenerateRandomLevel(5, 0); // a level played earlier, saved as the player left it
        // A large box whose six keys have left it: four opened locks of its colour, two banked
        // for locks of that colour not shown yet, so the record and the bank balance.
        var box = LevelKit.Boxes(saved).First(b => b.BoxType == BoxType.Large);
        int banked = box.ColorID;
        // A large box holds seven keys, so one remaining means six have left: four went to the
        // locks opened below and two to the bank. If these did not add up, start-up would correct
        // the bank or reject the record.
        box.remainKey = 1;
        var locks = LevelKit.Locks(saved).ToList();
        foreach (var l in locks.Where(l => l.ColorID == banked).Take(4)) l.lockState = 1;
        // Taken after the edits, so the same text serves as the stored record and as the expected
        // result after resuming.
        string text = LevelDataJson.Write(saved);
        LocalSave.SetString("StageLevel" + AppInfo.Version + "5", text);
        LocalSave.SetInt("CUR_LEVEL", 5);
        LocalSave.SetInt("CUR_MAP_LEVEL", 2);
        LocalSave.SetInt("GameCount", 3);
        LocalSave.SetInt("MaxRemainCacheKey", 6); // one slot opened by an advertisement
        var bank = new List<int> { 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        // Colour ids start at 1 and the list at 0.
        bank[banked - 1] = 2;
        LocalSave.SetList("UsingColorKey_Count_Key", bank);
        int refreshLevel = 0;
        Send.RegisterMsg(SendType.RefreshLevel, _ => refreshLevel++);

        var info = Start();

        Assert.Equal(new[] { "Level_Begin_Repeat:5" }, Events(host));
        Assert.Equal(text, LevelDataJson.Write(info.levelData!));
        // Four locks are open and two more will open from the bank when they come up.
        Assert.Equal(locks.Count - 4 - 2, LevelMgr.Instance.TotalLockCount);
        // Resuming must leave the bank alone: these two keys have no visible lock yet and would be
        // lost if start-up cleared the counters as a new level does.
        Assert.Equal(2, info.UsingColorKeyCountList[banked - 1]);
        // A new start of level 5 would give five slots, so six shows that resuming keeps the
        // stored number, including the slot the player earned.
        Assert.Equal((6, 6), (LevelMgr.MaxRemainCache, LevelMgr.CurRemainCache));
        Assert.Equal(4, info.GameCount);
        // RefreshLevel is sent when a NextLevel message starts a level, not during start-up.
        Assert.Equal(0, refreshLevel);
    }

    [Fact]
    public void Winning_level_seven_completes_a_room_and_the_next_level_starts_fresh()
    {
        using var host = new HeadlessHost();
        LocalSave.SetInt("CUR_LEVEL", 7);
        LocalSave.SetInt("CUR_MAP_LEVEL", 2);
        var info = Start();
        var level7 = info.levelData!;
        // Puts something in the bank, so that the check for nine zero counters further down proves
        // they were cleared.
        info.AddUseColorKey((int)ColorType.Red);
        ClearEvents(host);
        int refreshLevel = 0;
        Send.RegisterMsg(SendType.RefreshLevel, a => { refreshLevel++; Assert.Empty(a); });

        // Must come before the win message: room progress looks at the current level, and 7
        // completes a room while 8 does not.
        info.AddMapProgress(false);
        Send.SendMsg(SendType.NextLevel, true);

        Assert.Equal(3, info.CurMapLevel);
        Assert.Equal(3, LocalSave.GetInt("CUR_MAP_LEVEL", 0));
        Assert.Equal(8, info.CurLevel);
        Assert.Equal(8, LocalSave.GetInt("CUR_LEVEL", 0));
        Assert.Same(level7, info.levelData); // the finished record stays until the next level starts
        Assert.Equal(new[] { "Level_Success:7", "level_Total_Count" }, Events(host));
        ClearEvents(host);

        Send.SendMsg(SendType.NextLevel, false);

        Assert.Equal(8, info.levelData!.LevelID);
        // The pile type moves on by one from the record just finished, which is one reason the
        // finished record has to survive until the next level is built.
        Assert.Equal(level7.StackType + 1, info.levelData.StackType);
        Assert.Equal(new[] { "Level_Begin_NoRepeat:8", "Level_Begin_Repeat:8" }, Events(host));
        // Level 7 and later start with four slots.
        Assert.Equal((4, 4), (LevelMgr.MaxRemainCache, LevelMgr.CurRemainCache));
        Assert.All(info.UsingColorKeyCountList, c => Assert.Equal(0, c));
        Assert.Equal(1, refreshLevel);
        Assert.Equal(LevelDataJson.Write(info.levelData), LocalSave.GetString("StageLevel" + AppInfo.Version + "8", ""));
    }

    [Fact]
    public void Rooms_complete_only_on_their_levels()
    {
        using var host = new HeadlessHost();
        var info = Start();
        var rooms = new List<int>();
        for (int level = 1; level <= 32; level++)
        {
            // Sets the level directly instead of winning it, so AddMapProgress is tested alone
            // over every level from 1 to 32.
            info.CurLevel = level;
            info.AddMapProgress(false);
            rooms.Add(info.CurMapLevel);
        }
        // Keeps the levels at which the room number differs from the one after the level before;
        // level 1 has no predecessor and is compared with 0. Six such levels take the room from 0
        // to 6.
        Assert.Equal(new[] { 2, 4, 7, 12, 20, 30 }, Enumerable.Range(1, 32).Where(l => rooms[l - 1] != (l == 1 ? 0 : rooms[l - 2])));
        Assert.Equal(6, info.CurMapLevel);
    }

    [Fact]
    public void A_restart_closes_every_lock_and_puts_every_box_back_on_the_pile()
    {
        using var host = new HeadlessHost();
        LocalSave.SetInt("CUR_LEVEL", 3);
        var info = Start();
        var record = info.levelData!;
        var locks = LevelKit.Locks(record).ToList();
        foreach (var l in locks.Take(locks.Count * 3 / 4)) l.lockState = 1;
        // A remainKey of 0 is an emptied box and 2 a partly used one, while -1 means untouched.
        // Both used states are set up so that the restart has to undo each of them.
        foreach (var b in LevelKit.Boxes(record).Take(5)) b.remainKey = 0;
        LevelKit.Boxes(record).Skip(5).First().remainKey = 2;
        // The half-played state is on disk, as the play field saves it after every move.
        LevelMgr.Instance.SaveData();
        var halfPlayed = LocalSave.GetString(LevelMgr.Instance.saveKey, "");
        Assert.Equal(LevelDataJson.Write(record), halfPlayed);
        ClearEvents(host);
        // Notes the lock count at the moment each message arrives, not afterwards, so a message
        // sent before the counter was reset would show up with the old number.
        var heard = new List<(bool minus, int count)>();
        Send.RegisterMsg(SendType.RefreshLockCount, a => heard.Add(((bool)a[0], LevelMgr.Instance.TotalLockCount)));

        // No win came before this, so the record still belongs to the current level and the
        // message means a restart: the same record object is reset instead of a new one being
        // generated.
        Send.SendMsg(SendType.NextLevel, false);

        // The last count the screen hears is the fresh one, without the minus effect.
        Assert.Equal((false, locks.Count), heard[^1]);
        Assert.Same(record, info.levelData);
        Assert.All(locks, l => Assert.Equal(0, l.lockState));
        Assert.All(LevelKit.Boxes(record), b => Assert.Equal(-1, b.remainKey));
        Assert.Equal(locks.Count, LevelMgr.Instance.TotalLockCount);
        Assert.Equal(new[] { "Level_Begin_Repeat:3" }, Events(host));
        // The fresh state replaces the half-played one on disk, so leaving now resumes it fresh.
        var stored = LocalSave.GetString(LevelMgr.Instance.saveKey, "");
        Assert.NotEqual(halfPlayed, stored);
        Assert.Equal(LevelDataJson.Write(record), stored);
        // Reading the stored text back proves that the reset state passes the loader's own checks
        // for level 3, beyond merely matching the record in memory.
        Assert.True(LevelDataJson.TryRead(stored, 3, out var back, out _));
        Assert.All(LevelKit.Locks(back!), l => Assert.Equal(0, l.lockState));
        Assert.All(LevelKit.Boxes(back!), b => Assert.Equal(-1, b.remainKey));
    }

    /// <summary>
    /// A revive flag left over from level 9 would make the first restart of level 10 lay its locks
    /// out again, although the player never revived there.
    /// </summary>
    [Fact]
    public void A_win_clears_the_revive_flag_so_the_next_restart_keeps_its_locks()
    {
        using var host = new HeadlessHost();
        LocalSave.SetInt("CUR_LEVEL", 9);
        var info = Start();
        LevelMgr.IsRelive = true;

        Send.SendMsg(SendType.NextLevel, true);
        Assert.False(LevelMgr.IsRelive);

        Send.SendMsg(SendType.NextLevel, false); // level 10 starts
        var locks = LevelKit.Locks(info.levelData!).ToList();
        Send.SendMsg(SendType.NextLevel, false); // and is restarted: no re-layout
        Assert.Equal(10, info.levelData!.LevelID);
        Assert.Equal(locks, LevelKit.Locks(info.levelData));
        // This is the line logged when locks are laid out again, as the revive test below shows,
        // so its absence means the plain restart path was taken.
        Assert.DoesNotContain("-----重新配置关卡难度-----", Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_second_start_on_level_one_is_no_first_beginning()
    {
        using var host = new HeadlessHost();
        Start();
        ClearEvents(host);

        // Constructing a LevelInfo is enough to stand for another start: it reads the store,
        // counts one more game and reports the beginning of the level.
        var again = new LevelInfo();

        Assert.Equal(1, again.CurLevel);
        Assert.Equal(2, again.GameCount);
        Assert.Equal(new[] { "Level_Begin_Repeat:1" }, Events(host));
    }

    /// <summary>
    /// Colour 9 uses the last counter, at index 8, where an off-by-one in the list length or the
    /// index would show first. Two keys are banked, so two withdrawals succeed and the third
    /// returns false.
    /// </summary>
    [Fact]
    public void A_banked_key_of_the_ninth_colour_is_kept_and_read_back_at_the_next_start()
    {
        using var host = new HeadlessHost();
        var info = Start();
        info.AddUseColorKey(LevelMgr.AllColorCount);
        info.AddUseColorKey(LevelMgr.AllColorCount);
        Assert.Equal("{\"target\":[0,0,0,0,0,0,0,0,2]}", LocalSave.GetString(LevelInfo.UsingColorKey_Count_Key, ""));

        var again = new LevelInfo();
        Assert.Equal(2, again.UsingColorKeyCountList[8]);
        Assert.True(again.MinusUseColorKey(9));
        Assert.True(again.MinusUseColorKey(9));
        Assert.False(again.MinusUseColorKey(9));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: level 34 against 35 with a room still in progress,
    /// and room 6 against 7 at a level below 35. Passing either limit opens the choice to all
    /// rooms.
    /// </summary>
    [Theory]
    [InlineData(34, 6, false)]
    [InlineData(35, 6, true)]
    [InlineData(20, 6, false)]
    [InlineData(20, 7, true)]
    public void The_room_shown_is_the_room_in_progress_until_level_35_or_the_last_room(int level, int room, bool any)
    {
        using var host = new HeadlessHost();
        var info = Start();
        info.CurLevel = level;
        info.CurMapLevel = room;
        // With seven equally likely rooms, the chance that 200 draws miss any one of them is far
        // below one in a billion, so comparing whole sets does not make the test flaky.
        var seen = Enumerable.Range(0, 200).Select(_ => info.GetSceneIndex()).ToHashSet();
        Assert.Equal(any ? Enumerable.Range(0, 7).ToHashSet() : new HashSet<int> { room }, seen);
    }

    [Fact]
    public void A_restart_after_a_revive_lays_the_locks_out_again_without_the_hard_windows()
    {
        using var host = new HeadlessHost();
        LocalSave.SetInt("CUR_LEVEL", 9);
        var info = Start();
        var record = info.levelData!;
        var oldLocks = LevelKit.Locks(record).ToList();
        // Counted before the restart, because the new locks must match the keys in the boxes
        // colour by colour or the level could not be won.
        var keys = LevelKit.KeysPerColour(record);
        LevelMgr.IsRelive = true;
        // Installed after Start, so the recorded ranges come from the restart alone and not from
        // generating the level.
        var rec = new RecordingRandom(9);
        GameRandom.Use(rec);

        Send.SendMsg(SendType.NextLevel, false);

        Assert.False(LevelMgr.IsRelive);
        Assert.Contains("-----重新配置关卡难度-----", Log.Messages(LogLevel.Info));
        Assert.Same(record, info.levelData);
        // The range 8 to 15 must not be asked for in a layout after a revive, while 0 to 5 must
        // be, which proves that the layout did draw from this source.
        Assert.DoesNotContain((8, 15), rec.Ranges);
        Assert.Contains((0, 5), rec.Ranges);
        var newLocks = LevelKit.Locks(record).ToList();
        // None of the earlier locks may be left among the new ones; the boxes and the record
        // itself stay.
        Assert.Empty(newLocks.Intersect(oldLocks));
        Assert.Equal(keys.OrderBy(p => p.Key), LevelKit.LocksPerColour(record).OrderBy(p => p.Key));
        Assert.Equal(newLocks.Count, LevelMgr.Instance.TotalLockCount);

        // Without a revive, a restart keeps the very same locks.
        Send.SendMsg(SendType.NextLevel, false);
        Assert.Equal(newLocks, LevelKit.Locks(record));
    }

    /// <summary>
    /// Slots fall from seven to four in steps of two levels and then stay there: 1 and 2 give
    /// seven, 3 and 4 six, 5 and 6 five, and 7 onwards four.
    /// </summary>
    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 7)]
    [InlineData(3, 6)]
    [InlineData(4, 6)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    [InlineData(7, 4)]
    [InlineData(40, 4)]
    public void Each_level_start_sets_the_cache_slots_for_the_level(int level, int slots)
    {
        using var host = new HeadlessHost();
        var info = Start();
        // Sets the largest number first, so a smaller result can only come from the level start.
        LevelMgr.MaxRemainCache = 7;
        info.CurLevel = level;
        Send.SendMsg(SendType.NextLevel, false);
        Assert.Equal((slots, slots), (LevelMgr.MaxRemainCache, LevelMgr.CurRemainCache));
        Assert.Equal(slots, LocalSave.GetInt(LevelMgr.MaxRemainCacheKey, 0));
    }

    /// <summary>
    /// A room covers the levels after the previous room's last one up to its own. Room 2 covers 5
    /// to 7, so level 5 gives 1/3 once won and 0 at its start. Room 5 covers 21 to 30, so level 25
    /// gives 5/10 and level 30 at its start 9/10. Rooms without levels of their own, such as -1, 6
    /// and 7, give 1.
    /// </summary>
    [Theory]
    [InlineData(5, 2, false, 1f / 3f)]
    [InlineData(5, 2, true, 0f)]
    [InlineData(2, 0, false, 1f)]
    [InlineData(1, 0, true, 0f)]
    [InlineData(25, 5, false, 0.5f)]
    [InlineData(31, 6, false, 1f)]
    [InlineData(1, 0, false, 0.5f)]
    [InlineData(30, 5, false, 1f)]
    [InlineData(21, 5, true, 0f)]
    [InlineData(30, 5, true, 0.9f)]
    [InlineData(40, 7, false, 1f)]
    [InlineData(4, -1, false, 1f)]
    public void Room_progress_is_the_share_of_the_room_s_levels_won(int level, int room, bool atStart, float expected)
    {
        using var host = new HeadlessHost();
        var info = Start();
        info.CurLevel = level;
        info.CurMapLevel = room;
        Assert.Equal(expected, info.GetUnlockProgress(atStart), 5);
    }

    /// <summary>
    /// The tool is given at levels 2 and 29 but not at 1 or 30, and the refresh at level 5 but not
    /// at 4. Owning three blocks both, and a prop type outside the enum is refused even at zero
    /// owned.
    /// </summary>
    [Theory]
    [InlineData(PropType.ToolBox, 29, 2, true)]
    [InlineData(PropType.ToolBox, 30, 2, false)]
    [InlineData(PropType.ToolBox, 2, 2, true)]
    [InlineData(PropType.ToolBox, 1, 0, false)]
    [InlineData(PropType.ToolBox, 10, 3, false)]
    [InlineData(PropType.RefreshBox, 4, 0, false)]
    [InlineData(PropType.RefreshBox, 5, 2, true)]
    [InlineData(PropType.RefreshBox, 5, 3, false)]
    [InlineData((PropType)7, 10, 0, false)]
    public void Props_are_handed_out_only_on_their_levels_and_below_three(PropType type, int level, int owned, bool expected)
    {
        using var host = new HeadlessHost();
        var info = Start();
        info.ToolUseTimes = owned;
        info.RefreshUseTimes = owned;
        // The current level is still 1 here, so the answer must come from the level passed in.
        Assert.Equal(expected, info.CanGetProp(type, level));
        info.CurLevel = level;
        // A level of -1 means the current level, which has to give the same answer as passing that
        // level explicitly.
        Assert.Equal(expected, info.CanGetProp(type, -1));
        // Assigning the counts stores them at once, and asking whether a prop can be given must
        // not change them.
        Assert.Equal(owned, LocalSave.GetInt(type == PropType.RefreshBox ? "PROP_REFRESH_USETIMES_KEY" : "PROP_TOOL_USETIMES_KEY", -1));
    }

    /// <summary>
    /// The tool shows unlocked from level 2 and the refresh from level 5. Before that, owning three
    /// is enough, while the two each player begins with are not: level 1 with two gives neither,
    /// with three both.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false, false)]
    [InlineData(1, 3, true, true)]
    [InlineData(2, 2, true, false)]
    [InlineData(4, 2, true, false)]
    [InlineData(4, 3, true, true)]
    [InlineData(5, 0, true, true)]
    [InlineData(30, 0, true, true)]
    [InlineData(31, 0, true, true)]
    public void Props_show_unlocked_from_their_level_or_with_a_spare(int level, int owned, bool tool, bool refresh)
    {
        using var host = new HeadlessHost();
        var info = Start();
        info.CurLevel = level;
        info.ToolUseTimes = owned;
        info.RefreshUseTimes = owned;
        Assert.Equal((tool, refresh), (info.ToolPropHasUnlock(), info.RefreshPropHasUnlock()));
        // Everything is unlocked once the last room's level, 30, is won.
        Assert.Equal(level >= 31, info.HasUnlockAll());
    }

    [Fact]
    public void Rooms_follow_progress_until_all_are_done_then_any_room_may_show()
    {
        using var host = new HeadlessHost();
        var info = Start();
        info.CurLevel = 10;
        info.CurMapLevel = 3;
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(3, info.GetSceneIndex()));

        info.CurLevel = 40;
        var seen = Enumerable.Range(0, 200).Select(_ => info.GetSceneIndex()).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 7).ToHashSet(), seen);
        // Level 20 is below 35, so here it is the room number that opens the choice: 7 is one past
        // the last room index, and returning it unchanged would be out of range.
        info.CurLevel = 20;
        info.CurMapLevel = 7;
        Assert.All(Enumerable.Range(0, 50), _ => Assert.InRange(info.GetSceneIndex(), 0, 6));
    }

    [Fact]
    public void Banked_keys_count_per_colour_are_stored_and_never_go_below_zero()
    {
        using var host = new HeadlessHost();
        var info = Start();
        var mgr = LevelMgr.Instance;

        // These calls go through the manager, which passes them on to the LevelInfo whose list is
        // checked below.
        mgr.AddUseColorKey(8);
        mgr.AddUseColorKey(8);
        mgr.AddUseColorKey(1);
        Assert.Equal("{\"target\":[1,0,0,0,0,0,0,2,0]}", LocalSave.GetString("UsingColorKey_Count_Key", ""));

        Assert.True(mgr.MinusUseColorKey(8));
        Assert.True(mgr.MinusUseColorKey(8));
        Assert.False(mgr.MinusUseColorKey(8));
        // Colour 3 was never banked: taking from an empty counter returns false and leaves it at
        // zero.
        Assert.False(mgr.MinusUseColorKey(3));
        Assert.Equal(0, info.UsingColorKeyCountList[7]);
        Assert.Equal("{\"target\":[1,0,0,0,0,0,0,0,0]}", LocalSave.GetString("UsingColorKey_Count_Key", ""));

        // Colour ids outside 1…9 are refused with a warning rather than breaking the list.
        mgr.AddUseColorKey(0);
        Assert.False(mgr.MinusUseColorKey(10));
        // A refused id must neither lengthen the list nor shift the counters of the other colours.
        Assert.Equal(9, info.UsingColorKeyCountList.Count);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("colour 10", StringComparison.Ordinal));

        // Colour 1 still holds a key here, so the stored zeros prove that a reset also writes to
        // the store.
        info.ResetUsingColorKeyCount();
        Assert.Equal("{\"target\":[0,0,0,0,0,0,0,0,0]}", LocalSave.GetString("UsingColorKey_Count_Key", ""));
    }

    [Fact]
    public void A_short_stored_banked_key_list_is_padded_to_every_colour()
    {
        using var host = new HeadlessHost();
        // A fresh level has no banked keys to keep (a bank that fits no closed lock is dropped at
        // start), so the short list holds zeros; what matters is that every colour has its counter.
        LocalSave.SetList("UsingColorKey_Count_Key", new List<int> { 0, 0 });
        var info = Start();
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0 }, info.UsingColorKeyCountList);
        // Index 8 lies beyond the two stored entries, so this works only if the list was padded on
        // loading.
        info.AddUseColorKey(9);
        Assert.True(info.MinusUseColorKey(9));
    }

    [Fact]
    public void Opening_a_lock_counts_down_and_asks_for_the_minus_one_effect()
    {
        using var host = new HeadlessHost();
        Start();
        var mgr = LevelMgr.Instance;
        int before = mgr.TotalLockCount;
        var sent = new List<object[]>();
        Send.RegisterMsg(SendType.RefreshLockCount, a => sent.Add(a));

        mgr.MinusLock();

        Assert.Equal(before - 1, mgr.TotalLockCount);
        // Exactly one message, carrying true: the flag that asks for the minus effect, where a
        // restart sends false.
        Assert.Equal(new object[] { true }, Assert.Single(sent));
    }

    [Fact]
    public void Every_start_counts_one_more_game_and_keeps_the_stored_progress()
    {
        using var host = new HeadlessHost();
        Start();
        var info = LevelMgr.Instance.levelInfo!;
        // Neither this nor the level is saved explicitly; both setters write to the store, which
        // is where the second LevelInfo finds 5 and 4. The refresh count was not touched and stays
        // at its initial 2.
        info.ToolUseTimes = 5;
        info.CurLevel = 4;
        ClearEvents(host);

        var again = new LevelInfo();

        Assert.Equal(2, again.GameCount);
        Assert.Equal((4, 5, 2), (again.CurLevel, again.ToolUseTimes, again.RefreshUseTimes));
        Assert.Equal(new[] { "Level_Begin_Repeat:4" }, Events(host)); // level 4 is no first beginning at a start
    }

    /// <summary>
    /// Covers a null array, an empty one, and a first argument of the wrong type. The number 1 is
    /// among them because it must not be taken for true.
    /// </summary>
    public static TheoryData<object[]?> BadNextLevelPayloads => new() { null, Array.Empty<object>(), new object[] { "yes" }, new object[] { 1 } };

    [Theory]
    [MemberData(nameof(BadNextLevelPayloads))]
    public void A_next_level_message_without_its_bool_is_warned_about_and_changes_nothing(object[]? payload)
    {
        using var host = new HeadlessHost();
        var info = Start();
        var record = info.levelData;

        // Called directly instead of through Send, so that the payload, null included, reaches the
        // handler exactly as given.
        LevelMgr.Instance.NextLevel(payload!);

        Assert.Contains("NextLevel needs one bool argument", Log.Messages(LogLevel.Warning));
        Assert.Equal(1, info.CurLevel);
        Assert.Same(record, info.levelData);
    }

    [Fact]
    public void Before_the_progression_exists_the_manager_warns_and_does_nothing()
    {
        using var host = new HeadlessHost();
        // A manager on which Init was not called has no LevelInfo and no record. The save key is
        // filled in so that a wrongful save would leave a key the checks below can find.
        var mgr = new LevelMgr { saveKey = "StageLevel-early" };

        mgr.NextLevel(new object[] { true });
        mgr.AddUseColorKey(3);
        Assert.False(mgr.MinusUseColorKey(3));
        mgr.SaveData();

        // Compares the whole list, so each of the four calls must warn exactly once, in call
        // order, with nothing else logged at that level.
        Assert.Equal(new[]
        {
            "NextLevel before the level progression exists",
            "AddUseColorKey before the level progression exists",
            "MinusUseColorKey before the level progression exists",
            "SaveData without a level record",
        }, Log.Messages(LogLevel.Warning));
        Assert.False(LocalSave.HasKey("StageLevel-early"));
        Assert.False(LocalSave.HasKey(LevelInfo.UsingColorKey_Count_Key));
        Assert.False(LocalSave.HasKey("CUR_LEVEL"));
    }

    /// <summary>
    /// Clear stops the manager from hearing the message and InitMsg connects it again. Ending at
    /// level 2 also shows that a single handler is connected, since a second one would have counted
    /// the win twice.
    /// </summary>
    [Fact]
    public void After_clearing_its_handlers_the_manager_no_longer_hears_NextLevel()
    {
        using var host = new HeadlessHost();
        var info = Start();
        LevelMgr.Instance.Clear();
        Send.SendMsg(SendType.NextLevel, true);
        Assert.Equal(1, info.CurLevel);
        LevelMgr.Instance.InitMsg();
        Send.SendMsg(SendType.NextLevel, true);
        Assert.Equal(2, info.CurLevel);
    }

    [Fact]
    [ExpectsErrors("Failed Load_RefJson from Refjson/BoxPileData", "Pile templates BoxPileData are missing")]
    public void Without_the_pile_template_file_the_error_is_logged_and_levels_are_pyramids()
    {
        using var host = new HeadlessHost();
        // Points the resources at a folder that does not exist. It has to happen before Start,
        // because the templates are loaded during start-up.
        host.World.Resources.AssetRoot = Path.Combine(host.DataDir, "no-assets");
        LocalSave.SetInt("CUR_LEVEL", 2);
        var info = Start();
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("Refjson/BoxPileData", StringComparison.Ordinal));
        Assert.Contains("Pile templates BoxPileData are missing; every level is a generated pyramid", Log.Messages(LogLevel.Error));
        Assert.Equal(-1, info.levelData!.StackType);
        Assert.True(info.levelData.LockCount > 0);
    }

    /// <summary>
    /// Each row is one template: a list of layers, each a list of boxes. Sizes 3 and -3 add up to
    /// zero, so every box must be judged by itself. 1e39 is too large for a float, and -11 lies
    /// just past the limit of 10. Rows without a reason only require that the template is left out.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("[[]]")]
    [InlineData("[[null]]")]
    [InlineData("[[{\"BoxType\":5},null]]")]
    [InlineData("[[{\"BoxType\":2000000000}]]", "the size 2000000000")]
    [InlineData("[[{\"BoxType\":3}],[{\"BoxType\":-3}]]", "the size -3")]
    [InlineData("[[{\"BoxType\":4}]]", "the size 4")]
    [InlineData("[[{\"BoxType\":3,\"remainKey\":2}]]", "keys already taken")]
    [InlineData("[[{\"BoxType\":3,\"Pos\":{\"x\":1e30,\"y\":0,\"z\":0}}]]", "outside the pile")]
    [InlineData("[[{\"BoxType\":3,\"Pos\":{\"x\":0,\"y\":-11,\"z\":0}}]]", "outside the pile")]
    [InlineData("[[{\"BoxType\":3,\"RotationZ\":1e39}]]", "unusable turn or scale")]
    [InlineData("[[{\"BoxType\":3,\"localScale\":-1e39}]]", "unusable turn or scale")]
    [InlineData("[[{\"BoxType\":3,\"length\":1e39}]]", "unusable length")]
    [InlineData("too many", "more than the 300")]
    public void A_damaged_pile_template_is_left_out_with_a_warning_and_the_sound_ones_still_play(string damaged, string reason = "")
    {
        // Attribute arguments must be constants, so this row carries a marker and the list is
        // built here, one box longer than the limit.
        if (damaged == "too many")
            damaged = "[[" + string.Join(",", Enumerable.Repeat("{\"BoxType\":3}", LevelMgr.MaxBoxesPerTemplate + 1)) + "]]";
        using var host = new HeadlessHost();
        const string sound = "[[{\"BoxType\":3,\"Pos\":{\"x\":0,\"y\":0,\"z\":0}}]]";
        // The damaged template goes first and the sound one second, so the test also proves that a
        // bad entry does not stop the reading of those after it. The warning names index 0, the
        // position in the file.
        host.World.Resources.Register(LocalAssetMgr.basic_refjson + LevelMgr.SaveKey, new TextAsset(
            LevelMgr.SaveKey, "{\"NormalBasketLayerTypeList\":[],\"SpecialBasketLayerTypeList\":[" + damaged + "," + sound + "]}"));
        Start();
        var mgr = LevelMgr.Instance;

        var warning = Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("Pile template 0 of BoxPileData is left out", StringComparison.Ordinal));
        Assert.Contains(reason, warning);
        Assert.Equal(1, mgr.SpecialTemplateCount);
        // The cycle after a pyramid takes the first template, which is now the sound one.
        var d = mgr.GenerateRandomLevel(7, -1);
        Assert.Equal(0, d.StackType);
        Assert.Equal(BoxType.Small, Assert.Single(LevelKit.Boxes(d)).BoxType);
        // One small box holds three keys, hence three locks.
        Assert.Equal(3, d.LockCount);
    }

    /// <summary>
    /// The counterpart of the damaged rows: coordinates of exactly 10 and -10, and exactly the
    /// largest number of boxes, must still be accepted, so the limits are inclusive.
    /// </summary>
    [Theory]
    [InlineData("[[{\"BoxType\":7,\"Pos\":{\"x\":10,\"y\":-10,\"z\":10},\"RotationZ\":90,\"localScale\":1.5}]]")]
    [InlineData("as many as allowed")]
    public void A_template_at_the_edge_of_what_a_level_holds_is_kept(string template)
    {
        if (template == "as many as allowed")
            template = "[[" + string.Join(",", Enumerable.Repeat("{\"BoxType\":3}", LevelMgr.MaxBoxesPerTemplate)) + "]]";
        using var host = new HeadlessHost();
        host.World.Resources.Register(LocalAssetMgr.basic_refjson + LevelMgr.SaveKey, new TextAsset(
            LevelMgr.SaveKey, "{\"NormalBasketLayerTypeList\":[],\"SpecialBasketLayerTypeList\":[" + template + "]}"));
        Start();

        Assert.DoesNotContain(Log.Messages(LogLevel.Warning), m => m.Contains("left out", StringComparison.Ordinal));
        Assert.Equal(1, LevelMgr.Instance.SpecialTemplateCount);
    }

    [Fact]
    public void Three_hundred_levels_played_leave_one_saved_record_in_the_store()
    {
        using var host = new HeadlessHost();
        // Records left by an earlier version, and by levels won before won records were removed.
        LocalSave.SetString(LevelMgr.StageLevelBase + "0.9.0" + "4", "{}");
        // A record of the running version but for level 0, which no longer matches the current
        // level, so clean-up cannot rely on the version alone.
        LocalSave.SetString(LevelMgr.StageLevelBase + AppInfo.Version + "0", "{}");
        var info = Start();
        // Each round wins a level and starts the next, so 300 rounds from level 1 end at 301.
        for (int i = 0; i < 300; i++)
        {
            Send.SendMsg(SendType.NextLevel, true);
            Send.SendMsg(SendType.NextLevel, false);
        }

        Assert.Equal(301, info.CurLevel);
        // Searches by the prefix without a version, so records of any version or level would be
        // found.
        var records = host.World.Prefs.Keys.Where(k => k.StartsWith(LevelMgr.StageLevelBase, StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { LevelMgr.RecordKey(301) }, records);
        Assert.Equal(LevelDataJson.Write(info.levelData!), LocalSave.GetString(LevelMgr.RecordKey(301), ""));
    }

    /// <summary>
    /// Covers a key that exists but holds no usable text: an empty string, and a number stored
    /// where text belongs. Both must be reported, and the new level must overwrite the bad value so
    /// that the next start can resume.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("an int")]
    public void An_empty_or_wrongly_typed_saved_record_is_reported_and_the_level_made_afresh(string stored)
    {
        using var host = new HeadlessHost();
        LocalSave.SetInt("CUR_LEVEL", 3);
        var key = LevelMgr.StageLevelBase + AppInfo.Version + "3";
        if (stored.Length == 0) LocalSave.SetString(key, "");
        else LocalSave.SetInt(key, 7);

        var info = Start();

        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.StartsWith($"Saved level {key} could not be read (it is empty or not text)", StringComparison.Ordinal));
        Assert.Equal(3, info.levelData!.LevelID);
        Assert.True(info.levelData.LockCount > 0);
        Assert.Equal(LevelDataJson.Write(info.levelData), LocalSave.GetString(key, ""));
    }

    /// <summary>
    /// Level 300 is the last one reported. The win at 300 leads to 301, the win there to 302, and
    /// neither that win nor the start of 302 may write an event.
    /// </summary>
    [Fact]
    public void Winning_level_300_is_reported_and_later_levels_are_not()
    {
        using var host = new HeadlessHost();
        LocalSave.SetInt("CUR_LEVEL", 300);
        var info = Start();
        ClearEvents(host);
        info.NextLevel(true);
        Assert.Equal(new[] { "Level_Success:300", "level_Total_Count" }, Events(host));
        ClearEvents(host);
        info.NextLevel(true);
        info.NextLevel(false);
        Assert.Empty(Events(host));
        Assert.Equal(302, info.CurLevel);
    }

    [Fact]
    public void A_template_box_with_another_sizes_model_is_drawn_as_its_size_so_its_keys_match_its_locks()
    {
        using var host = new HeadlessHost();
        // A large box (seven keys) marked with the small model, which holds three.
        host.World.Resources.Register(LocalAssetMgr.basic_refjson + LevelMgr.SaveKey, new TextAsset(
            LevelMgr.SaveKey, "{\"NormalBasketLayerTypeList\":[],\"SpecialBasketLayerTypeList\":[[[{\"BoxID\":0,\"BoxType\":7}]]]}"));
        Start();

        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("Pile template 0 of BoxPileData: 1 box(es) had the model of another size", StringComparison.Ordinal));
        var d = LevelMgr.Instance.GenerateRandomLevel(7, -1);
        // Model 2 belongs to the large size, so the size decides and the model is corrected. Going
        // by the model instead would leave three keys for seven locks.
        Assert.Equal(2, Assert.Single(LevelKit.Boxes(d)).BoxID);
        // The written level must pass the loader, or the player could not resume it; the loader's
        // problem text is shown if it does not.
        Assert.True(LevelDataJson.TryRead(LevelDataJson.Write(d), 7, out _, out var problem), problem);
    }

    /// <summary>
    /// The row holds 1 to 7 slots. Larger stored numbers become 7, while zero and below become 1,
    /// so there is always a slot to play with.
    /// </summary>
    [Theory]
    [InlineData(8, 7)]
    [InlineData(int.MaxValue, 7)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void A_stored_cache_slot_count_the_row_cannot_hold_is_brought_within_it_with_a_warning(int stored, int used)
    {
        using var host = new HeadlessHost();
        LocalSave.SetInt(LevelMgr.MaxRemainCacheKey, stored);
        Start();
        Assert.Equal(used, LevelMgr.MaxRemainCache);
        Assert.Equal(used, LevelMgr.CurRemainCache);
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains($"Stored MaxRemainCacheKey = {stored} is outside 1..7; {used} is used", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-4)]
    public void A_stored_bank_beside_a_level_whose_boxes_hold_every_key_is_dropped_and_the_counter_left_whole(int each)
    {
        using var host = new HeadlessHost();
        LocalSave.SetList(LevelInfo.UsingColorKey_Count_Key, Enumerable.Repeat(each, 9).ToList());
        var info = Start();

        // A fresh level: every key is in a box, so no lock waits for a banked one.
        Assert.All(info.UsingColorKeyCountList, n => Assert.Equal(0, n));
        // The counter is closed locks less banked keys, so keeping three for each of nine colours
        // would have made it 27 too low and the level would seem won too early.
        Assert.Equal(LevelKit.Locks(info.levelData!).Count(), LevelMgr.Instance.TotalLockCount);
        // One warning per colour, for a surplus and for a negative count alike.
        Assert.Equal(9, Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("Banked keys of colour ", StringComparison.Ordinal)));
        Assert.Equal("{\"target\":[0,0,0,0,0,0,0,0,0]}", LocalSave.GetString(LevelInfo.UsingColorKey_Count_Key, ""));
    }

    [Fact]
    public void Keys_that_left_their_box_but_never_reached_their_lock_are_banked_at_start_so_the_level_can_be_won()
    {
        using var host = new HeadlessHost();
        // Stopped while two keys flew: the box had given them up, their locks were still closed.
        var saved = LevelKit.NewMgr().GenerateRandomLevel(5, 0);
        var box = LevelKit.Boxes(saved).First(b => b.BoxType == BoxType.Medium);
        // A medium box holds five keys, so three remaining means two are on their way, with no
        // opened lock or banked key to account for them.
        box.remainKey = 3;
        LocalSave.SetString(LevelMgr.StageLevelBase + AppInfo.Version + "5", LevelDataJson.Write(saved));
        LocalSave.SetInt("CUR_LEVEL", 5);
        var info = Start();

        Assert.Equal(2, info.UsingColorKeyCountList[box.ColorID - 1]);
        Assert.Equal(2, info.BankedKeyTotal());
        // The two recovered keys count as locks already dealt with, just as keys banked during
        // play do.
        Assert.Equal(LevelKit.Locks(saved).Count() - 2, LevelMgr.Instance.TotalLockCount);
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.StartsWith($"Banked keys of colour {box.ColorID}: 0 stored, but 2 closed locks", StringComparison.Ordinal));
    }

    /// <summary>
    /// The opposite imbalance: one more key than closed locks. Banking can make up for missing keys
    /// but not remove extra ones from boxes, so the record is rejected, the level generated again
    /// and the stored text replaced.
    /// </summary>
    [Fact]
    public void A_saved_level_whose_boxes_hold_keys_for_locks_already_open_is_made_afresh()
    {
        using var host = new HeadlessHost();
        var saved = LevelKit.NewMgr().GenerateRandomLevel(5, 0);
        var colour = LevelKit.Boxes(saved).First().ColorID;
        LevelKit.Locks(saved).First(l => l.ColorID == colour).lockState = 1; // opened, yet every key is still in a box
        var key = LevelMgr.StageLevelBase + AppInfo.Version + "5";
        LocalSave.SetString(key, LevelDataJson.Write(saved));
        LocalSave.SetInt("CUR_LEVEL", 5);
        var info = Start();

        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.StartsWith($"Saved level {key} could not be read (colour {colour} has 1 more keys in boxes than closed locks)", StringComparison.Ordinal));
        Assert.All(LevelKit.Locks(info.levelData!), l => Assert.Equal(0, l.lockState));
        Assert.Equal(LevelDataJson.Write(info.levelData!), LocalSave.GetString(key, ""));
    }
}
