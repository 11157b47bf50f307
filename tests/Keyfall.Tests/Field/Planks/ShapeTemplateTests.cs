/*
 * Checks that the templates loaded by path have the parts, names and counts that the views and the
 * lock table rely on. Each test makes a host first, since Make loads through the current world,
 * then instantiates templates and looks up their nodes by name. Shape planks and the loose plank
 * go through the same body check, AssertPlankBody. No level is played, so a renamed node shows up
 * here as a missing part.
 */
using Keyfall.Engine.Physics;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Tests.Field;

/// <summary>The fifteen shape models and the loose plank, as the plank views look them up.</summary>
[Collection(GameCollection.Name)]
public sealed class ShapeTemplateTests
{
    private static SceneObject Make(string path) =>
        Keyfall.Engine.Scene.World.Current!.Resources.Load<ObjectTemplate>(path)!.Instantiate();

    private static void AssertPlankBody(Node plank)
    {
        var body = plank.Find("Wood");
        Assert.NotNull(body);
        Assert.Same(plank, body!.Parent); // the locks behind find the plank on the volume's parent
        Assert.Equal(WoodTemplates.Tag, body.Owner.Tag);
        Assert.NotNull(body.Owner.GetComponent<BoxCollider>());
        // A kinematic body is not moved by gravity, so a fresh plank stays where it is placed.
        Assert.True(body.Owner.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void Every_shape_has_one_plank_per_entry_of_its_lock_table_each_with_a_place_per_lock_inside_the_layer()
    {
        using var host = GameHost.New();
        var table = new LevelMgr().shapeLockList;
        Assert.Equal(ShapeTemplates.Count, table.Count);
        // Holds one text per shape; two shapes laid out alike would give the same text and leave
        // the set short of the full count.
        var outlines = new HashSet<string>();
        for (int n = 0; n < ShapeTemplates.Count; n++)
        {
            var shape = Make(ShapeTemplates.Folder + "Shape_" + n);
            var planks = shape.Node.Children.ToList();
            Assert.Equal(table[n].Count, planks.Count);
            for (int i = 0; i < planks.Count; i++)
            {
                AssertPlankBody(planks[i]);
                var points = planks[i].Find("LockPoint");
                Assert.NotNull(points);
                // A table entry is the number of locks on that plank, so an entry of 3 needs three
                // children under LockPoint.
                Assert.Equal(table[n][i], points!.Children.Count);
                var at = planks[i].LocalPosition;
                // This bounds the plank's own position, not its ends.
                Assert.InRange(at.X, -ShapeTemplates.MaxWidth / 2, ShapeTemplates.MaxWidth / 2);
                Assert.InRange(at.Y, -ShapeTemplates.MaxHeight / 2, ShapeTemplates.MaxHeight / 2);
            }
            // No two planks of a shape lie on top of each other.
            Assert.Equal(planks.Count, planks.Select(p => (MathF.Round(p.LocalPosition.X, 2), MathF.Round(p.LocalPosition.Y, 2), MathF.Round(p.LocalEulerAngles.Z))).Distinct().Count());
            // Positions are rounded to a tenth and angles to a whole degree, so shapes that differ
            // by less count as the same.
            outlines.Add(string.Join(";", planks.Select(p => $"{p.LocalPosition.X:0.0},{p.LocalPosition.Y:0.0},{p.LocalEulerAngles.Z:0}")));
        }
        Assert.Equal(ShapeTemplates.Count, outlines.Count);
    }

    [Fact]
    public void The_loose_plank_carries_its_view_its_body_and_the_two_ends_of_its_lock_line()
    {
        using var host = GameHost.New();
        var wood = Make(WoodTemplates.Path);
        Assert.NotNull(wood.GetComponent<WoodView>());
        AssertPlankBody(wood.Node);
        Assert.True(wood.GetComponent<WoodView>()!.colorsBG.Count >= 3);
        var p1 = wood.Node.Find("lock_1")!.LocalPosition;
        var p2 = wood.Node.Find("lock_2")!.LocalPosition;
        Assert.Equal(-p1.X, p2.X, 3);
        // As the ends mirror each other, a span over 2 puts each more than 1 from the middle.
        Assert.True(p2.X - p1.X > 2f);
    }

    [Fact]
    public void The_padlock_has_the_parts_its_view_looks_up_and_a_trigger_that_reaches_the_layer_in_front()
    {
        using var host = GameHost.New();
        var go = Make(LockTemplate.Path);
        var view = go.GetComponent<LockView>()!;
        Assert.Equal(9, view.unlockMaterialList.Count);
        Assert.Equal(9, view.unactiveLockMaterialList.Count);
        var padlock = go.Node.Find("Lock")!;
        Assert.Equal(LockTemplate.Tag, padlock.Owner.Tag);
        var trigger = padlock.Owner.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        // This is the trigger's near face, half its depth in front of its centre: a centre at -0.2
        // with a depth of 0.4 would reach -0.4 and pass. A shallower trigger would miss the planks
        // one layer ahead.
        Assert.True(trigger.Center.Z - trigger.Size.Z / 2 < -0.3f); // the layers stand 0.3 apart
        Assert.NotNull(padlock.Owner.GetComponent<TriggerProxy>());
        Assert.NotNull(padlock.Owner.GetComponent<Keyfall.Engine.Animation.Animator>()!.Controller);
        // Find follows the node names one by one, so renaming any node on this path makes it
        // return null.
        Assert.NotNull(go.Node.Find("Lock/Model/Model/Lock/LockBody/key"));
        Assert.NotNull(go.Node.Find("ring"));
        // Both lists share one colour index, and the counts checked above keep it in range. A pair
        // with equal colours would make a lock look the same in both states.
        for (int c = 0; c < 9; c++)
            Assert.NotEqual(view.unlockMaterialList[c].Color, view.unactiveLockMaterialList[c].Color);
    }
}
