using System.Numerics;
using Keyfall.Engine.Mathx;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// Vertices and triangles being put together, for the primitive shapes, merges and extrusions.
/// A triangle is wound counter-clockwise round its vertices' normals whatever order it is given
/// in, so either culling convention works and a mirrored part cannot turn inside out.
/// </summary>
internal sealed class MeshBuffer
{
    public readonly List<float> P = new();
    public readonly List<float> N = new();
    public readonly List<byte> C = new();
    public readonly List<ushort> I = new();
    private bool _tinted;

    public int Count => P.Count / 3;

    /// <summary>The tint given to vertices added from now on.</summary>
    public ColorF Tint { get; set; } = ColorF.White;

    public int Add(Vector3 p, Vector3 n)
    {
        if (Count >= ushort.MaxValue)
            throw new InvalidOperationException("A mesh has room for 65,535 vertices; split the parts into more than one mesh");
        P.Add(p.X); P.Add(p.Y); P.Add(p.Z);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        N.Add(n.X); N.Add(n.Y); N.Add(n.Z);
        var t = Tint;
        if (t != ColorF.White) _tinted = true;
        C.Add(Byte(t.R)); C.Add(Byte(t.G)); C.Add(Byte(t.B)); C.Add(Byte(t.A));
        return Count - 1;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public void Tri(int a, int b, int c)
    {
        var pa = At(a); var pb = At(b); var pc = At(c);
        var face = Vector3.Cross(pb - pa, pc - pa);
        if (face.LengthSquared() < 1e-14f) return; // collapsed at a pole
        var n = NormalAt(a) + NormalAt(b) + NormalAt(c);
        if (Vector3.Dot(face, n) < 0) { I.Add((ushort)a); I.Add((ushort)c); I.Add((ushort)b); }
        else { I.Add((ushort)a); I.Add((ushort)b); I.Add((ushort)c); }
    }

    public void QuadTris(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    /// <summary>A grid of vertices over rows × columns, joined into quads.</summary>
    public void Grid(int rows, int cols, Func<int, int, (Vector3 p, Vector3 n)> at)
    {
        int start = Count;
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
            {
                var (p, n) = at(r, c);
                Add(p, n);
            }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int i0 = start + r * (cols + 1) + c;
                QuadTris(i0, i0 + 1, i0 + cols + 2, i0 + cols + 1);
            }
    }

    public Vector3 At(int i) => new(P[3 * i], P[3 * i + 1], P[3 * i + 2]);
    private Vector3 NormalAt(int i) => new(N[3 * i], N[3 * i + 1], N[3 * i + 2]);

    /// <summary>
    /// The finished mesh. Vertices equal in place, normal and tint are made one (the seams of a
    /// sphere, the smooth sides of an extruded arc), since a software renderer's cost follows the
    /// vertices it shades.
    /// </summary>
    public MeshData Done(bool doubleSided = false)
    {
        var map = new int[Count];
        var seen = new Dictionary<(Vector3, Vector3, uint), int>(Count);
        var p = new List<float>(P.Count);
        var n = new List<float>(N.Count);
        var c = new List<byte>(C.Count);
        for (int i = 0; i < Count; i++)
        {
            var key = (At(i), NormalAt(i), (uint)(C[4 * i] | C[4 * i + 1] << 8 | C[4 * i + 2] << 16 | C[4 * i + 3] << 24));
            if (!seen.TryGetValue(key, out int kept))
            {
                kept = p.Count / 3;
                seen[key] = kept;
                p.AddRange(P.Skip(3 * i).Take(3));
                n.AddRange(N.Skip(3 * i).Take(3));
                c.AddRange(C.Skip(4 * i).Take(4));
            }
            map[i] = kept;
        }
        var indices = new ushort[I.Count];
        for (int t = 0; t < indices.Length; t++) indices[t] = (ushort)map[I[t]];
        return new(p.ToArray(), n.ToArray(), indices, _tinted ? c.ToArray() : null, doubleSided);
    }
}
