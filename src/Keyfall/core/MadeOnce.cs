using Keyfall.Engine.Resources;

namespace Keyfall.Core;

/// <summary>
/// Named assets the game makes by code instead of shipping as files (its sounds, its interface
/// pictures). Each is made the first time it is asked for and kept for the whole process: every
/// making gives the same result, so a fresh world costs nothing to set up again.
/// </summary>
internal sealed class MadeOnce<T> where T : class
{
    private readonly Func<string, T?> _make;
    private readonly Dictionary<string, T> _made = new(StringComparer.Ordinal);

    /// <param name="names">Every name there is something to make for.</param>
    /// <param name="make">Makes the asset of a name afresh; null for a name it has nothing for.</param>
    public MadeOnce(IEnumerable<string> names, Func<string, T?> make)
    {
        Names = names;
        _make = make;
    }

    public IEnumerable<string> Names { get; }

    /// <summary>The asset of that name, made now if it has not been yet.</summary>
    public T? Get(string name)
    {
        // Two worlds side by side, or a worker making the music, may ask at once. The making
        // happens outside the lock, so a short effect asked for on the main thread never waits
        // for the music being made on a worker; two makings of one name keep the first.
        lock (_made)
            if (_made.TryGetValue(name, out var kept)) return kept;
        var asset = _make(name);
        if (asset is null) return null;
        lock (_made)
        {
            if (_made.TryGetValue(name, out var first)) return first;
            _made[name] = asset;
            return asset;
        }
    }

    /// <summary>Whether the asset of that name has been made (and is kept).</summary>
    public bool IsMade(string name)
    {
        lock (_made) return _made.ContainsKey(name);
    }

    /// <summary>Makes the asset afresh, bypassing the kept one (for measuring the cost of making it).</summary>
    public T? Make(string name) => _make(name);

    /// <summary>Puts every name into the store at its path, to be made on its first load; paths already there are left alone.</summary>
    public void Register(ResourceStore store, Func<string, string> pathOf)
    {
        foreach (var name in Names)
        {
            var path = pathOf(name);
            if (store.Contains(path)) continue;
            store.RegisterFactory(path, () => Get(name));
        }
    }
}
