namespace Keyfall.UI;

/// <summary>Whether a dimming overlay is lent to a window.</summary>
public enum UIMaskState
{
    None = 0,
    Use = 1,
}
