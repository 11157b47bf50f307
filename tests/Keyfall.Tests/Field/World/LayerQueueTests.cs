using Keyfall.Field;
using static Keyfall.Tests.Field.FieldKit;

namespace Keyfall.Tests.Field;

/// <summary>
/// The queue of plank-layer slots: which level layers are shown where, what slides forward when
/// the front layer is cleared, and when the level is complete.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LayerQueueTests
{
    private static void AssertShown(WorldView view, params int[] levelLayers)
    {
        Assert.Equal(levelLayers.Length, view.inUseLayer.Count);
        for (int i = 0; i < levelLayers.Length; i++)
        {
            Assert.Equal(i, view.inUseLayer[i].LayerIndex);
            Assert.Equal(levelLayers[i], Shows(view, view.inUseLayer[i]));
        }
        Assert.Equal(view.woodLayerList.Count, view.inUseLayer.Count + view.waitUseLayer.Count);
        Assert.Empty(view.inUseLayer.Intersect(view.waitUseLayer));
    }

    private static float Depth(WoodLayerView slot) => slot.Node.LocalPosition.Z;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_build_shows_up_to_three_layers_front_first_at_their_depths(int layers)
    {
        using var s = Start(make: () => Layers(true, Enumerable.Range(0, layers).Select(_ => Loose()).ToArray()));
        var view = s.View;
        AssertShown(view, Enumerable.Range(0, Math.Min(3, layers)).ToArray());
        Assert.True(view.woodLayerList.Count >= 6);
        for (int i = 0; i < view.inUseLayer.Count; i++) Assert.Equal(0.3f * (i + 1), Depth(view.inUseLayer[i]), 3);
        // Loose layers take turns: row, column, row.
        for (int i = 0; i < view.inUseLayer.Count; i++) Assert.Equal(i % 2 == 0, view.inUseLayer[i].IsRow);
        Assert.Equal(0, view.completeLayer);
        Assert.False(SuccessAsked());
    }

    [Fact]
    public void Clearing_the_only_layer_completes_the_level_and_the_success_window_follows_two_seconds_later()
    {
        using var s = Start(make: () => Layers(false, Loose()));
        var view = s.View;
        Assert.False(view.openDoorPs!.IsPlaying);
        OpenAll(view.inUseLayer[0]);
        Assert.Equal(1, view.completeLayer);
        Assert.Empty(view.inUseLayer);
        Assert.True(view.doorAnim!.GetBool("Open"));
        Assert.True(view.openDoorPs.IsPlaying);
        s.Step();
        Assert.True(view.openDoorPs.AliveCount > 50, "no confetti in the air");
        s.Advance(1.8f);
        Assert.False(SuccessAsked());
        s.Advance(0.4f);
        Assert.True(SuccessAsked());
    }

    [Fact]
    public void Five_layers_slide_forward_while_more_than_two_remain_then_only_renumber()
    {
        using var s = Start(make: () => Layers(true, Loose(), Loose(), Loose(), Loose(), Loose()));
        var view = s.View;
        var (a, b, c) = (view.inUseLayer[0], view.inUseLayer[1], view.inUseLayer[2]);

        OpenAll(a);
        s.Advance(SettleSeconds);
        Assert.Equal(1, view.completeLayer);
        AssertShown(view, 1, 2, 3);
        Assert.Same(b, view.inUseLayer[0]);
        Assert.Same(c, view.inUseLayer[1]);
        Assert.Equal(0.3f, Depth(b), 3);
        Assert.Equal(0.6f, Depth(c), 3);
        Assert.Equal(0.9f, Depth(view.inUseLayer[2]), 3);
        Assert.Equal(-1, a.LayerIndex);
        Assert.Same(a, view.waitUseLayer[^1]);

        OpenAll(view.inUseLayer[0]);
        s.Advance(SettleSeconds);
        AssertShown(view, 2, 3, 4);

        // Two layers left: they keep their depths, only their numbers change, and no slot is taken.
        var (front, next) = (view.inUseLayer[1], view.inUseLayer[2]);
        int waiting = view.waitUseLayer.Count;
        OpenAll(view.inUseLayer[0]);
        s.Advance(SettleSeconds);
        AssertShown(view, 3, 4);
        Assert.Equal(waiting + 1, view.waitUseLayer.Count);
        Assert.Equal(0.6f, Depth(front), 3);
        Assert.Equal(0.9f, Depth(next), 3);
        // Renumbered in place, the new front's locks are switched on.
        Assert.Contains(Locks(front), l => l.canUnLock);
    }

    [Fact]
    public void A_layer_behind_cleared_first_moves_nothing_until_the_front_goes()
    {
        using var s = Start(make: () => Layers(true, Loose(), Loose(), Loose(), Loose(), Loose(), Loose()));
        var view = s.View;
        var (front, middle, back) = (view.inUseLayer[0], view.inUseLayer[1], view.inUseLayer[2]);
        OpenAll(middle);
        s.Advance(SettleSeconds);
        Assert.Equal(1, view.completeLayer);
        Assert.Equal(new[] { front, back }, view.inUseLayer);
        Assert.Equal(0, front.LayerIndex);
        Assert.Equal(2, back.LayerIndex);
        Assert.Equal(0.9f, Depth(back), 3);

        OpenAll(front);
        s.Advance(SettleSeconds);
        Assert.Equal(2, view.completeLayer);
        // The old third layer is at the front; the refill continues from completeLayer + n.
        Assert.Same(back, view.inUseLayer[0]);
        Assert.Equal(new[] { 2, 3, 4 }, view.inUseLayer.Select(l => Shows(view, l)));
        Assert.Equal(new[] { 0, 1, 2 }, view.inUseLayer.Select(l => l.LayerIndex));
    }

    [Fact]
    public void A_resumed_level_starts_after_its_opened_front_layers_with_the_orientation_flipped_for_each()
    {
        using var s = Start(make: () => Layers(false, Loose(opened: true), Loose(opened: true), Loose(), Loose(), Loose()));
        var view = s.View;
        Assert.Equal(2, view.completeLayer);
        AssertShown(view, 2, 3, 4);
        Assert.False(view.inUseLayer[0].IsRow); // IsRow flipped twice
    }

    // The literal count ("every opened layer, wherever it stands") would start at level layer 1
    // here, never show layer 0 and finish with completeLayer above the layer count.
    [Fact]
    public void An_opened_layer_behind_a_closed_one_is_shown_in_its_turn_and_counted_once()
    {
        using var s = Start(make: () => Layers(true, Loose(), Loose(opened: true), Loose(), Loose()));
        var view = s.View;
        Assert.Equal(0, view.completeLayer);
        AssertShown(view, 0, 1, 2);
        // At index 1 its opened planks wait.
        Assert.Equal(3, view.inUseLayer[1].StandingWoods.Count);

        OpenAll(view.inUseLayer[0]);
        s.Advance(SettleSeconds);
        // At the front, the opened layer's planks drop at once and it is counted then.
        Assert.Equal(2, view.completeLayer);
        Assert.Equal(2, Shows(view, view.inUseLayer[0]));
        OpenAll(view.inUseLayer[0]);
        s.Advance(SettleSeconds);
        OpenAll(view.inUseLayer[0]);
        Assert.Equal(4, view.completeLayer);
        Assert.Empty(view.inUseLayer);
        Assert.True(view.doorAnim!.GetBool("Open"));
    }

    [Fact]
    public void A_resumed_level_with_every_layer_opened_is_a_won_level()
    {
        using var s = Start(make: () => Layers(true, Loose(opened: true), Loose(opened: true)));
        var view = s.View;
        Assert.Equal(2, view.completeLayer);
        Assert.Empty(view.inUseLayer);
        Assert.True(view.doorAnim!.GetBool("Open"));
        s.Advance(2.1f);
        Assert.True(SuccessAsked());
    }

    // Literally, a slot refilled while two or fewer layers remain is set up without a move: its
    // locks stay switched off (no key is ever offered to them) and it stays where it waited.
    [Fact]
    public void A_slot_refilled_near_the_end_slides_to_its_depth_with_its_locks_on()
    {
        // Front: one row plank across the middle; the refill: three column planks whose locks sit
        // at their ends, clear of the front plank and its locks.
        using var s = Start(make: () => Layers(true, Loose(), Loose(), Loose(planks: 1), Loose(planks: 3)));
        var view = s.View;
        OpenAll(view.inUseLayer[1]);
        s.Advance(SettleSeconds);
        OpenAll(view.inUseLayer[0]);
        s.Advance(SettleSeconds);
        Assert.Equal(2, view.completeLayer);
        AssertShown(view, 2, 3);
        var newcomer = view.inUseLayer[1];
        Assert.False(newcomer.IsRow);
        Assert.Equal(0.6f, Depth(newcomer), 3);
        var locks = Locks(newcomer).ToList();
        Assert.Equal(6, locks.Count);
        Assert.All(locks, l => Assert.True(l.canUnLock, $"a lock at {l.Node.Position} is off"));
    }

    [Fact]
    public void Building_again_and_again_keeps_one_entry_per_slot_and_one_hint_subscription()
    {
        using var s = Start(make: () => Layers(true, Loose(), Loose()));
        var view = s.View;
        int slots = view.woodLayerList.Count;
        var hint = view.helpUI!;
        for (int i = 0; i < 3; i++) Show(s, Layers(true, Loose(), Loose()));
        Assert.Equal(slots, view.woodLayerList.Count);
        Assert.Equal(slots, view.woodLayerList.Distinct().Count());
        Assert.Equal(slots, view.inUseLayer.Count + view.waitUseLayer.Count);
        Assert.Same(hint, view.helpUI);
        Assert.Single(hint.eventAction!.GetInvocationList());
    }

    [Fact]
    public void A_second_battle_start_on_a_standing_field_rebuilds_it_instead_of_stacking_a_room()
    {
        using var s = Start(make: () => Layers(true, Loose(), Loose(), Loose(), Loose()));
        var view = s.View;
        OpenAll(view.inUseLayer[0]);
        s.Advance(SettleSeconds);
        var before = view.itemGO!;
        Keyfall.Core.Send.SendMsg(Keyfall.Core.SendType.StartBattle);
        s.Advance(SettleSeconds);
        Assert.Equal(view.woodLayerList.Count, view.inUseLayer.Count + view.waitUseLayer.Count);
        Assert.Equal(view.woodLayerList.Count, view.waitUseLayer.Concat(view.inUseLayer).Distinct().Count());
        Assert.Same(before, view.itemGO); // the same room, taken back from the pool
        var rooms = before.Node.Parent!.Children.Count(c => c.Owner.Name.StartsWith("Room_", StringComparison.Ordinal) && c.Owner.ActiveSelf);
        Assert.Equal(1, rooms);
        // The record says layer 0 is opened now: the build starts after it.
        Assert.Equal(1, view.completeLayer);
        Assert.Equal(new[] { 1, 2, 3 }, view.inUseLayer.Select(l => Shows(view, l)));
    }

    [Fact]
    public void A_won_room_comes_back_from_the_pool_with_its_door_shut_and_its_visitors_hidden()
    {
        using var s = Start(make: () => Layers(true, Loose()));
        var view = s.View;
        OpenAll(view.inUseLayer[0]);
        s.Advance(1f);
        var door = view.itemGO!.Node.Find("Door")!;
        Assert.NotEqual(0f, door.LocalEulerAngles.Y, 1);
        Assert.All(view.charList, c => Assert.True(c.ActiveSelf));

        Show(s, Layers(true, Loose()));
        Assert.False(view.doorAnim!.GetBool("Open"));
        Assert.Equal(0f, view.itemGO!.Node.Find("Door")!.LocalEulerAngles.Y, 1);
        Assert.All(view.charList, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Keys_are_offered_only_to_the_two_front_layers()
    {
        using var s = Start(make: () => Layers(true, Loose(color: 1), Loose(color: 1), Loose(color: 3)));
        var view = s.View;
        var box = s.Pile.layerList.SelectMany(l => l.basketList).First();
        // Only the back layer has the box's colour: nothing is sent.
        foreach (var l in Locks(view.inUseLayer[0]).Concat(Locks(view.inUseLayer[1]))) l.ColorID = box.ColorID == 1 ? 2 : 1;
        foreach (var l in Locks(view.inUseLayer[2])) l.ColorID = box.ColorID;
        int keys = box.keyList.Count;
        Assert.False(view.CheckLock(box, view.boxCacheProxy!.useLockList));
        Assert.Equal(keys, box.keyList.Count);
    }
}
