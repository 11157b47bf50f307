using System.Numerics;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object, once per frame after the late updates.
/// Each frame: at most one transition is taken (from any state first, then from the playing
/// state, in the order they were added; the triggers it uses are consumed), the state's time
/// moves on, the clip's pose is written and the events passed are told, in time order, to every
/// <see cref="IAnimationEventReceiver"/> on the object. A receiver that moves the animator
/// (rewind, rebind, play) stops the rest of that frame's events. Hiding the object or switching
/// the animator off resets it (see <see cref="OnDisable"/>).
/// </summary>
public sealed class Animator : Component, ISlotted
{
    private AnimatorController? _controller;
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _pendingTriggers = new();
    private readonly Dictionary<string, Node?> _targets = new();
    private readonly List<AnimationEvent> _due = new();
    private readonly List<IAnimationEventReceiver> _receivers = new();
    private List<(string Path, AnimatedProperty Property, Vector3 Value)>? _defaults;
    private AnimatorState? _state;
    private float _stateTime;
    private float _eventCursor;
    private int _generation;
    internal int Slot = -1;
    int ISlotted.Slot { get => Slot; set => Slot = value; }
    private AnimationSystem? _system;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _defaults = null;
            _targets.Clear();
            ResetParameters();
            _state = null;
            _generation++;
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays on unscaled time (screens that animate while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public string? CurrentStateName => _state?.Name;
    public bool IsInState(string name) => _state?.Name == name;

    /// <summary>Seconds the current state has played (not wrapped for looping clips).</summary>
    public float StateTime => _stateTime;

    /// <summary>How far the current state has played: 1 is the end of its clip; a state without a clip counts as done.</summary>
    public float NormalizedTime
    {
        get
        {
            var len = _state?.Clip?.Length ?? 0f;
            return len > 0 ? _stateTime / len : 1f;
        }
    }

    // ---- parameters ----

    public void SetBool(string name, bool value)
    {
        if (_controller is null || !_controller.BoolDefaults.ContainsKey(name)) { Missing(name); return; }
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name)
    {
        if (_controller is null || !_controller.Triggers.Contains(name)) { Missing(name); return; }
        _pendingTriggers.Add(name);
    }

    public void ResetTrigger(string name) => _pendingTriggers.Remove(name);

    public bool IsTriggerSet(string name) => _pendingTriggers.Contains(name);

    private void Missing(string name) => Log.Warning($"Animator on {Owner?.Name} has no parameter {name}");

    private void ResetParameters()
    {
        _bools.Clear();
        _pendingTriggers.Clear();
        if (_controller is null) return;
        foreach (var (k, v) in _controller.BoolDefaults) _bools[k] = v;
    }

    // ---- control ----

    /// <summary>Back to the entry state at its start, with every parameter at its default; the entry pose shows at once.</summary>
    public void Rewind()
    {
        if (_controller is null) return;
        Bind();
        ResetParameters();
        EnterEntry();
    }

    /// <summary>
    /// Like <see cref="Rewind"/>, but first puts every animated property back to the value it had
    /// when the controller was first bound, and looks the animated children up afresh.
    /// </summary>
    public void Rebind()
    {
        if (_controller is null) return;
        Bind();
        RestoreBoundPose();
        ResetParameters();
        EnterEntry();
    }

    /// <summary>Jumps to a state at its start, keeping the parameters.</summary>
    public void Play(string stateName)
    {
        var state = _controller?.GetState(stateName);
        if (state is null) { Log.Warning($"Animator on {Owner?.Name} has no state {stateName}"); return; }
        Bind();
        Enter(state);
        Sample();
    }

    private void EnterEntry()
    {
        var entry = _controller!.EntryState is { } name ? _controller.GetState(name) : null;
        if (entry is null) { _state = null; _generation++; return; }
        Enter(entry);
        Sample();
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _stateTime = 0f;
        _eventCursor = -1f; // events at time 0 belong to the first frame of the state
        _generation++;
    }

    // ---- the frame ----

    internal void Advance(float dt)
    {
        if (_controller is null) return;
        Bind();
        if (_state is null)
        {
            if (_controller.EntryState is null) return;
            Enter(_controller.GetState(_controller.EntryState)!);
        }
        else TryTransition();

        var state = _state!;
        _stateTime += dt * Speed * state.Speed;
        Sample();
        TellEvents(state);
    }

    private void TryTransition()
    {
        foreach (var t in _controller!.AnyStateTransitions)
            if (t.To != _state!.Name && Holds(t)) { Take(t); return; }
        foreach (var t in _state!.Transitions)
        {
            if (t.ExitTime is float exit && NormalizedTime < exit) continue;
            if (Holds(t)) { Take(t); return; }
        }
    }

    // Conditions and events are walked as their arrays and lists: a foreach over a read-only
    // list boxes its enumerator, and every idle animator asks its transitions every frame.
    private bool Holds(AnimatorTransition t)
    {
        foreach (var c in t.ConditionArray)
        {
            if (_controller!.Triggers.Contains(c.Parameter))
            {
                if (_pendingTriggers.Contains(c.Parameter) != c.Wanted) return false;
            }
            else if (!_bools.TryGetValue(c.Parameter, out var v) || v != c.Wanted) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        foreach (var c in t.ConditionArray)
            if (c.Wanted) _pendingTriggers.Remove(c.Parameter);
        Enter(_controller!.GetState(t.To)!);
    }

    private void TellEvents(AnimatorState state)
    {
        var clip = state.Clip;
        float from = _eventCursor, to = _stateTime;
        _eventCursor = to;
        if (clip is null || clip.Events.Count == 0 || to <= from) return;

        // Walked by index and told through a static guard: a clip with events plays every frame.
        var events = clip.EventList;
        _due.Clear();
        if (!clip.Loop || clip.Length <= 0)
        {
            for (int i = 0; i < events.Count; i++)
                if (events[i].Time > from && events[i].Time <= to) _due.Add(events[i]);
        }
        else
        {
            int first = from < 0 ? 0 : (int)MathF.Floor(from / clip.Length);
            int last = (int)MathF.Floor(to / clip.Length);
            for (int k = first; k <= last; k++)
                for (int i = 0; i < events.Count; i++)
                {
                    float at = k * clip.Length + events[i].Time;
                    if (at > from && at <= to) _due.Add(events[i]);
                }
        }
        if (_due.Count == 0) return;

        // A receiver cannot make this animator tell events again before the walk ends (only the
        // animation system advances it), so the due list and the receiver list are walked as they are.
        int generation = _generation;
        for (int d = 0; d < _due.Count; d++)
        {
            if (generation != _generation || !IsActiveAndEnabled) break;
            var e = _due[d];
            Owner.CollectComponents(_receivers);
            foreach (var r in _receivers)
                World.Guard(static s => s.r.OnAnimationEvent(s.e), (r, e), r, "OnAnimationEvent");
            _receivers.Clear();
        }
        _due.Clear();
    }

    // ---- pose ----

    private void Bind()
    {
        if (_defaults is not null || _controller is null) return;
        _defaults = new();
        var seen = new HashSet<(string, AnimatedProperty)>();
        foreach (var state in _controller.States)
        {
            if (state.Clip is null) continue;
            foreach (var curve in state.Clip.Curves)
            {
                if (!seen.Add((curve.Path, curve.Property))) continue;
                var node = Target(curve.Path);
                if (node is null) continue;
                _defaults.Add((curve.Path, curve.Property, Read(node, curve.Property)));
            }
        }
    }

    private void Sample()
    {
        var clip = _state?.Clip;
        if (clip is null) return;
        float t = _stateTime;
        if (clip.Loop && clip.Length > 0) t %= clip.Length;
        else t = Math.Clamp(t, 0f, clip.Length);
        // By index: every playing animator samples every frame, and a foreach over the read-only
        // list would box its enumerator each time.
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
            Write(Target(curves[i].Path), curves[i].Property, curves[i].Evaluate(t));
    }

    private Node? Target(string path)
    {
        if (_targets.TryGetValue(path, out var node) && node is not null && !node.Owner.IsDestroyed) return node;
        node = Node.Find(path);
        _targets[path] = node;
        return node;
    }

    private static Vector3 Read(Node node, AnimatedProperty property) => property switch
    {
        AnimatedProperty.LocalPosition => node.LocalPosition,
        AnimatedProperty.LocalRotation => node.LocalEulerAngles,
        AnimatedProperty.LocalScale => node.LocalScale,
        _ => node.Owner.ActiveSelf ? Vector3.One : Vector3.Zero,
    };

    private static void Write(Node? node, AnimatedProperty property, Vector3 value)
    {
        if (node is null || node.Owner.IsDestroyed) return;
        switch (property)
        {
            case AnimatedProperty.LocalPosition: node.LocalPosition = value; break;
            case AnimatedProperty.LocalRotation: node.LocalEulerAngles = value; break;
            case AnimatedProperty.LocalScale: node.LocalScale = value; break;
            case AnimatedProperty.Active: node.Owner.SetActive(value.X > 0.5f); break;
        }
    }

    // Hiding an animated object (parking it in the pool) or switching its animator off forgets
    // where it was: parameters and state go back to their defaults at once, and the pose it was
    // bound with comes back when it is shown again. A room or box taken from the pool thus starts
    // with its door or lid closed, whatever it did before. Parameters set while it is hidden count.
    private bool _restorePoseOnEnable;

    protected override void OnEnable()
    {
        _system = World.GetSystem<AnimationSystem>();
        _system.Register(this);
        if (!_restorePoseOnEnable) return;
        _restorePoseOnEnable = false;
        RestoreBoundPose();
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        if (_controller is null) return;
        ResetParameters();
        _state = null;
        _generation++;
        _restorePoseOnEnable = _defaults is not null;
    }

    private void RestoreBoundPose()
    {
        if (_defaults is null) return;
        _targets.Clear();
        foreach (var (path, property, value) in _defaults)
            Write(Target(path), property, value);
    }
}
