namespace Keyfall.UI;

/// <summary>The pause card: a ribbon title over a cream panel. It has no controls of its own and does nothing when opened or closed; whoever pauses the game opens and closes it.</summary>
public sealed partial class PauseWindow : BaseWindowWrapper<PauseWindow>
{
}
