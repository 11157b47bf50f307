namespace Keyfall.Engine.Animation;

/// <summary>
/// The shared definition of a state machine: bool and trigger parameters with their defaults,
/// states with their clips, and the transitions between them. The first state added is the entry
/// state unless another is named. Each <see cref="Animator"/> keeps its own parameters and place.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new();
    private readonly List<AnimatorState> _stateOrder = new();
    internal readonly List<AnimatorTransition> AnyStateTransitions = new();
    internal readonly Dictionary<string, bool> BoolDefaults = new();
    internal readonly HashSet<string> Triggers = new();

    public AnimatorController(string name = "Controller") { Name = name; }

    public string Name { get; }
    public string? EntryState { get; private set; }
    public IReadOnlyList<AnimatorState> States => _stateOrder;

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        Triggers.Remove(name);
        BoolDefaults[name] = defaultValue;
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        BoolDefaults.Remove(name);
        Triggers.Add(name);
        return this;
    }

    public AnimatorController AddState(string name, AnimationClip? clip, float speed = 1f, bool entry = false)
    {
        var state = new AnimatorState(name, clip, speed);
        if (_states.TryGetValue(name, out var old)) _stateOrder.Remove(old);
        _states[name] = state;
        _stateOrder.Add(state);
        if (entry || EntryState is null) EntryState = name;
        return this;
    }

    /// <summary>A transition from <paramref name="from"/> taken as soon as every condition holds.</summary>
    public AnimatorController AddTransition(string from, string to, params AnimatorCondition[] conditions) =>
        Add(from, to, null, conditions);

    /// <summary>A transition taken once <paramref name="from"/> has played to <paramref name="exitTime"/> (normalised) and the conditions hold.</summary>
    public AnimatorController AddExitTransition(string from, string to, float exitTime = 1f, params AnimatorCondition[] conditions) =>
        Add(from, to, exitTime, conditions);

    /// <summary>A transition from whichever state is playing (never into the state already playing).</summary>
    public AnimatorController AddAnyStateTransition(string to, params AnimatorCondition[] conditions)
    {
        if (conditions.Length == 0) throw new ArgumentException("A transition from any state needs a condition", nameof(conditions));
        AnyStateTransitions.Add(new AnimatorTransition(null, to, null, conditions));
        return this;
    }

    private AnimatorController Add(string from, string to, float? exitTime, AnimatorCondition[] conditions)
    {
        if (!_states.TryGetValue(from, out var state)) throw new ArgumentException($"No state {from}", nameof(from));
        if (!_states.ContainsKey(to)) throw new ArgumentException($"No state {to}", nameof(to));
        if (exitTime is null && conditions.Length == 0)
            throw new ArgumentException("A transition needs a condition or an exit time", nameof(conditions));
        state.Transitions.Add(new AnimatorTransition(from, to, exitTime, conditions));
        return this;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    public bool HasParameter(string name) => BoolDefaults.ContainsKey(name) || Triggers.Contains(name);
}
