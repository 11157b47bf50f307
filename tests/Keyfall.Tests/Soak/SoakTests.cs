/*
 * Plays whole levels through the soak runner, the difficulty curve and the densest-level finder,
 * and checks what each reports. The runner tests build a SoakOptions, alter it with a `with`
 * expression and read the faults and level records from the result of Run. The AfterFrame hook is
 * how they reach into a running level, either to break something at a known frame or to sample the
 * state. The curve and finder tests write to a folder of their own under the temp path and remove
 * it in a finally block.
 */
using Keyfall.Field;
using Keyfall.Engine.Logging;
using Keyfall.Level;
using Keyfall.Soak;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Soak;

/// <summary>
/// The soak tool's short run, so it cannot rot: ten levels in a row played by the bot through the
/// pointer, and proof that it stops on a broken invariant or an error line at the frame it happened.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SoakTests
{
    // A dense level that the bot, held to three cache slots, keeps losing.
    private const int LossyLevel = 9;

    /// <summary>
    /// Must be called from inside a running test: declaring the unbuilt parts' errors throws when
    /// no test is being watched. The lines are declared twice because there are two checks, the one
    /// around each test and the runner's own, which gets its list through ExpectedErrors.
    /// </summary>
    private static SoakOptions Options(int from, int to, int seed)
    {
        UnbuiltParts.ExpectTheirErrors();
        return new SoakOptions(from, to, seed) { ExpectedErrors = SoakSetup.ExpectedErrors() };
    }

    [Fact]
    public void Ten_levels_in_a_row_are_won_by_the_bot_with_the_books_balanced_on_every_frame_and_no_error_line()
    {
        var result = new SoakRunner(Options(1, 10, seed: 3)).Run();
        // The fault is checked first, and its text is the failure message, so a stopped run
        // explains itself before the level list is compared.
        Assert.True(result.Fault is null, result.Fault?.ToString());
        Assert.Equal(Enumerable.Range(1, 10), result.Levels.Select(l => l.Level));
        Assert.All(result.Levels, l => Assert.True(l.Won && l.Taps > 0 && l.Frames > 0, $"level {l.Level}: {l}"));
    }

    [Fact]
    public void A_lost_level_is_revived_through_the_rewarded_video_and_every_second_loss_restarts_when_asked()
    {
        // Three cache slots on a dense level: the bot loses it time and again.
        var options = Options(LossyLevel, LossyLevel, seed: 1) with { RestartEvery = 2, BeforeBoot = () => LevelMgr.MaxRemainCache = 3 };
        var result = new SoakRunner(options).Run();
        Assert.True(result.Fault is null, result.Fault?.ToString());
        var level = Assert.Single(result.Levels);
        Assert.True(level.Losses >= 2, $"only {level.Losses} losses");
        // With RestartEvery at 2, five losses give revives at 1, 3 and 5 and restarts at 2 and 4,
        // a difference of one; four losses give two of each and a difference of zero.
        Assert.True(level.Revives >= 1 && level.Restarts >= 1, level.ToString());
        // Odd losses revive, even ones restart.
        Assert.InRange(level.Revives - level.Restarts, 0, 1);
    }

    [Fact]
    public void A_broken_invariant_stops_the_run_at_its_level_and_frame_with_a_replay_command()
    {
        // The extra cache slot is added behind the game's back at one exact frame, so the fault
        // can be pinned to level 2, frame 400.
        var options = Options(1, 3, seed: 3) with
        {
            AfterFrame = (level, frame) => { if (level == 2 && frame == 400) LevelMgr.CurRemainCache += 1; },
        };
        var result = new SoakRunner(options).Run();
        var fault = Assert.Single(result.Faults);
        Assert.Equal("broken books", fault.Kind);
        Assert.Equal(2, fault.Level);
        Assert.Equal(400, fault.LevelFrame);
        Assert.Contains("CurRemainCache", fault.What);
        // The replay range ends at the level that failed, not at the last one asked for: a run
        // over 1-3 that breaks in level 2 is replayed as 1-2.
        Assert.Contains("--levels 1-2 --seed 3", fault.Replay);
        // Level 2 was cut off in mid-play, so only the finished level 1 has a record.
        Assert.Equal(new[] { 1 }, result.Levels.Select(l => l.Level));
    }

    [Fact]
    [ExpectsErrors("the soak must see this")]
    public void An_error_line_stops_the_run_and_with_keep_going_the_run_goes_on_to_the_last_level()
    {
        // Runs after each frame but logs only at level 1, frame 300. The attribute on the test
        // declares the text to the test's own check, while the runner is not told of it and so
        // must report it.
        void Break(int level, long frame)
        {
            if (level == 1 && frame == 300) Log.Error("the soak must see this");
        }
        var stopped = new SoakRunner(Options(1, 2, seed: 3) with { AfterFrame = Break }).Run();
        var fault = Assert.Single(stopped.Faults);
        Assert.Equal(("error line", 1, 300L), (fault.Kind, fault.Level, fault.LevelFrame));
        Assert.Contains("the soak must see this", fault.What);
        Assert.Empty(stopped.Levels);

        // With KeepGoing the same error is still recorded once, but level 1 is played to its end
        // and level 2 follows, so both have records.
        var went = new SoakRunner(Options(1, 2, seed: 3) with { AfterFrame = Break, KeepGoing = true }).Run();
        Assert.Single(went.Faults);
        Assert.Equal(new[] { 1, 2 }, went.Levels.Select(l => l.Level));
        Assert.All(went.Levels, l => Assert.True(l.Won));
    }

    // Pile kinds in play: a pyramid (−1) at level 1, then the seven templates 0-6 in turn, a pyramid, ...
    [Theory]
    [InlineData(1, 7, -1)]
    [InlineData(3, 6, 1)]
    [InlineData(6, 5, 4)]
    [InlineData(9, 4, -1)]
    [InlineData(10, 4, 0)]
    [InlineData(150, 4, 4)]
    public void A_run_started_at_a_level_has_the_cache_slots_and_the_pile_kind_a_player_reaching_it_by_play_has(int level, int slots, int stackType)
    {
        // Start values that no sample can give: -1 marks the slot count as not yet taken, and the
        // kind starts at -9 because -1 is a real kind, the pyramid.
        int seen = -1, kind = -9, at = -1;
        var options = Options(level, level, 1) with
        {
            Revive = false,
            AfterFrame = (_, _) =>
            {
                // Takes one sample, on the first frame where the cache exists and a box can be
                // tapped. Earlier the field is not ready, and later play could change the state.
                if (seen < 0 && FieldPlayer.View?.boxCacheProxy is { } cache && FieldPlayer.TappableBoxes().Count > 0)
                {
                    seen = cache.cacheList.Count(c => c.IsUnlock());
                    kind = LevelMgr.Instance.levelInfo!.levelData!.StackType;
                    at = LevelMgr.Instance.levelInfo.CurLevel;
                }
            },
        };

        var r = new SoakRunner(options).Run();

        Assert.Null(r.Fault);
        Assert.Equal(slots, seen);
        Assert.Equal(slots, LevelInfo.SlotsAtLevel(level));
        // The kinds repeat every eight levels, so the expected value is (level - 1) % 8 - 1: level
        // 150 gives 149 % 8 = 5, hence kind 4.
        Assert.Equal(stackType, kind);
        Assert.Equal(level, at);
    }

    [Fact]
    public void The_difficulty_curve_plays_each_level_four_ways_and_charts_it_with_the_room_boundaries()
    {
        UnbuiltParts.ExpectTheirErrors();
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-curve-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string csv = Path.Combine(dir, "curve.csv"), svg = Path.Combine(dir, "curve.svg");
            Assert.Equal(0, Curve.Run(3, 4, seeds: 1, csv, SoakSetup.ExpectedErrors()));
            // The header row is skipped. Column 0 holds the level and column 2 the way of playing,
            // so two levels with one seed make eight rows.
            var rows = File.ReadAllLines(csv).Skip(1).Select(l => l.Split(',')).ToList();
            Assert.Equal(new[] { "3 greedy", "3 random", "3 lookahead", "3 greedy-revived", "4 greedy", "4 random", "4 lookahead", "4 greedy-revived" },
                rows.Select(r => r[0] + " " + r[2]));
            // A revived greedy playout always ends won; none gets stuck; every playout taps.
            Assert.All(rows.Where(r => r[2] == "greedy-revived"), r => Assert.Equal("1", r[3]));
            Assert.All(rows, r => Assert.Equal("0", r[7]));
            Assert.All(rows, r => Assert.True(int.Parse(r[4], System.Globalization.CultureInfo.InvariantCulture) > 0));

            var report = new StringWriter();
            Assert.Equal(0, Curve.Chart(new[] { csv }, svg, new[] { 4 }, report));
            string drawing = File.ReadAllText(svg);
            Assert.StartsWith("<svg", drawing);
            // Splitting on the tag gives one piece more than there are tags, so five pieces mean
            // four curves, one for each way of playing.
            Assert.Equal(4, drawing.Split("<polyline").Length - 1);
            Assert.Contains("stroke-dasharray=\"4 4\"", drawing);
            Assert.Contains("playouts: 8; levels 3-4", report.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>The densest-level finder, and the data folder it leaves for the window to open on that level.</summary>
[Collection(GameCollection.Name)]
public sealed class DensestLevelTests
{
    [Fact]
    public void The_densest_level_is_found_and_a_prepared_folder_boots_the_game_straight_into_that_same_field()
    {
        var census = Densest.Count(1, 40, seed: 3);
        Assert.Equal(Enumerable.Range(1, 40), census.Select(c => c.Level));
        // Later levels carry more: the last ten together outweigh the first ten.
        Assert.True(census.Skip(30).Sum(c => c.Locks) > census.Take(10).Sum(c => c.Locks));
        // Works out the winner apart from Densest.Run: most locks, then most boxes, then the
        // lowest level, so a tie has one answer.
        var best = census.OrderByDescending(c => c.Locks).ThenByDescending(c => c.Boxes).ThenBy(c => c.Level).First();

        string dir = Path.Combine(Path.GetTempPath(), "keyfall-densest-" + Guid.NewGuid().ToString("N"));
        try
        {
            var report = new StringWriter();
            Assert.Equal(0, Densest.Run(1, 40, 3, dir, report));
            Assert.Contains($"densest of 1-40 (seed 3): level {best.Level}", report.ToString());

            // Declared inside the try, so the game is shut down before the finally block deletes
            // the folder it was started on.
            using var boot = GameBoot.Start(dataDir: dir);
            var info = LevelMgr.Instance.levelInfo!;
            Assert.Equal(best.Level, info.CurLevel);
            var data = info.levelData!;
            Assert.Equal(best.Locks, data.LockColorList.Sum(l => l.Sum(p => p.Count)));
            Assert.Equal(best.Boxes, data.boxStack.Sum(l => l.boxDatas.Sum(b => b.Count)));
            Assert.Equal(best.Locks, LevelMgr.Instance.TotalLockCount);
        }
        finally
        {
            // The finder makes this folder, not the test, so it may be absent after an early
            // failure; deleting it blindly would then throw and hide the real cause.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
