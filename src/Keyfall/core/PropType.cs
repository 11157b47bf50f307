namespace Keyfall.Core;

/// <summary>The two props a player can use during a level.</summary>
public enum PropType
{
    ToolBox = 0,
    RefreshBox = 1,
}
