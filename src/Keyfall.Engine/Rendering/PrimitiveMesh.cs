using System.Numerics;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// The triangles of one primitive shape, in the object's own space: positions and unit normals
/// (three floats per vertex) and 16-bit triangle indices. The desktop uploads each shape once;
/// headless runs never build them.
/// </summary>
public sealed class MeshData
{
    public MeshData(float[] positions, float[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public float[] Positions { get; }
    public float[] Normals { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 Position(int i) => new(Positions[3 * i], Positions[3 * i + 1], Positions[3 * i + 2]);
    public Vector3 Normal(int i) => new(Normals[3 * i], Normals[3 * i + 1], Normals[3 * i + 2]);
}

/// <summary>
/// Builds the primitive shapes. Every shape fits the unit cube centred on the origin, y up, so a
/// template sizes a part by its scale alone:
/// <list type="bullet">
/// <item>Cube: side 1. RoundedCube: side 1, detail = corner radius (0 means 0.1, at most 0.5).</item>
/// <item>Sphere: diameter 1.</item>
/// <item>Cylinder: diameter 1, height 1 along y.</item>
/// <item>Cone: base diameter 1 at y = −0.5, top radius = detail × 0.5 at y = +0.5 (0 = pointed).</item>
/// <item>Capsule: height 1 along y, diameter = detail (0 means 0.5).</item>
/// <item>Torus: lies in the xz plane round the y axis, outer diameter 1, detail = tube radius ÷ ring radius (0 means 0.25).</item>
/// <item>Plane: 1 × 1 in the xz plane, facing +y. Quad: 1 × 1 in the xy plane, facing −z (towards a camera looking along +z).</item>
/// </list>
/// </summary>
public static class PrimitiveMesh
{
    private const int Segments = 32;
    private const int Rings = 16;

    public static MeshData Build(PrimitiveShape shape, float param = 0f) => shape switch
    {
        PrimitiveShape.Cube => RoundedCube(0f, 1),
        PrimitiveShape.RoundedCube => RoundedCube(param <= 0f ? 0.1f : Math.Min(param, 0.5f), 4),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cone(1f),
        PrimitiveShape.Cone => Cone(Math.Clamp(param, 0f, 1f)),
        PrimitiveShape.Capsule => Capsule(param <= 0f ? 0.25f : Math.Min(param, 1f) * 0.5f),
        PrimitiveShape.Torus => Torus(param <= 0f ? 0.25f : Math.Min(param, 1f)),
        PrimitiveShape.Plane => Flat(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        PrimitiveShape.Quad => Flat(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ),
        _ => RoundedCube(0f, 1),
    };

    /// <summary>
    /// The shape detail that gives a different mesh, rounded so nearby values share one upload;
    /// shapes whose mesh ignores the detail answer 0.
    /// </summary>
    public static float DetailKey(PrimitiveShape shape, float param) => shape switch
    {
        PrimitiveShape.RoundedCube or PrimitiveShape.Cone or PrimitiveShape.Capsule or PrimitiveShape.Torus =>
            MathF.Round(param * 100f) / 100f,
        _ => 0f,
    };

    private sealed class Builder
    {
        public readonly List<float> P = new();
        public readonly List<float> N = new();
        public readonly List<ushort> I = new();
        public int Count => P.Count / 3;

        public int Add(Vector3 p, Vector3 n)
        {
            P.Add(p.X); P.Add(p.Y); P.Add(p.Z);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            N.Add(n.X); N.Add(n.Y); N.Add(n.Z);
            return Count - 1;
        }

        /// <summary>A triangle whose front (counter-clockwise seen from outside) faces along its normals.</summary>
        public void Tri(int a, int b, int c)
        {
            // Keep the winding consistent with the normals so either culling convention works.
            var pa = At(a); var pb = At(b); var pc = At(c);
            var face = Vector3.Cross(pb - pa, pc - pa);
            var n = new Vector3(N[3 * a] + N[3 * b] + N[3 * c], N[3 * a + 1] + N[3 * b + 1] + N[3 * c + 1], N[3 * a + 2] + N[3 * b + 2] + N[3 * c + 2]);
            if (face.LengthSquared() < 1e-14f) return; // collapsed at a pole
            if (Vector3.Dot(face, n) < 0) { I.Add((ushort)a); I.Add((ushort)c); I.Add((ushort)b); }
            else { I.Add((ushort)a); I.Add((ushort)b); I.Add((ushort)c); }
        }

        public void QuadTris(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        private Vector3 At(int i) => new(P[3 * i], P[3 * i + 1], P[3 * i + 2]);

        public MeshData Done() => new(P.ToArray(), N.ToArray(), I.ToArray());
    }

    /// <summary>A grid of vertices over rows × columns, joined into quads.</summary>
    private static void Grid(Builder b, int rows, int cols, Func<int, int, (Vector3 p, Vector3 n)> at)
    {
        int start = b.Count;
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
            {
                var (p, n) = at(r, c);
                b.Add(p, n);
            }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int i0 = start + r * (cols + 1) + c;
                b.QuadTris(i0, i0 + 1, i0 + cols + 2, i0 + cols + 1);
            }
    }

    /// <summary>
    /// A cube whose edges are rounded with radius r: each face is a grid whose outer cells wrap
    /// round the edge, every point pushed out from the inner box by r along its exact normal.
    /// With r = 0 it is a plain cube with flat faces.
    /// </summary>
    private static MeshData RoundedCube(float r, int edgeSteps)
    {
        var b = new Builder();
        const float h = 0.5f;
        float inner = h - r;
        // Coordinates across a face: the arc round one edge, then straight across, then the other arc.
        var ticks = new List<float>();
        if (r <= 0f) { ticks.Add(-h); ticks.Add(h); }
        else
        {
            for (int i = 0; i <= edgeSteps; i++) ticks.Add(-inner - r * MathF.Cos(i / (float)edgeSteps * MathF.PI / 2f));
            for (int i = edgeSteps; i >= 0; i--) ticks.Add(inner + r * MathF.Cos(i / (float)edgeSteps * MathF.PI / 2f));
        }
        int n = ticks.Count - 1;
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var f in normals)
        {
            var u = MathF.Abs(f.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(f, u);
            Grid(b, n, n, (row, col) =>
            {
                var p = f * h + u * ticks[col] + v * ticks[row];
                if (r <= 0f) return (p, f);
                var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                var dir = p - core;
                dir = dir.LengthSquared() < 1e-12f ? f : Vector3.Normalize(dir);
                return (core + dir * r, dir);
            });
        }
        return b.Done();
    }

    private static MeshData Sphere()
    {
        var b = new Builder();
        Grid(b, Rings, Segments, (r, c) =>
        {
            float lat = MathF.PI * r / Rings - MathF.PI / 2f;
            float lon = 2f * MathF.PI * c / Segments;
            var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            return (n * 0.5f, n);
        });
        return b.Done();
    }

    /// <summary>A cylinder or cone frustum: side, then the two caps (a pointed top has none).</summary>
    private static MeshData Cone(float topRatio)
    {
        var b = new Builder();
        float rb = 0.5f, rt = 0.5f * topRatio;
        // The side's normal leans up by the slope of the side.
        float slope = rb - rt; // over a height of 1
        Grid(b, 1, Segments, (r, c) =>
        {
            float a = 2f * MathF.PI * c / Segments;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float rad = r == 0 ? rb : rt;
            var p = radial * rad + new Vector3(0, r == 0 ? -0.5f : 0.5f, 0);
            return (p, radial + Vector3.UnitY * slope);
        });
        Cap(b, -0.5f, rb, -Vector3.UnitY);
        if (rt > 0f) Cap(b, 0.5f, rt, Vector3.UnitY);
        return b.Done();
    }

    private static void Cap(Builder b, float y, float radius, Vector3 normal)
    {
        int centre = b.Add(new Vector3(0, y, 0), normal);
        int first = b.Count;
        for (int c = 0; c <= Segments; c++)
        {
            float a = 2f * MathF.PI * c / Segments;
            b.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal);
        }
        for (int c = 0; c < Segments; c++) b.Tri(centre, first + c, first + c + 1);
    }

    /// <summary>Two half-spheres of radius r joined by a straight side, 1 tall in all.</summary>
    private static MeshData Capsule(float radius)
    {
        var b = new Builder();
        float half = Math.Max(0f, 0.5f - radius); // half the straight part
        int halfRings = Rings / 2;
        // Rows from the bottom pole up to the top pole; the equator row is doubled to make the side.
        Grid(b, 2 * halfRings + 1, Segments, (r, c) =>
        {
            float lon = 2f * MathF.PI * c / Segments;
            bool top = r > halfRings;
            int k = top ? r - 1 : r;
            float lat = MathF.PI * k / (2 * halfRings) - MathF.PI / 2f;
            var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            return (n * radius + new Vector3(0, top ? half : -half, 0), n);
        });
        return b.Done();
    }

    private static MeshData Torus(float tubeRatio)
    {
        var b = new Builder();
        float ring = 0.5f / (1f + tubeRatio);
        float tube = ring * tubeRatio;
        Grid(b, Rings, Segments, (r, c) =>
        {
            float a = 2f * MathF.PI * c / Segments; // round the ring
            float t = 2f * MathF.PI * r / Rings;    // round the tube
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = radial * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
            return (radial * ring + n * tube, n);
        });
        return b.Done();
    }

    private static MeshData Flat(Vector3 u, Vector3 v, Vector3 normal)
    {
        var b = new Builder();
        Grid(b, 1, 1, (r, c) => (u * (c - 0.5f) + v * (r - 0.5f), normal));
        return b.Done();
    }
}
