namespace Keyfall.UI;

/// <summary>Where the battle stands; only Game is ever set, and nothing reads it yet.</summary>
public enum BattleState
{
    Wait = 0,
    Game = 1,
    Pause = 2,
    WaitRevive = 3,
    GameOver = 4,
}
