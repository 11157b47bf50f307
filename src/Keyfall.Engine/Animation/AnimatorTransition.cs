namespace Keyfall.Engine.Animation;

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is null) to another, taken
/// when every condition holds and, with an exit time, once the state has played that far
/// (normalised: 1 is the end of its clip). The switch is immediate; there is no blending.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, float? exitTime, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        ExitTime = exitTime;
        ConditionArray = conditions;
    }

    // Walked every frame by every animator waiting in the state: an array walks without an enumerator.
    internal readonly AnimatorCondition[] ConditionArray;

    public string? From { get; }
    public string To { get; }
    public float? ExitTime { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;
}
