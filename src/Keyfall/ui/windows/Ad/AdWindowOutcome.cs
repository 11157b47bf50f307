namespace Keyfall.UI;

/// <summary>How a full-screen advertisement ended when its window closed.</summary>
public enum AdWindowOutcome
{
    /// <summary>Closed after its count-down ran out.</summary>
    Watched = 0,
    /// <summary>Closed before the count-down ran out.</summary>
    Skipped = 1,
    /// <summary>It broke off before the end.</summary>
    Failed = 2,
}
