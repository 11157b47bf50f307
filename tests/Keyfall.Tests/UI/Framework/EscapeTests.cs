/*
 * Boots the headless game, presses Esc through WindowMgr.Escape and checks which window reacts and
 * with what side effects. Each test first puts one screen on top of the battle HUD or the shop,
 * then reads back hasOpen flags, logged events, sounds or callbacks. The pattern throughout is
 * that Esc acts on the topmost window only, and a top window that offers no exit swallows the key
 * instead of passing it down. Time moves only through boot.Host.Advance, so an animation or a slow
 * store answer needs enough seconds advanced before its result is asserted.
 */
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Monetisation;
using Keyfall.Platform;
using Keyfall.UI;

namespace Keyfall.Tests.UI;

/// <summary>The desktop's Esc: the topmost window with a way out is left through it; with only the HUD, the settings open.</summary>
[Collection(GameCollection.Name)]
public sealed class EscapeTests
{
    [Fact]
    public void With_only_the_HUD_open_Esc_opens_the_settings_window()
    {
        using var boot = ScreenKit.Boot();
        boot.Host.Advance(2f); // the banner strip is up by now; it is no window and takes no Esc
        Assert.True(AdBanner.IsShown);
        WindowMgr.Instance.Escape();

        // The outcome depends on whether the settings template is registered. With it the window
        // must open; without it the logged open failure is the proof that Esc asked for that
        // window.
        if (boot.World.Resources.Contains("ui/Win_" + WindowMgr.EscapeOpens))
            Assert.True(ScreenKit.IsOpen(WindowMgr.EscapeOpens));
        else
            Assert.Contains("open window fail window is null " + WindowMgr.EscapeOpens, Log.Messages(LogLevel.Error));
        Assert.True(BattleWindow.Instance!.hasOpen);
    }

    [Fact]
    public void Esc_leaves_the_shop_as_its_close_button_does()
    {
        using var boot = ShopWindowTests.BootWithShop();
        // Counted before Esc, because only the increase by one matters and earlier steps may
        // already have played the sound.
        int closes = ScreenKit.Sounds(boot.Host, "close");
        WindowMgr.Instance.Escape();
        boot.Host.Advance(0.5f);

        Assert.False(ShopWindow.Instance!.hasOpen);
        Assert.Equal(closes + 1, ScreenKit.Sounds(boot.Host, "close"));
        Assert.True(BattleWindow.Instance!.hasOpen);
        ScreenKit.NoErrors();
    }

    [Fact]
    public void During_a_purchase_Esc_cancels_the_sheet_then_waits_while_the_wait_screen_has_no_button_then_confirms()
    {
        using var boot = ShopWindowTests.BootWithShop();
        var failed = ScreenKit.Record(SendType.PurchaseFail);
        IAPManager.Mode = StoreMode.Slow;
        ScreenKit.Press(boot.Host, ShopWindow.Instance!, ShopWindowTests.StarterBuy);
        var wait = IAPWaitWindow.Instance!;
        // Nullable so that a callback which never ran stays null. Assert.False fails on null, so
        // the check below needs a real call with false.
        bool? heard = null;
        wait.successCallBack = ok => heard = ok;

        WindowMgr.Instance.Escape(); // the sheet is on top: Cancel
        boot.Host.Advance(0.1f);
        Assert.False(StoreConfirmWindow.IsAsking);
        Assert.Equal(new object[] { "pebblorystarterpack" }, Assert.Single(failed));
        Assert.Contains("IAP_Purchase_Cancelled:pebblorystarterpack", ScreenKit.Events(boot.Host));

        // The failure shows at once with its Confirm button, which Esc presses.
        Assert.True(wait.hasOpen);
        WindowMgr.Instance.Escape();
        Assert.False(wait.hasOpen);
        Assert.False(heard);
        Assert.True(ShopWindow.Instance!.hasOpen);
    }

    [Fact]
    public void A_wait_screen_without_its_button_keeps_Esc_from_the_shop_below()
    {
        using var boot = ShopWindowTests.BootWithShop();
        IAPManager.Mode = StoreMode.Slow;
        // The wait screen is shown without a button while the slow store works on the restore, so
        // one second in there is nothing for Esc to press.
        IAPWaitWindow.ShowWindow(null);
        MyIAPManager.Instance.RestorePurchase();
        boot.Host.Advance(1f);
        WindowMgr.Instance.Escape();
        Assert.True(IAPWaitWindow.Instance!.hasOpen);
        Assert.True(ShopWindow.Instance!.hasOpen);

        // Added to the second already spent, this passes the slow answer. The result text is then
        // up, and the same key that did nothing before now closes the screen, leaving the shop
        // open.
        boot.Host.Advance(IAPManager.SlowSeconds);
        Assert.Equal("Restore Success", ScreenKit.Text(IAPWaitWindow.Instance!, "BG/txtDesc"));
        WindowMgr.Instance.Escape();
        Assert.False(IAPWaitWindow.Instance!.hasOpen);
        Assert.True(ShopWindow.Instance!.hasOpen);
        ScreenKit.NoErrors();
    }

    [Fact]
    public void Esc_answers_the_rating_prompt_not_now_and_leaves_a_video_early()
    {
        using var boot = ScreenKit.Boot();
        WindowMgr.Instance.OpenWindow<RateWindow>();
        boot.Host.Advance(0.5f);
        WindowMgr.Instance.Escape();
        Assert.False(RateWindow.Instance!.hasOpen);
        Assert.False(RateMgr.Instance.Rate);
        Assert.Contains("Rate_Prompt_No", ScreenKit.Events(boot.Host));

        bool rewarded = false;
        MyAdManager.Instance.ShowRewardAD(AdType.Relive, () => rewarded = true, null);
        boot.Host.Advance(1f);
        Assert.True(AdWindow.IsPlaying);
        WindowMgr.Instance.Escape();
        boot.Host.Advance(0.5f);
        Assert.False(AdWindow.IsPlaying);
        // Leaving early must not run the reward callback, which would have set this to true.
        Assert.False(rewarded);
        Assert.Contains("AD_Reward_ClosedEarly:Relive", ScreenKit.Events(boot.Host));
    }

    [Fact]
    public void A_level_end_screen_without_a_way_out_keeps_Esc_to_itself()
    {
        using var boot = ScreenKit.Boot(() => LocalSave.SetInt("CUR_LEVEL", 4));
        FailWindow.Instance!.SetData(true);
        boot.Host.Advance(0.5f);
        WindowMgr.Instance.Escape();

        Assert.True(FailWindow.Instance!.hasOpen);
        // Had Esc fallen through to the HUD, it would either have logged a failed settings opening
        // or opened the window. Both are ruled out, so the test holds with or without that
        // template.
        Assert.DoesNotContain(Log.Messages(LogLevel.Error), m => m.Contains(WindowMgr.EscapeOpens, StringComparison.Ordinal));
        Assert.False(ScreenKit.IsOpen(WindowMgr.EscapeOpens));
    }
}
