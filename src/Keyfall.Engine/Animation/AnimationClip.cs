using System.Numerics;

namespace Keyfall.Engine.Animation;

/// <summary>
/// A clip authored in code: keyed local position, rotation, scale and visibility of child nodes
/// by path, and events at set times. Clips are shared by every object that plays them.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();
    internal readonly List<AnimationEvent> EventList = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<ClipCurve> Curves => _curves;
    /// <summary>Events in time order (equal times keep the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => EventList;

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Keys(path, AnimatedProperty.LocalPosition, keys);
    public AnimationClip Rotation(string path, params (float Time, Vector3 EulerDegrees)[] keys) => Keys(path, AnimatedProperty.LocalRotation, keys);
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Keys(path, AnimatedProperty.LocalScale, keys);

    public AnimationClip Active(string path, params (float Time, bool Value)[] keys)
    {
        var curve = CurveFor(path, AnimatedProperty.Active);
        foreach (var (t, v) in keys) curve.AddKey(t, v ? Vector3.One : Vector3.Zero);
        return this;
    }

    /// <summary>An event with an int value.</summary>
    public AnimationClip Event(float time, int value, string function = AnimationEvent.DefaultFunction) =>
        AddEvent(new AnimationEvent(time, function, value));

    /// <summary>An event without a value.</summary>
    public AnimationClip Event(float time, string function = AnimationEvent.DefaultFunction) =>
        AddEvent(new AnimationEvent(time, function, null));

    private AnimationClip AddEvent(AnimationEvent e)
    {
        int i = EventList.Count;
        while (i > 0 && EventList[i - 1].Time > e.Time) i--;
        EventList.Insert(i, e);
        return this;
    }

    private AnimationClip Keys(string path, AnimatedProperty property, (float, Vector3)[] keys)
    {
        var curve = CurveFor(path, property);
        foreach (var (t, v) in keys) curve.AddKey(t, v);
        return this;
    }

    private ClipCurve CurveFor(string path, AnimatedProperty property)
    {
        foreach (var c in _curves)
            if (c.Path == path && c.Property == property) return c;
        var curve = new ClipCurve(path, property);
        _curves.Add(curve);
        return curve;
    }

    public override string ToString() => Name;
}
