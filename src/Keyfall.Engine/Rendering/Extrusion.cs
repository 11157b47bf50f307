using System.Numerics;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// Slabs from outlines: the outline's inside cut into triangles (ear clipping) for the front and
/// back faces, and a side round its edge. Small, flat things with a shape of their own (a
/// keyhole, a colour's symbol) are made this way.
/// </summary>
internal static class Extrusion
{
    public static MeshData Build(IReadOnlyList<Vector2> outline, float depth, float smoothDegrees)
    {
        var pts = Clean(outline);
        var b = new MeshBuffer();
        if (pts.Count < 3) return b.Done();
        if (SignedArea(pts) < 0) pts.Reverse();
        float front = -depth / 2f, back = depth / 2f;

        var tris = Triangulate(pts);
        foreach (var (z, n) in new[] { (front, -Vector3.UnitZ), (back, Vector3.UnitZ) })
        {
            int start = b.Count;
            foreach (var p in pts) b.Add(new Vector3(p, z), n);
            for (int t = 0; t < tris.Count; t += 3) b.Tri(start + tris[t], start + tris[t + 1], start + tris[t + 2]);
        }

        // Side: each edge its own quad; its ends share the neighbour's normal where the turn is gentle.
        int count = pts.Count;
        float smoothCos = MathF.Cos(smoothDegrees * MathF.PI / 180f);
        Vector3 EdgeNormal(int i)
        {
            var d = pts[(i + 1) % count] - pts[i];
            return Vector3.Normalize(new Vector3(d.Y, -d.X, 0));
        }
        Vector3 EndNormal(int edge, int neighbour)
        {
            var own = EdgeNormal(edge);
            var other = EdgeNormal(neighbour);
            return Vector3.Dot(own, other) >= smoothCos ? Vector3.Normalize(own + other) : own;
        }
        for (int i = 0; i < count; i++)
        {
            var a = pts[i];
            var c = pts[(i + 1) % count];
            var na = EndNormal(i, (i - 1 + count) % count);
            var nc = EndNormal(i, (i + 1) % count);
            int v0 = b.Add(new Vector3(a, front), na);
            int v1 = b.Add(new Vector3(c, front), nc);
            int v2 = b.Add(new Vector3(c, back), nc);
            int v3 = b.Add(new Vector3(a, back), na);
            b.QuadTris(v0, v1, v2, v3);
        }
        return b.Done();
    }

    /// <summary>The outline's inside as one flat face at z = 0 facing −z (towards a camera looking along +z).</summary>
    public static MeshData Face(IReadOnlyList<Vector2> outline)
    {
        var pts = Clean(outline);
        var b = new MeshBuffer();
        if (pts.Count < 3) return b.Done();
        if (SignedArea(pts) < 0) pts.Reverse();
        var tris = Triangulate(pts);
        foreach (var p in pts) b.Add(new Vector3(p, 0f), -Vector3.UnitZ);
        for (int t = 0; t < tris.Count; t += 3) b.Tri(tris[t], tris[t + 1], tris[t + 2]);
        return b.Done();
    }

    /// <summary>The outline without repeated points (a closing point equal to the first included).</summary>
    private static List<Vector2> Clean(IReadOnlyList<Vector2> outline)
    {
        var pts = new List<Vector2>(outline.Count);
        foreach (var p in outline)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
        while (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        return pts;
    }

    private static float SignedArea(List<Vector2> pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2f;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Ear clipping of a counter-clockwise outline: indices into it, three a triangle.</summary>
    private static List<int> Triangulate(List<Vector2> pts)
    {
        var left = Enumerable.Range(0, pts.Count).ToList();
        var tris = new List<int>();
        int guard = 0;
        while (left.Count > 3 && guard++ < pts.Count * pts.Count)
        {
            bool clipped = false;
            for (int i = 0; i < left.Count; i++)
            {
                int ia = left[(i - 1 + left.Count) % left.Count], ib = left[i], ic = left[(i + 1) % left.Count];
                var a = pts[ia]; var b = pts[ib]; var c = pts[ic];
                if (Cross(a, b, c) <= 1e-9f) continue; // a reflex corner is no ear
                bool empty = true;
                foreach (int j in left)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    var p = pts[j];
                    if (Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0) { empty = false; break; }
                }
                if (!empty) continue;
                tris.Add(ia); tris.Add(ib); tris.Add(ic);
                left.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not a simple outline: keep what was cut
        }
        if (left.Count == 3) { tris.Add(left[0]); tris.Add(left[1]); tris.Add(left[2]); }
        return tris;
    }
}
