namespace Keyfall.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force over the next step: velocity += force ÷ mass × step.</summary>
    Force,
    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>A kick now: velocity += impulse ÷ mass.</summary>
    Impulse,
    /// <summary>A velocity change now, whatever the mass.</summary>
    VelocityChange,
}
