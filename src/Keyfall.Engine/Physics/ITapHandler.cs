namespace Keyfall.Engine.Physics;

/// <summary>
/// Told when the player taps a volume on the same object: the press and the release both landed
/// on it (it was the nearest volume under the pointer each time) and the UI did not take the press.
/// </summary>
public interface ITapHandler
{
    void OnTap();
}
