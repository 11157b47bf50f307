using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Tweening;

/// <summary>
/// Turns a node to Euler angles (world or local), each axis the short way round: an axis never
/// turns more than half a turn, so a box flying to its slot never spins a full circle.
/// </summary>
public sealed class EulerTween : Tween
{
    private readonly Node _node;
    private readonly bool _local;
    private Vector3 _start;
    private Vector3 _delta;

    internal EulerTween(Node node, Vector3 endEuler, bool local, float duration) : base(duration)
    {
        _node = node;
        _local = local;
        EndValue = endEuler;
    }

    public Vector3 EndValue { get; }

    protected override void ReadStartValues()
    {
        _start = _local ? _node.LocalEulerAngles : _node.EulerAngles;
        _delta = new Vector3(
            Euler.DeltaAngle(_start.X, EndValue.X),
            Euler.DeltaAngle(_start.Y, EndValue.Y),
            Euler.DeltaAngle(_start.Z, EndValue.Z));
    }

    protected override void Apply(float eased, bool done)
    {
        var e = done ? EndValue : _start + _delta * eased;
        if (_local) _node.LocalEulerAngles = e;
        else _node.EulerAngles = e;
    }
}
