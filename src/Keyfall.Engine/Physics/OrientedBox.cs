using System.Numerics;
using Keyfall.Engine.Mathx;

namespace Keyfall.Engine.Physics;

/// <summary>
/// A box in world space: a centre, three unit axes and the half size along each. Volumes turn and
/// scale with their node, so every test works on these rather than on axis-aligned boxes.
/// </summary>
public readonly struct OrientedBox
{
    // Two boxes must interpenetrate by more than this to count as touching, so neighbours laid
    // face to face (a row of planks, a layer of boxes) do not flicker in and out of contact.
    private const float Contact = 1e-5f;

    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 Extents;

    public OrientedBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 extents)
    {
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Extents = extents;
    }

    /// <summary>A box with <paramref name="center"/> and <paramref name="size"/> in the local frame of <paramref name="localToWorld"/>.</summary>
    public static OrientedBox FromLocal(in Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        var c = Vector3.Transform(center, localToWorld);
        var ax = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        var ay = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
        var az = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33);
        float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
        var half = Vector3.Abs(size) * 0.5f;
        return new OrientedBox(c,
            lx > 1e-12f ? ax / lx : Vector3.UnitX,
            ly > 1e-12f ? ay / ly : Vector3.UnitY,
            lz > 1e-12f ? az / lz : Vector3.UnitZ,
            new Vector3(half.X * lx, half.Y * ly, half.Z * lz));
    }

    /// <summary>The smallest axis-aligned box around this one.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        var r = Vector3.Abs(AxisX) * Extents.X + Vector3.Abs(AxisY) * Extents.Y + Vector3.Abs(AxisZ) * Extents.Z;
        min = Center - r;
        max = Center + r;
    }

    public bool Contains(Vector3 point)
    {
        var d = point - Center;
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= Extents.X
            && MathF.Abs(Vector3.Dot(d, AxisY)) <= Extents.Y
            && MathF.Abs(Vector3.Dot(d, AxisZ)) <= Extents.Z;
    }

    /// <summary>Separating-axis test over the 15 candidate axes of two boxes.</summary>
    public bool Overlaps(in OrientedBox b)
    {
        Span<Vector3> A = stackalloc Vector3[3] { AxisX, AxisY, AxisZ };
        Span<Vector3> B = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ea = stackalloc float[3] { Extents.X, Extents.Y, Extents.Z };
        Span<float> eb = stackalloc float[3] { b.Extents.X, b.Extents.Y, b.Extents.Z };
        Span<float> R = stackalloc float[9];
        Span<float> AbsR = stackalloc float[9];
        var d = b.Center - Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, A[0]), Vector3.Dot(d, A[1]), Vector3.Dot(d, A[2]) };

        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                R[i * 3 + j] = Vector3.Dot(A[i], B[j]);
                // The small bias keeps near-parallel edge pairs from producing a false separation.
                AbsR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + 1e-6f;
            }

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * AbsR[i * 3] + eb[1] * AbsR[i * 3 + 1] + eb[2] * AbsR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb - Contact) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * AbsR[j] + ea[1] * AbsR[3 + j] + ea[2] * AbsR[6 + j];
            float tj = t[0] * R[j] + t[1] * R[3 + j] + t[2] * R[6 + j];
            if (MathF.Abs(tj) > ra + eb[j] - Contact) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * AbsR[i2 * 3 + j] + ea[i2] * AbsR[i1 * 3 + j];
                float rb = eb[j1] * AbsR[i * 3 + j2] + eb[j2] * AbsR[i * 3 + j1];
                float tl = t[i2] * R[i1 * 3 + j] - t[i1] * R[i2 * 3 + j];
                // No contact margin here: for near-parallel edges both radii shrink to nothing.
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Distance along the ray to where it enters the box. A ray that starts inside the box does not
    /// hit it (a camera inside a volume sees past it), nor does one that points away.
    /// </summary>
    public bool Raycast(in Ray ray, out float distance)
    {
        distance = 0;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var d = Center - ray.Origin;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
            float ext = i == 0 ? Extents.X : i == 1 ? Extents.Y : Extents.Z;
            float e = Vector3.Dot(axis, d);
            float f = Vector3.Dot(axis, ray.Direction);
            if (MathF.Abs(f) > 1e-9f)
            {
                float t1 = (e - ext) / f, t2 = (e + ext) / f;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > tMin) tMin = t1;
                if (t2 < tMax) tMax = t2;
                if (tMin > tMax) return false;
            }
            else if (MathF.Abs(e) > ext) return false; // parallel to this slab and outside it
        }
        if (tMin < 0) return false;
        distance = tMin;
        return true;
    }
}
