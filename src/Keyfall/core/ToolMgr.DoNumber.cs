using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;

namespace Keyfall.Core;

public sealed partial class ToolMgr
{
    /// <summary>
    /// Counts a percentage label from <paramref name="start"/> to <paramref name="end"/> (0.45 shows
    /// "45%") on unscaled time, calling <paramref name="startAction"/> when it starts and
    /// <paramref name="completeAction"/> when it ends.
    /// </summary>
    public ValueTween<double> DoNumber(UIText? numberText, double start, double end, float duration, Ease easeType,
        Action? completeAction, Action? startAction)
    {
        var tween = Tween.Number(start, end, duration, v =>
        {
            if (numberText is not null) numberText.Text = v.ToString("0%", GameCulture.En);
        });
        tween.SetEase(easeType).SetUnscaled().SetTarget(numberText);
        if (startAction is not null) tween.OnStart(startAction);
        if (completeAction is not null) tween.OnComplete(completeAction);
        return tween;
    }
}
