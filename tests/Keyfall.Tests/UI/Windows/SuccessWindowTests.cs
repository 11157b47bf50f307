/*
 * Checks the level-complete screen from its opening to the next level: the level number moving on,
 * the room picture filling, the props earned by Next or doubled by a video, and the interstitial
 * that may follow. WinLevel seeds the save, boots and opens the window directly, so no level is
 * played. Tests then read the state in the opening frame, or advance the host past the progress
 * count and press a button. Next and the video both lead to a NextLevel message, and the reward
 * must be paid once whichever comes first.
 */
using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.UI;
using Keyfall.Level;
using Keyfall.Monetisation;
using Keyfall.Platform;
using Keyfall.UI;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.UI;

/// <summary>
/// The windows and LevelMgr are reached through static instances, so these tests must not run
/// beside others that boot a game; the shared collection keeps them in turn.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SuccessWindowTests
{
    private static SuccessWindow Win => SuccessWindow.Instance!;
    private static LevelInfo Info => LevelMgr.Instance.levelInfo!;

    /// <summary>Boots at a level, as if it had just been won, and opens the level-complete screen.</summary>
    private static GameBoot WinLevel(int level, int room, int tools = 2, int refreshes = 2)
    {
        var boot = ScreenKit.Boot(() =>
        {
            LocalSave.SetInt("CUR_LEVEL", level);
            // The number of rooms finished before this win: 0 shows room_1 and 2 shows room_3.
            LocalSave.SetInt("CUR_MAP_LEVEL", room);
            LocalSave.SetInt(LevelInfo.PROP_TOOL_USETIMES_KEY, tools);
            LocalSave.SetInt(LevelInfo.PROP_REFRESH_USETIMES_KEY, refreshes);
        });
        // Opened with no time advanced afterwards, so a test can look at the very first frame.
        WindowMgr.Instance.OpenWindow<SuccessWindow>();
        return boot;
    }

    /// <summary>
    /// The filled share of an image, from 0 to 1.
    /// </summary>
    private static float Fill(string path) => Win.Node.Find(path)!.Owner.GetComponent<UIImage>()!.FillAmount;

    [Fact]
    public void The_level_number_has_advanced_before_any_button_can_be_used()
    {
        using var boot = WinLevel(33, 7);
        // Recorded from after the opening, so the single message found below comes from going on.
        var next = ScreenKit.Record(SendType.NextLevel);
        // Same frame as the opening: the award panel and its buttons are there at once from level 31 on.
        Assert.Equal(34, Info.CurLevel);
        Assert.True(ScreenKit.ShownSelf(Win, "Root/propBg"));

        // The handler is called directly, so no frame passes between the opening and going on.
        Win.OnBtnNextClick();

        Assert.Equal(new object[] { false }, Assert.Single(next));
        // Going on does not raise the number again: 33 became 34 when the screen opened.
        Assert.Equal(34, Info.CurLevel);
        Assert.Equal(34, LevelMgr.Instance.curData!.LevelID); // the level built is the next one, not a replay
    }

    [Fact]
    public void Winning_level_one_fills_the_first_room_to_half_with_no_rewards_and_a_centred_next_button()
    {
        using var boot = WinLevel(1, 0);
        var host = boot.Host;

        Assert.Equal(2, Info.CurLevel);
        Assert.False(ScreenKit.ShownSelf(Win, "Root/propBg/prop/toolProp"));
        Assert.False(ScreenKit.ShownSelf(Win, "Root/propBg/prop/refreshProp"));
        Assert.False(ScreenKit.ShownSelf(Win, "Root/propBg/bottom/btnAD"));
        // With no video button beside it, Next sits in the middle; otherwise it stands at ButtonX.
        Assert.Equal(0f, Win.Node.Find("Root/propBg/bottom/btnNext")!.LocalPosition.X);
        Assert.Equal("0%", ScreenKit.Text(Win, "Root/successBg/ImgBg/txtProgress"));
        Assert.Equal("room_1", Win.imgMapBack!.Sprite!.Name);
        Assert.False(ScreenKit.ShownSelf(Win, "Root/propBg")); // the buttons wait for the count

        // Allows the whole count plus 0.6 s, enough for the count to end and the button panel to
        // appear.
        host.Advance(0.3f + 0.1f + SuccessWindow.CountSeconds + 0.2f);
        Assert.Equal("50%", ScreenKit.Text(Win, "Root/successBg/ImgBg/txtProgress"));
        Assert.True(ScreenKit.ShownSelf(Win, "Root/propBg"));
        // img_forward is already at half here; img_back is checked only after a further second.
        // Level 1 is the first of the two levels in this room, hence 50%.
        Assert.Equal(0.5f, Fill("Root/successBg/ImgBg/img_back/img_forward"), 3);
        host.Advance(1f);
        Assert.Equal(0.5f, Fill("Root/successBg/ImgBg/img_back"), 3);
        Assert.Equal(0.2f, Win.imgMapForward!.Color.A, 3);
        Assert.Equal(Vector3.One, Win.Node.Find("Root/propBg")!.LocalScale);

        ScreenKit.Press(host, Win, "Root/propBg/bottom/btnNext");
        host.Advance(1f);

        Assert.False(Win.hasOpen);
        Assert.Equal(2, LevelMgr.Instance.curData!.LevelID);
        // Both props keep their seeded 2, as level 1 earns none.
        Assert.Equal((2, 2), (Info.ToolUseTimes, Info.RefreshUseTimes));
        Assert.DoesNotContain("AD_Inter_Request", ScreenKit.AdEvents(host));
        Assert.Equal(1, ScreenKit.Sounds(host, "btn"));
        ScreenKit.NoErrors();
    }

    [Fact]
    // The rating window is not built yet: asking for it logs that it is missing.
    [ExpectsErrors("Failed UIPrb_Local from ui/Win_RateWindow", "无法获得窗口RateWindow资源！", "open window fail window is null RateWindow")]
    public void Winning_level_two_earns_a_tool_once_by_next_and_asks_for_a_rating_when_the_screen_closes()
    {
        using var boot = WinLevel(2, 0);
        var rate = ScreenKit.Count(SendType.ShowRate);
        // Level 2 earns a tool but no refresh, and having something to double brings out the video
        // button.
        Assert.True(ScreenKit.ShownSelf(Win, "Root/propBg/prop/toolProp"));
        Assert.False(ScreenKit.ShownSelf(Win, "Root/propBg/prop/refreshProp"));
        Assert.True(ScreenKit.ShownSelf(Win, "Root/propBg/bottom/btnAD"));
        Assert.Equal(SuccessWindow.ButtonX, Win.Node.Find("Root/propBg/bottom/btnNext")!.LocalPosition.X);
        Assert.Equal(1, Info.CurMapLevel); // level 2 completes the first room

        boot.Host.Advance(2f);
        ScreenKit.Press(boot.Host, Win, "Root/propBg/bottom/btnNext");
        Assert.Equal(0, rate()); // asked only once the screen has gone
        boot.Host.Advance(1f);

        // The seeded 2 plus one tool; the refresh count does not move.
        Assert.Equal(3, Info.ToolUseTimes);
        Assert.Equal(2, Info.RefreshUseTimes);
        Assert.Equal(1, rate());
    }

    [Fact]
    public void The_video_doubles_the_reward_and_goes_on_without_an_interstitial()
    {
        // Unequal starting counts keep the props apart: 1 + 2 = 3 tools and 2 + 2 = 4 refreshes.
        using var boot = WinLevel(6, 2, tools: 1, refreshes: 2);
        var host = boot.Host;
        host.Advance(2f);
        var next = ScreenKit.Record(SendType.NextLevel);

        ScreenKit.Press(host, Win, "Root/propBg/bottom/btnAD");
        Assert.True(AdWindow.IsPlaying);
        // Runs past the full reward time, so that closing the video counts as having watched it.
        host.Advance(AdManager.RewardSeconds + 0.2f);
        ScreenKit.Press(host, AdWindow.Instance!, "Root/btnClose");
        host.Advance(1f);

        Assert.Equal((3, 4), (Info.ToolUseTimes, Info.RefreshUseTimes));
        // The video moves on to the next level by itself; Next is not pressed here.
        Assert.Equal(new object[] { false }, Assert.Single(next));
        Assert.False(Win.hasOpen);
        Assert.Equal(1, ScreenKit.Sounds(host, "reward"));
        Assert.DoesNotContain("AD_Inter_Request", ScreenKit.AdEvents(host));
        ScreenKit.NoErrors();
    }

    [Fact]
    public void A_double_reward_video_left_early_keeps_the_screen_open_for_next()
    {
        using var boot = WinLevel(6, 2);
        var host = boot.Host;
        host.Advance(2f);
        ScreenKit.Press(host, Win, "Root/propBg/bottom/btnAD");
        host.Advance(1f);
        // Skipped after one second, before the reward is earned.
        ScreenKit.Press(host, AdWindow.Instance!, "Root/btnSkip");
        host.Advance(1f);

        Assert.True(Win.hasOpen);
        Assert.Equal((2, 2), (Info.ToolUseTimes, Info.RefreshUseTimes));
        ScreenKit.Press(host, Win, "Root/propBg/bottom/btnNext");
        host.Advance(1f);
        // The abandoned video does not use up the plain reward: Next still adds one of each.
        Assert.Equal((3, 3), (Info.ToolUseTimes, Info.RefreshUseTimes));
    }

    [Fact]
    public void A_double_reward_that_arrives_after_next_was_used_gives_nothing_more()
    {
        using var boot = WinLevel(6, 2);
        var host = boot.Host;
        host.Advance(2f);
        var next = ScreenKit.Record(SendType.NextLevel);
        ScreenKit.Press(host, Win, "Root/propBg/bottom/btnAD");
        host.Advance(AdManager.RewardSeconds + 0.2f);

        // Closed in code, so no time passes before Next is called and the video's reward is still
        // on its way.
        AdWindow.Instance!.CloseWindow();
        Win.OnBtnNextClick(); // in the frame before the network's word arrives
        host.Advance(1f);

        // One of each was added, not two or three: the reward paid by Next shuts out the late
        // double.
        Assert.Equal((3, 3), (Info.ToolUseTimes, Info.RefreshUseTimes));
        Assert.Single(next);
        // Level 6 leads to 7; a second advance would have built level 8.
        Assert.Equal(7, LevelMgr.Instance.curData!.LevelID);
    }

    /// <summary>
    /// Level won, rooms finished before it, and whether an interstitial is due. Level 2 is the last
    /// without one.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 1, true)]
    [InlineData(12, 4, true)]
    // The rating window is not built yet: asking for it logs that it is missing.
    [ExpectsErrors("Failed UIPrb_Local from ui/Win_RateWindow", "无法获得窗口RateWindow资源！", "open window fail window is null RateWindow")]
    public void Going_on_by_next_brings_an_interstitial_from_level_three_on(int won, int room, bool interstitial)
    {
        using var boot = WinLevel(won, room);
        boot.Host.Advance(2f);
        ScreenKit.Press(boot.Host, Win, "Root/propBg/bottom/btnNext");
        // Kept short so that an interstitial, if there is one, is still playing when it is
        // checked.
        boot.Host.Advance(0.5f);

        Assert.Equal(interstitial, ScreenKit.AdEvents(boot.Host).Contains("AD_Inter_Request"));
        Assert.Equal(interstitial, AdWindow.IsPlaying);
    }

    [Fact]
    public void Winning_the_last_level_of_a_room_fills_it_and_the_next_win_starts_the_next_room_from_nothing()
    {
        // Two rooms are finished and level 7 completes the third, so the count runs to 100%.
        using var boot = WinLevel(7, 2);
        var host = boot.Host;
        Assert.Equal("room_3", Win.imgMapBack!.Sprite!.Name);
        host.Advance(2.5f);
        Assert.Equal("100%", ScreenKit.Text(Win, "Root/successBg/ImgBg/txtProgress"));
        Assert.Equal(1f, Fill("Root/successBg/ImgBg/img_back"), 3);
        ScreenKit.Press(host, Win, "Root/propBg/bottom/btnNext");
        host.Advance(7f); // the interstitial that follows level 7
        // An interstitial still on screen is closed first, so that it does not stand over the next
        // opening.
        if (AdWindow.IsPlaying) AdWindow.Instance!.CloseWindow();
        host.Advance(0.5f);

        // The first opening already moved the level to 8, so opening again counts as winning that
        // level.
        WindowMgr.Instance.OpenWindow<SuccessWindow>(); // level 8 won
        Assert.Equal("room_4", Win.imgMapBack!.Sprite!.Name);
        Assert.Equal("0%", ScreenKit.Text(Win, "Root/successBg/ImgBg/txtProgress"));
        Assert.Equal(0f, Fill("Root/successBg/ImgBg/img_back"), 3);
    }

    [Fact]
    public void From_level_31_the_award_shows_at_once_with_the_buttons_and_no_count_runs()
    {
        // Zero props at the start, so anything granted would show at once.
        using var boot = WinLevel(31, 6, tools: 0, refreshes: 0);
        Assert.False(ScreenKit.ShownSelf(Win, "Root/successBg/ImgBg"));
        Assert.True(ScreenKit.ShownSelf(Win, "Root/successBg/award"));
        Assert.True(ScreenKit.ShownSelf(Win, "Root/propBg"));
        Assert.False(ScreenKit.ShownSelf(Win, "Root/propBg/bottom/btnAD"));
        // The finished rooms stay at 6: this win adds none.
        Assert.Equal(6, Info.CurMapLevel);

        boot.Host.Advance(2f);
        ScreenKit.Press(boot.Host, Win, "Root/propBg/bottom/btnNext");
        // Nothing was earned, which is also why no video button is offered.
        Assert.Equal((0, 0), (Info.ToolUseTimes, Info.RefreshUseTimes));
    }
}
