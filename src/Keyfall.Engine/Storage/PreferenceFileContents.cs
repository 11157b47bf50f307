namespace Keyfall.Engine.Storage;

/// <summary>
/// What a preference file held: every entry that could be read, and what could not. A file is
/// damaged when anything in it had to be skipped, even if most entries were kept.
/// </summary>
internal sealed class PreferenceFileContents
{
    public Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Names of the entries left out (or where they were, when even the name was unreadable).</summary>
    public List<string> Dropped { get; } = new();

    /// <summary>Something besides whole entries was wrong: the outer object was broken or cut short.</summary>
    public bool BrokenFrame { get; set; }

    public bool IsDamaged => BrokenFrame || Dropped.Count > 0;
}
