using Keyfall.Engine.Animation;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// Sits beside a collision volume and turns what the engine tells it (contacts, taps, animation
/// events with a value) into plain actions, so boxes and locks can subscribe from their parent.
/// </summary>
public sealed class TriggerProxy : Component, ITriggerHandler, ITapHandler, IAnimationEventReceiver
{
    public Action<SceneObject>? enterAction;
    public Action<SceneObject>? exitAction;
    public Action? clickAction;
    public Action<int>? animAction;

    public void OnTriggerEnter(Collider other)
    {
        if (enterAction is not null) ProxyRelay.Each(enterAction, a => a(other.Owner));
    }

    public void OnTriggerExit(Collider other)
    {
        if (exitAction is not null) ProxyRelay.Each(exitAction, a => a(other.Owner));
    }

    public void OnTap()
    {
        if (clickAction is not null) ProxyRelay.Each(clickAction, a => a());
    }

    /// <summary>Called by the object's clips; an event without a value arrives as 0.</summary>
    public void AnimEvent(int value)
    {
        if (animAction is not null) ProxyRelay.Each(animAction, a => a(value));
    }

    void IAnimationEventReceiver.OnAnimationEvent(AnimationEvent e)
    {
        if (e.Function == AnimationEvent.DefaultFunction) AnimEvent(e.IntValue);
    }
}
