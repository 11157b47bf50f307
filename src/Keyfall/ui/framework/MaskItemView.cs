using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// One dimming overlay, lent to a masked window while it is open and drawn directly behind it.
/// Returned overlays fade out over 0.5 s but are free at once: the next masked window may take
/// one mid-fade, which stops the fade so the overlay stays shown.
/// </summary>
public sealed class MaskItemView
{
    public MaskItemView(SceneObject go)
    {
        ItemGO = go;
        mask = go.GetComponent<UIImage>();
    }

    public SceneObject ItemGO { get; }
    public UIMaskState State { get; set; } = UIMaskState.None;
    public UIImage? mask;
    public Tween? fadeTw;

    public void SetData(Node winTR, ColorF color, float fade, float duration)
    {
        ItemGO.Layer = winTR.Owner.Layer;
        ItemGO.Name = "Mask";
        ItemGO.Node.SetParent(winTR.Parent, false);
        ItemGO.Node.SetAsLastSibling();
        int index = winTR.SiblingIndex;
        ItemGO.Node.SetSiblingIndex(index);
        winTR.SetSiblingIndex(index + 1);
        State = UIMaskState.Use;
        if (mask is not null) mask.Color = color with { A = 0f };
        ItemGO.SetActive(true);
        fadeTw?.Kill();
        fadeTw = mask?.FadeTo(fade, duration);
    }

    public void ClearData()
    {
        State = UIMaskState.None;
        fadeTw?.Kill();
        fadeTw = mask?.FadeTo(0f, 0.5f).OnComplete(() => ItemGO.SetActive(false));
        if (mask is null) ItemGO.SetActive(false);
    }
}
