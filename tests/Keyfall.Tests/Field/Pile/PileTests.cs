/*
 * Checks the pile of boxes: how its layers are stacked and reused, the guide hand of level one,
 * the refresh prop and where the pile lies on screen. Sessions build real levels, and the tests
 * compare three views of a box that have to agree: its record in boxData, its node in the scene
 * and the level stored in LocalSave. layerList starts with the top layer, while LayerIndex counts
 * up from the bottom.
 */
using System.Numerics;
using Keyfall.Core;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.UI;

namespace Keyfall.Tests.Field;

[Collection(GameCollection.Name)]
public sealed class PileTests
{
    [Fact]
    public void Pile_layers_are_named_and_stacked_top_first_and_a_taller_pile_later_adds_only_the_missing_layer_objects()
    {
        using var s = FieldSession.Start(level: 1);
        int n = s.Info.levelData!.boxStack.Count;
        Assert.Equal(n, s.Pile.layerList.Count);
        for (int k = 0; k < n; k++)
        {
            var layer = s.Pile.layerList[k];
            // The two orders run against each other: in a pile of 3, entry 0 has index 2 and entry
            // 2 has index 0. Name and height follow the index.
            Assert.Equal(n - 1 - k, layer.LayerIndex);
            Assert.Equal("layer_" + (n - 1 - k), layer.ItemGo.Name);
            Assert.Equal(LevelMgr.LayerOffset * (n - 1 - k), layer.Trans.LocalPosition.Y, 4);
            Assert.All(layer.basketList, b => Assert.Equal(n - 1 - k, b.LayerIndex));
        }
        var before = s.Pile.layerList.Select(l => l.ItemGo).ToList();

        // The same pile object builds a level with more pile layers.
        s.Info.CurLevel = 20;
        Send.SendMsg(SendType.NextLevel, false);
        s.SkipInterstitial();
        int m = s.Info.levelData!.boxStack.Count;
        // A guard: if level 20 had no more layers than level 1, the reuse checks below would show
        // nothing.
        Assert.True(m > n, $"level 20 has {m} pile layers, level 1 {n}");
        var after = s.Pile.layerList.Select(l => l.ItemGo).ToList();
        Assert.Equal(m, after.Count);
        Assert.Empty(s.Pile.waitUseLayerList);
        // All n old layer objects are used again, so only m - n new ones may appear, and none is
        // left waiting.
        Assert.Equal(m - n, after.Except(before).Count());
        Assert.All(before, go => Assert.Contains(go, after));
        Assert.Equal(Enumerable.Range(0, m).Select(k => "layer_" + (m - 1 - k)), s.Pile.layerList.Select(l => l.ItemGo.Name));
    }

    [Fact]
    public void On_level_one_the_guide_hand_points_at_a_top_box_of_the_first_lock_colour_and_goes_when_that_box_is_tapped()
    {
        using var s = FieldSession.Start(level: 1);
        var data = s.Info.levelData!;
        int first = data.LockColorList[0][0][0].ColorID;
        var top = s.Pile.layerList[0].basketList;
        // The expected box is the first in the top layer with the colour of the very first lock.
        // If that layer has no such box, it is the layer's first box.
        var guided = top.FirstOrDefault(b => b.ColorID == first) ?? top[0];
        var hand = s.Pile.handGuide!;
        Assert.True(hand.Owner.ActiveInHierarchy);
        Assert.Same(hand, guided.fingerTr);
        Assert.True(Vector3.Distance(guided.Node.Position, hand.Position) < 1e-3f);

        var tap = s.Boxes().First(b => b.Box == guided);
        s.Tap(tap);
        Assert.False(hand.Owner.ActiveSelf);
    }

    [Fact]
    public void The_refresh_prop_swaps_the_places_of_boxes_of_one_size_within_each_layer_and_stores_the_new_places()
    {
        using var s = FieldSession.Start(level: 5);
        Assert.False(BattleWindow.Instance!.refreshActive!.Owner.ActiveSelf);
        (int Layer, int Size, Vector3 Pos) Place(BoxView b) => (b.LayerIndex, b.boxData.BoxID, (Vector3)b.boxData.Pos);
        var boxes = s.Pile.layerList.SelectMany(l => l.basketList).ToList();
        // Sorted by text, the list says which places are taken without saying by whom, so it must
        // be equal before and after the refresh.
        var places = boxes.Select(Place).OrderBy(p => p.ToString()).ToList();
        // Left in box order, this list ties each place to its box and must therefore differ after
        // the refresh.
        var before = boxes.Select(Place).ToList();
        int uses = s.Info.RefreshUseTimes;

        s.Press(BattleWindow.Instance!.btnRefresh!);
        // Gives the swap time to end; the position and scale checks below need the boxes at rest.
        s.Advance(1f);

        Assert.Equal(uses - 1, s.Info.RefreshUseTimes);
        // The same places are taken, each by a box of the size and layer that had it...
        Assert.Equal(places, boxes.Select(Place).OrderBy(p => p.ToString()).ToList());
        // ...but not by the same boxes, and every box stands where its record says, at full size.
        Assert.NotEqual(before, boxes.Select(Place).ToList());
        Assert.All(boxes, b =>
        {
            Assert.True(Vector3.Distance(b.boxData.Pos, b.Node.LocalPosition) < 1e-3f);
            Assert.True(Vector3.Distance(b.defaultScale, b.boxTr!.LocalScale) < 1e-3f);
        });
        // The stored record has the new places: a new boot would deal them.
        Assert.True(LevelDataJson.TryRead(LocalSave.GetString(LevelMgr.Instance.saveKey, ""), 5, out var stored, out _));
        var storedPlaces = stored!.boxStack.SelectMany(l => l.boxDatas[0]).Select(b => (Vector3)b.Pos).ToList();
        // Compared in order, so each stored record must carry the new place of its own box and not
        // merely a place from the same set.
        Assert.Equal(boxes.Select(b => (Vector3)b.boxData.Pos), storedPlaces);
    }

    [Theory]
    [InlineData(1, 1080, 1920)]
    [InlineData(20, 1080, 1920)]
    [InlineData(20, 720, 960)]
    [InlineData(20, 444, 960)]
    public void The_pile_lies_on_screen_wholly_in_front_of_the_cache_row_and_above_the_prop_buttons(int level, int width, int height)
    {
        // The screen size is set in the before callback, so that it is in force when the level and
        // its layout are built.
        using var s = FieldSession.Start(level, before: host =>
        {
            host.Backend.ScreenWidth = width;
            host.Backend.ScreenHeight = height;
        });
        var cam = Keyfall.Engine.Rendering.Camera.Main!;
        // Projects the front edge of the cache row. Screen y grows downwards here, so the pile
        // must lie between this value and the larger one where the buttons start.
        float rowFront = cam.WorldToScreenPoint(s.Cache.Node.Position - new Vector3(0f, 0f, BoxCacheTemplate.FrontReach)).Y;
        // Nothing of the pile lies under the HUD's prop buttons.
        float buttonsTop = BattleWindow.Instance!.btnTool!.Owner.GetComponent<Keyfall.Engine.UI.UIRect>()!.ScreenRect.Y;
        // At least a tenth of the screen height must lie between row and buttons, or the range
        // tested for the boxes would be nearly empty.
        Assert.True(buttonsTop > rowFront + height * 0.1f, $"the buttons start at {buttonsTop}, the row ends at {rowFront}");
        foreach (var box in s.Pile.layerList.SelectMany(l => l.basketList))
        {
            float half = BoxTemplates.LengthOf(box.Type) / 2f;
            // Tests the four corners of the box at its full height, turned with the box by
            // TransformPoint, so the whole outline is covered and not just the centre.
            foreach (var x in new[] { -half, half })
                foreach (var y in new[] { -BoxTemplates.Depth / 2f, BoxTemplates.Depth / 2f })
                {
                    var p = cam.WorldToScreenPoint(box.Node.TransformPoint(new Vector3(x, y, -BoxTemplates.Height)));
                    // One pixel is allowed at the button side, none at the row side.
                    Assert.InRange(p.Y, rowFront, buttonsTop + 1f);
                    Assert.InRange(p.X, 0f, width);
                }
        }
        // The top of the pile can still be tapped.
        Assert.NotEmpty(s.Boxes());
    }
}
