namespace Keyfall.Engine.Tweening;

/// <summary>
/// The fluent settings of a tween. Each returns the tween itself so settings chain after the
/// call that made it: <c>node.MoveTo(p, 0.5f).SetEase(Ease.Linear).OnComplete(Land)</c>.
/// An action set again replaces the one before.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>Waits this many seconds before starting (set before it starts or joins a sequence).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Runs on unscaled time, so pausing the game by its time scale does not stop it.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.SetUnscaledCore(unscaled);
        return tween;
    }

    /// <summary>What the tween works on: <see cref="TweenSystem.KillTweensOf"/> finds it by this, and
    /// it dies with the target's scene object.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>Runs once when the tween starts: after its delay, right after it read its start value.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.OnStartCore(action);
        return tween;
    }

    /// <summary>Runs every time the tween writes its value, the last time included.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.OnUpdateCore(action);
        return tween;
    }

    /// <summary>Runs once, after the exact end value is written. Killing the tween skips it.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.OnCompleteCore(action);
        return tween;
    }
}
