namespace Keyfall.Engine.Animation;

/// <summary>A named state that plays one clip (or holds still without one) at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    internal readonly List<AnimatorTransition> Transitions = new();
}
