using System.Collections;
using Keyfall.Engine.Timing;

namespace Keyfall.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: Awake (when the object is first active),
/// OnEnable, Start (before the first Update), Update and LateUpdate every frame, OnDisable,
/// OnDestroy; OnApplicationQuit and OnApplicationFocus reach every live component.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public Node Node => Owner.Node;
    public World World => Owner.World;
    public string Name => Owner.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;

    public bool IsDestroyed => Destroyed || Owner is null || Owner.IsDestroyed;

    /// <summary>Whether this component takes part (Update, OnEnable/OnDisable); hiding the object is separate.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner is null || Destroyed || !Owner.ActiveInHierarchy) return;
            if (value) World.CallEnable(this);
            else World.CallDisable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    // The world calls the lifecycle through these, so subclasses in any assembly override the
    // protected methods the same way.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationFocus(bool focus) => OnApplicationFocus(focus);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();

    /// <summary>Starts a routine hosted by this component; it runs to its first yield at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => World.Routines.Stop(handle);
    public void StopRoutine(IEnumerator routine) => World.Routines.Stop(this, routine);
    public void StopRoutine(string routineName) => World.Routines.Stop(this, routineName);
    public void StopAllRoutines() => World.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
