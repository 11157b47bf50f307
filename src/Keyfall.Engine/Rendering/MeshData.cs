using System.Numerics;
using Keyfall.Engine.Mathx;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// The triangles of one mesh, in its own space: positions and unit normals (three floats per
/// vertex), an optional tint per vertex (RGBA bytes, multiplied with the material's colour, so
/// one mesh can carry a dark keyhole on a coloured body) and 16-bit triangle indices. A
/// double-sided mesh (a flat quad, a sheet of confetti) is seen from both sides; closed shapes
/// are drawn from outside only.
/// </summary>
public sealed class MeshData
{
    public MeshData(float[] positions, float[] normals, ushort[] indices, byte[]? colors = null, bool doubleSided = false)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        DoubleSided = doubleSided;
    }

    public float[] Positions { get; }
    public float[] Normals { get; }
    public ushort[] Indices { get; }
    /// <summary>RGBA per vertex, or null when every vertex takes the material's colour unchanged.</summary>
    public byte[]? Colors { get; }
    public bool DoubleSided { get; }
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 Position(int i) => new(Positions[3 * i], Positions[3 * i + 1], Positions[3 * i + 2]);
    public Vector3 Normal(int i) => new(Normals[3 * i], Normals[3 * i + 1], Normals[3 * i + 2]);

    /// <summary>The tint of vertex i (white when the mesh has none).</summary>
    public ColorF Tint(int i) => Colors is null
        ? ColorF.White
        : ColorF.FromBytes(Colors[4 * i], Colors[4 * i + 1], Colors[4 * i + 2], Colors[4 * i + 3]);

    /// <summary>The smallest box round every vertex.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < VertexCount; i++)
        {
            min = Vector3.Min(min, Position(i));
            max = Vector3.Max(max, Position(i));
        }
        return (min, max);
    }
}
