using Keyfall.Field;
using Keyfall.Level;
using Keyfall.Soak;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Field;

/// <summary>
/// The lookahead player: its model of what a tap sets moving, its choice where the greedy bot's
/// choice loses, and its model checked against the real field tap by tap.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LookaheadTests
{
    private const int Red = 1, Blue = 2;

    /// <summary>
    /// One free slot. The front plank holds three blue locks and one red; behind it, hidden by
    /// it, two more red locks. A red box and a blue box are free, three keys each. The red box
    /// (the greedy bot's pick: a red lock is in reach) opens the one red lock and is left holding
    /// two keys with nothing in reach: the only slot is full, the level lost. The blue box opens
    /// the three blues and frees the slot; the red box then opens the last front lock, the plank
    /// falls, and its two other keys open the reds behind: won.
    /// </summary>
    private static FieldLookahead GreedyTrap()
    {
        var m = new FieldLookahead { FreeSlots = 1 };
        int front = m.AddPlank(m.AddLayer(0));
        m.AddLock(front, Blue);
        m.AddLock(front, Blue);
        m.AddLock(front, Red);
        m.AddLock(front, Blue);
        int back = m.AddPlank(m.AddLayer(1));
        m.AddLock(back, Red, hiddenByPlanks: new[] { front });
        m.AddLock(back, Red, hiddenByPlanks: new[] { front });
        m.AddBox(0, Red, 3, tappable: true);
        m.AddBox(1, Blue, 3, tappable: true);
        return m;
    }

    [Fact]
    public void Where_the_greedy_pick_fills_the_last_slot_the_lookahead_takes_the_box_that_empties_and_wins()
    {
        var m = GreedyTrap();

        var greedy = m.Predict(0);
        Assert.Equal(new FieldLookahead.Outcome(Won: false, Lost: true, FreeSlots: 0, LocksOpen: 1, KeysHeld: 2), greedy);
        var blue = m.Predict(1);
        Assert.Equal(new FieldLookahead.Outcome(Won: false, Lost: false, FreeSlots: 1, LocksOpen: 3, KeysHeld: 0), blue);
        Assert.Equal(1, m.Choose());
        Assert.Equal(1, m.Choose(twoSteps: false));

        // After the blue box, the model's next choice is the red box, and it wins.
        var after = new FieldLookahead { FreeSlots = 1 };
        int front = after.AddPlank(after.AddLayer(0));
        after.AddLock(front, Blue, open: true);
        after.AddLock(front, Blue, open: true);
        after.AddLock(front, Red);
        after.AddLock(front, Blue, open: true);
        int back = after.AddPlank(after.AddLayer(1));
        after.AddLock(back, Red, hiddenByPlanks: new[] { front });
        after.AddLock(back, Red, hiddenByPlanks: new[] { front });
        after.AddBox(0, Red, 3, tappable: true);
        Assert.True(after.Predict(0).Won);
    }

    [Fact]
    public void Two_taps_ahead_it_takes_the_box_that_uncovers_the_way_out_over_the_one_that_opens_a_lock_now()
    {
        // Three slots, one of them taken by a red box with two keys, waiting for the two
        // red locks behind a plank of three blues. A green box opens the one green lock in reach
        // (the greedy bot's pick) and waits with two keys: one slot left, and the only box free
        // then is the purple one, which fills the last. The purple box opens nothing now, but under it
        // lies a blue box: its keys bring the blue plank down, the held reds go to the locks
        // behind, and both slots are free again.
        const int Green = 3, Purple = 4;
        var m = new FieldLookahead { FreeSlots = 2 };
        m.Hold(Red, 2);
        int front = m.AddLayer(0);
        int blues = m.AddPlank(front);
        for (int i = 0; i < 3; i++) m.AddLock(blues, Blue);
        m.AddLock(m.AddPlank(front), Green);
        int reds = m.AddPlank(m.AddLayer(1));
        m.AddLock(reds, Red, hiddenByPlanks: new[] { blues });
        m.AddLock(reds, Red, hiddenByPlanks: new[] { blues });
        int later = m.AddPlank(m.AddLayer(-1));
        m.AddLock(later, Green);
        m.AddLock(later, Green);
        for (int i = 0; i < 3; i++) m.AddLock(later, Purple);
        m.AddBox(0, Green, 3, tappable: true);
        m.AddBox(1, Purple, 3, tappable: true);
        m.AddBox(2, Blue, 3, tappable: false, 1);

        Assert.Equal((1, 1, 4), (m.Predict(0).FreeSlots, m.Predict(0).LocksOpen, m.Predict(0).KeysHeld));
        Assert.Equal((1, 0, 5), (m.Predict(1).FreeSlots, m.Predict(1).LocksOpen, m.Predict(1).KeysHeld));
        // One tap ahead the green box looks better; two taps ahead the purple one is the way out.
        Assert.Equal(0, m.Choose(twoSteps: false));
        Assert.Equal(1, m.Choose());
    }

    [Fact]
    public void A_second_layer_lock_counts_only_once_what_hides_it_is_gone_and_an_unknown_one_waits_for_the_front()
    {
        var m = new FieldLookahead { FreeSlots = 2 };
        int frontLayer = m.AddLayer(0);
        int hiding = m.AddPlank(frontLayer);
        int hidingLock = m.AddLock(hiding, Blue);
        int back = m.AddPlank(m.AddLayer(1));
        m.AddLock(back, Red, hiddenByLocks: new[] { hidingLock });
        m.AddLock(back, Red);
        m.AddBox(0, Red, 3, tappable: true);
        m.AddBox(1, Blue, 3, tappable: true);

        // A red box: the hidden red lock and the one whose blockers are not known both wait.
        Assert.Equal((0, 3), (m.Predict(0).LocksOpen, m.Predict(0).KeysHeld));
        // The blue box opens the front lock: the plank and the layer go, the back layer comes to
        // the front with both reds in reach; the two keys the blue box has left stay held.
        var blue = m.Predict(1);
        Assert.Equal((1, 1, 2), (blue.LocksOpen, blue.FreeSlots, blue.KeysHeld));
    }

    [Fact]
    public void On_a_level_the_greedy_bot_loses_without_help_the_lookahead_wins()
    {
        // Level 41 from seed 10 of the difficulty curve (four slots and a template pile, as a player
        // who got there by play has them).
        UnbuiltParts.ExpectTheirErrors();
        SoakResult Play(SoakBot bot) => new SoakRunner(new SoakOptions(41, 41, 10)
        {
            Bot = bot,
            Revive = false,
            ExpectedErrors = SoakSetup.ExpectedErrors(),
        }).Run();

        var greedy = Play(SoakBot.Greedy);
        var lookahead = Play(SoakBot.Lookahead);

        Assert.Null(greedy.Fault);
        Assert.Null(lookahead.Fault);
        Assert.False(Assert.Single(greedy.Levels).Won, "the greedy bot won this level: pick another the curve shows it losing");
        Assert.True(Assert.Single(lookahead.Levels).Won, "the lookahead lost a level it wins in the curve");
    }

    [Theory]
    [InlineData(9, 1)]
    [InlineData(45, 2)]
    [InlineData(120, 3)]
    public void The_model_never_promises_more_than_the_field_gives_and_mostly_foretells_it_exactly(int level, int seed)
    {
        using var s = FieldSession.Start(level, seed: seed);
        int taps = 0, exact = 0;
        while (taps < 200 && !FieldSession.FailOpen && LevelMgr.Instance.TotalLockCount > 0)
        {
            var boxes = s.Boxes();
            if (boxes.Count == 0)
            {
                s.Advance(1f);
                if (s.Boxes().Count == 0) break;
                continue;
            }
            var model = FieldLookahead.FromField(s.View, boxes, out var ids)!;
            var pick = FieldLookahead.Choose(boxes)!.Value;
            var promised = model.Predict(ids[pick.Box]);
            int openBefore = OpenLocks(s);
            s.Tap(pick);
            taps++;
            s.RunUntil(() => s.Cache.flyBoxList.Count == 0 && FieldPlayer.IsQuiet() && !AnyLayerLeaving(s), 30f);
            s.Advance(3f);
            s.RunUntil(() => s.Cache.flyBoxList.Count == 0 && FieldPlayer.IsQuiet() && !AnyLayerLeaving(s), 30f);
            int opened = OpenLocks(s) - openBefore;
            if (FieldSession.FailOpen || LevelMgr.Instance.TotalLockCount == 0) break;
            Assert.True(opened >= promised.LocksOpen, $"tap {taps}: the model promised {promised.LocksOpen} locks, the field opened {opened}");
            Assert.True(LevelMgr.CurRemainCache >= promised.FreeSlots,
                $"tap {taps}: the model promised {promised.FreeSlots} free slots, the field has {LevelMgr.CurRemainCache}");
            if (opened == promised.LocksOpen && LevelMgr.CurRemainCache == promised.FreeSlots) exact++;
        }
        Assert.True(taps > 10, $"only {taps} taps were played");
        // Locks of a layer coming forward into second place are not counted on until it reaches
        // the front, so some taps do better than foretold; two in three are foretold exactly.
        Assert.True(exact * 3 >= taps * 2, $"{exact} of {taps} taps foretold exactly");
    }

    private static int OpenLocks(FieldSession s) =>
        s.Info.levelData!.LockColorList.Sum(layer => layer.Sum(plank => plank.Count(l => l.lockState == 1)));

    private static bool AnyLayerLeaving(FieldSession s) => s.View.inUseLayer.Any(l => l.ClearPending);
}
