using System.Numerics;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Tweening;

// Starting tweens of any value read and written through a getter and a setter. The node forms
// (MoveTo, ScaleTo, PathTo, ...) are in NodeTweens; UI types add their own on top of these.
public abstract partial class Tween
{
    /// <summary>Tweens a float from what <paramref name="getter"/> reads at the start to <paramref name="end"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new ValueTween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    /// <summary>Tweens a double (a count shown on screen, say) from what <paramref name="getter"/> reads at the start.</summary>
    public static ValueTween<double> To(Func<double> getter, Action<double> setter, double end, float duration) =>
        Register(new ValueTween<double>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<ColorF> To(Func<ColorF> getter, Action<ColorF> setter, ColorF end, float duration) =>
        Register(new ValueTween<ColorF>(getter, setter, end, duration, ColorF.Lerp));

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, handing every value to <paramref name="onValue"/>.</summary>
    public static ValueTween<double> Number(double from, double to, float duration, Action<double> onValue) =>
        To(() => from, onValue, to, duration);

    /// <summary>
    /// Shakes a vector value around where it is when the shake starts and puts it back exactly at
    /// the end. <paramref name="vibrato"/> is steps per second, <paramref name="randomness"/> the
    /// most a step's direction strays from straight back, in degrees (0..180).
    /// </summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Register(new ShakeTween(getter, setter, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>
    /// A new, empty sequence. Lay it out at once (Append, Join, ...): like any tween it starts at
    /// the next tween update, and a started sequence takes nothing more.
    /// </summary>
    public static Sequence NewSequence() => Register(new Sequence());

    /// <summary>Hands a new tween to the current world's tween system; it runs from the next tween update.</summary>
    internal static T Register<T>(T tween) where T : Tween
    {
        var world = World.Current;
        if (world is null)
        {
            // Without a world there is no clock to run on; the tween stays inert rather than throw
            // into game code that only wanted something to move.
            Log.Error($"{tween} was made with no world running; it will never run");
            return tween;
        }
        world.GetSystem<TweenSystem>().Add(tween);
        return tween;
    }
}
