/*
 * Plays levels through a FieldSession and pins how the row of box slots behaves when it fills,
 * when a slot is unlocked or revived, when a prop empties a box and when the level restarts. A
 * typical test fills the row with boxes that cannot give a key, runs simulated time until the
 * failure window opens, presses one of its buttons, then reads slots, counters and windows. Slots
 * are read through s.Cache, while the counters, the open window and the advert state are static.
 * The order matters: a window must be open before its Instance is pressed, and an advert takes
 * effect only after WatchAd.
 */
using Keyfall.Core;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.Monetisation;
using Keyfall.Platform;
using Keyfall.UI;

namespace Keyfall.Tests.Field;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because they
/// share static state such as LevelMgr.CurRemainCache and FailWindow.Instance.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CacheTests
{
    /// <summary>
    /// Reads the unscaled clock. Only the difference between two readings is used, so the time a
    /// session has already run does not matter.
    /// </summary>
    private static float Now(FieldSession s) => (float)s.Host.World.Time.UnscaledTime;

    /// <summary>
    /// The two rows choose the two texts: level 2 with 2 slots still has a locked slot for a revive
    /// to open, while level 8 with 7 slots has none left.
    /// </summary>
    [Theory]
    [InlineData(2, 2, FailWindow.ReviveSlotText)]
    [InlineData(8, 7, FailWindow.ReviveAllText)]
    public void A_full_cache_quiet_for_three_seconds_opens_the_failure_window_with_the_text_for_its_row(int level, int slots, string text)
    {
        using var s = FieldSession.Start(level, slots: slots);
        Assert.True(s.FillCacheWithStuckBoxes(), "the cache never filled with boxes that cannot give a key");
        float arrived = Now(s);
        Assert.True(s.RunUntil(() => FieldSession.FailOpen, 6f), "no loss was declared");
        // The lower bound shows the loss is not declared before about three quiet seconds. The
        // upper bound leaves 0.7 s for the steps around it, well inside the 6 s limit of the wait
        // above.
        Assert.InRange(Now(s) - arrived, 2.9f, 3.7f);
        // The constant spells its line break as a backslash and an n, while the window shows a
        // real one, so the expected text is converted before comparing.
        Assert.Equal(text.Replace("\\n", "\n", StringComparison.Ordinal), FieldSession.FailText);
    }

    [Fact]
    public void While_another_window_covers_the_field_a_lost_level_waits_for_the_first_test_after_it_closes()
    {
        using var s = FieldSession.Start(level: 2, slots: 2);
        Assert.True(s.FillCacheWithStuckBoxes());
        float arrived = Now(s);
        // The tip has to be up before the three-second test falls due; at 2.5 s there is half a
        // second to spare. Nothing here closes the tip, so it must be gone by itself before the
        // following test at about 6 s.
        s.Advance(2.5f);
        QvMsgTipWindow.Instance!.ShowTip("Hold on", Array.Empty<object>());
        Assert.True(s.RunUntil(() => FieldSession.FailOpen, 8f));
        // The tip was open at the three-second test; the next test, three seconds later, finds only the HUD.
        Assert.InRange(Now(s) - arrived, 5.9f, 7.4f);
    }

    [Fact]
    public void Revive_from_the_failure_window_empties_the_first_box_unlocks_one_slot_and_holds_the_loss_until_a_box_leaves()
    {
        using var s = FieldSession.Start(level: 2, slots: 2);
        Assert.True(s.FillCacheWithStuckBoxes());
        Assert.True(s.RunUntil(() => FieldSession.FailOpen, 6f));
        s.Advance(1f);
        // Both boxes are kept by reference so that their keys can be checked after the revive,
        // which must treat them differently.
        var first = s.Cache.cacheList[0].BoxView!;
        var second = s.Cache.cacheList[1].BoxView!;
        // The count is copied now because keyList is live; comparing the list with itself later
        // would prove nothing.
        int secondKeys = second.keyList.Count;

        s.Press(FailWindow.Instance!.btnAds!);
        s.WatchAd();

        Assert.False(FieldSession.FailOpen);
        Assert.True(LevelMgr.WaitRelive);
        Assert.Empty(first.keyList);
        Assert.Equal(secondKeys, second.keyList.Count);
        Assert.True(s.Cache.cacheList[2].IsUnlock());
        Assert.False(s.Cache.cacheList[3].IsUnlock());
        // Two slots plus the one just unlocked make 3. Both boxes still stand in their slots, the
        // emptied one too, so only 3 - 2 = 1 is free.
        Assert.Equal(3, LevelMgr.MaxRemainCache);
        Assert.Equal(1, LevelMgr.CurRemainCache);
        // The unlock button moves to the next locked slot only.
        Assert.True(s.Cache.cacheList[3].btnUnlock!.Owner.ActiveInHierarchy);
        Assert.False(s.Cache.cacheList[4].btnUnlock!.Owner.ActiveInHierarchy);

        Assert.True(s.RunUntil(() => s.Cache.cacheList[0].BoxView is null, 10f), "the emptied box never left its slot");
        Assert.False(LevelMgr.WaitRelive);
        // The emptied box has left and the second still holds its slot: 3 - 1 = 2. The hold on the
        // loss ends with that departure.
        Assert.Equal(2, LevelMgr.CurRemainCache);
    }

    [Fact]
    public void A_revive_on_a_fully_unlocked_row_empties_every_held_box()
    {
        using var s = FieldSession.Start(level: 8, slots: 7);
        Assert.True(s.FillCacheWithStuckBoxes());
        Assert.True(s.RunUntil(() => FieldSession.FailOpen, 6f));
        s.Advance(1f);
        s.Press(FailWindow.Instance!.btnAds!);
        s.WatchAd();
        // This has to be checked before time runs on: the emptied boxes still stand in their slots
        // here, and BoxView becomes null once a box leaves.
        Assert.All(s.Cache.cacheList, slot => Assert.Empty(slot.BoxView!.keyList));
        Assert.Equal(7, LevelMgr.MaxRemainCache);
        // The message is built after the wait has ended, so on a timeout it shows the number of
        // slots free at that moment.
        Assert.True(s.RunUntil(() => LevelMgr.CurRemainCache == 7, 10f), $"{LevelMgr.CurRemainCache} slots free");
        Assert.False(FieldSession.FailOpen);
    }

    [Fact]
    public void Restart_from_the_failure_window_deals_the_same_pile_again_with_every_lock_closed()
    {
        using var s = FieldSession.Start(level: 2, slots: 2);
        // Colours are joined in layer order, then box order, so the later comparison demands the
        // same sequence and not just the same mix.
        var colours = string.Join(",", s.Pile.layerList.SelectMany(l => l.basketList).Select(b => b.ColorID));
        Assert.True(s.FillCacheWithStuckBoxes());
        Assert.True(s.RunUntil(() => FieldSession.FailOpen, 6f));
        s.Advance(1f);
        s.Press(FailWindow.Instance!.btnRestart!);
        s.SkipInterstitial();

        Assert.False(FieldSession.FailOpen);
        var boxes = s.Pile.layerList.SelectMany(l => l.basketList).ToList();
        Assert.Equal(colours, string.Join(",", boxes.Select(b => b.ColorID)));
        Assert.All(boxes, b => Assert.Equal(-1, b.boxData.remainKey));
        Assert.All(s.Cache.cacheList, slot => Assert.Null(slot.BoxView));
        // The running lock total is compared with a fresh count over the level data, so a total
        // left over from the lost attempt would show up.
        Assert.Equal(LevelMgr.CountClosedLocks(s.Info.levelData!), LevelMgr.Instance.TotalLockCount);
        Assert.Equal(LevelMgr.MaxRemainCache, LevelMgr.CurRemainCache);
        // Playing on until each lock layer is complete shows that the new deal can be won, not
        // only that its data looks right.
        Assert.True(s.PlayBot(() => s.View.completeLayer == s.Info.levelData!.LockColorList.Count));
    }

    [Theory]
    [InlineData("advert")]
    [InlineData("ticket")]
    [InlineData("no advert")]
    public void The_unlock_button_drawn_over_the_first_locked_slot_opens_it_for_an_advertisement_or_a_ticket(string way)
    {
        // With 4 slots open, index 4 is the first locked slot and index 5 the one after it, whose
        // button stays hidden until index 4 opens.
        using var s = FieldSession.Start(level: 1, slots: 4);
        if (way == "ticket") MyAdManager.ADTicketCount = 1;
        if (way == "no advert") AdManager.Readiness = AdReadiness.None;
        var slot = s.Cache.cacheList[4];
        Assert.False(slot.IsUnlock());
        Assert.False(s.Cache.cacheList[5].btnUnlock!.Owner.ActiveInHierarchy);

        s.Press(slot.btnUnlock!);
        switch (way)
        {
            case "advert":
                // The press alone must not open the slot; only the watched advert does.
                Assert.False(slot.IsUnlock());
                s.WatchAd();
                break;
            case "ticket":
                // A ticket replaces the advert: no advert window opens, the single ticket is
                // spent, and the slot is open straight after the press.
                Assert.False(FieldSession.IsOpen(nameof(AdWindow)));
                Assert.Equal(0, MyAdManager.ADTicketCount);
                break;
            case "no advert":
                s.Step();
                Assert.Equal("No Ad Ready!", FieldSession.Tip);
                Assert.False(slot.IsUnlock());
                Assert.Equal(4, LevelMgr.CurRemainCache);
                // Leaves early because the checks below expect an open slot, and here the row must
                // stay at 4.
                return;
        }
        Assert.True(slot.IsUnlock());
        // No box has been tapped yet, so free and unlocked slots agree: 4 + 1 = 5.
        Assert.Equal(5, LevelMgr.CurRemainCache);
        Assert.Equal(5, LevelMgr.MaxRemainCache);
        Assert.True(s.Cache.cacheList[5].btnUnlock!.Owner.ActiveInHierarchy);
        s.Step();
        Assert.Contains("reward", s.Sounds());
        // The slot now takes a box like any other.
        Assert.True(s.PlayBot(() => s.View.completeLayer == s.Info.levelData!.LockColorList.Count));
    }

    /// <summary>
    /// Sends the prop message directly, so these tests do not depend on the HUD button.
    /// </summary>
    private static void UseProp(PropType prop) => Send.SendMsg(SendType.UseProp, prop);

    /// <summary>Taps the first two boxes a tap would send, the second while the first flies.</summary>
    private static (BoxView First, BoxView Second) TapTwo(FieldSession s)
    {
        var boxes = s.Boxes();
        Assert.True(boxes.Count >= 2, "fewer than two boxes can be tapped");
        s.Tap(boxes[0]);
        // The tappable boxes are asked for again, since taking the first away can change them, and
        // the first is ruled out by identity.
        var second = s.Boxes().First(b => b.Box != boxes[0].Box);
        s.Tap(second);
        return (boxes[0].Box, second.Box);
    }

    [Fact]
    public void The_tool_prop_passes_over_a_box_whose_last_key_has_left_and_with_no_other_shows_No_Goals_free_of_charge()
    {
        // The start condition is needed by TapTwo, which fails when fewer than two boxes can be
        // tapped.
        using var s = FieldSession.StartWhere(x => x.Boxes().Count >= 2, level: 2, slots: 3);
        var (first, second) = TapTwo(s);
        // The first slot is served first: its box runs dry while the second still holds keys.
        Assert.True(s.RunUntil(() => first.keyList.Count == 0, 10f));
        Assert.Same(first, s.Cache.cacheList[0].BoxView);
        Assert.NotEmpty(second.keyList);
        int uses = s.Info.ToolUseTimes;
        // The finger over the tool button follows the same test: the second box can still be emptied.
        s.Cache.CheckBox();
        Assert.Equal(PropType.ToolBox, FieldSession.Finger);

        UseProp(PropType.ToolBox);
        // The prop goes to slot 1 although slot 0 comes first, because the box in slot 0 has no
        // key left. One use is charged.
        Assert.Empty(second.keyList);
        Assert.True(s.Cache.cacheList[1].inPropUse);
        Assert.False(s.Cache.cacheList[0].inPropUse);
        Assert.Equal(uses - 1, s.Info.ToolUseTimes);

        // Both boxes are now spent and still in their slots: nothing left to empty.
        Assert.Same(first, s.Cache.cacheList[0].BoxView);
        UseProp(PropType.ToolBox);
        s.Step();
        Assert.Equal(BoxCacheProxy.NoGoalsTip, FieldSession.Tip);
        Assert.Equal(uses - 1, s.Info.ToolUseTimes);
    }

    [Fact]
    public void The_tool_finger_points_only_at_a_box_that_still_has_keys()
    {
        using var s = FieldSession.Start(level: 2, slots: 3);
        var box = s.Boxes()[0].Box;
        s.Tap(s.Boxes()[0]);
        // One tap takes one of three slots. Two free slots are below the limit of three, so the
        // finger appears.
        Assert.Equal(PropType.ToolBox, FieldSession.Finger);
        Assert.True(s.RunUntil(() => box.keyList.Count == 0, 10f));
        // The slot is still taken, so the number of free slots has not changed. When the finger
        // goes, the cause is the missing keys.
        Assert.NotNull(s.Cache.cacheList[0].BoxView);
        s.Cache.CheckBox();
        Assert.Null(FieldSession.Finger);
    }

    [Fact]
    public void A_box_emptied_by_the_tool_prop_on_its_way_closes_on_arrival_and_gives_its_slot_back()
    {
        using var s = FieldSession.Start(level: 2);
        var tap = s.Boxes()[0];
        s.Tap(tap);
        Assert.Contains(tap.Box, s.Cache.flyBoxList);
        // No time passes between the tap and the prop, because the box must still be in flyBoxList
        // when it is emptied.
        UseProp(PropType.ToolBox);
        Assert.Empty(tap.Box.keyList);

        Assert.True(s.RunUntil(() => s.Cache.cacheList[0].BoxView is null, 3f), "the empty box kept its slot");
        Assert.False(tap.Box.CanUse);
        Assert.False(tap.Box.boxTr!.Owner.ActiveSelf);
        Assert.Equal(LevelMgr.MaxRemainCache, LevelMgr.CurRemainCache);
    }

    [Fact]
    public void The_tool_finger_shows_below_three_free_slots_until_the_first_tool_use_then_the_refresh_finger_until_the_first_refresh()
    {
        using var s = FieldSession.Start(level: 5, slots: 3);
        // Three free slots are not below three, so no finger shows yet; the next tap leaves two.
        Assert.Null(FieldSession.Finger);
        s.Tap(s.Boxes()[0]);
        Assert.Equal(PropType.ToolBox, FieldSession.Finger);
        s.Press(BattleWindow.Instance!.btnTool!);
        Assert.True(s.Cache.UseTool);
        Assert.Null(FieldSession.Finger);
        s.Settle();

        s.Tap(s.Boxes()[0]);
        Assert.Equal(PropType.RefreshBox, FieldSession.Finger);
        s.Press(BattleWindow.Instance!.btnRefresh!);
        Assert.True(s.Cache.UseRefresh);
        Assert.Null(FieldSession.Finger);
        s.Settle();

        // Two slots are free once more, but both props have been used, so neither finger comes
        // back.
        s.Tap(s.Boxes()[0]);
        Assert.Null(FieldSession.Finger);
        s.Settle();
        Assert.Null(FieldSession.Finger);
    }

    [Fact]
    public void A_restart_with_a_box_in_flight_and_a_revive_waiting_leaves_nothing_that_holds_back_the_next_loss()
    {
        using var s = FieldSession.Start(level: 8, slots: 2);
        Assert.True(s.FillCacheWithStuckBoxes());
        Assert.True(s.RunUntil(() => FieldSession.FailOpen, 6f));
        s.Advance(1f);
        s.Press(FailWindow.Instance!.btnAds!);
        s.WatchAd();
        // As soon as the failure window has gone, a box is tapped; it is still in the air, and the
        // box the revive emptied still holds its slot, when the level is restarted.
        Assert.True(s.RunUntil(() => s.Boxes().Count > 0, 1f));
        s.Tap(s.Boxes()[0]);
        Assert.NotEmpty(s.Cache.flyBoxList);
        Assert.True(LevelMgr.WaitRelive);

        // Retry is called while a box flies and a revive is pending. Flying boxes, reserved locks,
        // the counter and the waiting flag must all be cleared, and losing the level again below
        // proves that nothing still blocks the loss.
        BattleMgr.Instance.Retry(false);
        Assert.Empty(s.Cache.flyBoxList);
        Assert.Empty(s.Cache.useLockList);
        Assert.Equal(0, s.Cache.times);
        Assert.False(LevelMgr.WaitRelive);

        s.Settle();
        Assert.True(s.FillCacheWithStuckBoxes());
        Assert.True(s.RunUntil(() => FieldSession.FailOpen, 6f), "the restarted level was never lost");
    }
}
