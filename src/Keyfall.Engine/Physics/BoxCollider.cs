using System.Numerics;

namespace Keyfall.Engine.Physics;

/// <summary>A box volume: centre and size in the object's local frame, so it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override OrientedBox WorldBox => OrientedBox.FromLocal(Node.WorldMatrix, Center, Size);
}
