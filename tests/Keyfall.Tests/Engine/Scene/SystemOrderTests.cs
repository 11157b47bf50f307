/*
 * Checks that a world runs its systems in the order a SystemOrder table gives, whatever order they
 * were created in. One test looks at the outcome on a scene node that a tween and an animator both
 * move. Another uses reflection to hold the engine's table against the code its system types have.
 * The last builds a second World with a table extended by probe systems and reads the resulting
 * lists phase by phase.
 */
using System.Numerics;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;

namespace Keyfall.Tests.Engine.Scene;

[Collection(GameCollection.Name)]
public sealed class SystemOrderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_animator_writes_a_node_after_a_tween_of_it_whichever_woke_first(bool animatorFirst)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Box");
        var lid = new SceneObject("Lid", root.Node).Node;
        void Animate()
        {
            var anim = root.AddComponent<Animator>();
            anim.Controller = new AnimatorController().AddState("Still",
                new AnimationClip("Still", 1f, loop: true).Position("Lid", (0f, Vector3.Zero), (1f, Vector3.Zero)));
        }
        void Tween() => lid.LocalMoveTo(new Vector3(5, 0, 0), 1f);

        // The Step between the two calls lets the first system run before the second has anything
        // to do, so the two cases differ in which woke first.
        if (animatorFirst) { Animate(); host.Step(); Tween(); }
        else { Tween(); host.Step(); Animate(); }
        host.Step(20);

        // The animator holds the lid still; the tween's moves never show.
        Assert.Equal(Vector3.Zero, lid.LocalPosition);
        // The later writer in a phase decides the value, so the tween system has to stand before
        // the animation system.
        Assert.Equal(new IWorldSystem[] { host.World.GetSystem<TweenSystem>(), host.World.GetSystem<AnimationSystem>() },
            host.World.SystemsIn(SystemPhase.LateUpdate));
    }

    [Fact]
    public void Every_engine_system_is_named_in_exactly_the_phases_it_has_code_for()
    {
        var systems = typeof(World).Assembly.GetTypes()
            .Where(t => typeof(IWorldSystem).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false });
        // The equality fails both ways: for phase code the table does not name, and for a named
        // phase the type has no code for.
        foreach (var t in systems)
            foreach (var phase in Enum.GetValues<SystemPhase>())
                Assert.True(SystemOrder.Implements(t, phase) == SystemOrder.Engine[phase].Contains(t),
                    $"{t.Name} in {phase}: has code {SystemOrder.Implements(t, phase)}, named {SystemOrder.Engine[phase].Contains(t)}");
    }

    private sealed class FirstProbe : IWorldSystem { public void Render(DrawList list) { } }
    private sealed class SecondProbe : IWorldSystem { public void Render(DrawList list) { } }
    private sealed class UnnamedProbe : IWorldSystem { public void Render(DrawList list) { } }

    [Fact]
    public void Systems_run_by_the_order_not_by_when_they_were_made_and_unnamed_ones_come_last()
    {
        using var host = new HeadlessHost();
        var world = new World(host.Backend, null, SystemOrder.Engine.Then(SystemPhase.Render, typeof(SecondProbe), typeof(FirstProbe)));
        try
        {
            // A list kept in creation order would read unnamed, first, ui, second, camera, which
            // differs from the expected list below.
            var unnamed = world.GetSystem<UnnamedProbe>();
            var first = world.GetSystem<FirstProbe>();
            var ui = world.GetSystem<UISystem>();
            var second = world.GetSystem<SecondProbe>();
            var camera = world.GetSystem<CameraSystem>();

            Assert.Equal(new IWorldSystem[] { camera, ui, second, first, unnamed }, world.SystemsIn(SystemPhase.Render));
            // The UI has input code, the probes do not, so they are not called there at all.
            Assert.Equal(new IWorldSystem[] { ui }, world.SystemsIn(SystemPhase.PreUpdate));
        }
        finally { world.Detach(); }
    }
}
