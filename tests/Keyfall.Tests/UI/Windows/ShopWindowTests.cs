/*
 * Drives a booted game from the HUD's shop button to the store's answer and checks what the player
 * is shown, told and given. Most tests start with BootWithShop, which seeds the saved counts and
 * leaves the shop open; Buy then raises the wait screen and answers the sandbox sheet.
 * IAPManager.Mode picks the store's reply, so a test sets it after the boot and before the sheet
 * is answered. The outcome is read from saved counts, labels, sounds, analytics events and Send
 * messages. Windows, managers and the mode are static, so the class belongs to a named collection,
 * whose tests xUnit runs one at a time.
 */
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Engine.UI;
using Keyfall.Level;
using Keyfall.Monetisation;
using Keyfall.Platform;
using Keyfall.UI;

namespace Keyfall.Tests.UI;

/// <summary>The shop played through its buttons: the packs and ticket rows, buying through the sandbox store, the wait screen.</summary>
[Collection(GameCollection.Name)]
public sealed class ShopWindowTests
{
    /// <summary>
    /// Node paths are looked up from the window's root while the test runs, so a node renamed in
    /// the window's template breaks these tests without a compile error.
    /// </summary>
    internal const string StarterBuy = "Root/Scroll/groups/PropPack/StarterPack/btnBuy";
    internal const string EnjoyBuy = "Root/Scroll/groups/PropPack/EnjoyPack/btnBuy";
    internal const string Plane = "Root/Scroll/groups/Ticket/plane";
    internal const string TicketLine = "Root/Scroll/groups/Ticket/AD tickets/txt";

    /// <summary>
    /// Read anew on each use, so that after a boot these give the current window and not one kept
    /// from an earlier game. They need a booted game.
    /// </summary>
    private static ShopWindow Shop => ShopWindow.Instance!;
    private static IAPWaitWindow Wait => IAPWaitWindow.Instance!;
    private static StoreConfirmWindow Sheet => StoreConfirmWindow.Instance!;

    /// <summary>
    /// Returns with the shop open and its opening time passed. The caller owns the returned boot
    /// and must dispose it.
    /// </summary>
    internal static GameBoot BootWithShop(int tools = 2, int refreshes = 2, int tickets = 0, string? dataDir = null)
    {
        // The counts go in as a callback, so they are saved before the game loads them. A given
        // dataDir makes the game start on that folder instead of the one ScreenKit.Boot uses.
        var boot = dataDir is null
            ? ScreenKit.Boot(() => Prefs(tools, refreshes, tickets))
            : GameBoot.Start(_ => Prefs(tools, refreshes, tickets), dataDir);
        boot.Host.Advance(1.5f);
        ScreenKit.Press(boot.Host, BattleWindow.Instance!, "Root/RightPanel/btnShop");
        boot.Host.Advance(0.5f);
        Assert.True(Shop.hasOpen);
        return boot;
    }

    /// <summary>
    /// These become the starting totals that later assertions add to: with tools at 2, a starter
    /// pack's 9 gives 11.
    /// </summary>
    private static void Prefs(int tools, int refreshes, int tickets)
    {
        LocalSave.SetInt("CUR_LEVEL", 6);
        LocalSave.SetInt(LevelInfo.PROP_TOOL_USETIMES_KEY, tools);
        LocalSave.SetInt(LevelInfo.PROP_REFRESH_USETIMES_KEY, refreshes);
        LocalSave.SetInt(MyAdManager.AD_TICKET_COUNT_KEY, tickets);
    }

    /// <summary>Presses a buy button of the shop and answers the sandbox sheet with Buy or Cancel.</summary>
    internal static void Buy(GameBoot boot, string button, bool confirm = true)
    {
        ScreenKit.Press(boot.Host, Shop, button);
        // Both windows must be up as soon as the press returns, with no time advanced in between.
        Assert.True(Wait.hasOpen);
        Assert.True(StoreConfirmWindow.IsAsking);
        boot.Host.Advance(0.3f);
        // Time is not advanced after this tap, so a caller has to advance the host before it reads
        // the store's answer.
        ScreenKit.Press(boot.Host, Sheet, confirm ? "Root/btnBuy" : "Root/btnCancel");
    }

    /// <summary>
    /// Row(2) ends in "plane/item2"; the bare "plane/item" is the hidden template, not a row.
    /// </summary>
    private static string Row(int i) => Plane + "/item" + i;

    [Fact]
    public void The_HUD_button_opens_the_shop_with_both_packs_and_the_three_ticket_offers_over_a_stopped_field()
    {
        // Keeps the argument array of each camera message, in order of arrival.
        var camera = new List<object[]>();
        // Boots without BootWithShop, because the camera listener has to be in place before the
        // shop button is pressed.
        using var boot = ScreenKit.Boot(() => LocalSave.SetInt(MyAdManager.AD_TICKET_COUNT_KEY, 4));
        Send.RegisterMsg(SendType.ChangeMainCameraState, o => camera.Add(o));
        ScreenKit.Press(boot.Host, BattleWindow.Instance!, "Root/RightPanel/btnShop");
        boot.Host.Advance(0.5f);

        Assert.True(Shop.hasOpen);
        Assert.Equal(1, ScreenKit.Sounds(boot.Host, "btn"));
        // Opening sends exactly one camera message, carrying false; closing must answer it with
        // true.
        Assert.Equal(new object[] { false }, Assert.Single(camera));
        Assert.Equal("$1.00", ScreenKit.Text(Shop, StarterBuy + "/Text"));
        // The trailing space belongs to the label's text and the comparison is exact.
        Assert.Equal("$2.99 ", ScreenKit.Text(Shop, EnjoyBuy + "/Text"));
        foreach (var prop in new[] { "tool", "refresh" })
        {
            Assert.Equal("x9", ScreenKit.Text(Shop, "Root/Scroll/groups/PropPack/StarterPack/bg/props/" + prop + "/icon/Text"));
            Assert.Equal("x30", ScreenKit.Text(Shop, "Root/Scroll/groups/PropPack/EnjoyPack/bg/props/" + prop + "/icon/Text"));
        }
        Assert.Equal("Number of ad tickets: 4", ScreenKit.Text(Shop, TicketLine));
        Assert.False(ScreenKit.ShownSelf(Shop, Plane + "/item"));
        // Count, price and sprite name of each offer, in row order: entry 0 is checked against
        // item0.
        var expected = new[] { ("5", "$1.00", "Icon_RemoveAD02"), ("20", "$3.99 ", "Icon_RemoveAD03"), ("60", "$9.99 ", "Icon_RemoveAD04") };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(ScreenKit.Shown(Shop, Row(i)));
            Assert.Equal(expected[i].Item1, ScreenKit.Text(Shop, Row(i) + "/BG/txt_bg/txtCount"));
            Assert.Equal(expected[i].Item2, ScreenKit.Text(Shop, Row(i) + "/BG/btnBuy/layout/Text"));
            var icon = Shop.Node.Find(Row(i) + "/BG/txt_bg/icon (1)")!.Owner.GetComponent<UIImage>()!;
            Assert.Equal(expected[i].Item3, icon.Sprite!.Name);
        }
        // The rows sit one under another, inside the ticket group.
        var tops = Enumerable.Range(0, 3).Select(i => Shop.Node.Find(Row(i))!.Owner.GetComponent<UIRect>()!.ScreenRect).ToList();
        // Screen Y grows downwards, so a row's bottom edge may not pass the top of the next. Half
        // a unit is left for rounding.
        Assert.True(tops[0].Bottom <= tops[1].Y + 0.5f && tops[1].Bottom <= tops[2].Y + 0.5f);

        ScreenKit.Press(boot.Host, Shop, "Root/btnClose");
        boot.Host.Advance(0.5f);
        Assert.False(Shop.hasOpen);
        Assert.Equal(1, ScreenKit.Sounds(boot.Host, "close"));
        Assert.Equal(new object[] { true }, camera[^1]);
        ScreenKit.NoErrors();
    }

    [Fact]
    public void Opening_the_shop_again_reuses_its_ticket_rows()
    {
        using var boot = BootWithShop();
        // ToList takes a snapshot; without it the comparison below could be the live list against
        // itself.
        var first = Shop.adTicketPanel!.viewList.ToList();
        WindowMgr.Instance.CloseWindow<ShopWindow>();
        boot.Host.Advance(0.5f);
        WindowMgr.Instance.OpenWindow<ShopWindow>();
        boot.Host.Advance(0.5f);
        WindowMgr.Instance.OpenWindow<ShopWindow>(); // already open: nothing happens

        // Compares row by row in order, so a rebuilt or reshuffled list fails even though it still
        // has three entries.
        Assert.Equal(first, Shop.adTicketPanel!.viewList);
        Assert.Equal(3, first.Count);
        Assert.Equal(4, Shop.Node.Find(Plane)!.ChildCount); // the hidden template and three rows
        ScreenKit.NoErrors();
    }

    [Fact]
    public void Buying_the_starter_pack_asks_in_the_sandbox_sheet_then_grants_nine_of_both_props_and_ends_with_the_reward_sound()
    {
        // The two starting counts differ, so swapped props would show: 2 + 9 = 11 tools against 1
        // + 9 = 10 refreshes.
        using var boot = BootWithShop(tools: 2, refreshes: 1);
        var host = boot.Host;
        var order = new List<string>();
        // Writes each message as its name, with the first argument after a colon if it has one.
        // PurchaseFail is listened to as well, so the exact list checked later also proves that no
        // failure was sent.
        foreach (var t in new[] { SendType.RefreshPurchView, SendType.RefreshPropCount, SendType.PurchaseSuccess, SendType.PurchaseFail })
            Send.RegisterMsg(t, o => order.Add(t + (o.Length > 0 ? ":" + o[0] : "")));

        // Pressed directly instead of through Buy, because the windows are read before the sheet
        // is answered.
        ScreenKit.Press(host, Shop, StarterBuy);
        Assert.Equal("Waiting...", ScreenKit.Text(Wait, "BG/txtDesc"));
        // The close button stays hidden while the store has not answered, until the five-second
        // limit that the slow-store test covers.
        Assert.False(ScreenKit.ShownSelf(Wait, "BG/btnClose"));
        Assert.True(StoreConfirmWindow.IsAsking);
        Assert.Equal(StoreConfirmWindow.NoticeText, ScreenKit.Text(Sheet, "Root/txtNotice"));
        Assert.Equal("Starter Pack", ScreenKit.Text(Sheet, "Root/txtProduct"));
        Assert.Equal("$1.00", ScreenKit.Text(Sheet, "Root/txtPrice"));
        Assert.Equal("Buy", ScreenKit.Text(Sheet, "Root/btnBuy/Text"));
        Assert.Equal("Cancel", ScreenKit.Text(Sheet, "Root/btnCancel/Text"));
        host.Advance(0.3f);
        Assert.Equal(2, LevelMgr.Instance.levelInfo!.ToolUseTimes); // nothing before the player confirms
        Assert.Empty(order);

        ScreenKit.Press(host, Sheet, "Root/btnBuy");
        host.Advance(0.1f);

        var info = LevelMgr.Instance.levelInfo!;
        Assert.Equal(11, info.ToolUseTimes);
        Assert.Equal(10, info.RefreshUseTimes);
        // The order matters: the views are told to refresh before the success is announced, and
        // each message comes once.
        Assert.Equal(new[] { "RefreshPurchView", "RefreshPropCount", "PurchaseSuccess:pebblorystarterpack" }, order);
        Assert.Equal("Purchase Success", ScreenKit.Text(Wait, "BG/txtDesc"));
        Assert.Equal("Confirm", ScreenKit.Text(Wait, "BG/btnClose/Text"));
        Assert.Equal("x11", ScreenKit.Text(BattleWindow.Instance!, "Root/Prop/btnTool/useTimes/useTimes"));
        // The reward sound waits for the player to press Confirm; the same count is 1 after the
        // window has closed.
        Assert.Equal(0, ScreenKit.Sounds(host, "reward"));

        ScreenKit.Press(host, Wait, "BG/btnClose");
        host.Advance(0.3f);
        Assert.False(Wait.hasOpen);
        Assert.True(Shop.hasOpen);
        Assert.Equal(1, ScreenKit.Sounds(host, "reward"));
        var events = ScreenKit.Events(host);
        // Only the IAP_ events are compared, so other analytics cannot disturb the exact list of
        // one request followed by one success.
        Assert.Equal(new[] { "IAP_Purchase_Request:pebblorystarterpack", "IAP_Purchase_Success:pebblorystarterpack" },
            events.Where(e => e.StartsWith("IAP_", StringComparison.Ordinal)));
        Assert.Contains("Purchase OK: pebblorystarterpack", Log.Messages(LogLevel.Info));
        ScreenKit.NoErrors();
    }

    /// <summary>
    /// The last number is the pack's uses times the units bought: 9 x 2 = 18 and 30 x 2 = 60.
    /// </summary>
    [Theory]
    [InlineData("pebblorystarterpack", 1, 9)]
    [InlineData("pebblorystarterpack", 2, 18)]
    [InlineData("pebbloryenjoypack", 1, 30)]
    [InlineData("pebbloryenjoypack", 2, 60)]
    public void A_pack_grants_its_uses_of_both_props_for_each_unit_bought(string id, int count, int added)
    {
        using var boot = ScreenKit.Boot(() => { LocalSave.SetInt(LevelInfo.PROP_TOOL_USETIMES_KEY, 1); LocalSave.SetInt(LevelInfo.PROP_REFRESH_USETIMES_KEY, 0); });
        var refreshed = ScreenKit.Count(SendType.RefreshPropCount);
        var tickets = ScreenKit.Count(SendType.ADTicketCountChange);

        // Calls the grant itself with a unit count, with no window or sheet involved.
        MyIAPManager.Instance.OnPurchaseRewardUserEvent(MyIAPManager.GetIAPData(id)!, count);

        var info = LevelMgr.Instance.levelInfo!;
        Assert.Equal(1 + added, info.ToolUseTimes);
        Assert.Equal(added, info.RefreshUseTimes);
        // One refresh message covers both props, however many units were bought.
        Assert.Equal(1, refreshed());
        Assert.Equal(0, tickets());
        // Written through at once, not a second later.
        var onDisk = new Keyfall.Engine.Storage.PreferenceStore(boot.Host.DataDir);
        // A second store opened on the same folder has to load the value from disk, so it cannot
        // be answered from the running game's memory. No time has been advanced since the grant.
        Assert.Equal(1 + added, onDisk.GetInt(LevelInfo.PROP_TOOL_USETIMES_KEY));
    }

    [Fact]
    public void The_largest_ticket_offer_adds_sixty_tickets_the_shop_line_follows_and_the_rewarded_buttons_show_the_ticket()
    {
        // With no uses left the HUD's tool button carries an ad picture, and with no tickets that
        // picture is the video one.
        using var boot = BootWithShop(tools: 0, refreshes: 0, tickets: 0);
        // Held from before the purchase, so the later check proves that this same image changed
        // its sprite.
        var hudIcon = BattleWindow.Instance!.Node.Find("Root/Prop/btnTool/useTimes/imgAd")!.Owner.GetComponent<UIImage>()!;
        Assert.Equal(RewardPlusBtnProxy.VideoSprite, hudIcon.Sprite!.Name);
        Assert.Equal("Number of ad tickets: 0", ScreenKit.Text(Shop, TicketLine));

        Buy(boot, Row(2) + "/BG/btnBuy");
        boot.Host.Advance(0.1f);

        Assert.Equal(60, MyAdManager.ADTicketCount);
        Assert.Equal("Number of ad tickets: 60", ScreenKit.Text(Shop, TicketLine));
        Assert.Equal(RewardPlusBtnProxy.TicketSprite, hudIcon.Sprite!.Name);
        // Tickets are not tool uses: the count stays at 0 although 60 tickets came in.
        Assert.Equal(0, LevelMgr.Instance.levelInfo!.ToolUseTimes);
        Assert.Equal(3, ScreenKit.Sounds(boot.Host, "btn")); // the HUD's shop button, the row's buy button and the sheet's Buy
        ScreenKit.NoErrors();
    }

    [Fact]
    public void The_sheet_names_a_ticket_offer_by_its_count_and_charges_the_table_price()
    {
        using var boot = BootWithShop();
        // The sheet is left unanswered, since Buy would close it before its texts could be read.
        ScreenKit.Press(boot.Host, Shop, Row(1) + "/BG/btnBuy");
        Assert.Equal("20 ad tickets", ScreenKit.Text(Sheet, "Root/txtProduct"));
        // No trailing space here, unlike the shop row's "$3.99 " for the same offer.
        Assert.Equal("$3.99", ScreenKit.Text(Sheet, "Root/txtPrice"));
    }

    [Fact]
    public void A_pending_purchase_shows_the_waiting_sentence_grants_nothing_and_closing_reports_no_success()
    {
        using var boot = BootWithShop(tools: 2, refreshes: 2, tickets: 1);
        IAPManager.Mode = StoreMode.Pending;
        var pending = ScreenKit.Record(SendType.PurchasePending);

        Buy(boot, EnjoyBuy);
        boot.Host.Advance(0.1f);

        // Exactly one pending message, whose only argument is the product id.
        Assert.Equal(new object[] { "pebbloryenjoypack" }, Assert.Single(pending));
        Assert.Equal(IAPWaitWindow.PendingText, ScreenKit.Text(Wait, "BG/txtDesc"));
        Assert.Equal("Confirm", ScreenKit.Text(Wait, "BG/btnClose/Text"));
        // The button is there with the pending answer, well before the five seconds after which an
        // unanswered wait offers one.
        Assert.True(ScreenKit.Shown(Wait, "BG/btnClose"));
        Assert.False(Wait.isSuccess);
        ScreenKit.Press(boot.Host, Wait, "BG/btnClose");
        boot.Host.Advance(0.3f);

        Assert.False(Wait.hasOpen);
        Assert.Equal(0, ScreenKit.Sounds(boot.Host, "reward"));
        // Both kinds of goods keep their seeded values, 2 tools and 1 ticket.
        Assert.Equal(2, LevelMgr.Instance.levelInfo!.ToolUseTimes);
        Assert.Equal(1, MyAdManager.ADTicketCount);
        Assert.Contains("IAP_Purchase_Pending:pebbloryenjoypack", ScreenKit.Events(boot.Host));
        ScreenKit.NoErrors();
    }

    /// <summary>
    /// Both cases end in the same PurchaseFail message and the same text; the analytics event alone
    /// tells them apart.
    /// </summary>
    [Theory]
    [InlineData(true)]   // the store declines the payment
    [InlineData(false)]  // the player cancels the sheet
    public void A_declined_or_cancelled_purchase_shows_the_failure_and_grants_nothing(bool confirm)
    {
        using var boot = BootWithShop(tickets: 3);
        // Decides the outcome only when the sheet is confirmed; a cancelled sheet is logged as
        // cancelled even in this mode.
        IAPManager.Mode = StoreMode.Fail;
        var failed = ScreenKit.Record(SendType.PurchaseFail);
        var success = ScreenKit.Count(SendType.PurchaseSuccess);

        Buy(boot, Row(0) + "/BG/btnBuy", confirm);
        boot.Host.Advance(0.1f);

        Assert.Equal(new object[] { "pebbloryadticket1" }, Assert.Single(failed));
        Assert.Equal(0, success());
        Assert.Equal("Purchase Fail", ScreenKit.Text(Wait, "BG/txtDesc"));
        Assert.Equal(3, MyAdManager.ADTicketCount);
        Assert.Contains(confirm ? "IAP_Purchase_Fail:pebbloryadticket1" : "IAP_Purchase_Cancelled:pebbloryadticket1", ScreenKit.Events(boot.Host));
        ScreenKit.Press(boot.Host, Wait, "BG/btnClose");
        boot.Host.Advance(0.3f);
        Assert.False(Wait.hasOpen);
        Assert.Equal(0, ScreenKit.Sounds(boot.Host, "reward"));
        ScreenKit.NoErrors();
    }

    [Fact]
    public void A_slow_store_lets_the_player_leave_after_five_seconds_and_still_grants_the_goods_when_it_answers()
    {
        using var boot = BootWithShop(tickets: 0);
        var host = boot.Host;
        IAPManager.Mode = StoreMode.Slow;
        // Starts as null because Assert.False also fails on null, so the check below proves that
        // the callback ran and was given false.
        bool? heard = null;
        var success = ScreenKit.Count(SendType.PurchaseSuccess);

        Buy(boot, Row(0) + "/BG/btnBuy");
        // This assignment takes the place of the callback set by the opening, so it has to follow
        // Buy.
        Wait.successCallBack = ok => heard = ok; // the shop's callback, watched
        // With the 0.3 s spent inside Buy the window has been open for 4.8 s, just short of the
        // limit; the next 0.6 s brings it to 5.4 s.
        host.Advance(4.5f);
        Assert.False(ScreenKit.ShownSelf(Wait, "BG/btnClose"));
        host.Advance(0.6f);
        Assert.True(ScreenKit.Shown(Wait, "BG/btnClose"));
        Assert.Equal("Close", ScreenKit.Text(Wait, "BG/btnClose/Text"));
        Assert.Equal("Waiting...", ScreenKit.Text(Wait, "BG/txtDesc"));

        ScreenKit.Press(host, Wait, "BG/btnClose");
        Assert.False(heard);
        Assert.False(Wait.hasOpen);
        // 5.1 s after the confirmation the store has still not answered, so leaving neither grants
        // nor cancels the purchase.
        Assert.Equal(0, MyAdManager.ADTicketCount);

        host.Advance(3.5f); // eight seconds after the sheet was confirmed
        Assert.Equal(5, MyAdManager.ADTicketCount);
        Assert.Equal(1, success());
        // The shop is still open underneath and its line follows the late grant.
        Assert.Equal("Number of ad tickets: 5", ScreenKit.Text(Shop, TicketLine));
        // The wait screen was left before the answer, so the late success brings no reward sound.
        Assert.Equal(0, ScreenKit.Sounds(host, "reward"));
        ScreenKit.NoErrors();
    }

    [Fact]
    public void A_second_opening_of_the_wait_screen_starts_waiting_afresh()
    {
        using var boot = BootWithShop();
        // The first purchase fails, leaving a failure text and a visible Confirm button that the
        // second opening has to clear.
        IAPManager.Mode = StoreMode.Fail;
        Buy(boot, StarterBuy);
        boot.Host.Advance(0.1f);
        ScreenKit.Press(boot.Host, Wait, "BG/btnClose");
        boot.Host.Advance(0.6f); // the returned mask fades out before the shop takes taps again

        IAPManager.Mode = StoreMode.Ok;
        ScreenKit.Press(boot.Host, Shop, EnjoyBuy);
        Assert.Equal("Waiting...", ScreenKit.Text(Wait, "BG/txtDesc"));
        Assert.False(ScreenKit.ShownSelf(Wait, "BG/btnClose"));
        Assert.False(Wait.isSuccess);
        Assert.True(StoreConfirmWindow.IsAsking); // the failed purchase no longer blocks the store
        Assert.Equal("Enjoy Pack", ScreenKit.Text(Sheet, "Root/txtProduct"));
    }

    [Fact]
    public void An_answer_keeps_its_Confirm_button_and_a_reopened_wait_screen_counts_its_five_seconds_afresh()
    {
        using var boot = BootWithShop();
        var host = boot.Host;
        IAPManager.Mode = StoreMode.Fail;
        Buy(boot, StarterBuy);
        // Had the limit still been running, the label would now read "Close", as it does for a
        // slow store.
        host.Advance(6f); // past the five seconds of the first opening
        Assert.Equal("Confirm", ScreenKit.Text(Wait, "BG/btnClose/Text"));
        Assert.Equal("Purchase Fail", ScreenKit.Text(Wait, "BG/txtDesc"));

        // Opened with no answer, left by other means after a second, opened again a second later:
        // the button comes five seconds after the second opening, not the first.
        WindowMgr.Instance.CloseWindow<IAPWaitWindow>();
        host.Advance(0.6f);
        // Opens the wait screen with no callback and no purchase behind it, so nothing will answer
        // and only the time limit can bring the button.
        IAPWaitWindow.ShowWindow(null);
        host.Advance(1f);
        WindowMgr.Instance.CloseWindow<IAPWaitWindow>();
        host.Advance(1f);
        IAPWaitWindow.ShowWindow(null);
        host.Advance(4f);
        // Six seconds after the first opening but four after the second: a limit left over from
        // the first would already have shown the button.
        Assert.False(ScreenKit.ShownSelf(Wait, "BG/btnClose"));
        host.Advance(1.1f);
        Assert.True(ScreenKit.ShownSelf(Wait, "BG/btnClose"));
        Assert.Equal("Close", ScreenKit.Text(Wait, "BG/btnClose/Text"));
    }

    [Fact]
    public void A_closed_wait_screen_hears_no_more_results()
    {
        using var boot = BootWithShop();
        IAPWaitWindow.ShowWindow(null);
        WindowMgr.Instance.CloseWindow<IAPWaitWindow>();
        // Sent by hand, one of each result, with the window closed and no time advanced.
        Send.SendMsg(SendType.PurchaseSuccess, "pebbloryadticket1");
        Send.SendMsg(SendType.PurchaseFail, "pebbloryadticket1");
        Send.SendMsg(SendType.PurchasePending, "pebbloryadticket1");
        Send.SendMsg(SendType.PurchaseRestoreResult, true);
        // The closed window can still be read, and its text must be the one it opened with.
        Assert.Equal("Waiting...", ScreenKit.Text(Wait, "BG/txtDesc"));
        Assert.False(Wait.isSuccess);
        // The button's own listener must be gone too, or reopening could stack a second one on it.
        Assert.Equal(0, Wait.btnClose!.onClick.ListenerCount);
    }
}
