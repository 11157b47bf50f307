using System.Numerics;

namespace Keyfall.Engine.Rendering;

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
/// Coarse detail cuts curves into far fewer pieces (a rounded cube of 108 triangles instead of
/// 972, a sphere of 120 instead of 960) at the same size.
/// </summary>
public static class PrimitiveMesh
{
    private readonly record struct Cuts(int Segments, int Rings, int EdgeSteps);

    private static Cuts CutsFor(MeshDetail detail) => detail == MeshDetail.Coarse ? new(12, 6, 1) : new(32, 16, 4);

    public static MeshData Build(PrimitiveShape shape, float param = 0f, MeshDetail detail = MeshDetail.Fine)
    {
        var k = CutsFor(detail);
        return shape switch
        {
            PrimitiveShape.Cube => RoundedCube(0f, 1),
            PrimitiveShape.RoundedCube => RoundedCube(param <= 0f ? 0.1f : Math.Min(param, 0.5f), k.EdgeSteps),
            PrimitiveShape.Sphere => Sphere(k),
            PrimitiveShape.Cylinder => Cone(1f, k),
            PrimitiveShape.Cone => Cone(Math.Clamp(param, 0f, 1f), k),
            PrimitiveShape.Capsule => Capsule(param <= 0f ? 0.25f : Math.Min(param, 1f) * 0.5f, k),
            PrimitiveShape.Torus => Torus(param <= 0f ? 0.25f : Math.Min(param, 1f), k),
            PrimitiveShape.Plane => Flat(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            PrimitiveShape.Quad => Flat(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ),
            _ => RoundedCube(0f, 1),
        };
    }

    /// <summary>Adds a primitive's triangles to a buffer, placed by a matrix (row vectors, like the nodes).</summary>
    internal static void AddTo(MeshBuffer b, MeshData part, Matrix4x4 place)
    {
        // Normals go through the inverse transpose so a stretched part keeps them square to its faces.
        Matrix4x4.Invert(place, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int start = b.Count;
        for (int i = 0; i < part.VertexCount; i++)
            b.Add(Vector3.Transform(part.Position(i), place), Vector3.TransformNormal(part.Normal(i), normalMatrix));
        for (int t = 0; t < part.Indices.Length; t += 3)
            b.Tri(start + part.Indices[t], start + part.Indices[t + 1], start + part.Indices[t + 2]);
    }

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

    /// <summary>
    /// A box <paramref name="size"/> across whose edges are rounded with an absolute radius (at
    /// most half the smallest side), so a long plank keeps round corners of the same size as a short
    /// one rather than stretched ones.
    /// </summary>
    public static MeshData RoundedBox(Vector3 size, float radius, MeshDetail detail = MeshDetail.Fine)
    {
        var half = Vector3.Abs(size) / 2f;
        float r = Math.Clamp(radius, 0f, Math.Min(half.X, Math.Min(half.Y, half.Z)));
        return RoundedBox(half, r, CutsFor(detail).EdgeSteps);
    }

    private static MeshData RoundedCube(float r, int edgeSteps) => RoundedBox(new Vector3(0.5f), r, edgeSteps);

    /// <summary>
    /// Each face is a grid whose outer cells wrap round the edge, every point pushed out from the
    /// inner box by r along its exact normal. With r = 0 it is a plain box with flat faces.
    /// </summary>
    private static MeshData RoundedBox(Vector3 half, float r, int edgeSteps)
    {
        var b = new MeshBuffer();
        var inner = half - new Vector3(r);
        // Coordinates across a face along each axis: the arc round one edge, straight across, the other arc.
        List<float> Ticks(float h)
        {
            var t = new List<float>();
            if (r <= 0f) { t.Add(-h); t.Add(h); return t; }
            float i0 = h - r;
            for (int i = 0; i <= edgeSteps; i++) t.Add(-i0 - r * MathF.Cos(i / (float)edgeSteps * MathF.PI / 2f));
            for (int i = edgeSteps; i >= 0; i--) t.Add(i0 + r * MathF.Cos(i / (float)edgeSteps * MathF.PI / 2f));
            return t;
        }
        static float Along(Vector3 axis, Vector3 v) => MathF.Abs(Vector3.Dot(Vector3.Abs(axis), v));
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var f in normals)
        {
            var u = MathF.Abs(f.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(f, u);
            var tu = Ticks(Along(u, half));
            var tv = Ticks(Along(v, half));
            float hf = Along(f, half);
            b.Grid(tv.Count - 1, tu.Count - 1, (row, col) =>
            {
                var p = f * hf + u * tu[col] + v * tv[row];
                if (r <= 0f) return (p, f);
                var core = Vector3.Clamp(p, -inner, inner);
                var dir = p - core;
                dir = dir.LengthSquared() < 1e-12f ? f : Vector3.Normalize(dir);
                return (core + dir * r, dir);
            });
        }
        return b.Done();
    }

    private static MeshData Sphere(Cuts k)
    {
        var b = new MeshBuffer();
        b.Grid(k.Rings, k.Segments, (r, c) =>
        {
            float lat = MathF.PI * r / k.Rings - MathF.PI / 2f;
            float lon = 2f * MathF.PI * c / k.Segments;
            var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            return (n * 0.5f, n);
        });
        return b.Done();
    }

    /// <summary>A cylinder or cone frustum: side, then the two caps (a pointed top has none).</summary>
    private static MeshData Cone(float topRatio, Cuts k)
    {
        var b = new MeshBuffer();
        float rb = 0.5f, rt = 0.5f * topRatio;
        // The side's normal leans up by the slope of the side.
        float slope = rb - rt; // over a height of 1
        b.Grid(1, k.Segments, (r, c) =>
        {
            float a = 2f * MathF.PI * c / k.Segments;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float rad = r == 0 ? rb : rt;
            var p = radial * rad + new Vector3(0, r == 0 ? -0.5f : 0.5f, 0);
            return (p, radial + Vector3.UnitY * slope);
        });
        Cap(b, -0.5f, rb, -Vector3.UnitY, k.Segments);
        if (rt > 0f) Cap(b, 0.5f, rt, Vector3.UnitY, k.Segments);
        return b.Done();
    }

    private static void Cap(MeshBuffer b, float y, float radius, Vector3 normal, int segments)
    {
        int centre = b.Add(new Vector3(0, y, 0), normal);
        int first = b.Count;
        for (int c = 0; c <= segments; c++)
        {
            float a = 2f * MathF.PI * c / segments;
            b.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal);
        }
        for (int c = 0; c < segments; c++) b.Tri(centre, first + c, first + c + 1);
    }

    /// <summary>Two half-spheres of radius r joined by a straight side, 1 tall in all.</summary>
    private static MeshData Capsule(float radius, Cuts k)
    {
        var b = new MeshBuffer();
        float half = Math.Max(0f, 0.5f - radius); // half the straight part
        int halfRings = k.Rings / 2;
        // Rows from the bottom pole up to the top pole; the equator row is doubled to make the side.
        b.Grid(2 * halfRings + 1, k.Segments, (r, c) =>
        {
            float lon = 2f * MathF.PI * c / k.Segments;
            bool top = r > halfRings;
            int j = top ? r - 1 : r;
            float lat = MathF.PI * j / (2 * halfRings) - MathF.PI / 2f;
            var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            return (n * radius + new Vector3(0, top ? half : -half, 0), n);
        });
        return b.Done();
    }

    private static MeshData Torus(float tubeRatio, Cuts k)
    {
        var b = new MeshBuffer();
        float ring = 0.5f / (1f + tubeRatio);
        float tube = ring * tubeRatio;
        // Round the tube in a multiple of four steps, so its top and its outer edge are on the
        // mesh and a coarse ring is as thick and as wide as a fine one.
        int steps = (k.Rings + 3) / 4 * 4;
        b.Grid(steps, k.Segments, (r, c) =>
        {
            float a = 2f * MathF.PI * c / k.Segments; // round the ring
            float t = 2f * MathF.PI * r / steps;      // round the tube
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = radial * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
            return (radial * ring + n * tube, n);
        });
        return b.Done();
    }

    private static MeshData Flat(Vector3 u, Vector3 v, Vector3 normal)
    {
        var b = new MeshBuffer();
        b.Grid(1, 1, (r, c) => (u * (c - 0.5f) + v * (r - 0.5f), normal));
        return b.Done(doubleSided: true);
    }
}
