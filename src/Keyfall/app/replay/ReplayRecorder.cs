using System.Globalization;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.Platform;
using Keyfall.UI;

namespace Keyfall.App;

/// <summary>
/// Writes every level played as a replay into the data folder's "replays" folder, the last
/// <see cref="Kept"/> of them, so a player can attach one to a bug report. A level's replay
/// begins when its field is first built: the random source is seeded for it there, and the
/// record and the other stored values are taken as they are. Every box tap and every button
/// the game takes is noted with its frame; restarts and revives are button presses like the
/// others, so they stay in the same replay. The file is written when the level is won, each
/// time it is lost (the player may still revive or restart it), and when the game is left
/// in the middle of it.
/// </summary>
public sealed class ReplayRecorder : Component
{
    /// <summary>How many replays the folder keeps; the oldest goes when one more is written.</summary>
    public const int Kept = 20;
    public const string FolderName = "replays";

    private ReplayFile? _replay;
    private long _startFrame;
    private bool _aligned, _won, _lossWritten;
    private string? _path;
    private UISystem? _ui;

    /// <summary>The replay of the level in play, or of the last one won; null before any level.</summary>
    public ReplayFile? Current => _replay;

    /// <summary>Frames since the current replay's level began.</summary>
    public long Frame => World.Time.FrameCount - _startFrame;

    /// <summary>Where the current replay was last written, or null while it has not been.</summary>
    public string? WrittenTo => _path;

    /// <summary>The replays folder of a data folder.</summary>
    public static string FolderOf(string dataDir) => Path.Combine(dataDir, FolderName);

    protected override void Awake()
    {
        // Registered before the field's own handlers, so the seed is in place before the field
        // draws from it (the room, the visitors) as it is built.
        Send.RegisterMsg(SendType.StartBattle, OnFieldBuilt);
        Send.RegisterMsg(SendType.RefreshLevel, OnFieldBuilt);
        Send.RegisterMsg(SendType.AddBox, OnAddBox);
        _ui = World.GetSystem<UISystem>();
        _ui.Clicked += OnClicked;
    }

    protected override void OnDestroy()
    {
        Send.UnregisterMsg(SendType.StartBattle, OnFieldBuilt);
        Send.UnregisterMsg(SendType.RefreshLevel, OnFieldBuilt);
        Send.UnregisterMsg(SendType.AddBox, OnAddBox);
        if (_ui is not null) _ui.Clicked -= OnClicked;
    }

    private bool Recording => _replay is not null && !_won;

    private void OnFieldBuilt(object[] _)
    {
        if (LevelMgr.Instance.levelInfo?.levelData is not { } data) return;
        // A restart, a revive's rebuild or a return from another screen: the same play goes on.
        if (Recording && _replay!.Level == data.LevelID) return;

        var player = ReplayPlayer.Active is { Started: false } p && p.File.Level == data.LevelID ? p : null;
        int seed = player?.File.Seed ?? GameRandom.NextSeed();
        GameRandom.Seed(seed);
        // Shakes and particles draw from a source of their own, seeded from the level's: a box's
        // shake moves the keys it holds, so it must come out the same in a replay, and it must
        // not take numbers from the source the level's logic draws from.
        var effects = new Random(unchecked(seed * 31 + 17));
        TweenSystem.RandomSource = () => effects;
        ParticleEffect.RandomSource = () => effects;
        if (player is not null)
        {
            AdManager.Readiness = AdManager.ParseReadiness(player.File.Ads);
            AdManager.SecondsSinceInterstitial = player.File.SinceInterstitial;
        }

        string record = LocalSave.GetString(LevelMgr.RecordKey(data.LevelID), string.Empty);
        if (record.Length == 0) record = LevelDataJson.Write(data);
        _replay = new ReplayFile
        {
            GameVersion = AppInfo.Version,
            Level = data.LevelID,
            Seed = seed,
            Ads = AdManager.Readiness.ToString().ToLowerInvariant(),
            SinceInterstitial = AdManager.SecondsSinceInterstitial,
            Record = record,
            Store = Snapshot(World.Prefs),
        };
        _startFrame = World.Time.FrameCount;
        _aligned = _won = _lossWritten = false;
        _path = null;
        player?.Begin(this);
    }

    /// <summary>Every stored value but the level records (the replay holds its own) and the window's place.</summary>
    internal static List<ReplayValue> Snapshot(Engine.Storage.PreferenceStore prefs)
    {
        var values = new List<ReplayValue>();
        foreach (var key in prefs.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            if (key.StartsWith(LevelMgr.StageLevelBase, StringComparison.Ordinal) || key.StartsWith("Desktop_", StringComparison.Ordinal)) continue;
            if (prefs.GetInt(key) is { } i) values.Add(new ReplayValue(key, 'i', i.ToString(CultureInfo.InvariantCulture)));
            else if (prefs.GetFloat(key) is { } f) values.Add(new ReplayValue(key, 'f', f.ToString("R", CultureInfo.InvariantCulture)));
            else if (prefs.GetString(key) is { } s) values.Add(new ReplayValue(key, 's', s));
        }
        return values;
    }

    private void OnAddBox(object[] args)
    {
        if (!Recording || !Payload.TryGet(args, 0, SendType.AddBox, out BoxView box) || !Payload.TryGet(args, 1, SendType.AddBox, out bool rebuilt)) return;
        if (rebuilt || LevelMgr.Instance.levelInfo?.levelData is not { } data) return;
        if (ReplayField.BoxId(box, data) is { } id) _replay!.Taps.Add(new ReplayTap(Frame, ReplayTarget.Box, id));
        else Log.Warning("Replay: a tapped box is not in the level record; the replay leaves it out");
    }

    private void OnClicked(UIButton button)
    {
        if (Recording) _replay!.Taps.Add(new ReplayTap(Frame, ReplayTarget.Control, ReplayField.PathOf(button.Node)));
    }

    protected override void Update()
    {
        if (!Recording) return;
        var open = WindowMgr.Instance.openList;
        if (open.Contains(nameof(SuccessWindow)))
        {
            _won = true;
            Write();
        }
        else if (open.Contains(nameof(FailWindow)))
        {
            if (_lossWritten) return;
            _lossWritten = true;
            Write();
        }
        else _lossWritten = false;
    }

    protected override void LateUpdate()
    {
        if (_aligned || _replay is null) return;
        _aligned = true;
        // The level began this frame, maybe in the middle of it (a button's press) or at its end
        // (the start-up): from here on both ways are alike. The cache's clock, which paces keys
        // to locks, and the physics steps start from nothing, as they do in a replay.
        if (FieldPlayer.View?.boxCacheProxy is { } cache)
        {
            cache.curTime = 0f;
            cache.times = 0;
        }
        World.Current?.RestartFixedSteps();
    }

    protected override void OnApplicationQuit()
    {
        // Left in the middle of a level: kept if anything was played of it.
        if (Recording && (_replay!.Taps.Count > 0 || _path is not null)) Write();
    }

    private void Write()
    {
        var replay = _replay!;
        replay.End = ReplayField.Capture(Frame);
        if (World.Prefs.Directory is not { } dataDir) return;
        try
        {
            var folder = FolderOf(dataDir);
            _path ??= ReplayShelf.NewPath(folder, replay.Level);
            File.WriteAllText(_path, replay.Write());
            ReplayShelf.KeepNewest(folder, Kept);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replay of level {replay.Level} could not be written: {ex.Message}");
        }
    }
}

/// <summary>The replays folder: numbered files, the newest kept.</summary>
public static class ReplayShelf
{
    /// <summary>A path for a new replay of <paramref name="level"/>, numbered after every one the folder holds.</summary>
    public static string NewPath(string folder, int level)
    {
        Directory.CreateDirectory(folder);
        long next = Numbered(folder).Select(f => f.Number).DefaultIfEmpty(0).Max() + 1;
        return Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{next:D6}-level-{level}{ReplayFile.Extension}"));
    }

    /// <summary>Removes the oldest replays beyond <paramref name="keep"/>; other files are left alone.</summary>
    public static void KeepNewest(string folder, int keep)
    {
        var files = Numbered(folder).OrderBy(f => f.Number).ToList();
        for (int i = 0; i < files.Count - keep; i++)
        {
            try { File.Delete(files[i].Path); }
            catch (IOException ex) { Log.Warning($"An old replay could not be removed: {ex.Message}"); }
        }
    }

    private static IEnumerable<(string Path, long Number)> Numbered(string folder)
    {
        if (!Directory.Exists(folder)) yield break;
        foreach (var path in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
        {
            var name = Path.GetFileName(path);
            int dash = name.IndexOf('-');
            if (dash > 0 && long.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out long n)) yield return (path, n);
        }
    }
}
