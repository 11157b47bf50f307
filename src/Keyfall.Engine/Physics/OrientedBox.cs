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

    /// <summary>Exactly the same box (a volume that has not moved since the last step).</summary>
    internal bool SameAs(in OrientedBox o) =>
        Center == o.Center && Extents == o.Extents && AxisX == o.AxisX && AxisY == o.AxisY && AxisZ == o.AxisZ;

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

    /// <summary>Whether the box's axes are the world axes, so its bounds are the box itself.</summary>
    public bool IsAxisAligned =>
        MathF.Abs(AxisX.X) > 0.999999f && MathF.Abs(AxisY.Y) > 0.999999f && MathF.Abs(AxisZ.Z) > 0.999999f;

    /// <summary>Overlap of two boxes whose axes are the world axes (cheap and exact for them).</summary>
    public static bool AlignedOverlap(in OrientedBox a, in OrientedBox b)
    {
        var d = Vector3.Abs(b.Center - a.Center);
        var r = a.Extents + b.Extents - new Vector3(Contact);
        return d.X < r.X && d.Y < r.Y && d.Z < r.Z;
    }

    /// <summary>Separating-axis test over the 15 candidate axes of two boxes.</summary>
    public bool Overlaps(in OrientedBox b)
    {
        float a0 = Extents.X, a1 = Extents.Y, a2 = Extents.Z;
        float b0 = b.Extents.X, b1 = b.Extents.Y, b2 = b.Extents.Z;

        // Rotation of b in a's frame, and the centre offset in a's frame.
        float r00 = Vector3.Dot(AxisX, b.AxisX), r01 = Vector3.Dot(AxisX, b.AxisY), r02 = Vector3.Dot(AxisX, b.AxisZ);
        float r10 = Vector3.Dot(AxisY, b.AxisX), r11 = Vector3.Dot(AxisY, b.AxisY), r12 = Vector3.Dot(AxisY, b.AxisZ);
        float r20 = Vector3.Dot(AxisZ, b.AxisX), r21 = Vector3.Dot(AxisZ, b.AxisY), r22 = Vector3.Dot(AxisZ, b.AxisZ);
        var d = b.Center - Center;
        float t0 = Vector3.Dot(d, AxisX), t1 = Vector3.Dot(d, AxisY), t2 = Vector3.Dot(d, AxisZ);

        // The small bias keeps near-parallel edge pairs from producing a false separation.
        const float bias = 1e-6f;
        float q00 = MathF.Abs(r00) + bias, q01 = MathF.Abs(r01) + bias, q02 = MathF.Abs(r02) + bias;
        float q10 = MathF.Abs(r10) + bias, q11 = MathF.Abs(r11) + bias, q12 = MathF.Abs(r12) + bias;
        float q20 = MathF.Abs(r20) + bias, q21 = MathF.Abs(r21) + bias, q22 = MathF.Abs(r22) + bias;

        // Faces of a, then faces of b: these carry the contact margin.
        if (MathF.Abs(t0) > a0 + b0 * q00 + b1 * q01 + b2 * q02 - Contact) return false;
        if (MathF.Abs(t1) > a1 + b0 * q10 + b1 * q11 + b2 * q12 - Contact) return false;
        if (MathF.Abs(t2) > a2 + b0 * q20 + b1 * q21 + b2 * q22 - Contact) return false;
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a0 * q00 + a1 * q10 + a2 * q20 + b0 - Contact) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a0 * q01 + a1 * q11 + a2 * q21 + b1 - Contact) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a0 * q02 + a1 * q12 + a2 * q22 + b2 - Contact) return false;

        // Edge pairs: no margin here, since for near-parallel edges both radii shrink to nothing.
        if (MathF.Abs(t2 * r10 - t1 * r20) > a1 * q20 + a2 * q10 + b1 * q02 + b2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > a1 * q21 + a2 * q11 + b0 * q02 + b2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a1 * q22 + a2 * q12 + b0 * q01 + b1 * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > a0 * q20 + a2 * q00 + b1 * q12 + b2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a0 * q21 + a2 * q01 + b0 * q12 + b2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a0 * q22 + a2 * q02 + b0 * q11 + b1 * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > a0 * q10 + a1 * q00 + b1 * q22 + b2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a0 * q11 + a1 * q01 + b0 * q22 + b2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a0 * q12 + a1 * q02 + b0 * q21 + b1 * q20) return false;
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
