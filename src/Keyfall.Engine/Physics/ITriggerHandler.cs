namespace Keyfall.Engine.Physics;

/// <summary>
/// Told when a trigger contact of a volume on the same object begins or ends. Both sides of a
/// contact hear it, each with the other side's volume.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}
