namespace Keyfall.Engine.Animation;

/// <summary>What a transition asks of one parameter: a bool set or clear, or a trigger pending.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool Wanted)
{
    /// <summary>A bool parameter is true, or a trigger is pending.</summary>
    public static AnimatorCondition If(string parameter) => new(parameter, true);
    /// <summary>A bool parameter is false.</summary>
    public static AnimatorCondition IfNot(string parameter) => new(parameter, false);
}
