using Keyfall.Engine.Animation;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>Relays the object's animation events to whoever listens (the help hint); the hint's events carry no value, and any value is ignored.</summary>
public sealed class AnimEventProxy : Component, IAnimationEventReceiver
{
    public Action? eventAction;

    public void AnimEvent()
    {
        if (eventAction is not null) ProxyRelay.Each(eventAction, a => a());
    }

    void IAnimationEventReceiver.OnAnimationEvent(AnimationEvent e)
    {
        if (e.Function == AnimationEvent.DefaultFunction) AnimEvent();
    }
}
