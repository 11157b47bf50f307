namespace Keyfall.Monetisation;

/// <summary>The stored ads-free state: none, free rewards from a given time on, or always free.</summary>
public enum RemoveADType
{
    /// <summary>Tickets first, then videos.</summary>
    None = 0,
    /// <summary>Rewards are free while the ads-free time has begun.</summary>
    Limit = 1,
    /// <summary>Rewards are always free.</summary>
    Plus = 2,
}
