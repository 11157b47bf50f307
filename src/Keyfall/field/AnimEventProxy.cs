using Keyfall.Engine.Animation;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>Relays the object's animation events, without a value, to whoever listens (the help hint).</summary>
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
