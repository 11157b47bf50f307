using Keyfall.Engine.Input;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// The bot at the controls of the real window: when the field has settled it picks a box as
/// <see cref="FieldBot"/> does and taps it through the pointer script, so the tap takes the same
/// way as a mouse click (interface first, then the camera ray). The player's own mouse still
/// works between its taps. It says once in the log how each level it played ended.
/// </summary>
public sealed class FieldAutoplay : Component
{
    /// <summary>The least time between two taps, so a person watching can follow each box.</summary>
    public const float TapGap = 0.6f;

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
        ReportEnd(view, data);
        if (!_feed.IsIdle || _sinceTap < TapGap || cache.flyBoxList.Count > 0) return;
        if (!FieldPlayer.IsQuiet() && _sinceTap < MaxWait) return;
        if (FieldBot.Choose(FieldPlayer.TappableBoxes()) is not { } box) return;
        _feed.Tap(box.ScreenPoint);
        _sinceTap = 0f;
        Taps++;
    }

    private void ReportEnd(WorldView view, LevelData data)
    {
        if (ReferenceEquals(_reported, data)) return;
        int layers = data.LockColorList.Count;
        if (layers > 0 && view.completeLayer >= layers)
        {
            _reported = data;
            Log.Info($"Autoplay: level {data.LevelID} won after {Taps} taps");
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.Input.Script, _feed)) World.Input.Script = null;
    }
}
