using Keyfall.Engine.Animation;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;

namespace Keyfall.Engine.Scene;

/// <summary>
/// Which world systems run in each phase of the frame, and in what order: one list per phase.
/// A system is called in a phase only if it implements that phase's method. A system the lists
/// do not name (a test's probe) runs after the named ones of the phase, in the order it was made;
/// a host that adds systems of its own names them with <see cref="Then"/>.
/// </summary>
public sealed class SystemOrder
{
    /// <summary>The engine's own order.</summary>
    public static SystemOrder Engine { get; } = new(
    [
        // FixedStep: bodies move, then trigger contacts are found.
        [typeof(PhysicsSystem)],
        // PreUpdate: the UI sees a press first, so a press on a button never becomes a tap in the scene.
        [typeof(UISystem), typeof(PhysicsSystem)],
        // LateUpdate: tweens, then animators, so an animated property always shows the animator's
        // value; the sound device's upkeep last, so voices started this frame count this frame.
        [typeof(TweenSystem), typeof(AnimationSystem), typeof(AudioSystem)],
        // Render: the camera, the room under it, then the UI over both.
        [typeof(CameraSystem), typeof(SceneRenderSystem), typeof(UISystem)],
        // ComponentGone: each system drops only its own references, so the order is only for certainty.
        [typeof(SceneRenderSystem), typeof(UISystem)],
    ]);

    private readonly Type[][] _phases;

    private SystemOrder(Type[][] phases) => _phases = phases;

    internal const int PhaseCount = (int)SystemPhase.ComponentGone + 1;

    /// <summary>The systems named for a phase, in the order they run.</summary>
    public IReadOnlyList<Type> this[SystemPhase phase] => _phases[(int)phase];

    /// <summary>A copy of this order with <paramref name="systems"/> running last in <paramref name="phase"/>.</summary>
    public SystemOrder Then(SystemPhase phase, params Type[] systems)
    {
        foreach (var t in systems)
            if (!typeof(IWorldSystem).IsAssignableFrom(t)) throw new ArgumentException($"{t.Name} is not a world system", nameof(systems));
        var copy = (Type[][])_phases.Clone();
        copy[(int)phase] = [.. _phases[(int)phase].Where(t => !systems.Contains(t)), .. systems];
        return new SystemOrder(copy);
    }

    /// <summary>Whether the system type has its own code for the phase (not the interface's empty default).</summary>
    public static bool Implements(Type system, SystemPhase phase)
    {
        string name = phase switch
        {
            SystemPhase.FixedStep => nameof(IWorldSystem.FixedStep),
            SystemPhase.PreUpdate => nameof(IWorldSystem.PreUpdate),
            SystemPhase.LateUpdate => nameof(IWorldSystem.LateUpdate),
            SystemPhase.Render => nameof(IWorldSystem.Render),
            _ => nameof(IWorldSystem.OnComponentGone),
        };
        var map = system.GetInterfaceMap(typeof(IWorldSystem));
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
            if (map.InterfaceMethods[i].Name == name) return map.TargetMethods[i].DeclaringType != typeof(IWorldSystem);
        return false;
    }

    /// <summary>The made systems that run in a phase, in order: the named ones by the list, then the rest as made.</summary>
    internal IWorldSystem[] Walk(SystemPhase phase, IReadOnlyList<IWorldSystem> made)
    {
        var named = _phases[(int)phase];
        var walk = new List<IWorldSystem>();
        foreach (var t in named)
            foreach (var s in made)
                if (s.GetType() == t && Implements(t, phase)) walk.Add(s);
        foreach (var s in made)
            if (Array.IndexOf(named, s.GetType()) < 0 && Implements(s.GetType(), phase)) walk.Add(s);
        return walk.ToArray();
    }
}
