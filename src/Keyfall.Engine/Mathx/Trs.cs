using System.Numerics;

namespace Keyfall.Engine.Mathx;

/// <summary>
/// The one way the engine turns a position, rotation and scale into a matrix: scale, then turn,
/// then move (row vectors, world = local × matrix). Nodes, meshes and particles all use it, so
/// a part placed inside an object lands where the object's own placement would put it.
/// </summary>
internal static class Trs
{
    public static Matrix4x4 Compose(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}
