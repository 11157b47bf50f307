using System.Numerics;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Tweening;

/// <summary>
/// Moves a node's world position along a Catmull-Rom curve in full 3D: from where the node is
/// when the tween starts, through every waypoint in order, ending exactly on the last one. The
/// node moves at a steady speed along the curve (the curve's length is sampled
/// <see cref="Resolution"/> times per segment), and the ease shapes progress over the whole
/// duration. Eases that overshoot stop at the ends of the path.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Node _node;
    private readonly Vector3[] _waypoints;
    private Vector3[] _points = [];
    private float[] _lengths = [];

    internal PathTween(Node node, ReadOnlySpan<Vector3> waypoints, float duration, int resolution) : base(duration)
    {
        _node = node;
        _waypoints = waypoints.ToArray();
        Resolution = Math.Max(1, resolution);
    }

    public IReadOnlyList<Vector3> Waypoints => _waypoints;
    /// <summary>Length table samples per segment between two points.</summary>
    public int Resolution { get; }
    /// <summary>The sampled length of the curve, known once the tween has started.</summary>
    public float PathLength => _lengths.Length == 0 ? 0f : _lengths[^1];

    protected override void ReadStartValues()
    {
        _points = new Vector3[_waypoints.Length + 1];
        _points[0] = _node.Position;
        _waypoints.CopyTo(_points, 1);

        int segments = _points.Length - 1;
        _lengths = new float[segments * Resolution + 1];
        var prev = _points[0];
        for (int j = 1; j < _lengths.Length; j++)
        {
            var p = PointAt((j - 1) / Resolution, ((j - 1) % Resolution + 1) / (float)Resolution);
            _lengths[j] = _lengths[j - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    protected override void Apply(float eased, bool done)
    {
        if (_points.Length < 2) return;
        if (done)
        {
            _node.Position = _points[^1];
            return;
        }
        _node.Position = PointAtDistance(Math.Clamp(eased, 0f, 1f) * PathLength);
    }

    private Vector3 PointAtDistance(float d)
    {
        // The last sample at or before d, found by halving; then linear between the two samples.
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid;
            else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span <= 0f ? 0f : Math.Clamp((d - _lengths[lo]) / span, 0f, 1f);
        int segment = lo / Resolution;
        float t = (lo % Resolution + f) / Resolution;
        if (segment >= _points.Length - 1) return _points[^1];
        return PointAt(segment, t);
    }

    /// <summary>The curve at parameter <paramref name="t"/> (0..1) of the segment from point i to point i + 1.</summary>
    private Vector3 PointAt(int i, float t)
    {
        int last = _points.Length - 1;
        var p1 = _points[i];
        var p2 = _points[i + 1];
        // Before the first point the curve is steered by the second point; past the last one by
        // the last point mirrored away from the one before it, so the path leaves and arrives straight.
        var p0 = i > 0 ? _points[i - 1] : _points[1];
        var p3 = i + 2 <= last ? _points[i + 2] : _points[last] + (_points[last] - _points[last - 1]);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1
            + (p2 - p0) * t
            + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2
            + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
