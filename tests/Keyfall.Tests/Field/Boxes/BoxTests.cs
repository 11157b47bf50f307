/*
 * Plays real levels through a FieldSession and checks the life of a box: covered in the pile,
 * freed, tapped, flown to a slot, emptied of keys, and put back by a restart. A test starts a
 * session, taps boxes found through s.Boxes() or the pile's layers, then runs the game forward
 * with RunUntil, Settle or Advance before asserting. Polling predicates also record peaks and
 * wobbles that are gone by the time the wait ends. The tests also read global state such as
 * LevelMgr, so a session has to be started first and is disposed at the end.
 */
using System.Numerics;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Tests.Field;

[Collection(GameCollection.Name)]
public sealed class BoxTests
{
    /// <summary>
    /// Evaluated lazily, so each use walks the pile's lists as they stand at that moment.
    /// </summary>
    private static IEnumerable<BoxView> AllBoxes(FieldSession s) => s.Pile.layerList.SelectMany(l => l.basketList);

    /// <summary>A pile box lying under two or more boxes that can all be tapped now.</summary>
    private static BoxView? UnderTwoFreeBoxes(FieldSession s)
    {
        var free = s.Boxes().Select(b => b.Box).ToHashSet();
        // The count check comes first because All is true for an empty list, which would let an
        // uncovered box through.
        return AllBoxes(s).FirstOrDefault(b => b.upBoxList.Count >= 2 && b.upBoxList.All(free.Contains));
    }

    [Fact]
    public void A_box_under_two_boxes_is_freed_only_when_both_have_flown_to_the_cache_then_takes_its_free_look_and_shakes_once()
    {
        using var s = FieldSession.Start(level: 3);
        // Only a box of a higher pile layer covers: neighbours on the same layer never do.
        Assert.All(AllBoxes(s), b => Assert.All(b.upBoxList, up => Assert.True(up.LayerIndex > b.LayerIndex)));
        // Played until a box lies under two boxes that can both be tapped.
        BoxView? found = null;
        // The search runs before each tap, so a start position that already fits costs no taps.
        for (int taps = 0; taps < 40 && (found = UnderTwoFreeBoxes(s)) is null; taps++)
        {
            s.Tap(FieldBot.Choose(s.Boxes())!.Value);
            s.Settle(0.2f);
        }
        Assert.NotNull(found);
        var under = found!;
        // Copied so that the loop below keeps its indexes even if upBoxList changes as the covers
        // leave.
        var covers = under.upBoxList.ToList();
        // Both looks are compared by reference below, so GetColorMaterial has to hand out the same
        // shared instance that the renderers hold.
        var free = under.GetColorMaterial(true);
        var covered = under.GetColorMaterial(false);
        Assert.All(under.boxRender, r => Assert.Same(covered, r.SharedMaterial));
        Assert.DoesNotContain(s.Boxes(), b => b.Box == under);

        bool wobbled = false;
        for (int i = 0; i < covers.Count; i++)
        {
            s.Tap(s.Boxes().Single(b => b.Box == covers[i]));
            bool last = i == covers.Count - 1;
            // The contact ends while the cover flies away; the freed crate's look wobbles for half a
            // second, while the node with its volume keeps its size and so touches nothing new.
            Assert.True(s.RunUntil(() =>
            {
                // Accumulated with |= because the scale is back to one when the wobble ends; a
                // single look afterwards would miss it.
                wobbled |= Vector3.Distance(under.boxTr!.Find("LockBox")!.LocalScale, Vector3.One) > 0.01f;
                Assert.True(Vector3.Distance(under.boxTr.LocalScale, under.defaultScale) < 1e-6f, "the crate's volume changed size");
                // A cover counts as landed once it has a slot and is no longer flying. Only the
                // last one also waits for canShakeScale, since a wobble is expected only when the
                // box comes free.
                return covers[i].targetCache is not null && !covers[i].IsFlying && (!last || under.canShakeScale);
            }, 2f));
            // With two covers this runs after the first landing: one cover is still in place, so
            // the box must stay locked, still and in its covered look.
            if (!last)
            {
                Assert.False(under.canUnlock);
                Assert.False(wobbled);
                Assert.All(under.boxRender, r => Assert.Same(covered, r.SharedMaterial));
            }
        }

        Assert.True(under.canUnlock);
        Assert.All(under.boxRender, r => Assert.Same(free, r.SharedMaterial));
        Assert.Contains(s.Boxes(), b => b.Box == under);
        Assert.True(wobbled);
        Assert.True(under.canShakeScale);
        Assert.True(Vector3.Distance(under.boxTr!.LocalScale, under.defaultScale) < 1e-3f);
        Assert.True(Vector3.Distance(under.boxTr.Find("LockBox")!.LocalScale, Vector3.One) < 1e-3f);
    }

    [Fact]
    public void A_tap_while_no_unlocked_slot_is_free_does_nothing_and_the_same_tap_works_once_a_slot_is_free_again()
    {
        // With a single slot, one tap is enough to bring CurRemainCache to 0.
        using var s = FieldSession.StartWhere(x => x.Boxes().Count >= 2, level: 1, slots: 1);
        var first = s.Boxes()[0];
        s.Tap(first);
        Assert.Equal(0, LevelMgr.CurRemainCache);
        // The player sees the next box as free; tapping it now sends nothing.
        var next = AllBoxes(s).First(b => b != first.Box && b.canClick && b.canUnlock);
        var point = FieldPlayer.ScreenPointOf(next);
        Assert.NotNull(point);
        // Presses at a raw screen point, so the game itself has to turn the tap down.
        s.PressAndRelease(point!.Value);
        Assert.True(next.canClick);
        Assert.Null(next.targetCache);

        Assert.True(s.RunUntil(() => LevelMgr.CurRemainCache == 1, 15f), "the first box never left its slot");
        // The screen point is worked out again rather than reused, so the tap follows the box if
        // its projection has moved.
        s.PressAndRelease(FieldPlayer.ScreenPointOf(next)!.Value);
        Assert.False(next.canClick);
        Assert.Same(s.Cache.cacheList[0], next.targetCache);
    }

    [Fact]
    public void A_tapped_box_records_its_key_count_flies_on_an_arc_and_opens_in_its_slot()
    {
        using var s = FieldSession.Start(level: 1);
        var tap = s.Boxes()[0];
        var box = tap.Box;
        // A remainKey of -1 marks a box not yet tapped; the tap replaces it with the numeric value
        // of Type, which is the box's key count.
        Assert.Equal(-1, box.boxData.remainKey);
        float startY = box.boxTr!.Position.Y;
        s.Tap(tap);
        Assert.Equal((int)box.Type, box.boxData.remainKey);
        Assert.Contains("choose", s.Sounds());
        // The highest point has to be sampled during the flight, because the end position says
        // nothing about the path taken.
        float top = startY;
        Assert.True(s.RunUntil(() =>
        {
            top = MathF.Max(top, box.boxTr.Position.Y);
            return box.CanUse;
        }, 2f));
        var point = box.targetCache!.BoxPoint.Position;
        // The flight rises over the straight line between pile and slot.
        Assert.True(top > MathF.Max(startY, point.Y) + 0.5f, $"the box rose only to {top}");
        Assert.Same(box.targetCache.BoxPoint, box.boxTr.Parent);
        Assert.True(Vector3.Distance(point, box.boxTr.Position) < 1e-3f);
        Assert.False(box.col!.Enabled);
        Assert.All(box.keyList, k => Assert.True(k.keyParent!.Owner.ActiveInHierarchy));
    }

    [Fact]
    public void The_tool_prop_sends_key_i_to_candidate_i_and_banks_the_keys_left_over_taking_them_off_the_counter_at_once()
    {
        using var s = FieldSession.Start(level: 3);
        // Played until the box the tool box would empty (the first held box with keys) has more
        // keys than its colour has free locks in the layers shown.
        BoxView? FirstToEmpty() => s.Cache.cacheList.FirstOrDefault(c => !c.inPropUse && c.BoxView is { keyList.Count: > 0 })?.BoxView;
        BoxView? box = null;
        for (int taps = 0; taps < 80; taps++)
        {
            // Looks for a box with more keys than there are matching locks, for example 6 keys
            // against 4 locks, as only such a box leaves keys over.
            var tap = s.Boxes().FirstOrDefault(b => Candidates(s, b.ColorID).Count < (int)b.Box.Type);
            // FirstOrDefault gives a default value with a null Box when nothing matches; the bot's
            // choice then keeps the level moving.
            s.Tap(tap.Box is not null ? tap : FieldBot.Choose(s.Boxes())!.Value);
            // The slots are inspected only after flying boxes have had up to two seconds to land.
            s.RunUntil(() => s.Cache.flyBoxList.Count == 0, 2f);
            if (FirstToEmpty() is { } first && Candidates(s, first.ColorID).Count < first.keyList.Count)
            {
                box = first;
                break;
            }
            s.Settle(0.2f);
        }
        Assert.NotNull(box);
        // Candidates, keys and both counts are captured before the prop is used, because using it
        // empties keyList and changes the totals.
        var candidates = Candidates(s, box!.ColorID);
        var keys = box.keyList.ToList();
        int counter = LevelMgr.Instance.TotalLockCount;
        // Colour IDs start at 1 while the list is indexed from 0.
        int bank = s.Info.UsingColorKeyCountList[box.ColorID - 1];

        // No frame runs between this message and the asserts on the counts, so its handler must
        // finish the bookkeeping synchronously.
        Keyfall.Core.Send.SendMsg(Keyfall.Core.SendType.UseProp, Keyfall.Core.PropType.ToolBox);

        // With 6 keys and 4 candidates, 2 are banked: the colour's bank rises by 2 and the lock
        // counter falls by 2.
        int banked = keys.Count - candidates.Count;
        Assert.Equal(0, box.boxData.remainKey);
        Assert.Empty(box.keyList);
        Assert.Equal(bank + banked, s.Info.UsingColorKeyCountList[box.ColorID - 1]);
        Assert.Equal(counter - banked, LevelMgr.Instance.TotalLockCount);
        for (int i = 0; i < candidates.Count; i++) Assert.Same(keys[i], candidates[i].UseKey);
        Assert.All(keys.Skip(candidates.Count), k => Assert.False(k.IsFlying));
        s.Settle(1f);
        Assert.All(keys.Skip(candidates.Count), k => Assert.False(k.keyParent!.Owner.ActiveSelf));
    }

    /// <summary>
    /// The order matters: locks come layer by layer as woodLayerList holds them, and the tool test
    /// pairs keys with them by index.
    /// </summary>
    private static List<LockView> Candidates(FieldSession s, int colorID) =>
        s.View.woodLayerList.SelectMany(layer => layer.GetLockWithColor(colorID)).ToList();

    [Fact]
    public void A_key_flies_over_a_raised_midpoint_at_seven_units_a_second_to_the_lock_that_took_it()
    {
        using var s = FieldSession.Start(level: 1);
        s.Tap(s.Boxes()[0]);
        KeyView? key = null;
        // Stops on the first poll that sees a key in flight, so the start position read below is
        // close to where the flight began.
        Assert.True(s.RunUntil(() => (key = AllKeys(s).FirstOrDefault(k => k.IsFlying)) is not null, 3f));
        var lockView = AllLocks(s).Single(l => l.UseKey == key);
        var from = key!.keyParent!.Position;
        var to = lockView.KeyTarget!.Position;
        var mid = (from + to) / 2f + new Vector3(0f, 1f, 0f);
        // The length is that of two straight legs through the midpoint. For level ends 6 units
        // apart each leg is √10 ≈ 3.16, so the flight lasts about 6.32 / 7 ≈ 0.90 seconds.
        float expected = (Vector3.Distance(from, mid) + Vector3.Distance(mid, to)) / 7f;
        float top = from.Y;
        int frames = 0;
        Assert.True(s.RunUntil(() =>
        {
            frames++;
            top = MathF.Max(top, key.keyParent.Position.Y);
            return !key.IsFlying;
        }, 3f));
        // Time is counted in whole fixed steps, so the tolerance absorbs the rounding at both
        // ends.
        Assert.InRange(frames * s.Host.FixedStep, expected - 0.04f, expected + 0.04f);
        Assert.True(top > MathF.Max(from.Y, to.Y) + 0.4f, $"the key rose only to {top}");
    }

    /// <summary>
    /// Joins both key lists of a box, so a key is found whichever of them holds it.
    /// </summary>
    private static IEnumerable<KeyView> AllKeys(FieldSession s) =>
        s.Pile.layerList.SelectMany(l => l.basketList).SelectMany(b => b.keyList.Concat(b.waitUseKeyList));

    private static IEnumerable<LockView> AllLocks(FieldSession s) =>
        s.View.inUseLayer.SelectMany(l => l.StandingWoods).SelectMany(w => w.lockList);

    [Fact]
    public void Boxes_open_in_their_slots_at_a_restart_come_back_to_the_pile_shut_whole_and_tappable()
    {
        using var s = FieldSession.Start(level: 2);
        var first = s.Boxes()[0];
        s.Tap(first);
        // The box must be fully open before the restart, otherwise there would be no raised lid or
        // taken slot to undo.
        Assert.True(s.RunUntil(() => first.Box.CanUse, 2f));

        Keyfall.UI.BattleMgr.Instance.Retry(false);
        s.SkipInterstitial();
        s.Advance(1.5f);

        var boxes = AllBoxes(s).ToList();
        Assert.All(boxes, b =>
        {
            Assert.True(b.boxTr!.Owner.ActiveSelf, "a box of the pile is hidden");
            Assert.True(Vector3.Distance(b.defaultScale, b.boxTr.LocalScale) < 1e-3f, $"a box is at scale {b.boxTr.LocalScale}");
            Assert.False(b.CanUse);
            Assert.Null(b.targetCache);
            var lid = b.boxTr.Find("LockBox/Lid")!;
            Assert.True(Vector3.Distance(Vector3.Zero, lid.LocalEulerAngles) < 0.5f, $"a lid stands at {lid.LocalEulerAngles}");
        });
        // Playing the restarted level through to its last lock layer shows that the boxes really
        // can be tapped, beyond looking right.
        Assert.True(s.PlayBot(() => s.View.completeLayer == s.Info.levelData!.LockColorList.Count));
    }
}
