using System.Numerics;

namespace Keyfall.Engine.Physics;

/// <summary>A box volume: centre and size in the object's local frame, so it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeStamp++; } }
    public Vector3 Size { get => _size; set { _size = value; ShapeStamp++; } }

    public override OrientedBox WorldBox => OrientedBox.FromLocal(Node.WorldMatrix, Center, Size);
}
