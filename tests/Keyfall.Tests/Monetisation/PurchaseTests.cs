/*
 * Runs purchases and restores against the sandbox store, from the switch that picks its answer to
 * the goods in the save. Most tests boot a whole game, call MyIAPManager and listen for the
 * messages it sends; two go to IAPManager directly. The store answers on later frames, so each
 * test steps the host before it looks for a result. Where saving matters, a new PreferenceStore
 * reads the data folder, so the check sees the disk and not the running game's memory.
 */
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Storage;
using Keyfall.Level;
using Keyfall.Monetisation;
using Keyfall.Platform;
using Keyfall.Tests.UI;
using Keyfall.UI;

namespace Keyfall.Tests.Monetisation;

/// <summary>The purchase side below the shop: the product table, the sandbox store's answers, restoring, and goods that outlive the process.</summary>
[Collection(GameCollection.Name)]
public sealed class PurchaseTests
{
    /// <summary>
    /// Case and outer spaces are ignored, and null or empty means Ok without a warning. The unknown
    /// word "free" also gives Ok, but warns.
    /// </summary>
    [Theory]
    [InlineData(null, StoreMode.Ok, false)]
    [InlineData("", StoreMode.Ok, false)]
    [InlineData("ok", StoreMode.Ok, false)]
    [InlineData("FAIL", StoreMode.Fail, false)]
    [InlineData(" pending ", StoreMode.Pending, false)]
    [InlineData("slow", StoreMode.Slow, false)]
    [InlineData("free", StoreMode.Ok, true)]
    public void The_store_switch_reads_ok_fail_pending_or_slow_and_warns_on_anything_else(string? text, StoreMode mode, bool warns)
    {
        using var host = new Keyfall.Engine.Hosting.HeadlessHost();
        Assert.Equal(mode, IAPManager.ParseMode(text));
        Assert.Equal(warns, Log.Messages(LogLevel.Warning).Any(m => m.Contains(IAPManager.ModeVariable, StringComparison.Ordinal)));
    }

    [Fact]
    public void Start_up_declares_the_five_consumable_products_in_table_order_and_the_store_connects()
    {
        using var boot = GameBoot.Start();
        boot.Host.Step(); // the store's handshake takes a frame
        var list = MyIAPManager.Instance.GetIAPList();
        Assert.Same(MyIAPManager.Instance.IAPList, list);
        // The arrays below run in parallel, one column per product: index 3 is pebbloryadticket2,
        // with 20 tickets at "$3.99 " and a default price of 3.99. The trailing spaces belong to
        // the price texts.
        Assert.Equal(new[] { "pebblorystarterpack", "pebbloryenjoypack", "pebbloryadticket1", "pebbloryadticket2", "pebbloryadticket3" }, list.Select(d => d.id));
        Assert.Equal(new[] { 9, 30, 5, 20, 60 }, list.Select(d => d.rewardNum));
        Assert.Equal(new[] { "$1.00", "$2.99 ", "$1.00", "$3.99 ", "$9.99 " }, list.Select(d => d.desc));
        Assert.Equal(new[] { 1.00f, 2.99f, 1.00f, 3.99f, 9.99f }, list.Select(d => d.defaultPrice));
        Assert.Equal(new[] { "StarterPack", "EnjoyPack", "AdTicket", "AdTicket", "AdTicket" }, list.Select(d => d.rewardType));
        Assert.Equal(new[] { "", "", "Icon_RemoveAD02", "Icon_RemoveAD03", "Icon_RemoveAD04" }, list.Select(d => d.iconStr));
        Assert.All(list, d => Assert.Equal(ProductType.Consumable, d.productType));
        Assert.True(IAPManager.IsReady);
        // The lookup hands out the table's own entry, not a copy, and null for an unknown id.
        Assert.Same(list[4], MyIAPManager.GetIAPData("pebbloryadticket3"));
        Assert.Null(MyIAPManager.GetIAPData("nothing"));

        // Start-up again (a second Init) neither doubles the list, the handlers nor the connection.
        var stateChanges = ScreenKit.Count(SendType.RefreshPurchView);
        MyIAPManager.Instance.Init();
        boot.Host.Step(2);
        Assert.Equal(0, stateChanges());
        var failed = ScreenKit.Count(SendType.PurchaseFail);
        MyIAPManager.Instance.Purchase("x"); // refused by the store, heard once by the game
        boot.Host.Step(2);
        Assert.Equal(5, list.Count);
        // A handler registered twice by the second Init would make this 2.
        Assert.Equal(1, failed());
    }

    [Fact]
    public void A_grant_is_on_disk_before_the_success_is_heard_and_a_new_game_on_that_disk_has_it()
    {
        // A fresh folder name for each run keeps leftovers of an earlier run out of the counts.
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-purchase-" + Guid.NewGuid().ToString("N"));
        string killed = dir + "-killed";
        try
        {
            // Stays null if the success message never comes, so the check after the block fails in
            // that case as well.
            int? ticketsOnDisk = null;
            // The first game is shut down at the end of this block, before the second starts,
            // because both use the same static managers.
            using (var boot = ShopWindowTests.BootWithShop(tickets: 2, dataDir: dir))
            {
                // The moment the success arrives, the disk is copied as a kill would leave it.
                Send.RegisterMsg(SendType.PurchaseSuccess, _ =>
                {
                    // Reads through a new store on the same folder, so the number comes from disk
                    // and not from the game's own count.
                    ticketsOnDisk = new PreferenceStore(dir).GetInt(MyAdManager.AD_TICKET_COUNT_KEY);
                    Directory.CreateDirectory(killed);
                    foreach (var f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(killed, Path.GetFileName(f)));
                });
                ShopWindowTests.Buy(boot, ShopWindowTests.Plane + "/item1/BG/btnBuy");
                boot.Host.Advance(0.1f);
                // The 2 tickets seeded at boot plus the 20 of the second ticket product.
                Assert.Equal(22, MyAdManager.ADTicketCount);
            }
            Assert.Equal(22, ticketsOnDisk);

            // Starts on the copy taken inside the message, so anything the first game wrote later,
            // including at shutdown, is absent.
            using var again = GameBoot.Start(dataDir: killed);
            Assert.Equal(22, MyAdManager.ADTicketCount);
            // The event is found on the copy too, so it was stored before the success message
            // reached this listener.
            Assert.Contains("IAP_Purchase_Success:pebbloryadticket2", ScreenKit.Events(again.Host));
        }
        finally
        {
            // Runs after the second game has been disposed at the end of the try block. The copy
            // exists only if the message arrived, hence the check.
            foreach (var d in new[] { dir, killed })
                if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    /// <summary>
    /// Pending and Slow change how a purchase goes, but a restore still succeeds under them; only
    /// Fail makes it fail.
    /// </summary>
    [Theory]
    [InlineData(StoreMode.Ok, "Restore Success", true)]
    [InlineData(StoreMode.Slow, "Restore Success", true)]
    [InlineData(StoreMode.Pending, "Restore Success", true)]
    [InlineData(StoreMode.Fail, "Restore Fail", false)]
    public void Restoring_answers_with_its_result_behind_the_wait_screen_and_grants_nothing(StoreMode mode, string text, bool ok)
    {
        using var boot = ScreenKit.Boot(() => LocalSave.SetInt(MyAdManager.AD_TICKET_COUNT_KEY, 1));
        IAPManager.Mode = mode;
        var results = ScreenKit.Record(SendType.PurchaseRestoreResult);
        var rewarded = ScreenKit.Count(SendType.RefreshPropCount);
        // Counts taken before the restore, so a granted tool or ticket would show as a difference
        // at the end.
        int tools = LevelMgr.Instance.levelInfo!.ToolUseTimes;

        // Opened before the restore because the result text is written into this window.
        IAPWaitWindow.ShowWindow(null);
        MyIAPManager.Instance.RestorePurchase();
        Assert.Empty(results); // never inside the call
        // Only the slow store needs its full delay; the other modes answer within a tenth of a
        // second.
        boot.Host.Advance(mode == StoreMode.Slow ? IAPManager.SlowSeconds + 0.1f : 0.1f);

        // One message with a single bool argument, which is the result itself.
        Assert.Equal(new object[] { ok }, Assert.Single(results));
        var wait = IAPWaitWindow.Instance!;
        Assert.Equal(text, ScreenKit.Text(wait, "BG/txtDesc"));
        Assert.Equal("Confirm", ScreenKit.Text(wait, "BG/btnClose/Text"));
        Assert.Equal(ok, wait.isSuccess);
        Assert.Equal(1, MyAdManager.ADTicketCount);
        Assert.Equal(tools, LevelMgr.Instance.levelInfo!.ToolUseTimes);
        Assert.Equal(0, rewarded());
        // The log line ends in the .NET text of the bool, with no space before it.
        Assert.Contains("Transactions restored." + (ok ? "True" : "False"), Log.Messages(LogLevel.Info));
        var events = ScreenKit.Events(boot.Host);
        Assert.Equal(new[] { "IAP_Restore_Request", ok ? "IAP_Restore_Success" : "IAP_Restore_Fail" },
            events.Where(e => e.StartsWith("IAP_", StringComparison.Ordinal)));
        ScreenKit.Press(boot.Host, wait, "BG/btnClose");
        ScreenKit.NoErrors();
    }

    [Fact]
    public void A_purchase_the_store_cannot_take_fails_on_a_later_frame_with_its_product_id()
    {
        using var boot = ScreenKit.Boot();
        var failed = ScreenKit.Record(SendType.PurchaseFail);

        MyIAPManager.Instance.Purchase("no.such.product");
        Assert.Empty(failed);
        boot.Host.Step(2);
        Assert.Equal(new object[] { "no.such.product" }, Assert.Single(failed));

        // A second purchase while the sheet of the first is up is refused too; the first goes on.
        MyIAPManager.Instance.Purchase("pebbloryadticket1");
        MyIAPManager.Instance.Purchase("pebbloryadticket2");
        boot.Host.Step(2);
        // The list still holds the failure from the first half, so the newest entry is the one to
        // look at.
        Assert.Equal(new object[] { "pebbloryadticket2" }, failed[^1]);
        Assert.True(StoreConfirmWindow.IsAsking);
        // Five tickets belong to pebbloryadticket1; the refused product would show 20. The sheet
        // therefore still asks about the first purchase.
        Assert.Equal("5 ad tickets", ScreenKit.Text(StoreConfirmWindow.Instance!, "Root/txtProduct"));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("another purchase is running", StringComparison.Ordinal));
    }

    [Fact]
    public void A_purchase_before_the_store_has_connected_fails()
    {
        using var host = GameHost.New();
        // No frame is stepped between Init and Purchase. The handshake needs one, so the store is
        // not yet connected when asked.
        IAPManager.Init(new List<IAPData> { new("p", ProductType.Consumable, 1f, "$1", "AdTicket", 5, "") });
        var failed = new List<string>();
        IAPManager.OnPurchaseFailedEvent += failed.Add;
        IAPManager.Purchase("p");
        Assert.False(StoreConfirmWindow.IsAsking);
        host.Step(3);
        // The store has frames enough to connect meanwhile, yet the early purchase is still
        // answered with one failure and is not taken up later.
        Assert.Equal(new[] { "p" }, failed);
    }

    [Theory]
    [InlineData("Gold")]
    [InlineData("1")]      // a number is no member's name
    [InlineData("None")]
    public void A_reward_type_that_names_no_goods_grants_nothing_but_still_saves(string rewardType)
    {
        using var boot = ScreenKit.Boot(() => LocalSave.SetInt(MyAdManager.AD_TICKET_COUNT_KEY, 2));
        var tools = LevelMgr.Instance.levelInfo!.ToolUseTimes;
        // A marker unrelated to purchases, used below to see whether the save reached the disk.
        LocalSave.SetInt("Some_Key", 7);

        // Handed straight to the reward handler, since the product table has no entry with such a
        // type. The amount of 50 would be plain to see if it were granted.
        MyIAPManager.Instance.OnPurchaseRewardUserEvent(new IAPData("odd", ProductType.Consumable, 1f, "$1", rewardType, 50, ""), 1);

        Assert.Equal(2, MyAdManager.ADTicketCount);
        Assert.Equal(tools, LevelMgr.Instance.levelInfo!.ToolUseTimes);
        // Finding the marker through a new store shows that the save is on disk even though the
        // purchase gave no goods.
        Assert.Equal(7, new PreferenceStore(boot.Host.DataDir).GetInt("Some_Key"));
    }
}
