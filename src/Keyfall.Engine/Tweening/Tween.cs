using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Tweening;

/// <summary>
/// A running change of some value over time. A tween waits its delay, then starts: it reads its
/// start value, runs its start action, and from then on writes its value and runs its update
/// action every frame until its duration has passed; it then writes the exact end value and runs
/// its completion action once. Killing it stops it where it is and skips the completion action
/// unless asked to complete.
/// </summary>
public abstract partial class Tween
{
    // A run of frames of 1/60 s does not add up to an exact number of seconds in floats; a tween
    // due "now" must not wait one more frame for a rounding crumb.
    internal const float TimeEpsilon = 1e-5f;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private float _time;

    protected Tween(float duration)
    {
        Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
    }

    /// <summary>Seconds from start to end, delay not counted.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Runs on unscaled time, so a time scale of 0 does not stop it.</summary>
    public bool IsUnscaled { get; private set; }
    /// <summary>What the tween works on; killed with <see cref="TweenSystem.KillTweensOf"/>, and
    /// killed by itself when the target's scene object is destroyed.</summary>
    public object? Target { get; private set; }
    /// <summary>The sequence that drives this tween, if it was put into one.</summary>
    public Sequence? Sequence { get; internal set; }

    public bool IsStarted { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Neither complete nor killed: it will still write its value.</summary>
    public bool IsActive => !IsKilled && !IsComplete;
    /// <summary>Active and past its delay: its value is being written now.</summary>
    public bool IsPlaying => IsActive && IsStarted;
    /// <summary>Seconds run since the start (after the delay), at most the duration.</summary>
    public float Elapsed => Math.Clamp(_time - Delay, 0f, Duration);

    /// <summary>The whole time this tween takes in a sequence: delay plus duration.</summary>
    internal float FullLength => Delay + Duration;
    internal bool IsRegistered;

    // ---- settings (the fluent forms are in TweenSettings) ----

    internal void SetEaseCore(Ease ease) => Ease = ease;
    internal void SetUnscaledCore(bool unscaled) => IsUnscaled = unscaled;
    internal void SetTargetCore(object? target) => Target = target;
    internal void OnStartCore(Action? action) => _onStart = action;
    internal void OnUpdateCore(Action? action) => _onUpdate = action;
    internal void OnCompleteCore(Action? action) => _onComplete = action;

    internal void SetDelayCore(float delay)
    {
        if (IsStarted || Sequence is not null)
        {
            Log.Warning($"The delay of {this} is set before it starts and before it goes into a sequence");
            return;
        }
        Delay = float.IsNaN(delay) || delay < 0f ? 0f : delay;
    }

    // ---- stopping ----

    /// <summary>
    /// Stops the tween where it is. The completion action does not run, unless
    /// <paramref name="complete"/> is set: then the tween jumps to its end value first (starting
    /// itself if it had not started) and runs its completion action.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (Sequence is not null)
        {
            Log.Warning($"{this} runs inside a sequence; stop the sequence instead");
            return;
        }
        if (complete)
        {
            _time = Delay + Duration;
            Evaluate(forceDone: true);
        }
        MarkKilled();
    }

    /// <summary>Marks a tween dead without any callback (its target went away).</summary>
    internal void Abandon() => MarkKilled();

    private void MarkKilled()
    {
        if (IsKilled) return;
        IsKilled = true;
        OnKilled();
    }

    /// <summary>Called once when the tween is killed, by any means.</summary>
    private protected virtual void OnKilled() { }

    // ---- running ----

    /// <summary>Moves this tween's clock on by <paramref name="dt"/> seconds and applies it.</summary>
    internal void Step(float dt)
    {
        if (!IsActive) return;
        _time += dt;
        Evaluate(forceDone: false);
    }

    /// <summary>Puts this tween's clock at <paramref name="time"/> (a sequence drives it so).</summary>
    internal void GoTo(float time, bool forceDone)
    {
        if (!IsActive) return;
        _time = time;
        Evaluate(forceDone);
    }

    private void Evaluate(bool forceDone)
    {
        if (TargetIsGone())
        {
            // The object went away under the tween: nothing left to write, nobody to tell.
            MarkKilled();
            return;
        }
        if (!IsStarted)
        {
            if (!forceDone && _time < Delay - TimeEpsilon) return;
            IsStarted = true;
            try { ReadStartValues(); }
            catch (Exception ex) { Fail(ex, "start value"); return; }
            Invoke(_onStart, "start action");
            if (!IsActive) return;
        }

        float run = Math.Max(0f, _time - Delay);
        bool done = forceDone || run >= Duration - TimeEpsilon;
        // No delegate here: this runs for every tween every frame and must not allocate.
        try { Advance(done ? Duration : run, done); }
        catch (Exception ex) { Fail(ex, "update"); return; }
        Invoke(_onUpdate, "update action");
        if (!done || !IsActive) return;
        IsComplete = true;
        Invoke(_onComplete, "completion action");
    }

    /// <summary>Reads the value the tween starts from; runs once, at the first update.</summary>
    protected virtual void ReadStartValues() { }

    /// <summary>
    /// Writes the value for <paramref name="run"/> seconds after the start; <paramref name="done"/>
    /// means the end, which must be written exactly. By default the ease is applied to the linear
    /// progress and <see cref="Apply"/> writes it.
    /// </summary>
    protected virtual void Advance(float run, bool done)
    {
        float p = done || Duration <= 0f ? 1f : run / Duration;
        Apply(done ? 1f : EaseFunctions.Evaluate(Ease, p), done);
    }

    /// <summary>Writes the value for an eased progress (0 start, 1 end; the back curves overshoot).</summary>
    protected virtual void Apply(float eased, bool done) { }

    private bool TargetIsGone() => Target switch
    {
        Node n => n.Owner.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    private void Fail(Exception ex, string what)
    {
        // A tween that cannot read or write its value would fail every frame; it stops here.
        Log.Exception(ex, $"Tween {what} of {this}");
        MarkKilled();
    }

    private void Invoke(Action? action, string what)
    {
        if (action is not null) World.Guard(action, this, what);
    }

    public override string ToString() => Target is null ? GetType().Name : $"{GetType().Name} on {Target}";
}
