using Keyfall.Engine.Input;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.Level;
using Keyfall.UI;

namespace Keyfall.Field;

/// <summary>
/// The bot at the controls of the real window: when the field has settled it picks a box as
/// <see cref="FieldBot"/> does and taps it through the pointer script, so the tap takes the same
/// way as a mouse click (interface first, then the camera ray). The player's own mouse still
/// works between its taps. It says once in the log how each level it played ended, and presses
/// on through the screens that follow (next level, restart, closing an advertisement).
/// </summary>
public sealed class FieldAutoplay : Component
{
    /// <summary>The least time between two taps, so a person watching can follow each box.</summary>
    public const float TapGap = 0.6f;

    /// <summary>How long a screen over the field stays before the bot presses on, so it can be read.</summary>
    public const float ReadSeconds = 2f;

    /// <summary>Longest wait for the field to settle before the next tap goes anyway (a lock still wobbling).</summary>
    public const float MaxWait = 2.5f;

    private readonly PointerFeed _feed = new();
    private float _sinceTap = TapGap;
    private LevelData? _reported;

    /// <summary>Taps sent so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Puts a bot on a new object of the current world.</summary>
    public static FieldAutoplay Attach()
    {
        var go = new SceneObject("Autoplay");
        Log.Info("Autoplay: the bot plays");
        return go.AddComponent<FieldAutoplay>();
    }

    protected override void Update()
    {
        World.Input.Script = _feed;
        _sinceTap += World.Time.UnscaledDeltaTime;
        var view = FieldPlayer.View;
        if (view?.info.levelData is not { } data || view.boxCacheProxy is not { } cache) return;
        ReportEnd(data);
        if (!_feed.IsIdle || _sinceTap < TapGap) return;
        if (WindowButton() is { } button)
        {
            // A screen over the field: go on after a won level, try again after a lost one, close an
            // advertisement once it lets itself be closed. Pressed like a player's tap.
            if (_sinceTap < ReadSeconds) return;
            _feed.Tap(button.Owner.GetComponent<UIRect>()!.ScreenRect.Center);
            _sinceTap = 0f;
            return;
        }
        if (WindowMgr.Instance.openList.Count > 1 || cache.flyBoxList.Count > 0) return;
        if (!FieldPlayer.IsQuiet() && _sinceTap < MaxWait) return;
        if (FieldBot.Choose(FieldPlayer.TappableBoxes()) is not { } box) return;
        _feed.Tap(box.ScreenPoint);
        _sinceTap = 0f;
        Taps++;
    }

    /// <summary>The button the bot presses on the screen in front, if one is up and can be pressed.</summary>
    private static UIButton? WindowButton()
    {
        var open = WindowMgr.Instance.openList;
        UIButton? button = null;
        if (open.Contains(nameof(AdWindow))) button = AdWindow.Instance?.btnClose;
        else if (open.Contains(nameof(SuccessWindow))) button = SuccessWindow.Instance?.btnNext;
        else if (open.Contains(nameof(FailWindow))) button = FailWindow.Instance?.btnRestart;
        return button is { } b && b.Owner.ActiveInHierarchy && b.Interactable ? b : null;
    }

    private void ReportEnd(LevelData data)
    {
        var open = WindowMgr.Instance.openList;
        bool won = open.Contains(nameof(SuccessWindow));
        bool lost = open.Contains(nameof(FailWindow));
        if (!won && !lost)
        {
            _reported = null;
            return;
        }
        if (ReferenceEquals(_reported, data)) return;
        _reported = data;
        Log.Info($"Autoplay: level {data.LevelID} {(won ? "won" : "lost")} after {Taps} taps");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.Input.Script, _feed)) World.Input.Script = null;
    }
}
