/*
 * Boots the game at a chosen level and checks the battle screen: its caption, lock counter, two
 * prop buttons, pointing finger and settings button. BootAt puts the level and prop counts in the
 * save, then the tests press controls by node path, send messages or call BattleMgr, and read the
 * screen's nodes back. Listeners are registered before the action they watch, since they hear only
 * what is sent afterwards. Each test disposes its own boot when it ends.
 */
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.Level;
using Keyfall.Monetisation;
using Keyfall.Platform;
using Keyfall.UI;

using Keyfall.Tests.Support;

namespace Keyfall.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class BattleWindowTests
{
    /// <summary>
    /// Paths are looked up from the window's own node. The node called "active" is the lock: it is
    /// shown while the prop is locked.
    /// </summary>
    private const string ToolLock = "Root/Prop/btnTool/active";
    private const string ToolCount = "Root/Prop/btnTool/useTimes/useTimes";
    private const string ToolAd = "Root/Prop/btnTool/useTimes/imgAd";
    private const string RefreshLock = "Root/Prop/btnRefresh/active";
    private const string RefreshCount = "Root/Prop/btnRefresh/useTimes/useTimes";
    private const string RefreshAd = "Root/Prop/btnRefresh/useTimes/imgAd";

    /// <summary>
    /// Asks for the window at each use, so a boot must have opened it first.
    /// </summary>
    private static BattleWindow Hud => BattleWindow.Instance!;

    /// <summary>
    /// The saved values are written in the callback given to Boot, so they are in place when the
    /// game reads its level and counts. Both props start with two uses unless a test says
    /// otherwise.
    /// </summary>
    private static GameBoot BootAt(int level, int tools = 2, int refreshes = 2) => ScreenKit.Boot(() =>
    {
        LocalSave.SetInt("CUR_LEVEL", level);
        LocalSave.SetInt(LevelInfo.PROP_TOOL_USETIMES_KEY, tools);
        LocalSave.SetInt(LevelInfo.PROP_REFRESH_USETIMES_KEY, refreshes);
    });

    [Fact]
    public void Entering_the_battle_opens_the_screen_and_starts_the_level_once()
    {
        var starts = 0;
        // The listener goes in through the boot callback because the battle starts during the
        // boot; registered afterwards, it would count nothing.
        using var boot = GameBoot.Start(_ => Send.RegisterMsg(SendType.StartBattle, _ => starts++));
        Assert.True(Hud.hasOpen);
        Assert.Equal("NormalPanel", Hud.Node.Parent!.Name);
        Assert.Equal(1, starts);
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
        Assert.Equal("Level 1", ScreenKit.Text(Hud, "Root/LevelTxt"));
        Assert.Equal(LevelMgr.Instance.TotalLockCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ScreenKit.Text(Hud, "Root/TipBG/num"));
        // Rules out an empty level, for which the counter check above would pass on a bare "0".
        Assert.True(LevelMgr.Instance.TotalLockCount > 0);
        Assert.False(ScreenKit.ShownSelf(Hud, "Root/finger"));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(0.2f, 0.65f)]
    public void Taps_on_the_field_between_the_controls_pass_through_the_screen(float x, float y)
    {
        using var boot = BootAt(5);
        // Turns fractions of the screen into pixels, so the points keep their place between the
        // controls at any screen size.
        var screen = new System.Numerics.Vector2(boot.Host.Backend.ScreenWidth * x, boot.Host.Backend.ScreenHeight * y);
        boot.Host.Tap(screen);
        Assert.False(boot.World.Input.PressTakenByUi);

        // The counter-check: a press on a button does set the flag, so the false above means the
        // tap really passed through.
        ScreenKit.Press(boot.Host, Hud, "Root/Prop/btnRefresh");
        Assert.True(boot.World.Input.PressTakenByUi);
    }

    [Fact]
    public void On_level_one_both_props_are_level_locked_with_their_levels_and_ignore_taps()
    {
        using var boot = BootAt(1);
        var uses = ScreenKit.Record(SendType.UseProp);

        Assert.True(ScreenKit.ShownSelf(Hud, ToolLock));
        Assert.Equal("Lv.2", ScreenKit.Text(Hud, ToolLock + "/Image/Text"));
        Assert.True(ScreenKit.ShownSelf(Hud, RefreshLock));
        Assert.Equal("Lv.5", ScreenKit.Text(Hud, RefreshLock + "/Image/Text"));
        // A locked prop shows the video icon in place of its count, although two uses are saved.
        Assert.False(ScreenKit.ShownSelf(Hud, ToolCount));
        Assert.True(ScreenKit.ShownSelf(Hud, ToolAd));

        ScreenKit.Press(boot.Host, Hud, "Root/Prop/btnTool");
        boot.Host.Step(10);
        ScreenKit.Press(boot.Host, Hud, "Root/Prop/btnRefresh");

        // A locked button must do none of the three things a live one can: ask for the prop,
        // click, or start a video.
        Assert.Empty(uses);
        Assert.Equal(0, ScreenKit.Sounds(boot.Host, "btn"));
        Assert.False(AdWindow.IsPlaying);
    }

    /// <summary>
    /// The tool unlocks at level 2 and the refresh at level 5, as the rows on either side of each
    /// step show. At level 1 two uses leave a prop locked while four or three open it, and at level
    /// 5 having no uses does not lock the tool again.
    /// </summary>
    [Theory]
    // level, tool uses, refresh uses → tool lock shown, tool count text (null: the video icon instead), refresh lock shown, refresh count
    [InlineData(1, 2, 2, true, null, true, null)]
    [InlineData(2, 2, 2, false, "x2", true, null)]
    [InlineData(1, 4, 3, false, "x4", false, "x3")]   // bought props unlock a button early
    [InlineData(4, 2, 2, false, "x2", true, null)]
    [InlineData(5, 0, 1, false, null, false, "x1")]   // none left: the video offer
    [InlineData(31, 7, 2, false, "x7", false, "x2")]
    public void Each_prop_button_shows_its_lock_its_count_or_its_video_offer(int level, int tools, int refreshes,
        bool toolLocked, string? toolCount, bool refreshLocked, string? refreshCount)
    {
        using var boot = BootAt(level, tools, refreshes);
        Assert.Equal("Level " + level, ScreenKit.Text(Hud, "Root/LevelTxt"));
        AssertProp(ToolLock, ToolCount, ToolAd, toolLocked, toolCount);
        AssertProp(RefreshLock, RefreshCount, RefreshAd, refreshLocked, refreshCount);
    }

    /// <summary>
    /// A null count stands for the video offer. The count and the video icon are never shown
    /// together, and the text is compared only when the count is showing.
    /// </summary>
    private static void AssertProp(string lockPath, string countPath, string adPath, bool locked, string? count)
    {
        Assert.Equal(locked, ScreenKit.ShownSelf(Hud, lockPath));
        Assert.Equal(count is not null, ScreenKit.ShownSelf(Hud, countPath));
        Assert.Equal(count is null, ScreenKit.ShownSelf(Hud, adPath));
        if (count is not null) Assert.Equal(count, ScreenKit.Text(Hud, countPath));
    }

    [Theory]
    [InlineData(PropType.ToolBox, "Root/Prop/btnTool", ToolCount)]
    [InlineData(PropType.RefreshBox, "Root/Prop/btnRefresh", RefreshCount)]
    public void A_tap_on_a_prop_asks_the_field_to_use_it_and_shows_the_count_the_field_charged(PropType prop, string button, string countPath)
    {
        // Level 5 is the first at which both props are unlocked, so one boot serves both rows.
        using var boot = BootAt(5);
        var info = LevelMgr.Instance.levelInfo!;
        var uses = ScreenKit.Record(SendType.UseProp);
        // The field charges a use only when the prop did something: a refresh of the pile does; the
        // tool box finds the cache empty here, so this test charges it in the field's place.
        Send.RegisterMsg(SendType.UseProp, a =>
        {
            if ((PropType)a[0] == PropType.ToolBox) info.ToolUseTimes -= 1;
        });

        ScreenKit.Press(boot.Host, Hud, button);

        Assert.Equal(prop, (PropType)Assert.Single(uses)[0]);
        Assert.Equal(1, ScreenKit.Sounds(boot.Host, "btn"));
        // Two uses less one. For the refresh the field itself made the charge, and for the tool
        // the handler above did.
        Assert.Equal("x1", ScreenKit.Text(Hud, countPath));
        ScreenKit.NoErrors();
    }

    [Fact]
    public void A_prop_tap_the_field_does_not_charge_leaves_the_count()
    {
        using var boot = BootAt(2);
        var uses = ScreenKit.Record(SendType.UseProp);
        ScreenKit.Press(boot.Host, Hud, "Root/Prop/btnTool");
        // The request is sent even though the empty cache gives the tool nothing to do; the button
        // does not lower the count by itself.
        Assert.Single(uses);
        Assert.Equal("x2", ScreenKit.Text(Hud, ToolCount));
    }

    [Theory]
    [InlineData(PropType.ToolBox, "Root/Prop/btnTool", ToolCount, "UseToolBoxProp")]
    [InlineData(PropType.RefreshBox, "Root/Prop/btnRefresh", RefreshCount, "UseRefreshBoxProp")]
    public void With_none_left_a_tap_offers_a_video_whose_reward_is_three_more_and_nothing_else(PropType prop, string button, string countPath, string placement)
    {
        // Level 6 is past both unlock levels, so with no uses left the buttons are open and offer
        // the video.
        using var boot = BootAt(6, 0, 0);
        var host = boot.Host;
        var uses = ScreenKit.Record(SendType.UseProp);

        ScreenKit.Press(host, Hud, button);
        Assert.Equal(1, ScreenKit.Sounds(host, "btn"));
        Assert.True(AdWindow.IsPlaying);
        Assert.Contains("AD_Reward_Request:" + placement, ScreenKit.AdEvents(host));

        // The close button is pressed only once the reward time has passed, with 0.2 seconds to
        // spare.
        host.Advance(AdManager.RewardSeconds + 0.2f);
        ScreenKit.Press(host, AdWindow.Instance!, "Root/btnClose");
        host.Advance(0.5f);

        var info = LevelMgr.Instance.levelInfo!;
        // The count started at zero, so three shows that the reward was given once.
        Assert.Equal(3, prop == PropType.ToolBox ? info.ToolUseTimes : info.RefreshUseTimes);
        Assert.Equal("x3", ScreenKit.Text(Hud, countPath));
        Assert.Equal(1, ScreenKit.Sounds(host, "reward"));
        Assert.Empty(uses); // the player taps again to use it
        ScreenKit.NoErrors();
    }

    [Fact]
    public void A_video_offer_left_early_changes_nothing()
    {
        using var boot = BootAt(6, 0, 0);
        ScreenKit.Press(boot.Host, Hud, "Root/Prop/btnTool");
        boot.Host.Advance(1f);
        // Leaving by the skip button after one second earns nothing: the count stays at zero and
        // the offer stays up.
        ScreenKit.Press(boot.Host, AdWindow.Instance!, "Root/btnSkip");
        boot.Host.Advance(1f);

        Assert.Equal(0, LevelMgr.Instance.levelInfo!.ToolUseTimes);
        Assert.True(ScreenKit.ShownSelf(Hud, ToolAd));
        Assert.Equal(0, ScreenKit.Sounds(boot.Host, "reward"));
    }

    [Fact]
    public void The_lock_count_changes_quietly_on_set_up_and_with_a_minus_one_mark_when_a_lock_opens()
    {
        using var boot = BootAt(3);
        var store = boot.World.Resources;
        // The mark is cloned from this template. Without it the load logs an error, which would
        // fail the test, and no mark would appear.
        if (!store.Contains("Prefab/Particle/MinusLock"))
            store.Register("Prefab/Particle/MinusLock", new ObjectTemplate("MinusLock", () => new SceneObject("MinusLock")));
        var counter = Hud.Node.Find("Root/TipBG")!;
        // Counts afresh on each call, and only marks that are active, so a finished mark may be
        // either removed or switched off.
        int Marks() => counter.Children.Count(c => c.Name == "MinusLock(Clone)" && c.Owner.ActiveSelf);
        var mgr = LevelMgr.Instance;
        int start = mgr.TotalLockCount;

        // Setting the total does not tell the screen; the message does, and its false argument
        // asks for the number to change without a mark.
        mgr.TotalLockCount = 40;
        Send.SendMsg(SendType.RefreshLockCount, false);
        Assert.Equal("40", ScreenKit.Text(Hud, "Root/TipBG/num"));
        Assert.Equal(0, Marks());

        mgr.MinusLock();
        Assert.Equal("39", ScreenKit.Text(Hud, "Root/TipBG/num"));
        Assert.Equal(1, Marks());
        var mark = counter.Children.First(c => c.Name == "MinusLock(Clone)");
        Assert.NotNull(mark.Owner.GetComponent<Keyfall.Field.FlyMinusLockProxy>());
        var num = Hud.Node.Find("Root/TipBG/num")!.LocalPosition;
        // The mark starts 30 to 50 units to the right of the number, so it does not cover it.
        Assert.InRange(mark.LocalPosition.X - num.X, 30f, 50f);

        boot.Host.Advance(Keyfall.Field.FlyMinusLockProxy.ANIM_TIME + 0.1f);
        Assert.Equal(0, Marks());
        Assert.NotEqual(0, start);
    }

    [Fact]
    public void The_finger_moves_over_an_unlocked_prop_and_stays_put_for_a_locked_one()
    {
        using var boot = BootAt(2);
        var finger = Hud.Node.Find("Root/finger")!;
        var tool = Hud.Node.Find("Root/Prop/btnTool")!;
        var refresh = Hud.Node.Find("Root/Prop/btnRefresh")!;
        // The two buttons must differ in X, or the position checks below could not tell which one
        // the finger is at.
        Assert.NotEqual(tool.LocalPosition.X, refresh.LocalPosition.X);

        Hud.ShowFinger(true, PropType.ToolBox);
        Assert.True(finger.Owner.ActiveSelf);
        Assert.Equal(tool.LocalPosition.X, finger.LocalPosition.X);

        Hud.ShowFinger(true, PropType.RefreshBox); // level-locked on level 2: no change
        Assert.True(finger.Owner.ActiveSelf);
        Assert.Equal(tool.LocalPosition.X, finger.LocalPosition.X);

        Hud.ShowFinger(false, PropType.ToolBox);
        Assert.False(finger.Owner.ActiveSelf);
        // A locked prop does not bring a hidden finger back either, so the call is ignored as a
        // whole, not just the move.
        Hud.ShowFinger(true, PropType.RefreshBox);
        Assert.False(finger.Owner.ActiveSelf);

        Hud.ShowFinger(true, (PropType)7); // no button of its own: shown where it is
        Assert.True(finger.Owner.ActiveSelf);
        Assert.Equal(tool.LocalPosition.X, finger.LocalPosition.X);
    }

    [Fact]
    // Each opened lock asks for its "−1" mark, whose template comes with the field's effects.
    [ExpectsErrors("Failed Load_UIPrefab from Prefab/Particle/MinusLock")]
    public void A_restart_rebuilds_the_level_and_the_screen_shows_its_full_lock_count_at_once()
    {
        using var boot = BootAt(3);
        var host = boot.Host;
        var mgr = LevelMgr.Instance;
        var record = mgr.curData!;
        int all = record.LockCount;
        // The failed attempt had opened most of the locks.
        foreach (var l in record.LockColorList.SelectMany(p => p).SelectMany(p => p).Take(all - 5)) l.lockState = 1;
        // The counter is kept apart from the lock states set above, so it is brought down
        // separately: with 30 locks, 25 calls leave 5.
        for (int i = 0; i < all - 5; i++) mgr.MinusLock();
        Assert.Equal("5", ScreenKit.Text(Hud, "Root/TipBG/num"));
        var next = ScreenKit.Record(SendType.NextLevel);

        BattleMgr.Instance.Retry(false);

        Assert.False((bool)Assert.Single(next)[0]);
        // The full count must be back as soon as Retry returns; no frame is stepped in between.
        Assert.Equal(all.ToString(System.Globalization.CultureInfo.InvariantCulture), ScreenKit.Text(Hud, "Root/TipBG/num"));
        Assert.Equal("Level 3", ScreenKit.Text(Hud, "Root/LevelTxt"));
        Assert.Equal(1, ScreenKit.Sounds(host, "btn"));
        Assert.Contains("Level_Restart:3", ScreenKit.Events(host));
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
    }

    [Fact]
    public void A_revive_plays_on_without_touching_the_level()
    {
        using var boot = BootAt(4);
        var next = ScreenKit.Record(SendType.NextLevel);
        var relive = ScreenKit.Count(SendType.Relive);

        BattleMgr.Instance.Retry(true);

        // Retry(true) sends Relive and no NextLevel, the reverse of a restart, so the level is not
        // rebuilt and its number stays at 4.
        Assert.Equal(1, relive());
        Assert.Empty(next);
        Assert.True(LevelMgr.IsRelive);
        Assert.Equal(4, LevelMgr.Instance.levelInfo!.CurLevel);
        Assert.Equal(1, ScreenKit.Sounds(boot.Host, "reward"));
        // The revive must be the last event logged, with the level it happened on.
        Assert.Equal("Level_AD_Relive:4", ScreenKit.Events(boot.Host)[^1]);
    }

    [Fact]
    public void The_caption_waits_for_the_next_level_to_be_built_before_it_changes()
    {
        using var boot = BootAt(2);
        // Passing true moves the level number from 2 to 3 but leaves the caption alone.
        BattleMgr.Instance.NextLevel(true);
        Assert.Equal(3, LevelMgr.Instance.levelInfo!.CurLevel);
        Assert.Equal("Level 2", ScreenKit.Text(Hud, "Root/LevelTxt"));

        // Passing false brings the caption up to date and must not advance the number again, or it
        // would read "Level 4".
        BattleMgr.Instance.NextLevel(false);
        Assert.Equal("Level 3", ScreenKit.Text(Hud, "Root/LevelTxt"));
    }

    [Fact]
    public void The_settings_button_clicks_and_opens_the_settings_over_the_battle()
    {
        using var boot = BootAt(1);
        ScreenKit.Press(boot.Host, Hud, "Root/btnSetting");
        // Half a second lets the settings window finish opening before it is looked for.
        boot.Host.Advance(0.5f);

        Assert.Equal(1, ScreenKit.Sounds(boot.Host, "btn"));
        Assert.True(ScreenKit.IsOpen(nameof(SettingWindow)));
        Assert.True(Hud.hasOpen);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void While_closed_the_screen_hears_nothing()
    {
        using var boot = BootAt(2);
        WindowMgr.Instance.CloseWindow<BattleWindow>();
        LevelMgr.Instance.TotalLockCount = 3;
        Send.SendMsg(SendType.RefreshLockCount, false);
        // Holds only because level 2 does not itself have three locks; with a level that did, the
        // old text would already read "3".
        Assert.NotEqual("3", ScreenKit.Text(Hud, "Root/TipBG/num"));

        // Opening reads the current total afresh, so a change missed while closed still shows.
        WindowMgr.Instance.OpenWindow<BattleWindow>();
        Assert.Equal("3", ScreenKit.Text(Hud, "Root/TipBG/num"));
    }
}
