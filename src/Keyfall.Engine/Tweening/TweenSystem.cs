using Keyfall.Engine.Hosting;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Tweening;

/// <summary>
/// Runs every tween of the world, once per frame after the components' late updates. A tween
/// made during a frame joins the running list at the start of the next walk: one made in an
/// update runs in the same frame, one made from another tween's callback runs from the next frame.
/// Finished and killed tweens leave the list at the end of the walk, so callbacks may start, kill
/// or complete any tween without breaking the walk. Hiding a target's object does not pause its
/// tweens (a box scaled to nothing and hidden at once still finishes); destroying it kills them.
/// </summary>
public sealed class TweenSystem : IWorldSystem
{
    private static readonly Random s_defaultRandom = new();
    private static readonly Func<Random> s_default = () => s_defaultRandom;
    private static Func<Random> s_randomSource = s_default;

    private readonly List<Tween> _running = new();
    private readonly List<Tween> _added = new();

    static TweenSystem()
    {
        ProcessReset.Register(typeof(TweenSystem), () => s_randomSource = s_default);
    }

    /// <summary>
    /// Where shakes draw their random directions. The game points it at its own random source,
    /// so a seeded run shakes the same way every time.
    /// </summary>
    public static Func<Random> RandomSource
    {
        get => s_randomSource;
        set => s_randomSource = value ?? s_default;
    }

    /// <summary>The current world's tween system, or null when no world is running.</summary>
    public static TweenSystem? Current => World.Current?.GetSystem<TweenSystem>();

    /// <summary>Top-level tweens that will still run (tweens inside sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _running) if (RunsOnItsOwn(t)) n++;
            foreach (var t in _added) if (RunsOnItsOwn(t)) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        if (tween.IsRegistered) return;
        tween.IsRegistered = true;
        _added.Add(tween);
    }

    public void LateUpdate()
    {
        var clock = World.Current?.Time;
        if (clock is null) return;
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }

        // Index walk over a list that only changes outside it; tweens made during the walk wait in _added.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!RunsOnItsOwn(t)) continue;
            t.Step(t.IsUnscaled ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }

        _running.RemoveAll(static t => !RunsOnItsOwn(t));
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; answers how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        var matches = new List<Tween>();
        Collect(_running, target, matches);
        Collect(_added, target, matches);
        foreach (var t in matches) t.Kill(complete);
        return matches.Count;
    }

    /// <summary>Whether a top-level tween of <paramref name="target"/> is still active.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _running)
            if (RunsOnItsOwn(t) && ReferenceEquals(t.Target, target)) return true;
        foreach (var t in _added)
            if (RunsOnItsOwn(t) && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Kills every tween (a level or a test being torn down).</summary>
    public void KillAll(bool complete = false)
    {
        var all = new List<Tween>(_running.Count + _added.Count);
        all.AddRange(_running);
        all.AddRange(_added);
        foreach (var t in all)
            if (RunsOnItsOwn(t)) t.Kill(complete);
    }

    private static void Collect(List<Tween> list, object target, List<Tween> into)
    {
        foreach (var t in list)
            if (RunsOnItsOwn(t) && ReferenceEquals(t.Target, target)) into.Add(t);
    }

    /// <summary>Still running and not driven by a sequence: the system steps it, counts it and kills it.</summary>
    private static bool RunsOnItsOwn(Tween t) => t.IsActive && t.Sequence is null;
}
