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
}
