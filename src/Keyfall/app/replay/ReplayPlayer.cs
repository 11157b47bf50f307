using System.Globalization;
using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Input;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;
using Keyfall.Engine.UI;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.App;

/// <summary>
/// Plays a replay back through the pointer, as the player's own taps went: each tap is a press
/// on the frame before the recorded one and the release on it, at a point found afresh on the
/// named box or control (so a replay plays in a window of any size). The player's own pointer
/// is ignored until the replay has reached its end frame; there the level's state is compared
/// with the one the file recorded, and the outcome is logged in one line.
/// </summary>
public sealed class ReplayPlayer : Component, IPointerScript
{
    private static ReplayPlayer? s_active;

    static ReplayPlayer()
    {
        ProcessReset.Register(typeof(ReplayPlayer), () => s_active = null);
    }

    /// <summary>The replay being played in this game, if one is.</summary>
    public static ReplayPlayer? Active => s_active;

    private ReplayRecorder? _recorder;
    private int _next;
    private Vector2 _at;
    private bool _holding;

    public ReplayFile File { get; private set; } = new();

    /// <summary>The replay's level has begun (its seed is in place).</summary>
    public bool Started => _recorder is not null;

    /// <summary>The end frame has been reached and compared.</summary>
    public bool Finished { get; private set; }

    /// <summary>How the level stood at the end frame, once reached.</summary>
    public ReplayEnd? Reached { get; private set; }

    /// <summary>What differs from the recorded end (empty: the same end); null until finished.</summary>
    public List<string>? Differences { get; private set; }

    /// <summary>Taps that could not be made (their box or control was not there to take them).</summary>
    public int Missed { get; private set; }

    /// <summary>
    /// Puts the replay's start into a fresh store before the game starts: its stored values, its
    /// level as the current one and its record as that level's saved record, so the game resumes
    /// exactly the level the replay began with.
    /// </summary>
    public static void Prepare(PreferenceStore prefs, ReplayFile file)
    {
        foreach (var v in file.Store)
        {
            switch (v.Kind)
            {
                case 'i': prefs.SetInt(v.Key, int.Parse(v.Value, CultureInfo.InvariantCulture)); break;
                case 'f': prefs.SetFloat(v.Key, float.Parse(v.Value, CultureInfo.InvariantCulture)); break;
                default: prefs.SetString(v.Key, v.Value); break;
            }
        }
        prefs.SetInt("CUR_LEVEL", file.Level);
        prefs.SetString(LevelMgr.StageLevelBase + AppInfo.Version + file.Level.ToString(CultureInfo.InvariantCulture), file.Record);
    }

    /// <summary>Puts the replay at the pointer of the current world; the game's start-up follows.</summary>
    public static ReplayPlayer Attach(ReplayFile file)
    {
        var go = new SceneObject("Replay") { DontDestroy = true };
        var player = go.AddComponent<ReplayPlayer>();
        player.File = file;
        s_active = player;
        World.Current!.Input.Script = player;
        if (file.GameVersion != AppInfo.Version)
            Log.Warning($"Replay: recorded by version {file.GameVersion} of the game, played by {AppInfo.Version}; it may not play the same");
        Log.Info($"Replay: level {file.Level}, {file.Taps.Count} taps, to frame {file.End?.Frame}");
        return player;
    }

    /// <summary>The recorder says the replay's level has just been built.</summary>
    internal void Begin(ReplayRecorder recorder) => _recorder = recorder;

    public PointerSample Next(PointerSample device)
    {
        if (Finished) return device;
        if (_recorder is null) return new PointerSample(device.Position, false);
        long frame = _recorder.Frame;
        var taps = File.Taps;
        while (_next < taps.Count && !_holding && taps[_next].Frame <= frame)
        {
            Log.Warning($"Replay: the tap at frame {taps[_next].Frame} on {taps[_next].Id} came too early to be pressed; left out");
            Missed++;
            _next++;
        }
        if (_next < taps.Count)
        {
            var tap = taps[_next];
            if (!_holding && tap.Frame == frame + 1)
            {
                if (PointOf(tap) is { } at)
                {
                    _at = at;
                    _holding = true;
                    return new PointerSample(at, true);
                }
                Missed++;
                _next++;
            }
            else if (_holding && tap.Frame == frame)
            {
                _holding = false;
                _next++;
                return new PointerSample(_at, false);
            }
            else if (_holding) return new PointerSample(_at, true);
        }
        return new PointerSample(_at, false);
    }

    /// <summary>Where to press for a tap now, or none (with a warning) when its box or control cannot be pressed.</summary>
    private Vector2? PointOf(ReplayTap tap)
    {
        string where = $"Replay: at frame {tap.Frame}";
        if (tap.Target == ReplayTarget.Box)
        {
            if (LevelMgr.Instance.levelInfo?.levelData is not { } data || ReplayField.FindBox(tap.Id, data) is not { } box)
            {
                Log.Warning($"{where} there is no box {tap.Id}; the tap is left out");
                return null;
            }
            var point = FieldPlayer.ScreenPointOf(box);
            if (point is null) Log.Warning($"{where} box {tap.Id} cannot be reached by a tap; the tap is left out");
            return point;
        }
        var node = ReplayField.FindPath(World, tap.Id);
        if (node is null || !node.Owner.ActiveInHierarchy || node.Owner.GetComponent<UIRect>() is not { } rect)
        {
            Log.Warning($"{where} the control {tap.Id} is not on screen; the tap is left out");
            return null;
        }
        var centre = rect.ScreenRect.Center;
        var hit = World.GetSystem<UISystem>().Raycast(centre);
        if (hit is null || !hit.Node.IsChildOf(node))
        {
            Log.Warning($"{where} the control {tap.Id} is covered; the tap is left out");
            return null;
        }
        return centre;
    }

    protected override void Update()
    {
        if (Finished || _recorder is null || File.End is not { } end || _recorder.Frame < end.Frame) return;
        Reached = ReplayField.Capture(_recorder.Frame);
        Differences = end.Differences(Reached);
        if (TapsTakenElsewhere() is { } tapProblem) Differences.Add(tapProblem);
        Finished = true;
        Log.Info(Differences.Count == 0
            ? $"Replay: level {File.Level} reached the recorded end at frame {end.Frame}: {end.Outcome}, the same locks and slots"
            : $"Replay: level {File.Level} differs from the recording at frame {end.Frame}: {string.Join("; ", Differences)}");
    }

    /// <summary>
    /// The game noted the taps of this playback as it notes a player's; they must be the file's,
    /// tap for tap, or a press landed on another box or button than the recorded one.
    /// </summary>
    private string? TapsTakenElsewhere()
    {
        var again = _recorder?.Current?.Taps ?? new List<ReplayTap>();
        var want = File.Taps;
        for (int i = 0; i < Math.Max(again.Count, want.Count); i++)
        {
            if (i < again.Count && i < want.Count && again[i] == want[i]) continue;
            string got = i < again.Count ? $"{again[i].Id} at frame {again[i].Frame}" : "nothing";
            string wanted = i < want.Count ? $"{want[i].Id} at frame {want[i].Frame}" : "nothing";
            return $"tap {i + 1} took {got}, recorded {wanted}";
        }
        return null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_active, this)) s_active = null;
        if (World.Current is { } w && ReferenceEquals(w.Input.Script, this)) w.Input.Script = null;
    }
}
