using System.Numerics;
using Keyfall.Engine.Scene;

namespace Keyfall.Core;

/// <summary>A placement: position, Euler angles in degrees and scale.</summary>
public sealed class PointData
{
    public Vector3 pos;
    public Vector3 euler;
    public Vector3 scale;

    public PointData()
    {
        pos = Vector3.Zero;
        euler = Vector3.Zero;
        scale = Vector3.One;
    }

    /// <summary>Position and angles only; the scale stays zero.</summary>
    public PointData(Vector3 pos, Vector3 euler)
    {
        this.pos = pos;
        this.euler = euler;
    }

    public PointData(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        this.pos = pos;
        this.euler = euler;
        this.scale = scale;
    }

    /// <summary>The model's local placement, or its world placement (with the lossy scale).</summary>
    public PointData(Node model, bool local)
    {
        if (local)
        {
            pos = model.LocalPosition;
            euler = model.LocalEulerAngles;
            scale = model.LocalScale;
        }
        else
        {
            pos = model.Position;
            euler = model.EulerAngles;
            scale = model.LossyScale;
        }
    }

    public void SetPos(Vector3 p) => pos = p;
    public void SetEuler(Vector3 e) => euler = e;

    public void SetData(PointData other)
    {
        pos = other.pos;
        euler = other.euler;
        scale = other.scale;
    }

    public void Reset()
    {
        pos = Vector3.Zero;
        euler = Vector3.Zero;
        scale = Vector3.One;
    }
}
