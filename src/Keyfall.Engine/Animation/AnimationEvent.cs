namespace Keyfall.Engine.Animation;

/// <summary>
/// A call a clip makes when its playback passes <see cref="Time"/> seconds: a function name for
/// the receivers to match and an int value, or none.
/// </summary>
public sealed record AnimationEvent(float Time, string Function, int? Value)
{
    /// <summary>The name the game's relays answer to.</summary>
    public const string DefaultFunction = "AnimEvent";

    /// <summary>The value, or 0 when the event carries none (as an int parameter would read it).</summary>
    public int IntValue => Value ?? 0;
}
