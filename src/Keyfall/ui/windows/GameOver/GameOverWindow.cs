namespace Keyfall.UI;

/// <summary>The game-over state's screen: a ribbon title over a cream panel on the warm wall. It has no controls and does nothing when opened or closed.</summary>
public sealed partial class GameOverWindow : BaseWindowWrapper<GameOverWindow>
{
}
