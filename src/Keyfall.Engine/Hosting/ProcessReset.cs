namespace Keyfall.Engine.Hosting;

/// <summary>
/// Process-wide state (singletons, static counters) registers how to go back to its start value,
/// so a test can start a fresh game in the same process. Registrations last for the process.
/// </summary>
public static class ProcessReset
{
    private static readonly List<Action> s_actions = new();
    private static readonly HashSet<object> s_keys = new();

    /// <summary>Registers a reset once per key (a type, a field owner).</summary>
    /// <remarks>
    /// The game runs on one thread, but registrations come from static constructors, and the
    /// runtime runs those on whichever thread first touches the type: a test runner's worker, a
    /// benchmark's, a background writer's. The lock keeps the list whole for them; it is never
    /// contended in play.
    /// </remarks>
    public static void Register(object key, Action reset)
    {
        lock (s_actions)
        {
            if (s_keys.Add(key)) s_actions.Add(reset);
        }
    }

    public static void RunAll()
    {
        Action[] copy;
        lock (s_actions) copy = s_actions.ToArray();
        foreach (var a in copy) a();
    }
}
