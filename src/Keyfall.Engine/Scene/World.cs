using Keyfall.Engine.Hosting;
using Keyfall.Engine.Input;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Storage;
using Keyfall.Engine.Timing;

namespace Keyfall.Engine.Scene;

/// <summary>
/// The running engine: scene objects, the frame loop, clocks, routines, systems, input,
/// resources and the preference store. One world is current per process; tests make a fresh one.
/// </summary>
public sealed class World
{
    private static World? s_current;
    public static World? Current => s_current;

    private readonly List<Node> _roots = new();
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _updatables = new();
    private readonly List<Component> _lateUpdatables = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<IWorldSystem> _systems = new();
    private readonly Dictionary<Type, IWorldSystem> _systemByType = new();
    // Each phase's systems in the order's sequence, rebuilt when a system is made.
    private readonly IWorldSystem[]?[] _phaseWalks = new IWorldSystem[]?[SystemOrder.PhaseCount];
    private static readonly Dictionary<Type, (bool update, bool late)> s_overrides = new();
    private float _fixedAccumulator;

    /// <summary>
    /// Starts the physics steps afresh from this frame on. A replayed level is played from a
    /// different moment of the session than it was recorded in; without this the physics steps
    /// would fall at other frames within it and a falling plank could land a frame apart.
    /// </summary>
    public void RestartFixedSteps() => _fixedAccumulator = 0;
    // The frame walks copies, so callbacks may add systems or components without breaking it.
    // The copies are kept between frames: the systems' walks until a system is added, the
    // components' buffer for reuse, so a steady frame allocates nothing here.
    private Component[] _componentWalk = Array.Empty<Component>();

    public World(IBackend backend, PreferenceStore? prefs = null, SystemOrder? order = null)
    {
        Backend = backend;
        Order = order ?? SystemOrder.Engine;
        Time = new Clock();
        Routines = new RoutineRunner(this);
        Input = new InputState();
        Resources = new ResourceStore();
        Prefs = prefs ?? new PreferenceStore(null);
        s_current = this;
        Log.FrameSource = () => Time.FrameCount;
    }

    public IBackend Backend { get; }
    /// <summary>Where each system runs within each phase of the frame.</summary>
    public SystemOrder Order { get; }
    public Clock Time { get; }
    public RoutineRunner Routines { get; }
    public InputState Input { get; }
    public ResourceStore Resources { get; }
    public PreferenceStore Prefs { get; }
    public bool HasFocus { get; private set; } = true;
    public bool QuitCalled { get; private set; }

    /// <summary>
    /// Set by the game once the player can act (its loading is over); a scene with nothing to
    /// load sets it at once. The desktop host times start-up up to the first frame drawn so.
    /// </summary>
    public bool Interactive { get; private set; }

    public void MarkInteractive() => Interactive = true;

    private SceneObject? _limbo;

    /// <summary>A hidden holder where template copies are built before they are placed.</summary>
    internal SceneObject Limbo => _limbo ??= new SceneObject("[Templates]", null, active: false);

    /// <summary>While set, new objects without a parent go under it (template building).</summary>
    public Node? ConstructionParent { get; set; }

    public int ScreenWidth => Backend.ScreenWidth;
    public int ScreenHeight => Backend.ScreenHeight;

    internal List<Node> RootList => _roots;
    public IReadOnlyList<Node> Roots => _roots;
    public IReadOnlyList<SceneObject> Objects => _objects;

    internal int RootIndex(Node n) => _roots.IndexOf(n);
    internal void AddRoot(Node n) { if (!_roots.Contains(n)) _roots.Add(n); }
    internal void RemoveRoot(Node n) => _roots.Remove(n);
    internal void Register(SceneObject o) => _objects.Add(o);

    // ---- systems ----

    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        if (_systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        _systemByType[typeof(T)] = sys;
        _systems.Add(sys);
        Array.Clear(_phaseWalks);
        return sys;
    }

    public T? FindSystem<T>() where T : class, IWorldSystem =>
        _systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The systems made so far, in the order they were made (not the order they run in).</summary>
    public IReadOnlyList<IWorldSystem> Systems => _systems;

    /// <summary>The made systems that run in a phase, in the order they run.</summary>
    public IReadOnlyList<IWorldSystem> SystemsIn(SystemPhase phase) => PhaseWalk(phase);

    private IWorldSystem[] PhaseWalk(SystemPhase phase) => _phaseWalks[(int)phase] ??= Order.Walk(phase, _systems);

    // ---- lifecycle dispatch ----

    internal void OnComponentAdded(Component c)
    {
        var t = c.GetType();
        if (!s_overrides.TryGetValue(t, out var o))
        {
            o = (Overrides(t, "Update"), Overrides(t, "LateUpdate"));
            s_overrides[t] = o;
        }
        if (o.update) _updatables.Add(c);
        if (o.late) _lateUpdatables.Add(c);
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    internal void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c.CallAwake, c, "Awake");
            if (c.Destroyed || c.Owner.IsDestroyed || c.Owner.PendingDestroy) return;
            if (!c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled) CallEnable(c);
    }

    internal void Deactivate(Component c)
    {
        if (c.EnabledCalled) CallDisable(c);
        Routines.StopAll(c);
        TellGone(c);
    }

    private void TellGone(Component c)
    {
        foreach (var s in PhaseWalk(SystemPhase.ComponentGone)) s.OnComponentGone(c);
    }

    internal void CallEnable(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        Guard(c.CallOnEnable, c, "OnEnable");
        if (!c.Started && !_startQueue.Contains(c)) _startQueue.Add(c);
    }

    internal void CallDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Guard(c.CallOnDisable, c, "OnDisable");
    }

    // ---- destruction ----

    /// <summary>Destroys the object (and its children) at the end of this frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed || o.PendingDestroy) return;
        o.PendingDestroy = true;
        _destroyQueue.Add(o);
    }

    /// <summary>Destroys one component at once (its object stays); disable and destroy callbacks run now.</summary>
    public void Destroy(Component c) => DestroyComponentNow(c);

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) CallDisable(c);
        Routines.StopAll(c);
        c.Destroyed = true;
        if (c.Awoken) Guard(c.CallOnDestroy, c, "OnDestroy");
        TellGone(c);
        c.Owner.RemoveComponent(c);
        _updatables.Remove(c);
        _lateUpdatables.Remove(c);
        _startQueue.Remove(c);
    }

    public void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Node.Children.ToArray()) DestroyImmediate(child.Owner);
        foreach (var c in o.Components.ToArray()) DestroyComponentNow(c);
        o.IsDestroyed = true;
        if (o.Node.Parent is not null) o.Node.SetParent(null, true);
        _roots.Remove(o.Node);
        _objects.Remove(o);
    }

    private void FlushDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        var list = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        foreach (var o in list) DestroyImmediate(o);
    }

    // ---- queries ----

    /// <summary>The first live component of type T on an active object, as a scene search would find it.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.PendingDestroy) continue;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed) continue;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.GetComponents<T>()) yield return c;
        }
    }

    public SceneObject? FindObject(string name) =>
        _objects.FirstOrDefault(o => !o.IsDestroyed && o.Name == name && o.ActiveInHierarchy);

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        Simulate(unscaledDelta);
        Draw();
    }

    /// <summary>
    /// One frame of the game without its picture. The window runs the game in fixed steps and
    /// draws once per refresh of the display, so a refresh may hold none, one or a few of these.
    /// </summary>
    public void Simulate(float unscaledDelta)
    {
        s_current = this;
        Time.Advance(unscaledDelta);
        ReadPointer();

        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= Clock.FixedDeltaTime - 1e-6f && steps < 8)
        {
            _fixedAccumulator -= Clock.FixedDeltaTime;
            steps++;
            RunSystems(SystemPhase.FixedStep, null);
        }
        if (steps == 8) _fixedAccumulator = 0; // a long stall is not replayed

        RunStarts();
        RunSystems(SystemPhase.PreUpdate, null);
        RunStarts();

        RunComponents(_updatables, late: false);
        Routines.Step();
        RunComponents(_lateUpdatables, late: true);
        RunSystems(SystemPhase.LateUpdate, null);

        FlushDestroyQueue();
        // The frame's own steps are guarded like callbacks: a store that cannot write or a backend
        // that fails to show one frame must not end the game.
        try { Prefs.Tick(Time.UnscaledTime); }
        catch (Exception ex) { Report(ex, null, "The preference store's write-behind"); }
    }

    /// <summary>Draws the world as the last simulated frame left it.</summary>
    public void Draw()
    {
        s_current = this;
        Rendering.DrawList? list;
        try { list = Backend.BeginDrawList(); }
        catch (Exception ex) { Report(ex, null, "Starting the frame's drawing"); return; }
        if (list is not null)
        {
            RunSystems(SystemPhase.Render, list);
            try { Backend.Present(list); }
            catch (Exception ex) { Report(ex, null, "Showing the frame"); }
        }
    }

    /// <summary>
    /// The frame's pointer: the device's, or the script's while one is set (a bot or a replay
    /// goes through the same UI and scene input as a player). A failing read keeps last frame's pointer.
    /// </summary>
    private void ReadPointer()
    {
        var sample = new PointerSample(Input.Position, Input.IsDown);
        try
        {
            var device = Backend.PollPointer();
            sample = Input.Script is { } script ? script.Next(device) : device;
        }
        catch (Exception ex) { Report(ex, null, "Reading the pointer"); }
        Input.Poll(sample);
    }

    // Called straight rather than through Guard: a delegate per system or component per frame
    // would be garbage every frame.
    private void RunSystems(SystemPhase phase, Rendering.DrawList? list)
    {
        foreach (var s in PhaseWalk(phase))
        {
            try
            {
                switch (phase)
                {
                    case SystemPhase.FixedStep: s.FixedStep(Clock.FixedDeltaTime); break;
                    case SystemPhase.PreUpdate: s.PreUpdate(); break;
                    case SystemPhase.LateUpdate: s.LateUpdate(); break;
                    case SystemPhase.Render: s.Render(list!); break;
                }
            }
            catch (Exception ex) { Report(ex, s.GetType().Name, "system"); }
        }
    }

    private void RunComponents(List<Component> components, bool late)
    {
        int n = components.Count;
        if (n == 0) return;
        if (_componentWalk.Length < n) _componentWalk = new Component[Math.Max(n, _componentWalk.Length * 2)];
        var walk = _componentWalk;
        components.CopyTo(walk);
        for (int i = 0; i < n; i++)
        {
            var c = walk[i];
            walk[i] = null!; // the buffer must not keep destroyed components alive
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                if (late) c.CallLateUpdate();
                else c.CallUpdate();
            }
            catch (Exception ex) { Report(ex, c, late ? "LateUpdate" : "Update"); }
        }
    }

    private void RunStarts()
    {
        // Start runs once, before the first Update, for every component enabled so far.
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Guard(c.CallStart, c, "Start");
            }
        }
    }

    public void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        foreach (var c in AllLiveComponents()) Guard(() => c.CallOnApplicationFocus(focus), c, "OnApplicationFocus");
    }

    /// <summary>Tells every live component the application is quitting, then flushes the store.</summary>
    public void Quit()
    {
        if (QuitCalled) return;
        QuitCalled = true;
        foreach (var c in AllLiveComponents()) Guard(c.CallOnApplicationQuit, c, "OnApplicationQuit");
        try { Prefs.Flush(); }
        catch (Exception ex) { Log.Exception(ex, "Flushing preferences on quit"); }
    }

    private List<Component> AllLiveComponents()
    {
        var list = new List<Component>();
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed)
                foreach (var c in o.Components)
                    if (!c.Destroyed && c.Awoken) list.Add(c);
        return list;
    }

    /// <summary>Runs a callback; an exception is logged with its stack and the frame goes on.</summary>
    public static void Guard(Action action, object? source = null, string? phase = null)
    {
        try { action(); }
        catch (Exception ex) { Report(ex, source, phase); }
    }

    /// <summary>
    /// <see cref="Guard(Action, object?, string?)"/> for a call that needs a value: with a static
    /// lambda nothing is captured, so a hot path can guard its calls without making garbage.
    /// </summary>
    public static void Guard<TState>(Action<TState> action, TState state, object? source = null, string? phase = null)
    {
        try { action(state); }
        catch (Exception ex) { Report(ex, source, phase); }
    }

    private static void Report(Exception ex, object? source, string? phase) =>
        Log.Exception(ex, source is null ? phase : $"{phase} of {source}");

    /// <summary>Makes this world no longer current (a test is done with it).</summary>
    public void Detach()
    {
        if (s_current == this) s_current = null;
        Log.FrameSource = null;
    }
}
