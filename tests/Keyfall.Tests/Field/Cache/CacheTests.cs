using Keyfall.Core;
using Keyfall.Engine.UI;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Tests.Field;

[Collection(GameCollection.Name)]
public sealed class CacheTests
{
    private static float Now(FieldSession s) => (float)s.Host.World.Time.UnscaledTime;

    [Theory]
    [InlineData(2, "fail locked")]
    [InlineData(7, "fail full")]
    public void A_full_cache_quiet_for_three_seconds_is_lost_with_the_text_for_its_row(int slots, string expected)
    {
        using var s = FieldSession.Start(level: slots == 7 ? 8 : 2, slots: slots);
        Assert.True(s.FillCacheWithStuckBoxes(), "the cache never filled with boxes that cannot give a key");
        float arrived = Now(s);
        Assert.True(s.RunUntil(() => s.Screens.Any(x => x.StartsWith("fail", StringComparison.Ordinal)), 6f), "no loss was declared");
        float quiet = Now(s) - arrived;
        Assert.InRange(quiet, 2.9f, 3.7f);
        Assert.Equal(expected, s.Screens.Single(x => x.StartsWith("fail", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_revive_on_a_row_with_locked_slots_empties_the_first_box_unlocks_one_slot_and_holds_the_loss_until_a_box_leaves()
    {
        using var s = FieldSession.Start(level: 2, slots: 2);
        Assert.True(s.FillCacheWithStuckBoxes());
        Assert.True(s.RunUntil(() => s.Screens.Contains("fail locked"), 6f));
        var first = s.Cache.cacheList[0].BoxView!;
        var second = s.Cache.cacheList[1].BoxView!;
        int secondKeys = second.keyList.Count;

        Send.SendMsg(SendType.Relive);

        Assert.True(LevelMgr.WaitRelive);
        Assert.Empty(first.keyList);
        Assert.Equal(secondKeys, second.keyList.Count);
        Assert.True(s.Cache.cacheList[2].IsUnlock());
        Assert.False(s.Cache.cacheList[3].IsUnlock());
        Assert.Equal(3, LevelMgr.MaxRemainCache);
        Assert.Equal(1, LevelMgr.CurRemainCache);
        // The unlock button moves to the next locked slot only.
        Assert.True(s.Cache.cacheList[3].btnUnlock!.Owner.ActiveInHierarchy);
        Assert.False(s.Cache.cacheList[4].btnUnlock!.Owner.ActiveInHierarchy);

        Assert.True(s.RunUntil(() => s.Cache.cacheList[0].BoxView is null, 10f), "the emptied box never left its slot");
        Assert.False(LevelMgr.WaitRelive);
        Assert.Equal(2, LevelMgr.CurRemainCache);
    }

    [Fact]
    public void A_revive_on_a_fully_unlocked_row_empties_every_held_box()
    {
        using var s = FieldSession.Start(level: 8, slots: 7);
        Assert.True(s.FillCacheWithStuckBoxes());
        Send.SendMsg(SendType.Relive);
        Assert.All(s.Cache.cacheList, slot => Assert.Empty(slot.BoxView!.keyList));
        Assert.Equal(7, LevelMgr.MaxRemainCache);
        Assert.True(s.RunUntil(() => LevelMgr.CurRemainCache == 7, 10f), $"{LevelMgr.CurRemainCache} slots free");
        Assert.DoesNotContain(s.Screens, x => x.StartsWith("fail", StringComparison.Ordinal));
    }

    [Fact]
    public void The_unlock_button_drawn_over_the_first_locked_slot_opens_it_for_a_watched_advertisement()
    {
        using var s = FieldSession.Start(level: 1, slots: 4);
        var slot = s.Cache.cacheList[4];
        Assert.False(slot.IsUnlock());
        Assert.False(s.Cache.cacheList[5].btnUnlock!.Owner.ActiveInHierarchy);
        var button = slot.btnUnlock!.Node.Owner.GetComponent<UIRect>()!.ScreenRect;

        s.Host.Tap(button.Center);
        Assert.Equal("ad AddCache", Assert.Single(s.Screens, x => x.StartsWith("ad", StringComparison.Ordinal)));
        Assert.False(slot.IsUnlock());

        s.Reward();
        Assert.True(slot.IsUnlock());
        Assert.Equal(5, LevelMgr.CurRemainCache);
        Assert.Equal(5, LevelMgr.MaxRemainCache);
        Assert.True(s.Cache.cacheList[5].btnUnlock!.Owner.ActiveInHierarchy);
        s.Step();
        Assert.Contains("reward", s.Sounds());
        // The slot now takes a box like any other.
        Assert.True(s.PlayBot(() => s.View.completeLayer == s.Info.levelData!.LockColorList.Count));
    }

    private static void UseProp(PropType prop) => Send.SendMsg(SendType.UseProp, prop);

    /// <summary>Taps the first two boxes a tap would send, the second while the first flies.</summary>
    private static (BoxView First, BoxView Second) TapTwo(FieldSession s)
    {
        var boxes = s.Boxes();
        Assert.True(boxes.Count >= 2, "fewer than two boxes can be tapped");
        s.Tap(boxes[0]);
        var second = s.Boxes().First(b => b.Box != boxes[0].Box);
        s.Tap(second);
        return (boxes[0].Box, second.Box);
    }

    [Fact]
    public void The_tool_prop_passes_over_a_box_whose_last_key_has_left_and_with_no_other_shows_No_Goals_free_of_charge()
    {
        using var s = FieldSession.StartWhere(x => x.Boxes().Count >= 2, level: 1);
        var (first, second) = TapTwo(s);
        // The first slot is served first: its box runs dry while the second still holds keys.
        Assert.True(s.RunUntil(() => first.keyList.Count == 0, 10f));
        Assert.Same(first, s.Cache.cacheList[0].BoxView);
        Assert.NotEmpty(second.keyList);
        int uses = s.Info.ToolUseTimes;

        UseProp(PropType.ToolBox);
        Assert.Empty(second.keyList);
        Assert.True(s.Cache.cacheList[1].inPropUse);
        Assert.False(s.Cache.cacheList[0].inPropUse);
        Assert.Equal(uses - 1, s.Info.ToolUseTimes);

        // Both boxes are now spent and still in their slots: nothing left to empty.
        Assert.Same(first, s.Cache.cacheList[0].BoxView);
        UseProp(PropType.ToolBox);
        Assert.Equal("tip No Goals", s.Screens.Last());
        Assert.Equal(uses - 1, s.Info.ToolUseTimes);

        // The finger over the tool button follows the same test.
        s.Screens.Clear();
        s.Cache.CheckBox();
        Assert.Empty(s.Screens);
    }

    [Fact]
    public void The_tool_finger_points_only_at_a_box_that_still_has_keys()
    {
        using var s = FieldSession.Start(level: 1, slots: 3);
        var box = s.Boxes()[0].Box;
        s.Tap(s.Boxes()[0]);
        Assert.Equal("finger ToolBox on", s.Screens.Last());
        Assert.True(s.RunUntil(() => box.keyList.Count == 0, 10f));
        Assert.NotNull(s.Cache.cacheList[0].BoxView);
        s.Cache.CheckBox();
        Assert.Equal("finger ToolBox off", s.Screens.Last());
    }

    [Fact]
    public void A_box_emptied_by_the_tool_prop_on_its_way_closes_on_arrival_and_gives_its_slot_back()
    {
        using var s = FieldSession.Start(level: 1);
        var tap = s.Boxes()[0];
        s.Tap(tap);
        Assert.Contains(tap.Box, s.Cache.flyBoxList);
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
        using var s = FieldSession.Start(level: 1, slots: 3);
        s.Tap(s.Boxes()[0]);
        Assert.Equal(new[] { "finger ToolBox on" }, s.Screens);
        UseProp(PropType.ToolBox);
        Assert.True(s.Cache.UseTool);
        Assert.Equal("finger ToolBox off", s.Screens.Last());
        s.Settle();

        s.Screens.Clear();
        s.Tap(s.Boxes()[0]);
        Assert.Equal(new[] { "finger RefreshBox on" }, s.Screens);
        UseProp(PropType.RefreshBox);
        Assert.True(s.Cache.UseRefresh);
        Assert.Equal("finger RefreshBox off", s.Screens.Last());
        s.Settle();

        s.Screens.Clear();
        s.Tap(s.Boxes()[0]);
        s.Settle();
        Assert.DoesNotContain(s.Screens, x => x.EndsWith(" on", StringComparison.Ordinal));
    }

    [Fact]
    public void A_restart_with_a_box_in_flight_and_a_revive_waiting_leaves_nothing_that_holds_back_the_next_loss()
    {
        using var s = FieldSession.Start(level: 8, slots: 2);
        Assert.True(s.FillCacheWithStuckBoxes());
        Assert.True(s.RunUntil(() => s.Screens.Contains("fail locked"), 6f));
        Send.SendMsg(SendType.Relive);
        Assert.True(LevelMgr.WaitRelive);
        s.Tap(s.Boxes()[0]);
        Assert.NotEmpty(s.Cache.flyBoxList);

        s.Screens.Clear();
        Send.SendMsg(SendType.NextLevel, false);
        Assert.Empty(s.Cache.flyBoxList);
        Assert.Empty(s.Cache.useLockList);
        Assert.Equal(0, s.Cache.times);
        Assert.False(LevelMgr.WaitRelive);

        s.Settle();
        Assert.True(s.FillCacheWithStuckBoxes());
        Assert.True(s.RunUntil(() => s.Screens.Any(x => x.StartsWith("fail", StringComparison.Ordinal)), 6f),
            "the restarted level was never lost");
    }
}
