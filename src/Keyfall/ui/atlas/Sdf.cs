using System.Numerics;

namespace Keyfall.UI;

/// <summary>A shape as a signed distance in pixels: negative inside, positive outside.</summary>
internal delegate float Sdf(float x, float y);

/// <summary>
/// The shapes the game's UI art is drawn from. Each is a distance field, so every edge is
/// anti-aliased for free and shapes combine by plain min / max (union, cut, intersection).
/// </summary>
internal static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        // Scaled-circle distance: exact on the axes, close enough elsewhere for round art.
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        float k = MathF.Sqrt(dx * dx + dy * dy);
        return (k - 1f) * MathF.Min(rx, ry);
    };

    public static Sdf Ring(float cx, float cy, float r, float width)
    {
        var c = Circle(cx, cy, r);
        return (x, y) => MathF.Abs(c(x, y)) - width / 2f;
    }

    /// <summary>A rectangle from (x0, y0) to (x1, y1) with corner radius <paramref name="r"/>.</summary>
    public static Sdf RoundRect(float x0, float y0, float x1, float y1, float r)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        float hx = (x1 - x0) / 2 - r, hy = (y1 - y0) / 2 - r;
        return (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    /// <summary>A line from a to b with round ends, <paramref name="width"/> across.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float width) => (x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float len2 = dx * dx + dy * dy;
        float h = len2 <= 0 ? 0 : Math.Clamp((px * dx + py * dy) / len2, 0f, 1f);
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey) - width / 2f;
    };

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Sdf Polygon(params Vector2[] p) => (x, y) =>
    {
        var q = new Vector2(x, y);
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            var a = p[j];
            var b = p[i];
            var e = b - a;
            var w = q - a;
            float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * h).LengthSquared());
            if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    };

    /// <summary>The corners of an n-pointed star, first point straight up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points = 5)
    {
        var list = new Vector2[points * 2];
        for (int i = 0; i < list.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            list[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return list;
    }

    /// <summary>A circular arc band of <paramref name="width"/> around (cx, cy) from angle a0 to a1 (radians, clockwise on screen).</summary>
    public static Sdf Arc(float cx, float cy, float r, float width, float a0, float a1)
    {
        float mid = (a0 + a1) / 2, half = (a1 - a0) / 2;
        return (x, y) =>
        {
            float ang = MathF.Atan2(y - cy, x - cx);
            float rel = Wrap(ang - mid);
            if (MathF.Abs(rel) <= half)
                return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width / 2;
            // Beyond the ends: round caps.
            float e = rel > 0 ? a1 : a0;
            float ex = cx + r * MathF.Cos(e), ey = cy + r * MathF.Sin(e);
            return MathF.Sqrt((x - ex) * (x - ex) + (y - ey) * (y - ey)) - width / 2;
        };
    }

    public static Sdf Union(params Sdf[] s) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(x, y));
        return d;
    };

    /// <summary><paramref name="a"/> with <paramref name="cut"/> taken away.</summary>
    public static Sdf Cut(Sdf a, Sdf cut) => (x, y) => MathF.Max(a(x, y), -cut(x, y));

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>The shape grown (positive) or shrunk (negative) by <paramref name="by"/> pixels.</summary>
    public static Sdf Grow(Sdf a, float by) => (x, y) => a(x, y) - by;

    /// <summary>The shape moved by (dx, dy).</summary>
    public static Sdf Offset(Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>The shape turned by <paramref name="radians"/> about (cx, cy).</summary>
    public static Sdf Rotate(Sdf a, float cx, float cy, float radians)
    {
        float c = MathF.Cos(-radians), s = MathF.Sin(-radians);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + dx * c - dy * s, cy + dx * s + dy * c);
        };
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }
}
