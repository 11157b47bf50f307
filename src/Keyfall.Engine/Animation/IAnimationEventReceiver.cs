namespace Keyfall.Engine.Animation;

/// <summary>Components on an animated object hear its clips' events through this.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent e);
}
