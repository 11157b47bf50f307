using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Animation;

/// <summary>
/// Advances every enabled animator on an active object once per frame, after the components'
/// late updates, on scaled time (or unscaled, per animator). Animators switched on during the walk
/// start next frame; one switched off during the walk is skipped.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly SlotList<Animator> _animators = new();
    private Animator[] _walk = Array.Empty<Animator>();

    public int Count => _animators.Count;

    internal void Register(Animator a) => _animators.Add(a);

    internal void Unregister(Animator a) => _animators.Remove(a);

    public void LateUpdate()
    {
        var clock = World.Current?.Time;
        if (clock is null || _animators.Count == 0) return;
        int n = _animators.Count;
        if (_walk.Length < n) _walk = new Animator[Math.Max(n, _walk.Length * 2)];
        _animators.CopyTo(_walk);
        for (int i = 0; i < n; i++)
        {
            var a = _walk[i];
            _walk[i] = null!;
            if (a.Slot < 0 || !a.IsActiveAndEnabled) continue;
            float dt = a.UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
            // Called straight rather than through a guard delegate, which would be garbage per animator per frame.
            try { a.Advance(dt); }
            catch (Exception ex) { Log.Exception(ex, $"Animator of {a}"); }
        }
    }
}
