using System.Numerics;

namespace Keyfall.Engine.Physics;

/// <summary>The nearest volume a ray met, where, and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
