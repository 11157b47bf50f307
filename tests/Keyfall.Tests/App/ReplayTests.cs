/*
 * Records levels by driving a real game session, then plays the recordings back through
 * ReplayCheck and compares the end reached with the end recorded. Record runs a scenario, closes
 * its session and returns the replay read from the data folder, so the playback begins after the
 * recording session is gone. Further tests damage a replay, either as an object or as text, and
 * expect the difference or the reason for refusal to be named. The last one covers the numbering
 * and pruning of the replay folder.
 */
using Keyfall.App;
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.Tests.Field;
using Keyfall.UI;

namespace Keyfall.Tests.App;

/// <summary>
/// The game is reached through static instances such as WindowMgr.Instance, so two games must not
/// run at once. xUnit does not run classes of the same collection in parallel.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ReplayTests
{
    /// <summary>The newest replay the game kept in its data folder, read back.</summary>
    private static (ReplayFile File, string Path) Newest(FieldSession s)
    {
        var folder = ReplayRecorder.FolderOf(s.Host.DataDir);
        // GetFiles promises no order. The names start with a zero-padded number, so ordinal order
        // is also numeric order: 000009 sorts before 000010. Last throws when the folder holds no
        // replay.
        var path = Directory.GetFiles(folder, "*" + ReplayFile.Extension).OrderBy(p => p, StringComparer.Ordinal).Last();
        Assert.True(ReplayFile.TryRead(File.ReadAllText(path), out var file, out var problem), problem);
        return (file!, path);
    }

    /// <summary>
    /// A win is recognised by its window being open, so a success window left over from an earlier
    /// level also counts as won.
    /// </summary>
    private static bool Won() => FieldSession.IsOpen(nameof(SuccessWindow));

    private static void WinByBot(FieldSession s)
    {
        // The bot may run out of taps to make before the success window has opened, so a further
        // wait gets its chance when PlayBot answers false.
        Assert.True(s.PlayBot(Won, maxTaps: 600) || s.RunUntil(Won, 10f), "the bot did not win the level");
        // Two more steps pass before the callers look for the replay file.
        s.Step(2);
    }

    public enum Play { FirstLevel, SecondLevelOfASession, Shapes, PropsAndARevive, ARestart, LeftMidLevel }

    /// <summary>Plays a level as the case says and answers the replay the game kept of it.</summary>
    private static ReplayFile Record(Play play)
    {
        switch (play)
        {
            case Play.FirstLevel:
            {
                using var s = FieldSession.Start();
                WinByBot(s);
                // The file is read before the using declaration disposes the session, because the
                // return value is worked out first.
                return Newest(s).File;
            }
            case Play.SecondLevelOfASession:
            {
                // Level 2 begins from a button in the middle of a running session, not at start-up,
                // with the clocks, the pool and the random source wherever level 1 left them.
                using var s = FieldSession.Start();
                WinByBot(s);
                // The screen counts the room's progress up before its buttons can be used.
                s.Advance(2.5f);
                s.Press(SuccessWindow.Instance!.btnNext!);
                s.SkipInterstitial();
                // All three conditions matter. Without the one that the success window is gone,
                // WinByBot would take level 1's window for a win on level 2 and return without
                // playing it.
                Assert.True(s.RunUntil(() => s.Info.CurLevel == 2 && FieldPlayer.View?.boxPileProxy is not null && !Won(), 10f),
                    $"level {s.Info.CurLevel}, open: {string.Join(", ", WindowMgr.Instance.openList)}");
                s.Settle(0.5f);
                WinByBot(s);
                var (file, _) = Newest(s);
                // Level 1 left a replay in the same folder, so this makes sure the newest one is
                // really that of the second level.
                Assert.Equal(2, file.Level);
                return file;
            }
            case Play.Shapes:
            {
                // Asks for a start where one of the first three LayerTypeList entries is not -1,
                // beginning at level 3, so the case cannot quietly run on a level without one.
                using var s = FieldSession.StartWhere(x => x.Info.levelData!.LayerTypeList.Take(3).Any(t => t != -1), level: 3);
                WinByBot(s);
                return Newest(s).File;
            }
            case Play.PropsAndARevive:
            {
                // Level and seed are fixed, so the refresh, the loss and the revive below are
                // played on the same deal in each run.
                using var s = FieldSession.Start(level: 6, seed: 3);
                s.Press(BattleWindow.Instance!.btnRefresh!);
                s.Settle(0.5f);
                // Filling the cache with stuck boxes is what brings about the loss that the revive
                // needs.
                Assert.True(s.FillCacheWithStuckBoxes(), "the cache never filled with stuck boxes");
                Assert.True(s.RunUntil(() => FieldSession.FailOpen, 20f), "the level was not lost");
                s.Step(30);
                s.Press(FailWindow.Instance!.btnAds!);
                s.WatchAd();
                Assert.True(s.RunUntil(() => !FieldSession.FailOpen, 5f));
                s.Settle(0.5f);
                s.Press(BattleWindow.Instance!.btnTool!);
                s.Settle(0.5f);
                // After the revive either ending will do, since the replay has to reproduce
                // whichever one was recorded.
                Assert.True(s.PlayBot(() => Won() || FieldSession.FailOpen, maxTaps: 600) || s.RunUntil(() => Won() || FieldSession.FailOpen, 10f));
                s.Step(2);
                var (file, _) = Newest(s);
                // Control ids are paths that end in the button's name, so the suffix is enough.
                // These checks prove that the three presses entered the recording; otherwise the
                // replay test could pass without covering them.
                Assert.Contains(file.Taps, t => t.Id.EndsWith("/btnAds", StringComparison.Ordinal));
                Assert.Contains(file.Taps, t => t.Id.EndsWith("/btnTool", StringComparison.Ordinal));
                Assert.Contains(file.Taps, t => t.Id.EndsWith("/btnRefresh", StringComparison.Ordinal));
                return file;
            }
            case Play.ARestart:
            {
                using var s = FieldSession.Start(level: 4, seed: 5);
                Assert.True(s.FillCacheWithStuckBoxes(), "the cache never filled with stuck boxes");
                Assert.True(s.RunUntil(() => FieldSession.FailOpen, 20f), "the level was not lost");
                s.Step(30);
                s.Press(FailWindow.Instance!.btnRestart!);
                s.SkipInterstitial();
                s.Settle(0.5f);
                WinByBot(s);
                var (file, _) = Newest(s);
                Assert.Contains(file.Taps, t => t.Id.EndsWith("/btnRestart", StringComparison.Ordinal));
                // The same file holds the restart tap and a won ending, so the lost try and the
                // retry belong to one recording.
                Assert.Equal(ReplayField.Won, file.End!.Outcome);
                return file;
            }
            // Serves LeftMidLevel. A new member of Play without a case of its own would also land
            // here and be recorded as a level left midway.
            default:
            {
                using var s = FieldSession.Start(level: 3);
                Assert.True(s.PlayBot(() => s.View.completeLayer >= 1));
                s.Settle(0.3f);
                // Quitting is what closes the recording here, as the level is neither won nor
                // lost; the file is therefore looked up afterwards, and its outcome must be
                // InPlay.
                s.Host.World.Quit();
                var (file, _) = Newest(s);
                Assert.Equal(ReplayField.InPlay, file.End!.Outcome);
                return file;
            }
        }
    }

    [Theory]
    [InlineData(Play.FirstLevel)]
    [InlineData(Play.SecondLevelOfASession)]
    [InlineData(Play.Shapes)]
    [InlineData(Play.PropsAndARevive)]
    [InlineData(Play.ARestart)]
    [InlineData(Play.LeftMidLevel)]
    public void A_recorded_level_replays_from_a_fresh_start_to_the_identical_end(Play play)
    {
        var file = Record(play);
        // A recording without taps could match its own end without testing the playback of input.
        Assert.NotEmpty(file.Taps);

        var verdict = ReplayCheck.Verify(file);

        Assert.True(verdict.Same, verdict.Line);
        Assert.Equal(file.End, verdict.Reached);
        // A tap the playback had to leave out is reported as a warning, so the run must have none
        // even when the end states agree.
        Assert.DoesNotContain(Log.Messages(LogLevel.Warning), m => m.StartsWith("Replay:", StringComparison.Ordinal) && m.Contains("left out"));
    }

    [Theory]
    [InlineData(Play.Shapes)]
    [InlineData(Play.PropsAndARevive)]
    public void The_same_replay_reaches_the_same_end_state_with_reduced_motion_on_and_off(Play play)
    {
        // Recorded with the wobbles, shakes and confetti of the usual game.
        var file = Record(play);
        // Makes sure the recording itself was made without reduced motion, so that switching it on
        // below is a real change.
        Assert.DoesNotContain(file.Store, v => v.Key == Motion.REDUCED_KEY && v.Value == "1");

        // The preference is written before start-up, so the game finds it in place when it starts.
        var still = ReplayCheck.Verify(file, beforeStartup: host => host.World.Prefs.SetInt(Motion.REDUCED_KEY, 1));
        var moving = ReplayCheck.Verify(file, beforeStartup: host => host.World.Prefs.SetInt(Motion.REDUCED_KEY, 0));

        Assert.True(still.Same, "reduced motion on: " + still.Line);
        Assert.True(moving.Same, "reduced motion off: " + moving.Line);
        Assert.Equal(moving.Reached, still.Reached);
    }

    [Theory]
    [InlineData("last tap left out", "outcome in play, recorded won")]
    [InlineData("first two boxes swapped", "tap 1 took ")]
    public void A_replay_that_does_not_play_as_recorded_is_found_out(string change, string difference)
    {
        var file = Record(Play.Shapes);
        var taps = file.Taps.ToList();
        // Without its last box tap the level cannot be finished, so playback ends in play while
        // the recorded end still says won.
        if (change == "last tap left out") taps.RemoveAt(taps.FindLastIndex(t => t.Target == ReplayTarget.Box));
        else
        {
            // The search for b starts just after a, giving the first two box taps. Only their ids
            // are exchanged; order and timing stay, so the very first tap takes a different box
            // than the recording expects.
            int a = taps.FindIndex(t => t.Target == ReplayTarget.Box), b = taps.FindIndex(a + 1, t => t.Target == ReplayTarget.Box);
            (taps[a], taps[b]) = (taps[a] with { Id = taps[b].Id }, taps[b] with { Id = taps[a].Id });
        }
        // Built as an object and not as edited text, because a changed file would be refused by
        // its checksum before a single tap was played. The recorded end is carried over unchanged
        // as the yardstick.
        var changed = new ReplayFile
        {
            GameVersion = file.GameVersion, Level = file.Level, Seed = file.Seed, Ads = file.Ads, Record = file.Record,
            Store = file.Store, Taps = taps, End = file.End,
        };

        var verdict = ReplayCheck.Verify(changed);

        Assert.False(verdict.Same, verdict.Line);
        Assert.Contains(difference, verdict.Line);
    }

    // A real level record, as the game stores it (made once: every case only needs its text).
    private static readonly Lazy<string> s_record = new(() =>
    {
        // The record is read from LocalSave while this session is still alive; the session is
        // disposed once the text has been fetched.
        using var s = FieldSession.Start(level: 4, settle: false);
        return Keyfall.Core.LocalSave.GetString(LevelMgr.RecordKey(4), "");
    });

    /// <summary>A few real lines of a replay, for the refusal cases to damage.</summary>
    private static string Sample() => new ReplayFile
    {
        GameVersion = "1.0.0", Level = 4, Seed = 77, Record = s_record.Value,
        Store = { new ReplayValue("CUR_LEVEL", 'i', "4"), new ReplayValue("name with blanks", 's', "a b/c") },
        Taps = { new ReplayTap(40, ReplayTarget.Box, "0.0.1"), new ReplayTap(95, ReplayTarget.Control, "UIRootTwoD/NormalPanel/Win_BattleWindow/Root/Prop/btnTool") },
        End = new ReplayEnd(300, ReplayField.Won, "1", "2:0,.,#", 0),
    }.Write();

    [Fact]
    public void A_replay_is_read_back_exactly_as_written()
    {
        string text = Sample();
        Assert.True(ReplayFile.TryRead(text, out var file, out var problem), problem);
        // Writing the file again and comparing the whole text covers the fields that are not
        // checked one by one below.
        Assert.Equal(text, file!.Write());
        // A value with a blank and a slash has to survive the text format unchanged.
        Assert.Equal("a b/c", file.Store[1].Value);
        Assert.Equal(new ReplayTap(95, ReplayTarget.Control, "UIRootTwoD/NormalPanel/Win_BattleWindow/Root/Prop/btnTool"), file.Taps[1]);
    }

    /// <summary>
    /// The first value selects a case in the switch of the test below; the second is the start of
    /// the reason expected after "refused: ".
    /// </summary>
    public static TheoryData<string, string> Damaged() => new()
    {
        // The record edited (a lock marked open) with its hash left as it was.
        { "record", "its level record has been changed" },
        { "tap", "it is damaged (its checksum does not match)" },
        { "cut", "it is cut short" },
        { "format", "it is written in replay format 2, and this game reads format 1" },
        { "foreign", "it is not a Keyfall replay" },
        { "binary", "it is not a Keyfall replay" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_edited_or_foreign_file_is_refused_with_the_reason(string damage, string reason)
    {
        string text = Sample();
        var lines = text.Split('\n').ToList();
        switch (damage)
        {
            case "record":
                int r = lines.FindIndex(l => l.StartsWith("record ", StringComparison.Ordinal));
                // "record " is seven characters long, so the slice leaves just the packed record.
                string stored = ReplayFile.UnpackRecord(lines[r][7..])!;
                // The count of 1 changes the first lockState that is 0 and no other. The braces in
                // ${1}1 keep the group number apart from the digit after it, since $11 would mean
                // group 11.
                var json = new System.Text.RegularExpressions.Regex("(\"lockState\":\\s*)0").Replace(stored, "${1}1", 1);
                // Fails if the sample had no lock to open, in which case nothing would have been
                // damaged.
                Assert.NotEqual(stored, json);
                lines[r] = "record " + ReplayFile.PackRecord(json);
                break;
            case "tap":
                int t = lines.FindIndex(l => l.StartsWith("tap 40 ", StringComparison.Ordinal));
                // The line stays well formed, with 41 in place of 40, so the checksum is what has
                // to notice.
                lines[t] = lines[t].Replace("tap 40 ", "tap 41 ");
                break;
            case "cut":
                lines = lines.Take(lines.Count - 4).ToList();
                break;
            case "format":
                // The format line is the second one. The expected reason shows that an unknown
                // format is named as such and not reported as a checksum mismatch.
                lines[1] = "format 2";
                break;
            case "foreign":
                lines = new List<string> { "level,taps,losses", "1,24,0" };
                break;
            case "binary":
                lines = new List<string> { "\u0089PNG\r", "\u001a", "\0\0\0\rIHDR" };
                break;
        }
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "000001-level-4.replay");
            File.WriteAllText(path, string.Join('\n', lines));

            var verdict = ReplayCheck.VerifyFile(path);

            Assert.False(verdict.Same);
            // The verdict names the file without its folder, so the random temporary path does not
            // show in the message.
            Assert.StartsWith("Replay 000001-level-4.replay refused: " + reason, verdict.Line);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_replays_folder_keeps_the_newest_twenty_and_leaves_other_files_alone()
    {
        string folder = Path.Combine(Path.GetTempPath(), "keyfall-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "the player's own file");
            var written = new List<string>();
            for (int i = 0; i < 25; i++)
            {
                // The next number comes from what is in the folder, so each file must be written
                // before the next path is asked for. Levels cycle through 1, 2 and 3; the 25th
                // file, with i at 24, is for level 1.
                var path = ReplayShelf.NewPath(folder, level: 1 + i % 3);
                File.WriteAllText(path, Sample());
                written.Add(path);
                // Pruning runs after each write, as a growing shelf would be. From the 21st file
                // on it removes the oldest, so numbers 1 to 5 are gone at the end.
                ReplayShelf.KeepNewest(folder, ReplayRecorder.Kept);
            }

            var kept = Directory.GetFiles(folder, "*" + ReplayFile.Extension).OrderBy(p => p, StringComparer.Ordinal).ToList();
            Assert.Equal(written.Skip(5), kept);
            Assert.Equal("000025-level-1.replay", Path.GetFileName(kept[^1]));
            Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
            // Numbering goes on after the highest number kept, so a new one is never taken for an old one.
            Assert.EndsWith("000026-level-2.replay", ReplayShelf.NewPath(folder, 2));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
