using System.Numerics;

namespace Keyfall.Engine.Animation;

/// <summary>Keys of one property of one node (by child path from the animated object; "" is the object itself).</summary>
public sealed class ClipCurve
{
    private readonly List<(float Time, Vector3 Value)> _keys = new();

    internal ClipCurve(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public int KeyCount => _keys.Count;

    internal void AddKey(float time, Vector3 value)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        _keys.Insert(i, (time, value));
    }

    /// <summary>The value at a time: linear between keys (Active steps), held before the first and after the last.</summary>
    public Vector3 Evaluate(float time)
    {
        if (_keys.Count == 0) return Vector3.Zero;
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var (t0, v0) = _keys[hi - 1];
        var (t1, v1) = _keys[hi];
        if (Property == AnimatedProperty.Active || t1 <= t0) return time >= t1 ? v1 : v0;
        return Vector3.Lerp(v0, v1, (time - t0) / (t1 - t0));
    }
}
