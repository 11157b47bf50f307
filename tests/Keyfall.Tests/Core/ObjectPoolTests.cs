/*
 * Checks how ObjectPool builds, parks, reuses and forgets copies of templates. The constructor
 * registers a factory for one lock template and then initialises the pool; Get fetches the
 * template through that factory and hands out copies, and Recycle parks them under their current
 * name in poolDic. GODic holds the fetched templates. The counters _loads and _builds tell a kept
 * template from a fetched one and a reused copy from a new one.
 */
using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class ObjectPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Goes up once for each copy built, while _loads goes up once for each run of the factory, so
    /// reuse shows as a count that stands still.
    /// </summary>
    private int _builds;
    private int _loads;

    public ObjectPoolTests()
    {
        // A lock template with a child, placed off the origin, loaded at most once.
        _host.World.Resources.RegisterFactory("Prefab/Prop/Lock", () =>
        {
            _loads++;
            return new ObjectTemplate("Lock", () =>
            {
                _builds++;
                var root = new SceneObject("Lock");
                // Position and scale differ from zero and one, so a test can tell the template's
                // own placement from a reset one.
                root.Node.LocalPosition = new Vector3(1, 2, 3);
                root.Node.LocalScale = new Vector3(2, 2, 2);
                _ = new SceneObject("Model", root.Node);
                return root;
            });
        });
        ObjectPool.Instance.Init();
    }

    public void Dispose() => _host.Dispose();

    private static ObjectPool Pool => ObjectPool.Instance;

    [Fact]
    public void Copies_are_named_after_the_template_and_come_back_oldest_first()
    {
        var parent = new SceneObject("Plank").Node;
        var a = Pool.Get("Prop", "Lock", parent, false)!;
        var b = Pool.Get("Prop", "Lock", parent, false)!;
        Assert.NotSame(a, b);
        Assert.Equal("Lock(Clone)", a.Name);
        Assert.Equal("Lock(Clone)", b.Name);
        Assert.Same(parent, a.Node.Parent);
        Assert.NotNull(a.Node.Find("Model"));
        Assert.Equal(1, _loads);

        // Parking a and then b makes a the oldest, so the next two calls to Get must return a
        // first; taking the newest would return b.
        Pool.Recycle(a, true);
        Pool.Recycle(b, true);
        Assert.False(a.ActiveSelf);
        Assert.Same(Pool.PoolTrans, a.Node.Parent);

        Assert.Same(a, Pool.Get("Prop", "Lock", parent, false));
        Assert.Same(b, Pool.Get("Prop", "Lock", parent, false));
        Assert.True(a.ActiveSelf);
        Assert.Same(parent, b.Node.Parent);
        Assert.Equal(2, _builds); // both reused, nothing built anew

        // Both parked copies are in use again, so this call finds none waiting and has to build
        // the third.
        Pool.Get("Prop", "Lock", parent, false);
        Assert.Equal(3, _builds);
        Assert.Equal(1, _loads); // the template is kept after its first load
    }

    [Fact]
    public void Recycling_the_same_object_twice_parks_it_once()
    {
        var a = Pool.Get("Prop", "Lock", false)!;
        Pool.Recycle(a, false);
        Pool.Recycle(a, false);
        // The key is the copy's own name, with the "(Clone)" ending, and not the template's name.
        Assert.Single(Pool.poolDic["Lock(Clone)"]);

        Assert.Same(a, Pool.Get("Prop", "Lock", false));
        // Had the object been parked twice, this call would hand it out a second time and two
        // users would share one lock.
        Assert.NotSame(a, Pool.Get("Prop", "Lock", false));
    }

    [Fact]
    public void A_copy_keeps_the_template_placement_unless_reset_and_the_scale_always_stays()
    {
        var parent = new SceneObject("Holder");
        parent.Node.LocalPosition = new Vector3(10, 0, 0);

        var kept = Pool.Get("Prop", "Lock", parent.Node, false)!;
        // The position is local to the new parent, so the holder's offset of 10 does not change
        // it.
        Assert.Equal(new Vector3(1, 2, 3), kept.Node.LocalPosition);

        var reset = Pool.Get("Prop", "Lock", parent.Node, true)!;
        // The turn gives the next reset something to undo; without it, a rotation left over from
        // earlier use would go unnoticed.
        reset.Node.LocalEulerAngles = new Vector3(0, 90, 0);
        Pool.Recycle(reset, true);
        var again = Pool.Get("Prop", "Lock", parent.Node, true)!;
        Assert.Same(reset, again);
        Assert.Equal(Vector3.Zero, again.Node.LocalPosition);
        // Compared with a small tolerance, since angles may pick up rounding errors when they are
        // converted.
        Assert.True(again.Node.LocalEulerAngles.Length() < 1e-3f);
        Assert.Equal(new Vector3(2, 2, 2), again.Node.LocalScale);
    }

    /// <summary>
    /// The four rows pair both reset choices with both ways of parking, because neither the old
    /// parent nor the pool's node may influence where the reused copy lands.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void A_reused_copy_is_placed_exactly_as_a_fresh_one_wherever_it_was_parked(bool reset, bool parkUnderPool)
    {
        var first = new SceneObject("First plank");
        first.Node.LocalPosition = new Vector3(5, 0, 0);
        first.Node.LocalEulerAngles = new Vector3(0, 30, 0);
        var second = new SceneObject("Second plank");
        // The second plank differs from the first in position, rotation and scale, so anything
        // carried over from the old parent would show up in the comparisons.
        second.Node.LocalPosition = new Vector3(-4, 1, 0);
        second.Node.LocalScale = new Vector3(3, 3, 3);
        var used = Pool.Get("Prop", "Lock", first.Node, reset)!;
        // Moved, turned and shrunk while in play, as a lock flying off would be.
        used.Node.LocalPosition = new Vector3(7, 7, 7);
        used.Node.LocalEulerAngles = new Vector3(10, 20, 30);
        used.Node.LocalScale = new Vector3(0.1f);
        Pool.Recycle(used, parkUnderPool);

        var reused = Pool.Get("Prop", "Lock", second.Node, reset)!;
        // Only one copy was parked and the line above took it, so this one is newly built and
        // serves as the measure for the reused one.
        var fresh = Pool.Get("Prop", "Lock", second.Node, reset)!;

        Assert.Same(used, reused);
        Assert.NotSame(reused, fresh);
        Assert.Same(second.Node, reused.Node.Parent);
        Assert.Equal(reset ? Vector3.Zero : new Vector3(1, 2, 3), reused.Node.LocalPosition);
        Assert.Equal(fresh.Node.LocalPosition, reused.Node.LocalPosition);
        Assert.Equal(fresh.Node.LocalRotation, reused.Node.LocalRotation);
        // The expected scale is the template's 2, neither the 0.1 set in play nor the plank's 3,
        // and it holds whether or not reset is asked for.
        Assert.Equal(new Vector3(2, 2, 2), reused.Node.LocalScale);
        Assert.Equal(fresh.Node.Position, reused.Node.Position);
    }

    [Fact]
    public void Recycling_nothing_is_warned_about_and_clearing_forgets_parked_copies_and_templates()
    {
        // A null object gives null back and a warning, so the caller gets no exception.
        Assert.Null(Pool.Recycle(null, true));
        Assert.Contains("ObjectPool.Recycle got no object", Log.Messages(LogLevel.Warning));

        var parked = Pool.Get("Prop", "Lock", false)!;
        Pool.Recycle(parked, true);
        Pool.Clear();

        Assert.Empty(Pool.poolDic);
        Assert.Empty(Pool.GODic);
        var fresh = Pool.Get("Prop", "Lock", false)!;
        // The parked copy is no longer listed, so Get cannot find it and builds another.
        Assert.NotSame(parked, fresh);
        Assert.Single(Pool.GODic); // the template is fetched again after a clear
        Assert.False(parked.IsDestroyed); // forgotten, not destroyed
    }

    [Fact]
    public void An_object_renamed_while_in_use_is_parked_under_its_new_name()
    {
        var a = Pool.Get("Prop", "Lock", false)!;
        a.Name = "Lock 7";
        Pool.Recycle(a, true);
        // Get looks for a parked lock under "Lock(Clone)", but this one was filed as "Lock 7", so
        // it is passed over and a new copy is made.
        Assert.NotSame(a, Pool.Get("Prop", "Lock", false));
        Assert.Same(a, Pool.poolDic["Lock 7"][0]);
    }

    [Fact]
    [ExpectsErrors("Failed Load_UIPrefab from Prefab/Prop/Nothing", "Failed Load_UIPrefab from Prefab/Nothing")]
    public void A_template_that_cannot_be_loaded_gives_nothing_and_is_logged()
    {
        // With a folder the path becomes Prefab/Prop/Nothing, without one Prefab/Nothing; both
        // overloads return null and log an error instead of throwing.
        Assert.Null(Pool.Get("Prop", "Nothing", false));
        Assert.Null(Pool.Get("Nothing", false));
        Assert.Contains("Failed Load_UIPrefab from Prefab/Prop/Nothing", Log.Messages(LogLevel.Error));
        Assert.Contains("Failed Load_UIPrefab from Prefab/Nothing", Log.Messages(LogLevel.Error));
    }
}
