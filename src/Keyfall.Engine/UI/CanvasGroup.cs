using Keyfall.Engine.Scene;

namespace Keyfall.Engine.UI;

/// <summary>
/// Opacity and input switches for a whole branch: the alpha multiplies the alpha of everything
/// below it (groups multiply down the tree). An alpha of 0 hides the branch but does not stop it
/// taking presses; switching off <see cref="BlocksRaycasts"/> does, and switching off
/// <see cref="Interactable"/> keeps the branch's buttons from clicking.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
