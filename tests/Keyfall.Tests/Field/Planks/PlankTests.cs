/*
 * Builds small levels from hand-made layer data and checks where planks stand, how they are
 * tinted, and how they fall and leave their slot. A test starts a session with the layers it
 * needs, opens locks with OpenAll, runs time on with Advance, and reads the view. In inUseLayer
 * index 0 is the front layer, and the list shifts as layers clear. A slot is used again for a
 * later layer, so a test that follows one slot keeps its reference, while one that wants the
 * current front reads the list anew.
 */
using System.Numerics;
using Keyfall.Engine.Rendering;
using Keyfall.Field;
using Keyfall.Level;
using static Keyfall.Tests.Field.FieldKit;

namespace Keyfall.Tests.Field;

/// <summary>Planks on their slots: layout, looks, falling, and the slot's clean-up.</summary>
[Collection(GameCollection.Name)]
public sealed class PlankTests
{
    /// <summary>
    /// Brings an angle into the range from -180 up to, but not including, 180, so a small tilt
    /// stored as 350 reads as -10: 350 + 540 = 890, 890 % 360 = 170, 170 - 180 = -10. Adding 540
    /// keeps the sum positive for negative input too.
    /// </summary>
    private static float Signed(float degrees) => (degrees % 360 + 540) % 360 - 180;

    /// <summary>
    /// The row limits rise by 0.4 a plank: 10.4 for one, 11.2 for three, 12 for five. The column
    /// limits rise by 0.6 a plank from one to three, but six planks expect 8, below the 8.6 that
    /// step would give.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 10.4f)]
    [InlineData(false, 1, 5.6f)]
    [InlineData(true, 3, 11.2f)]
    [InlineData(false, 3, 6.8f)]
    [InlineData(true, 5, 12f)]
    [InlineData(false, 6, 8f)]
    public void Loose_planks_spread_evenly_over_the_layer_with_a_bounded_tilt(bool isRow, int planks, float maxTilt)
    {
        using var s = Start(make: () => Layers(isRow, Loose(planks: planks, locks: 1)));
        var woods = s.View.inUseLayer[0].woodList;
        Assert.Equal(planks, woods.Count);
        var tilts = new List<float>();
        for (int i = 0; i < planks; i++)
        {
            // A single plank takes the middle, which also avoids dividing by zero. Three planks
            // get 0, 0.5 and 1, so rows stand at y -1.25, 0 and 1.25.
            float t = planks == 1 ? 0.5f : i / (float)(planks - 1);
            var at = woods[i].Node.LocalPosition;
            if (isRow) Assert.Equal(new Vector3(0, -1.25f + 2.5f * t, 0), at);
            else Assert.Equal(new Vector3(-0.8f + 1.6f * t, 0, 0), at);
            // Planks of a column layer stand at 90 degrees, so that turn is taken off first and
            // only the tilt is left.
            float tilt = Signed(woods[i].Node.LocalEulerAngles.Z - (isRow ? 0 : 90));
            Assert.InRange(tilt, -maxTilt - 0.01f, maxTilt + 0.01f);
            tilts.Add(tilt);
            // One lock sits halfway between the plank's two lock marks.
            var mid = (woods[i].Node.Find("lock_1")!.LocalPosition + woods[i].Node.Find("lock_2")!.LocalPosition) / 2;
            Assert.Equal(mid, woods[i].lockList[0].Node.LocalPosition);
        }
        if (planks > 2) Assert.True(tilts.Distinct().Count() > 1, "every plank drew the same tilt");
    }

    [Fact]
    public void Locks_spread_from_one_lock_mark_to_the_other_and_do_not_take_the_planks_tilt()
    {
        using var s = Start(make: () => Layers(true, Loose(planks: 2, locks: 3)));
        var wood = s.View.inUseLayer[0].woodList[0];
        var p1 = wood.Node.Find("lock_1")!.LocalPosition;
        var p2 = wood.Node.Find("lock_2")!.LocalPosition;
        for (int i = 0; i < 3; i++)
        {
            // i / 2f gives 0, 0.5 and 1 for the three locks, so the first sits on lock_1 and the
            // last on lock_2.
            Assert.Equal(p1 + (p2 - p1) * (i / 2f), wood.lockList[i].Node.LocalPosition);
            // The world angle is read, not the local one, so a tilt inherited from the plank would
            // show.
            Assert.Equal(0f, Signed(wood.lockList[i].Node.EulerAngles.Z), 2);
        }
    }

    // A tint written into the template's shared material would show the last layer's shade on
    // every plank; each plank wears its own layer's.
    [Fact]
    public void Each_plank_shows_the_shade_of_its_own_layer()
    {
        using var s = Start(make: () => Layers(true, Loose(), Loose(), Loose()));
        var view = s.View;
        var boards = view.inUseLayer.Select(l => l.StandingWoods[0].Body!.Owner.GetComponent<MeshRenderer>()!).ToList();
        var tints = boards.Select(r => r.SharedMaterial!.GetColor(Material.TintProperty)).ToList();
        Assert.Equal(WoodTemplates.LayerTints[0], tints[0]);
        Assert.Equal(WoodTemplates.LayerTints[1], tints[1]);
        Assert.Equal(WoodTemplates.LayerTints[2], tints[2]);
        Assert.True(boards[0].SharedMaterial!.DrawColor.R > boards[2].SharedMaterial!.DrawColor.R);

        // When the front layer goes, the planks that come forward lighten up.
        OpenAll(view.inUseLayer[0]);
        s.Advance(SettleSeconds);
        // The list is read anew: index 0 is now the layer that stood second, and its tint must
        // have gone from LayerTints[1] to LayerTints[0].
        Assert.Equal(WoodTemplates.LayerTints[0], view.inUseLayer[0].StandingWoods[0].Body!.Owner.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(Material.TintProperty));
    }

    // Quick front clears hand a refill the slot the first clear freed (the fourth, in a room of six
    // slots); its clean-up, still pending, would pool the planks and locks just laid on it.
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_slot_set_up_again_before_its_clean_up_ran_keeps_its_new_planks(int type)
    {
        // -1 stands for loose planks; another value is the index of a shape.
        Layer Make() => type == -1 ? Loose(planks: 3, locks: 2) : Shape(type);
        using var s = Start(make: () => Layers(true, Enumerable.Range(0, 9).Select(_ => Make()).ToArray()));
        var view = s.View;
        var first = view.inUseLayer[0];
        int clears = view.woodLayerList.Count - 2;
        for (int i = 0; i < clears; i++)
        {
            OpenAll(view.inUseLayer[0]);
            // Four clears at 0.3 seconds take 1.2 seconds, so the first slot is refilled before
            // its two-second clean-up is due. With longer waits the clean-up could run first and
            // the test would prove nothing.
            s.Advance(0.3f);
        }
        Assert.Same(first, view.inUseLayer[2]);
        // In a room of six slots, four clears bring layer 4 to the front, counted from 0, so the
        // third slot in line shows layer 4 + 2 = 6.
        Assert.Equal(clears + 2, Shows(view, first));
        s.Advance(2.5f);

        var data = view.info.levelData!.LockColorList[clears + 2];
        var standing = first.StandingWoods;
        Assert.Equal(type == -1 ? 3 : first.ShapeModel!.Children.Count, standing.Count);
        Assert.All(standing, w => Assert.True(w.Owner.ActiveInHierarchy));
        for (int p = 0; p < data.Count; p++)
        {
            Assert.Equal(data[p].Count, standing[p].lockList.Count);
            // Compared by reference: equal-looking lock data from another layer would not pass.
            for (int j = 0; j < data[p].Count; j++) Assert.Same(data[p][j], standing[p].lockList[j].lockData);
        }
        // It comes forward and is played like any layer.
        OpenAll(view.inUseLayer[0]);
        s.Advance(SettleSeconds);
        // The slot stood third in line, so it takes this second clear to bring it to the front.
        OpenAll(view.inUseLayer[0]);
        s.Advance(SettleSeconds);
        Assert.Same(first, view.inUseLayer[0]);
        Assert.Contains(Locks(first), l => l.canUnLock);
    }

    [Fact]
    public void A_plank_whose_locks_were_all_opened_falls_at_the_front_and_waits_behind()
    {
        using var s = Start(make: () =>
        {
            var d = Layers(true, Loose(), Loose());
            // lockState 1 marks a lock as opened, so the middle plank of both layers starts with
            // nothing holding it.
            foreach (var layer in d.LockColorList) foreach (var l in layer[1]) l.lockState = 1;
            return d;
        });
        var view = s.View;
        var front = view.inUseLayer[0];
        var back = view.inUseLayer[1];
        Assert.Equal(2, front.woodList.Count);
        Assert.Single(front.waitRecycleWoodList);
        // Behind the front the same plank keeps its place with its locks marked as skipped; it
        // drops once its layer has come forward.
        Assert.Equal(3, back.woodList.Count);
        Assert.All(back.woodList[1].lockList, l => Assert.True(l.hasSkip));

        OpenAll(front);
        s.Advance(SettleSeconds);
        Assert.Same(back, view.inUseLayer[0]);
        Assert.Equal(2, back.woodList.Count);
    }

    [Fact]
    public void Shape_planks_beyond_the_data_carry_no_lock_and_fall_at_the_front()
    {
        int children = ShapeTemplates.Layout(3, LevelMgr.Instance.shapeLockList[3]).Count;
        using var s = Start(make: () =>
        {
            var d = Layers(true, Shape(3));
            // Keeps lock data for the first two planks only, so the model has more planks than the
            // data has entries.
            d.LockColorList[0].RemoveRange(2, d.LockColorList[0].Count - 2);
            return d;
        });
        var slot = s.View.inUseLayer[0];
        // Guards the test itself: with two planks or fewer, none would be left without data.
        Assert.True(children > 2);
        Assert.Equal(2, slot.otherModelWoodList.Count);
        Assert.Equal(children - 2, slot.waitRecycleModelWoodList.Count);
        Assert.All(slot.waitRecycleModelWoodList, w => Assert.Empty(w.lockList));
    }

    [Fact]
    public void The_last_plank_to_fall_frees_the_slot_at_once_and_the_slot_is_emptied_two_seconds_later()
    {
        using var s = Start(make: () => Layers(true, Loose(), Loose(), Loose(), Loose()));
        var view = s.View;
        var slot = view.inUseLayer[0];
        // A copy, since woodList is empty once the planks fall.
        var planks = slot.woodList.ToList();
        var body = planks[0].Body!;
        float y = body.Position.Y;
        OpenAll(slot);
        Assert.DoesNotContain(slot, view.inUseLayer);
        Assert.Empty(slot.woodList);
        Assert.Equal(3, slot.waitRecycleWoodList.Count);

        s.Advance(1f);
        Assert.True(body.Position.Y < y - 0.5f, "the plank did not fall");
        // Smaller Z is nearer the player.
        Assert.True(body.Position.Z < planks[0].Node.Position.Z, "the plank did not tip towards the player");
        // 1 + 1.1 = 2.1 seconds, just past the two-second clean-up.
        s.Advance(1.1f);
        Assert.All(planks, p => Assert.False(p.Owner.ActiveSelf));
        Assert.Empty(slot.waitRecycleWoodList);
        Assert.Equal(WoodLayerView.WaitDepth, slot.Node.LocalPosition.Z, 3);
        Assert.All(planks, p => Assert.Empty(p.lockList));
    }

    [Fact]
    public void Removing_a_plank_that_is_not_standing_changes_nothing()
    {
        using var s = Start(make: () => Layers(true, Loose(), Loose()));
        var view = s.View;
        var front = view.inUseLayer[0];
        var stranger = view.inUseLayer[1].woodList[0];
        // The plank stands on the second layer, so the front does not hold it and must neither
        // drop a plank nor clear itself.
        front.RemoveWood(stranger);
        Assert.Equal(3, front.woodList.Count);
        Assert.Empty(front.waitRecycleWoodList);
        Assert.Equal(2, view.inUseLayer.Count);
    }
}
