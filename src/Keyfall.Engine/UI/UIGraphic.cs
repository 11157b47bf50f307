using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.UI;

/// <summary>Something drawn on a canvas: a colour (alpha included) and whether it takes presses.</summary>
public abstract class UIGraphic : Component
{
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>The colour's alpha; setting it keeps the colour.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>Whether a press on this graphic is taken by the UI (and can click a button above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle component, attached when missing.</summary>
    public UIRect RectTransform => GetComponent<UIRect>() ?? AddComponent<UIRect>();

    protected override void OnEnable() => World.GetSystem<UISystem>();
}
