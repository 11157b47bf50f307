using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Tweening;

namespace Keyfall.Engine.UI;

/// <summary>Tweens of UI values: group and graphic fades, fill amounts, anchored positions and colours.</summary>
public static class UITweens
{
    /// <summary>Fades the group's opacity.</summary>
    public static ValueTween<float> FadeTo(this CanvasGroup group, float end, float duration) =>
        Tween.To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);

    /// <summary>Fades the graphic's alpha; its colour stays.</summary>
    public static ValueTween<float> FadeTo(this UIGraphic graphic, float end, float duration) =>
        Tween.To(() => graphic.Alpha, v => graphic.Alpha = v, end, duration).SetTarget(graphic);

    public static ValueTween<ColorF> ColorTo(this UIGraphic graphic, ColorF end, float duration) =>
        Tween.To(() => graphic.Color, v => graphic.Color = v, end, duration).SetTarget(graphic);

    /// <summary>Fills the image towards <paramref name="end"/>, kept within 0..1 (the back curves do not overfill).</summary>
    public static ValueTween<float> FillTo(this UIImage image, float end, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, Math.Clamp(end, 0f, 1f), duration).SetTarget(image);

    public static ValueTween<Vector2> AnchorMoveTo(this UIRect rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    /// <summary>Moves only x; y stays live, so another tween may move it at the same time.</summary>
    public static ValueTween<float> AnchorMoveXTo(this UIRect rect, float end, float duration) =>
        Tween.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, end, duration).SetTarget(rect);

    public static ValueTween<float> AnchorMoveYTo(this UIRect rect, float end, float duration) =>
        Tween.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, end, duration).SetTarget(rect);
}
