namespace Keyfall.Engine.Animation;

/// <summary>What a clip curve drives on the node it names.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Local Euler angles in degrees, blended per axis (so a key may turn past 180°).</summary>
    LocalRotation,
    LocalScale,
    /// <summary>The object's own active flag; it holds each key's value until the next key.</summary>
    Active,
}
