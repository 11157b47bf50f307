/*
 * Boots the game and checks the values kept between levels: best score, tasks, shop unlocks, gold,
 * grade and sign-in days. The tests set properties or call methods on the manager singletons, then
 * compare the managers' state with LocalSave and with the messages sent. Heard attaches after the
 * boot, so handlers registered at start-up run before it.
 */
using Keyfall.Core;
using Keyfall.Engine.Logging;

namespace Keyfall.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class MetaTests
{
    private sealed class Heard
    {
        public readonly List<(SendType, object[])> Messages = new();
        /// <summary>
        /// The lambda keeps its own message type, so one list can hold several types in the order
        /// they were heard.
        /// </summary>
        public void Listen(SendType t) => Send.RegisterMsg(t, objs => Messages.Add((t, objs)));
    }

    [Fact]
    public void A_best_score_completes_its_task_once_and_the_task_unlocks_its_shop_item()
    {
        using var game = GameBoot.Start();
        Log.Clear(); // only what the task and shop do from here on matters
        // Sets two best-score tasks with conditions 100 and 500, so a score of 150 completes the
        // first and leaves the second open.
        D2TableMgr.LoadByTable(RefTask.cacheMap, D2TableMgr.LoadTableByText("task", "t\nTaskId\tTaskType\tCondition\n1\tBestScore\t100\n2\tBestScore\t500\n", 2, 3));
        var heard = new Heard();
        heard.Listen(SendType.TaskComplete);
        heard.Listen(SendType.UnLockItemSuccess);

        // This one assignment sets off the whole chain: the new best score completes the task, and
        // the task's message makes the shop unlock its item.
        ScoreMgr.Instance.Score = 150; // the shipped shop table unlocks item 3 with task 1

        Assert.Equal(150, ScoreMgr.Instance.BestScore);
        Assert.Equal(150, LocalSave.GetInt("BestScore", 0));
        Assert.True(TaskMgr.IsComplete(1));
        Assert.False(TaskMgr.IsComplete(2));
        Assert.True(ShopMgr.IsUnLocked(3));
        Assert.True(LocalSave.GetBool("UnLockItemId3", false));
        // The shop registered at start-up, before this listener, so its nested unlock is heard first.
        Assert.Equal(new[] { (SendType.UnLockItemSuccess, 3), (SendType.TaskComplete, 1) },
            heard.Messages.Select(m => (m.Item1, (int)m.Item2[0])));

        heard.Messages.Clear();
        // 160 beats the old best of 150 and meets the condition of 100 again, so silence here
        // shows that completion is not repeated.
        ScoreMgr.Instance.Score = 160;
        Assert.Empty(heard.Messages); // already complete, already unlocked
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Stored_meta_values_are_read_at_start_up()
    {
        // The values have to be in the store before the managers read them, so they are written in
        // the callback given to Start and not after it returns.
        using var game = GameBoot.Start(_ =>
        {
            LocalSave.SetInt("Gold", 40);
            LocalSave.SetInt("Grade", 3);
            LocalSave.SetInt("BestScore", 70);
            LocalSave.SetInt("SignInDay", 2);
            LocalSave.SetInt("UseItemID", 4);
        });
        Assert.Equal(40, CurrencyMgr.Instance.Gold);
        Assert.Equal(3, GradeMgr.Instance.CurGrade);
        Assert.Equal(70, ScoreMgr.Instance.BestScore);
        Assert.Equal(2, SignMgr.Instance.SignDay);
        Assert.Equal(4, ShopMgr.Instance.UseItemId);

        var heard = new Heard();
        heard.Listen(SendType.GoldChange);
        CurrencyMgr.Instance.Gold = 25;
        // The payload holds the change and then the new total: 25 - 40 = -15, and 25.
        Assert.Equal(new object[] { -15, 25 }, heard.Messages.Single().Item2);
        Assert.Equal(25, LocalSave.GetInt("Gold", 0));
    }

    [Fact]
    public void Signing_in_counts_a_day_once_per_date()
    {
        using var game = GameBoot.Start();
        var day = new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);
        TimeMgr.Clock = new FixedLocalClock(day);
        // Init comes after the clock is set, so the default last date is worked out from the fixed
        // day. Being one day back, it leaves the fixed day free to sign.
        SignMgr.Instance.Init();
        Assert.Equal("2026-03-09", SignMgr.Instance.LastSignedTime); // never signed: yesterday
        Assert.True(SignMgr.Instance.Sign());
        Assert.False(SignMgr.Instance.Sign());
        Assert.Equal(1, SignMgr.Instance.SignDay);
        Assert.Equal("2026-03-10", LocalSave.GetString("LastSignedTime", ""));

        TimeMgr.Clock = new FixedLocalClock(day.AddDays(1));
        Assert.True(SignMgr.Instance.Sign());
        Assert.Equal(2, LocalSave.GetInt("SignInDay", 0));
    }

    private sealed class FixedLocalClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        /// <summary>
        /// The zone is fixed too, so the local date does not depend on the machine the test runs
        /// on.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
