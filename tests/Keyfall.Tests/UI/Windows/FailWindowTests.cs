/*
 * Checks the level-failed screen: the share of opened locks it reports, its wording for the two
 * kinds of loss, and what its restart and revive buttons set off. Apart from the share
 * calculation, the tests boot a headless game at a stored level, open the screen with SetData,
 * move the clock with Advance and press buttons by path. Results are read from messages, the
 * analytics log and window state. A revive passes through the ad window, so those tests drive that
 * window's buttons too.
 */
using Keyfall.Core;
using Keyfall.Level;
using Keyfall.Platform;
using Keyfall.UI;

namespace Keyfall.Tests.UI;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// the windows, LevelMgr and AdManager are all reached through statics.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class FailWindowTests
{
    private static FailWindow Win => FailWindow.Instance!;

    /// <summary>
    /// The level is written to the save before the game starts, so the boot itself loads it; the
    /// number then comes back in the event names, as in "Level_Restart:5".
    /// </summary>
    private static GameBoot BootAt(int level) => ScreenKit.Boot(() => LocalSave.SetInt("CUR_LEVEL", level));

    [Theory]
    [InlineData(120, 83, 30)]  // 37 of 120 opened: 30.8 floored to a multiple of 5
    [InlineData(20, 1, 95)]
    [InlineData(40, 26, 35)]
    [InlineData(40, 40, 0)]
    [InlineData(40, 0, 100)]
    [InlineData(0, 0, 0)]      // a level without locks cannot divide by nothing
    public void The_loss_reports_the_share_of_opened_locks_floored_to_five(int locks, int left, int share)
    {
        Assert.Equal(share, FailWindow.OpenedShare(locks, left));
    }

    [Fact]
    public void Opening_reports_the_loss_with_the_level_and_the_share_opened()
    {
        using var boot = BootAt(7);
        var mgr = LevelMgr.Instance;
        // TotalLockCount counts the locks still closed, despite its name: 40 - 26 = 14 opened, and
        // 14 of 40 is 35 percent, already a multiple of five.
        mgr.curData!.LockCount = 40;
        mgr.TotalLockCount = 26;

        Win.SetData(true);

        Assert.True(Win.hasOpen);
        Assert.Equal("Level_Fail:7:35", ScreenKit.Events(boot.Host)[^1]);
    }

    [Fact]
    public void The_text_says_what_a_revive_does_for_a_full_row_or_one_with_a_locked_slot()
    {
        using var boot = BootAt(3);
        Win.SetData(true);
        Assert.Equal("Revive and quickly use all keys in the slot toolbox", ScreenKit.Text(Win, "Root/Text"));
        WindowMgr.Instance.CloseWindow<FailWindow>();
        boot.Host.Advance(1f);

        Win.SetData(false);
        Assert.Equal("Revive and unlock the slot.\n Quickly use up a box of keys.", ScreenKit.Text(Win, "Root/Text"));
    }

    [Fact]
    public void Restart_rebuilds_the_level_closes_the_screen_and_brings_an_interstitial()
    {
        using var boot = BootAt(5);
        var host = boot.Host;
        // Both listeners go in before the press, because they see just the messages sent after
        // they are registered.
        var next = ScreenKit.Record(SendType.NextLevel);
        var rebuilt = ScreenKit.Count(SendType.RefreshLevel);
        Win.SetData(true);
        host.Advance(1f);

        ScreenKit.Press(host, Win, "Root/btnRestart");
        host.Advance(0.5f);

        Assert.False(Win.hasOpen);
        // One NextLevel message with the single payload false; a second send would fail
        // Assert.Single.
        Assert.Equal(new object[] { false }, Assert.Single(next));
        Assert.Equal(1, rebuilt());
        Assert.Contains("Level_Restart:5", ScreenKit.Events(host));
        Assert.True(AdWindow.IsPlaying);
        Assert.Contains("AD_Inter_Request", ScreenKit.AdEvents(host));
        Assert.True(BattleWindow.Instance!.hasOpen);
        ScreenKit.NoErrors();
    }

    [Fact]
    public void Revive_after_a_watched_video_plays_on_and_closes_the_screen()
    {
        using var boot = BootAt(9);
        var host = boot.Host;
        var relive = ScreenKit.Count(SendType.Relive);
        var next = ScreenKit.Record(SendType.NextLevel);
        Win.SetData(false);
        host.Advance(1f);

        ScreenKit.Press(host, Win, "Root/btnAds");
        Assert.True(AdWindow.IsPlaying);
        // Starting the video must not revive yet; the message is due once the video has been
        // watched and closed.
        Assert.Equal(0, relive());
        // Runs slightly past the reward time, so that closing the ad counts as having watched it.
        host.Advance(AdManager.RewardSeconds + 0.2f);
        ScreenKit.Press(host, AdWindow.Instance!, "Root/btnClose");
        host.Advance(1f);

        Assert.Equal(1, relive());
        Assert.Empty(next);
        Assert.True(LevelMgr.IsRelive);
        Assert.False(Win.hasOpen);
        Assert.Equal(1, ScreenKit.Sounds(host, "reward"));
        Assert.Contains("Level_AD_Relive:9", ScreenKit.Events(host));
        ScreenKit.NoErrors();
    }

    [Fact]
    public void A_revive_video_left_early_keeps_the_screen_and_restart_still_works()
    {
        using var boot = BootAt(9);
        var host = boot.Host;
        var relive = ScreenKit.Count(SendType.Relive);
        Win.SetData(true);
        host.Advance(1f);
        ScreenKit.Press(host, Win, "Root/btnAds");
        host.Advance(1f);
        // Leaving by the skip button earns nothing, so the fail screen has to stay usable for the
        // restart below.
        ScreenKit.Press(host, AdWindow.Instance!, "Root/btnSkip");
        host.Advance(1f);

        Assert.True(Win.hasOpen);
        Assert.Equal(0, relive());
        Assert.False(LevelMgr.IsRelive);

        ScreenKit.Press(host, Win, "Root/btnRestart");
        host.Advance(0.5f);
        Assert.False(Win.hasOpen);
    }

    [Fact]
    public void A_revive_reward_that_arrives_after_a_restart_is_not_applied_to_the_new_attempt()
    {
        using var boot = BootAt(9);
        var host = boot.Host;
        var relive = ScreenKit.Count(SendType.Relive);
        Win.SetData(true);
        host.Advance(1f);
        ScreenKit.Press(host, Win, "Root/btnAds");
        host.Advance(AdManager.RewardSeconds + 0.2f);

        // No time passes between closing the watched ad and restarting, so the reward is still on
        // its way when the new attempt begins. The second of game time after that gives it the
        // chance to arrive and be dropped.
        AdWindow.Instance!.CloseWindow();
        Win.OnBtnRestartClick(); // in the frame before the network's word arrives
        host.Advance(1f);

        Assert.Equal(0, relive());
        Assert.False(LevelMgr.IsRelive);
    }

    [Fact]
    public void With_no_video_the_revive_button_says_so_and_nothing_happens()
    {
        using var boot = BootAt(4);
        // Without a ready ad the press has to end in a tip, leaving the fail screen open and no
        // revive sent.
        AdManager.Readiness = AdReadiness.None;
        var relive = ScreenKit.Count(SendType.Relive);
        Win.SetData(true);
        boot.Host.Advance(1f);

        ScreenKit.Press(boot.Host, Win, "Root/btnAds");

        Assert.True(ScreenKit.IsOpen(nameof(QvMsgTipWindow)));
        Assert.Equal("No Ad Ready!", ScreenKit.Text(QvMsgTipWindow.Instance!, "Root/imgBG/txtTitle"));
        Assert.True(Win.hasOpen);
        Assert.Equal(0, relive());
    }
}
