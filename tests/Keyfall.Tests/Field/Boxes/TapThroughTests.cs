using System.Numerics;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Tests.Field;

/// <summary>
/// A crate's volume reaches up into the crate lying on it (to feel it), so the camera ray through
/// a free crate's lid can meet the covered crate below first. The tap still goes to the free crate.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class TapThroughTests
{
    private static Vector2 LidPoint(BoxView box)
    {
        var at = Camera.Main!.WorldToScreenPoint(box.Node.TransformPoint(new Vector3(0f, 0f, -BoxTemplates.Height)));
        return new Vector2(at.X, at.Y);
    }

    [Fact]
    public void A_tap_on_a_free_crate_whose_ray_meets_the_covered_crate_under_it_first_sends_the_free_crate()
    {
        using var s = FieldSession.Start();
        var physics = s.Host.World.GetSystem<PhysicsSystem>();
        var (covered, free) = s.Pile.layerList.SelectMany(l => l.basketList).Where(b => !b.canUnlock)
            .SelectMany(c => c.upBoxList.Where(u => u.canUnlock && u.canClick).Select(u => (c, u))).First();
        // The covered crate's volume made to reach up through the free one, as in the tall piles.
        var volume = (BoxCollider)covered.col!;
        volume.Size *= 4f;
        var point = LidPoint(free);
        Assert.Same(volume, physics.PickAt(point));
        Assert.Same(free, BoxView.TapTarget(point));
        Assert.Contains(s.Boxes(), t => t.Box == free);

        s.PressAndRelease(point);
        Assert.False(free.canClick); // on its way to a slot
        Assert.True(covered.canClick);
        Assert.Contains(free, s.Cache.flyBoxList.Concat(s.Cache.cacheList.Select(c => c.BoxView)).Where(b => b is not null)!);
    }
}
