using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Tweening;

/// <summary>
/// Makes tweens and hands them to the current world's tween system: a value through a getter and
/// a setter, a sequence, and the node moves and scales the screens use. A tween made with no
/// world running is still returned but never runs.
/// </summary>
public static class Tweens
{
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Run(new ValueTween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<double> To(Func<double> getter, Action<double> setter, double end, float duration) =>
        Run(new ValueTween<double>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Run(new ValueTween<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Run(new ValueTween<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<ColorF> To(Func<ColorF> getter, Action<ColorF> setter, ColorF end, float duration) =>
        Run(new ValueTween<ColorF>(getter, setter, end, duration, static (a, b, t) => ColorF.Lerp(a, b, t)));

    public static Sequence Sequence() => Run(new Sequence());

    /// <summary>Moves the node's local position.</summary>
    public static ValueTween<Vector3> DOLocalMove(this Node node, Vector3 end, float duration) =>
        To(() => node.LocalPosition, v => node.LocalPosition = v, end, duration).SetTarget(node);

    /// <summary>Moves the node's world position.</summary>
    public static ValueTween<Vector3> DOMove(this Node node, Vector3 end, float duration) =>
        To(() => node.Position, v => node.Position = v, end, duration).SetTarget(node);

    public static ValueTween<Vector3> DOScale(this Node node, Vector3 end, float duration) =>
        To(() => node.LocalScale, v => node.LocalScale = v, end, duration).SetTarget(node);

    public static ValueTween<Vector3> DOScale(this Node node, float end, float duration) =>
        DOScale(node, new Vector3(end), duration);

    /// <summary>Kills every tween whose target is <paramref name="target"/>; answers how many.</summary>
    public static int Kill(object target, bool complete = false) =>
        TweenSystem.Current?.KillTweensOf(target, complete) ?? 0;

    private static T Run<T>(T tween) where T : Tween
    {
        TweenSystem.Current?.Add(tween);
        return tween;
    }
}
