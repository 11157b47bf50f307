/*
 * Builds small plank-and-lock layouts with the FieldKit helpers and follows each lock's canUnLock
 * flag, its lists of blockers and the cache's useLockList. Contacts come from simulated physics or
 * from direct TriggerEnter and TriggerExit calls, and unlocking from AddKey or from direct
 * AnimEvent calls. Layers are indexed from the front: 0 is the front, 1 the second, 2 hidden
 * behind. A key first reserves the lock, event 1 then releases the reservation, event 0 takes the
 * lock off its plank, and a plank without locks falls.
 */
using System.Numerics;
using Keyfall.Engine.Physics;
using Keyfall.Field;
using Keyfall.Level;
using static Keyfall.Tests.Field.FieldKit;

namespace Keyfall.Tests.Field;

/// <summary>
/// Which locks may take a key now: the front layer's, the second layer's where nothing of the
/// front covers them, never the hidden ones behind; reservation, the unlock and skipped locks.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ReachabilityTests
{
    // Front: two row planks (y −1.25 and 1.25, locks at x ±1.25); behind: three column planks
    // (x −0.8, 0, 0.8) with a lock at each end and one in the middle. The front planks cover the
    // end locks behind, nothing covers the middle ones.
    private static LevelData Crossed() => Layers(true, Loose(planks: 2, locks: 2), Loose(planks: 3, locks: 3), Loose());

    /// <summary>
    /// Takes the first box in pile order that still has a key, and throws if there is none.
    /// Repeated calls can return the same box.
    /// </summary>
    private static BoxView AnyBox(FieldSession s) => s.Pile.layerList.SelectMany(l => l.basketList).First(b => b.keyList.Count > 0);

    [Fact]
    public void A_second_layer_lock_under_a_front_plank_turns_active_a_tenth_of_a_second_after_the_plank_falls_away()
    {
        using var s = Start(make: Crossed);
        var view = s.View;
        var front = view.inUseLayer[0];
        var behind = Locks(view.inUseLayer[1]).ToList();
        var lowPlank = front.woodList[0];
        // Sorts the nine locks behind by height around their layer's centre: the three lower ones
        // lie under the front plank at y -1.25, the three near the centre are free, and the
        // remaining three lie under the upper plank.
        var covered = behind.Where(l => l.Node.Position.Y < view.inUseLayer[1].Node.Position.Y - 0.5f).ToList();
        var open = behind.Where(l => Math.Abs(l.Node.Position.Y - view.inUseLayer[1].Node.Position.Y) < 0.3f).ToList();
        Assert.Equal(3, covered.Count);
        Assert.Equal(3, open.Count);
        Assert.All(covered, l => Assert.False(l.canUnLock));
        Assert.All(covered, l => Assert.Contains(lowPlank, l.fowardWoodList));
        Assert.All(open, l => Assert.True(l.canUnLock));
        Assert.All(behind.Except(covered).Except(open), l => Assert.False(l.canUnLock));
        Assert.All(Locks(front), l => Assert.True(l.canUnLock));

        // Loops over a copy because event 0 removes the lock from lockList, and changing a list
        // while looping over it throws.
        foreach (var l in lowPlank.lockList.ToList()) l.AnimEvent(0);
        Assert.True(s.RunUntil(() => covered.Any(l => l.fowardWoodList.Count == 0), 2f), "the fallen plank still covers");
        // The wait stops as soon as one lock has lost its last blocker, so the delay is timed from
        // here: still closed after 0.05 s, open after 0.05 + 0.1 = 0.15 s.
        var freed = covered.First(l => l.fowardWoodList.Count == 0);
        Assert.False(freed.canUnLock);
        s.Advance(0.05f);
        Assert.False(freed.canUnLock);
        s.Advance(0.1f);
        Assert.True(freed.canUnLock);
        Assert.True(s.RunUntil(() => covered.All(l => l.canUnLock), 2f), "a lock stayed covered by the fallen plank");
        // The upper front plank still hangs, so the locks under it stay closed and the front layer
        // stays in use.
        Assert.All(behind.Except(covered).Except(open), l => Assert.False(l.canUnLock));
        Assert.Same(front, view.inUseLayer[0]);
    }

    // Locks coming forward from the third layer pop in with their volume off; switched on, they
    // must still find the front planks that cover them before they offer themselves to a key.
    [Fact]
    public void Locks_popping_in_from_the_back_find_the_front_planks_that_cover_them()
    {
        using var s = Start(make: () => Layers(false, Loose(), Loose(planks: 2, locks: 2), Loose(planks: 3, locks: 3)));
        var view = s.View;
        var popping = view.inUseLayer[2];
        Assert.All(Locks(popping), l => Assert.False(l.Owner.ActiveSelf));
        // Opening the front layer moves the others up by one: the two-plank layer becomes the
        // front and the hidden one becomes the second, hence LayerIndex 1.
        OpenAll(view.inUseLayer[0]);
        s.Advance(0.3f);
        Assert.Equal(1, popping.LayerIndex);
        Assert.All(Locks(popping), l => Assert.True(l.Owner.ActiveSelf));
        s.Advance(SettleSeconds);
        var centre = popping.Node.Position.Y;
        // Both ends of each column count this time: 3 planks with 2 end locks make 6, which leaves
        // the 3 middle ones uncovered.
        var ends = Locks(popping).Where(l => Math.Abs(l.Node.Position.Y - centre) > 0.5f).ToList();
        var middle = Locks(popping).Except(ends).ToList();
        Assert.Equal(6, ends.Count);
        Assert.All(ends, l => Assert.False(l.canUnLock, "a covered lock behind offers itself"));
        Assert.All(ends, l => Assert.NotEmpty(l.fowardWoodList));
        Assert.All(middle, l => Assert.True(l.canUnLock));
        // Full scale shows that the pop-in has finished, so the flags above are not those of a
        // lock still growing.
        Assert.All(Locks(popping), l => Assert.Equal(Vector3.One, l.Node.Find("Lock/Model/Model")!.LocalScale));
    }

    /// <summary>
    /// Only the distance to the right is limited, somewhere between 0.29 and 0.4. To the left even
    /// 2 units still block.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.4f, false)]
    [InlineData(-2f, true)]
    public void A_touching_front_lock_covers_one_behind_unless_it_is_more_than_a_little_to_the_right(float dx, bool blocks)
    {
        using var s = Start(make: Crossed);
        var view = s.View;
        var behind = Locks(view.inUseLayer[1]).First(l => l.canUnLock);
        var front = Locks(view.inUseLayer[0]).First();
        // The front lock is moved before the contact is reported, because its offset decides
        // whether it blocks. Calling TriggerEnter directly makes the result independent of whether
        // the volumes really touch.
        front.Node.Position = behind.Node.Position + new Vector3(dx, 0, -0.3f);
        behind.TriggerEnter(front.lockTr!.Owner);
        Assert.Equal(blocks, behind.fowardLockList.Contains(front.lockTr));
        s.Advance(0.15f);
        Assert.Equal(!blocks, behind.canUnLock);
        // A lock that was not taken as a blocker has no contact to end, so the rest applies only
        // to the blocking rows.
        if (!blocks) return;
        behind.TriggerExit(front.lockTr!.Owner);
        Assert.Empty(behind.fowardLockList);
        s.Advance(0.15f);
        Assert.True(behind.canUnLock);
    }

    [Fact]
    public void Only_a_second_layer_lock_looks_for_blockers_and_only_at_the_front_layer()
    {
        using var s = Start(make: Crossed);
        var view = s.View;
        var front = Locks(view.inUseLayer[0]).First();
        var behind = Locks(view.inUseLayer[1]).First(l => l.canUnLock);
        var backPlank = view.inUseLayer[2].woodList[0];
        // A front lock is never covered.
        front.TriggerEnter(view.inUseLayer[1].woodList[0].Body!.Owner);
        Assert.Empty(front.fowardWoodList);
        // A plank of the third layer, the lock's own plank, and an object of another kind do not count.
        behind.TriggerEnter(backPlank.Body!.Owner);
        behind.TriggerEnter(behind.Wood!.Body!.Owner);
        // The tag alone is not enough: this object is tagged Wood but belongs to no plank.
        behind.TriggerEnter(new Keyfall.Engine.Scene.SceneObject("Wood cup") { Tag = "Wood" });
        behind.TriggerEnter(new Keyfall.Engine.Scene.SceneObject("Table") { Tag = "Untagged" });
        Assert.Empty(behind.fowardWoodList);
        Assert.Empty(behind.fowardLockList);
        // Waits longer than the tenth of a second a lock takes to turn active, so a wrongly
        // recorded blocker would show in the flag.
        s.Advance(0.15f);
        Assert.True(behind.canUnLock);
    }

    [Fact]
    public void A_lock_behind_the_second_layer_is_hidden_and_never_offered_a_key_by_the_cache()
    {
        using var s = Start(make: Crossed);
        var view = s.View;
        var hidden = Locks(view.inUseLayer[2]).ToList();
        Assert.NotEmpty(hidden);
        Assert.All(hidden, l =>
        {
            Assert.False(l.Owner.ActiveSelf);
            Assert.False(l.canUnLock);
            Assert.False(l.CanUnlock(true));
        });
        var box = AnyBox(s);
        int keys = box.keyList.Count;
        // A refusal must also leave the box alone: the key count below would drop if a key were
        // taken before the lock was checked.
        Assert.All(hidden, l => Assert.False(l.AddKey(box, view.boxCacheProxy!.useLockList)));
        Assert.Equal(keys, box.keyList.Count);
    }

    // The tool box may open a hidden lock: its padlock comes out in front of the plank and opens
    // there. If the layer comes forward meanwhile, what is left of the lock does not pop back in.
    [Fact]
    public void A_tool_box_key_opens_a_hidden_lock_in_front_of_its_plank_and_the_lock_stays_gone_when_its_layer_comes_forward()
    {
        using var s = Start(make: Crossed);
        var view = s.View;
        var target = Locks(view.inUseLayer[2]).First();
        var plank = target.Wood!;
        var key = AnyBox(s).GetKey()!;
        // This overload takes a key directly, without a box or a reservation list, and accepts a
        // hidden lock, which the box overload refuses.
        Assert.True(target.AddKey(key));
        Assert.True(target.hasUnlock);
        // The lock's record is marked as opened as soon as the key is accepted, while the lock
        // itself leaves its plank only later.
        Assert.Equal(1, target.lockData!.lockState);
        Assert.True(target.PadlockPulledOut);
        Assert.True(target.lockTr!.Owner.ActiveInHierarchy);
        Assert.False(target.AddKey(AnyBox(s).GetKey()!));

        // Read after the key was accepted. The total must then fall by exactly one, for the
        // target, even though OpenAll also opens the front locks.
        int locksLeft = LevelMgr.Instance.TotalLockCount;
        OpenAll(view.inUseLayer[0]);
        bool poppedBack = false;
        Assert.True(s.RunUntil(() =>
        {
            // The condition doubles as a probe: it notes the lock's state at each test, so a brief
            // return is caught even if the lock is hidden again at the end.
            poppedBack |= target.Owner.ActiveSelf;
            return !plank.lockList.Contains(target);
        }, 8f), "the lock never left its plank");
        Assert.False(poppedBack);
        Assert.Equal(1, plank.GetLayerIndex());
        Assert.Equal(locksLeft - 1, LevelMgr.Instance.TotalLockCount);
    }

    [Fact]
    public void A_reserved_lock_refuses_a_second_key_and_the_box_keeps_it()
    {
        using var s = Start(make: Crossed);
        var view = s.View;
        var list = view.boxCacheProxy!.useLockList;
        var target = Locks(view.inUseLayer[0]).First();
        var box = AnyBox(s);
        int keys = box.keyList.Count;
        int locksLeft = LevelMgr.Instance.TotalLockCount;
        // Accepting the key does two things at once: one key leaves the box and the lock enters
        // useLockList. From then on CanUnlock refuses, so the second call must change neither.
        Assert.True(target.AddKey(box, list));
        Assert.Equal(keys - 1, box.keyList.Count);
        Assert.Contains(target, list);
        Assert.False(target.CanUnlock(false));
        Assert.False(target.AddKey(box, list));
        Assert.Equal(keys - 1, box.keyList.Count);
        Assert.Single(list, target);

        // The key lands, the padlock pops open: first the cache hears it is done, then the lock leaves its plank.
        var plank = target.Wood!;
        Assert.True(s.RunUntil(() => !list.Contains(target), 6f));
        Assert.Contains(target, plank.lockList);
        Assert.True(s.RunUntil(() => !plank.lockList.Contains(target), 2f));
        Assert.Equal(locksLeft - 1, LevelMgr.Instance.TotalLockCount);
        Assert.Contains(plank, view.inUseLayer[0].woodList); // its other lock still holds it
    }

    [Fact]
    public void The_unlock_events_free_the_cache_entry_and_the_last_one_drops_the_plank()
    {
        using var s = Start(make: Crossed);
        var view = s.View;
        var plank = view.inUseLayer[0].woodList[1];
        var (a, b) = (plank.lockList[0], plank.lockList[1]);
        var list = view.boxCacheProxy!.useLockList;
        Assert.True(a.AddKey(AnyBox(s), list));
        // A value the lock does not use must leave the reservation in place. Event 1 then frees
        // the entry, and the lock stays on its plank until event 0.
        a.AnimEvent(7);
        Assert.Contains(a, list);
        a.AnimEvent(1);
        Assert.DoesNotContain(a, list);
        a.AnimEvent(0);
        Assert.Equal(new[] { b }, plank.lockList);
        Assert.Contains(plank, view.inUseLayer[0].woodList);
        // A kinematic body is held still by the remaining lock. When b goes as well, the plank
        // leaves woodList and physics takes the body over.
        Assert.True(plank.Body!.Owner.GetComponent<Rigidbody>()!.IsKinematic);
        b.AnimEvent(0);
        Assert.DoesNotContain(plank, view.inUseLayer[0].woodList);
        Assert.False(plank.Body!.Owner.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void Banked_keys_skip_the_first_closed_locks_of_their_colour_one_each()
    {
        using var s = Start();
        var bank = s.Info.UsingColorKeyCountList;
        // Every colour is emptied first, so that only the two keys set below can open anything.
        for (int i = 0; i < bank.Count; i++) bank[i] = 0;
        // The bank is indexed by colour minus one, so colour 4 is entry 3. It must be filled
        // before Show, which spends it.
        bank[4 - 1] = 2;
        var data = Layers(true, Loose(planks: 3, locks: 1, color: 4), Loose(planks: 2, locks: 1, color: 5));
        data.LockColorList[0][0][0].lockState = 1; // opened before: it takes no banked key
        Show(s, data);
        var front = data.LockColorList[0];
        // The first lock was already open and costs nothing; the two banked keys open the second
        // and third, which brings the entry from 2 to 0.
        Assert.Equal(new[] { 1, 1, 1 }, front.Select(p => p[0].lockState));
        Assert.Equal(0, bank[4 - 1]);
        var third = Layers(true, Loose(planks: 1, locks: 1, color: 4));
        Show(s, third);
        // The bank is now empty, so a lock of the same colour stays closed and behaves like an
        // ordinary one.
        Assert.Equal(0, third.LockColorList[0][0][0].lockState);
        var normal = Locks(s.View.inUseLayer[0]).Single();
        Assert.False(normal.hasSkip);
        Assert.True(normal.canUnLock);
    }
}
