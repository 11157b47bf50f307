/*
 * Plays rewarded, interstitial and banner ads through a game booted on a headless host, and judges
 * each case by its callback counters, the windows shown and the ad events reported. Saved tickets
 * and ads-free states are seeded in the boot callback, because start-up reads them, while the
 * network's answer is chosen through the static AdManager.Readiness. A test then asks for an ad,
 * moves the host's time forward by hand and closes or skips the video window. Callbacks come on
 * later frames, so a check made straight after closing and one made after a step mean different
 * things.
 */
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Monetisation;
using Keyfall.Platform;
using Keyfall.Tests.Support;
using Keyfall.Tests.UI;
using Keyfall.UI;

namespace Keyfall.Tests.Monetisation;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// the ad managers, the window instance and the save are static state.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AdPolicyTests
{
    private static MyAdManager Ads => MyAdManager.Instance;

    /// <summary>
    /// Looked up again on every use, so it follows the window of the current boot. It is only
    /// usable once an ad request has created the window.
    /// </summary>
    private static AdWindow AdWin => AdWindow.Instance!;

    [Fact]
    public void A_ticket_pays_for_the_reward_at_once_and_no_video_is_asked_for()
    {
        using var boot = ScreenKit.Boot(() => LocalSave.SetInt(MyAdManager.AD_TICKET_COUNT_KEY, 2));
        var changes = ScreenKit.Count(SendType.ADTicketCountChange);
        int done = 0;

        Ads.ShowRewardAD(AdType.Relive, () => done++, null);

        Assert.Equal(1, done);
        Assert.Equal(1, MyAdManager.ADTicketCount);
        // The fallback of -1 tells a missing key from a stored count, so this proves the spent
        // ticket was written to the save and not just taken off the static count (2 - 1 = 1).
        Assert.Equal(1, LocalSave.GetInt(MyAdManager.AD_TICKET_COUNT_KEY, -1));
        Assert.Equal(1, changes());
        Assert.True(Log.Contains("Skip RewardAD! IsRemoveAD_ADTicket", LogLevel.Info));
        // Filtered by prefix because banner events may stand in the same log.
        Assert.DoesNotContain(ScreenKit.AdEvents(boot.Host), e => e.StartsWith("AD_Reward", StringComparison.Ordinal));
        Assert.False(AdWindow.IsPlaying);
    }

    [Fact]
    public void With_no_ticket_and_no_video_the_player_is_told_so_and_gets_nothing()
    {
        using var boot = ScreenKit.Boot();
        AdManager.Readiness = AdReadiness.None;
        int done = 0;

        Ads.ShowRewardAD(AdType.UseToolBoxProp, () => done++, null);
        // A full second passes, so a reward that came late would be counted too.
        boot.Host.Advance(1f);

        Assert.Equal(0, done);
        Assert.False(AdWindow.IsPlaying);
        Assert.True(ScreenKit.IsOpen(nameof(QvMsgTipWindow)));
        Assert.Equal("No Ad Ready!", ScreenKit.Text(QvMsgTipWindow.Instance!, "Root/imgBG/txtTitle"));
    }

    [Fact]
    public void A_video_watched_to_the_end_and_closed_gives_its_reward_once_on_a_later_frame()
    {
        using var boot = ScreenKit.Boot();
        var host = boot.Host;
        int done = 0;

        Ads.ShowRewardAD(AdType.AddCache, () => done++, null);
        Assert.True(AdWindow.IsPlaying);
        Assert.Equal("ui/Win_AdWindow", AdWindow.TemplatePath);
        Assert.Equal("SystemPanel", AdWin.Node.Parent!.Name);
        Assert.Equal("5", ScreenKit.Text(AdWin, "Root/Timer/txtCount"));
        Assert.False(ScreenKit.Shown(AdWin, "Root/btnClose"));

        // After 2.5 of the 5 seconds, 2.5 remain and the label reads 3: a part of a second still
        // counts as a whole one.
        host.Advance(2.5f);
        Assert.Equal("3", ScreenKit.Text(AdWin, "Root/Timer/txtCount"));
        Assert.False(ScreenKit.Shown(AdWin, "Root/btnClose"));

        // 2.5 + 2.6 = 5.1 seconds, just past the count, when the close button takes the place of
        // the skip button.
        host.Advance(2.6f);
        Assert.True(ScreenKit.Shown(AdWin, "Root/btnClose"));
        Assert.False(ScreenKit.Shown(AdWin, "Root/btnSkip"));
        Assert.Equal(0, done); // the end of the count alone gives nothing: the player closes it

        AdWin.CloseWindow();
        Assert.Equal(0, done); // the network's word comes a frame later, as a real one does
        host.Step();
        Assert.Equal(1, done);
        // Two more seconds would bring out a second payment of the same reward.
        host.Advance(2f);
        Assert.Equal(1, done);
        // The exact sequence matters: a failed or closed-early report beside the watched one would
        // break it.
        Assert.Equal(new[] { "AD_Reward_Request:AddCache", "AD_Reward_Watched:AddCache" },
            ScreenKit.AdEvents(host).Where(e => e.StartsWith("AD_Reward", StringComparison.Ordinal)));
        Assert.True(Log.Contains("Ads: AD_Reward_Watched AddCache", LogLevel.Info));
        ScreenKit.NoErrors();
    }

    [Fact]
    public void The_close_button_pressed_by_a_tap_after_the_count_gives_the_reward()
    {
        using var boot = ScreenKit.Boot();
        int done = 0;
        Ads.ShowRewardAD(AdType.Relive, () => done++, null);
        boot.Host.Advance(AdManager.RewardSeconds + 0.3f);

        // Goes through the button itself, where the test above calls CloseWindow directly, so the
        // button's wiring is covered as well.
        ScreenKit.Press(boot.Host, AdWin, "Root/btnClose");
        boot.Host.Advance(0.5f);

        Assert.Equal(1, done);
        Assert.False(AdWindow.IsPlaying);
        // Closing leaves the window instance in place and only makes its object inactive, which is
        // why AdWin can still be read here.
        Assert.False(AdWin.Owner.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_video_early_gives_nothing()
    {
        using var boot = ScreenKit.Boot();
        int done = 0;
        Ads.ShowRewardAD(AdType.Relive, () => done++, null);
        // Two seconds is short of the five-second count, so the button on offer is still the skip
        // button.
        boot.Host.Advance(2f);

        ScreenKit.Press(boot.Host, AdWin, "Root/btnSkip");
        // This brings the total to about eight seconds, past the full count, so a countdown left
        // running after the skip would show itself as a reward.
        boot.Host.Advance(6f);

        Assert.Equal(0, done);
        Assert.False(AdWindow.IsPlaying);
        Assert.Contains("AD_Reward_ClosedEarly:Relive", ScreenKit.AdEvents(boot.Host));
    }

    [Fact]
    public void A_failing_network_starts_the_video_then_breaks_off_and_gives_nothing()
    {
        using var boot = ScreenKit.Boot();
        // Unlike None, which refuses the request up front, Fail lets the video open and break off
        // after BreakOffSeconds.
        AdManager.Readiness = AdReadiness.Fail;
        int done = 0;

        Ads.ShowRewardAD(AdType.UseRefreshBoxProp, () => done++, null);
        Assert.True(AdWindow.IsPlaying);
        boot.Host.Advance(AdManager.BreakOffSeconds + 0.1f);
        Assert.True(ScreenKit.Shown(AdWin, "Root/btnClose"));
        Assert.Equal("Ad failed to play", ScreenKit.Text(AdWin, "Root/txtResult"));

        ScreenKit.Press(boot.Host, AdWin, "Root/btnClose");
        // Long enough for a whole reward count to pass after the close, in case the broken video
        // still paid.
        boot.Host.Advance(6f);

        Assert.Equal(0, done);
        Assert.Equal(new[] { "AD_Reward_Request:UseRefreshBoxProp", "AD_Reward_Failed:UseRefreshBoxProp" },
            ScreenKit.AdEvents(boot.Host).Where(e => e.StartsWith("AD_Reward", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_video_asked_for_while_one_plays_is_not_ready()
    {
        using var boot = ScreenKit.Boot();
        // Separate counters show whose callback ran; a shared one could not tell a reward handed
        // to the wrong request.
        int first = 0, second = 0;
        Ads.ShowRewardAD(AdType.Relive, () => first++, null);
        Ads.ShowRewardAD(AdType.AddCache, () => second++, null);

        // Readiness was not changed, so the refusal comes from the video already on screen.
        Assert.True(ScreenKit.IsOpen(nameof(QvMsgTipWindow)));
        boot.Host.Advance(AdManager.RewardSeconds + 0.2f);
        AdWin.CloseWindow();
        boot.Host.Advance(0.5f);

        // The first video's reward stays its own: the second request did not take it over.
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void Interstitials_show_at_most_once_a_minute_and_call_back_a_tenth_of_a_second_after_closing()
    {
        using var boot = ScreenKit.Boot();
        var host = boot.Host;
        int called = 0;

        Ads.ShowInterstitialAD(() => called++);
        Assert.True(AdWindow.IsPlaying);
        // An interstitial has its own running time, InterstitialSeconds, rather than the reward
        // count.
        host.Advance(AdManager.InterstitialSeconds + 0.1f);
        Assert.False(ScreenKit.Shown(AdWin, "Root/txtResult")); // no reward is promised
        AdWin.CloseWindow();
        host.Step(3); // well under 0.1 s
        Assert.Equal(0, called);
        // Together with the three frames above this passes the 0.1 second delay, so the callback
        // has run exactly once.
        host.Advance(0.15f);
        Assert.Equal(1, called);

        // Twenty seconds is still within the spacing, so the next request is turned away without a
        // window.
        host.Advance(20f);
        Ads.ShowInterstitialAD(() => called++);
        Assert.False(AdWindow.IsPlaying);

        // The two waits add up to the full spacing since the first ad closed. Had the refused
        // request restarted the spacing, only InterstitialSpacing - 20 seconds would have gone by
        // and the third request would be refused too.
        host.Advance(AdManager.InterstitialSpacing - 20f);
        Ads.ShowInterstitialAD(() => called++);
        Assert.True(AdWindow.IsPlaying);

        // A paced request is still reported as a request first. The last one has no closing event
        // because its window is still open.
        Assert.Equal(new[] { "AD_Inter_Request", "AD_Inter_Closed", "AD_Inter_Request", "AD_Inter_Paced", "AD_Inter_Request" },
            ScreenKit.AdEvents(host).Where(e => e.StartsWith("AD_Inter", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failing_interstitial_breaks_off_and_still_lets_its_caller_go_on()
    {
        using var boot = ScreenKit.Boot();
        AdManager.Readiness = AdReadiness.Fail;
        int called = 0;
        Ads.ShowInterstitialAD(() => called++);
        boot.Host.Advance(AdManager.BreakOffSeconds + 0.1f);
        ScreenKit.Press(boot.Host, AdWin, "Root/btnClose");
        boot.Host.Advance(0.5f);

        // A reward callback is withheld on failure, but this one only lets the caller continue, so
        // it must run or the caller would be left waiting.
        Assert.Equal(1, called);
        Assert.Equal(new[] { "AD_Inter_Request", "AD_Inter_Failed" },
            ScreenKit.AdEvents(boot.Host).Where(e => e.StartsWith("AD_Inter", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_banner_strip_shows_at_the_foot_once_it_has_loaded()
    {
        using var boot = ScreenKit.Boot();
        boot.Host.Advance(AdManager.BannerLoadSeconds + 0.1f);

        Assert.True(AdBanner.IsShown);
        Assert.True(Ads.showBanner);
        Assert.Equal(AdBanner.Height, Ads.GetBannerHeigh());
        // Compared without a filter: booting with ads ready and waiting for the load reports these
        // two ad events and no others, loading before showing.
        Assert.Equal(new[] { "AD_Banner_Loaded", "AD_Banner_Shown" }, ScreenKit.AdEvents(boot.Host));

        Ads.HideBannerAD();
        Assert.False(AdBanner.IsShown);
        // The reported height drops to zero with the strip, so a layout that asks for it gets the
        // space back.
        Assert.Equal(0f, Ads.GetBannerHeigh());
    }

    [Theory]
    [InlineData(AdReadiness.None, "AD_Banner_NoFill")]
    [InlineData(AdReadiness.Fail, "AD_Banner_LoadFailed")]
    public void Without_ads_no_banner_ever_shows(AdReadiness readiness, string report)
    {
        // Readiness is set in the start-up callback because the banner load belongs to start-up
        // and must find the answer already chosen.
        using var boot = GameBoot.Start(_ => AdManager.Readiness = readiness);
        boot.Host.Advance(3f);
        Assert.False(AdBanner.IsShown);
        // A single report after three seconds also shows that no second load was reported in that
        // time.
        Assert.Equal(new[] { report }, ScreenKit.AdEvents(boot.Host));
    }

    [Fact]
    public void A_stored_ads_free_state_makes_every_reward_free_and_asks_for_no_ad_at_all()
    {
        // Tickets are stored beside the ads-free state to show which is asked first: the count
        // must still be 3 after two free rewards.
        using var boot = ScreenKit.Boot(() =>
        {
            LocalSave.SetInt(MyAdManager.REMOVE_AD_KEY, (int)RemoveADType.Plus);
            LocalSave.SetInt(MyAdManager.AD_TICKET_COUNT_KEY, 3);
        });
        int done = 0;

        Ads.ShowRewardAD(AdType.Relive, () => done++, null);
        Ads.ShowRewardAD(AdType.SuccessDoubleReward, () => done++, null);
        // Adds 100 rather than 1, so the total tells the callbacks apart: 2 means both rewards and
        // no interstitial callback, 102 would mean it ran.
        Ads.ShowInterstitialAD(() => done += 100);
        boot.Host.Advance(3f);

        Assert.Equal(2, done);
        Assert.Equal(3, MyAdManager.ADTicketCount);
        Assert.True(Log.Contains("Skip RewardAD! IsRemoveAD_Plus", LogLevel.Info));
        Assert.False(AdBanner.IsShown);
        // The network still loads its banner; the game never asks it for anything.
        Assert.Equal(new[] { "AD_Banner_Loaded" }, ScreenKit.AdEvents(boot.Host));
    }

    [Fact]
    public void An_ads_free_time_that_has_not_begun_plays_the_video_and_keeps_the_tickets()
    {
        using var boot = ScreenKit.Boot(() =>
        {
            LocalSave.SetInt(MyAdManager.REMOVE_AD_KEY, (int)RemoveADType.Limit);
            // Above int.MaxValue (2147483647), so it has to be read back from its text as a wider
            // number. It also puts the start far in the future.
            LocalSave.SetString(MyAdManager.LAST_REMOVE_AD_TIME_KEY, "99999999999");
            // Text that does not parse must come back as zero instead of stopping start-up.
            LocalSave.SetString(MyAdManager.REMOVE_AD_TIME_KEY, "not a number");
        });
        Assert.Equal(0, MyAdManager.m_RemoveADTime);
        Assert.Equal(99999999999, MyAdManager.LastRemoveADTime);

        int done = 0;
        MyAdManager.m_ADTicketCount = 2; // held without a store write, so the policy's choice shows
        Ads.ShowRewardAD(AdType.Relive, () => done++, null);

        // With two tickets in hand and no ads-free state, the reward would have been paid at once.
        // The Limit state leads to the video instead, even though its time has not begun.
        Assert.Equal(0, done);
        Assert.Equal(2, MyAdManager.ADTicketCount);
        Assert.True(AdWindow.IsPlaying);
    }

    [Fact]
    public void A_rewarded_button_shows_the_ticket_while_tickets_last_and_the_video_after_the_last()
    {
        using var boot = ScreenKit.Boot(() => LocalSave.SetInt(MyAdManager.AD_TICKET_COUNT_KEY, 1));
        // The path must match the battle window's node tree; a renamed node makes Find return null
        // and the test throw here.
        var icon = BattleWindow.Instance!.Node.Find("Root/Prop/btnTool/useTimes/imgAd")!.Owner.GetComponent<Keyfall.Engine.UI.UIImage>()!;
        Assert.Equal(RewardPlusBtnProxy.TicketSprite, icon.Sprite!.Name);

        Ads.ShowRewardAD(AdType.UseToolBoxProp, () => { }, null);

        // No frame is stepped after the request, so both the count and the icon change within the
        // call that spends the last ticket.
        Assert.Equal(0, MyAdManager.ADTicketCount);
        Assert.Equal(RewardPlusBtnProxy.VideoSprite, icon.Sprite!.Name);
    }

    [Fact]
    [ExpectsErrors("Failed UIPrb_Local from ui/Win_AdWindow", "无法获得窗口AdWindow资源！")]
    public void Without_the_video_window_a_request_fails_plainly_and_never_rewards()
    {
        using var host = new Keyfall.Engine.Hosting.HeadlessHost(); // no templates registered
        int done = 0;
        // Calls the network layer directly, without the ticket and ads-free checks of MyAdManager,
        // so the request is sure to reach the missing window.
        AdManager.ShowRewardAD(nameof(AdType.Relive), () => done++, null);
        AdManager.ShowInterstitialAD();
        host.Advance(1f);

        Assert.Equal(0, done);
        // Each request is closed by its own failure event, so neither is left open in the log.
        Assert.Equal(new[] { "AD_Reward_Request:Relive", "AD_Reward_Failed:Relive", "AD_Inter_Request", "AD_Inter_Failed" },
            ScreenKit.AdEvents(host));
        Assert.True(Log.Contains("无法获得窗口AdWindow资源！", LogLevel.Error));
    }

    /// <summary>
    /// Null, empty and "ready" mean ready without a warning, and " NONE " shows that case and outer
    /// spaces do not count. An unknown word falls back to Ready and is the only row that warns.
    /// </summary>
    [Theory]
    [InlineData(null, AdReadiness.Ready, false)]
    [InlineData("", AdReadiness.Ready, false)]
    [InlineData("ready", AdReadiness.Ready, false)]
    [InlineData(" NONE ", AdReadiness.None, false)]
    [InlineData("fail", AdReadiness.Fail, false)]
    [InlineData("sometimes", AdReadiness.Ready, true)]
    public void The_ads_switch_reads_ready_none_or_fail_and_warns_on_anything_else(string? text, AdReadiness expected, bool warns)
    {
        using var host = GameHost.New();
        Assert.Equal(expected, AdManager.ParseReadiness(text));
        // The warning must name the variable, so whoever set it can find the wrong value.
        Assert.Equal(warns, Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(AdManager.ReadinessVariable, StringComparison.Ordinal)));
    }
}
