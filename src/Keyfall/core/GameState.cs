namespace Keyfall.Core;

/// <summary>The coarse state of the game; each state has its own window.</summary>
public enum GameState
{
    None = 0,
    Loading = 1,
    Main = 2,
    Battle = 3,
    GameOver = 4,
}
