using System.Diagnostics;
using System.Numerics;
using Keyfall.App;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.UI;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.UI;

namespace Keyfall.Soak;

/// <summary>
/// The bot's way of picking: a box with a lock in reach first (<see cref="FieldBot"/>), any
/// tappable box at random, or the box that leaves the field best one or two taps on (<see cref="FieldLookahead"/>).
/// </summary>
public enum SoakBot { Greedy, Random, Lookahead }

/// <summary>What to soak: levels <see cref="From"/> to <see cref="To"/> in one process, from one seed.</summary>
public sealed record SoakOptions(int From, int To, int Seed)
{
    /// <summary>Every this many losses of the run, the level is restarted instead of revived.</summary>
    public int RestartEvery { get; init; } = 10;

    /// <summary>Game seconds with no tap and no press on a screen after which the level counts as hung.</summary>
    public double StallSeconds { get; init; } = 60;

    /// <summary>Game seconds one level may take, revives and all, before it counts as hung.</summary>
    public double LevelSeconds { get; init; } = 1800;

    /// <summary>Error lines that are let through, exactly as logged (the list CI lets through).</summary>
    public IReadOnlySet<string> ExpectedErrors { get; init; } = new HashSet<string>();

    /// <summary>
    /// Go on after a fault instead of stopping: an error line is noted and play goes on, a level
    /// with broken books or one that hangs is noted and left for the next one (as if won). For a
    /// long run that lists every fault at once.
    /// </summary>
    public bool KeepGoing { get; init; }

    /// <summary>
    /// A data folder kept between runs: the game starts from what it stored there (level, level
    /// record), as a player's restarted game does, instead of at <see cref="From"/> on a fresh folder.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>Frames are paced to the wall clock (one second of game time a second), as in the window.</summary>
    public bool Realtime { get; init; }

    /// <summary>
    /// Where the level and the count of opened locks in its record are written, with the wall
    /// clock in Unix milliseconds, at the start ("RESUME") and whenever either changes ("STATE").
    /// </summary>
    public TextWriter? StateOut { get; init; }

    /// <summary>false: a lost level is not revived or restarted; the run ends there, the level counted lost.</summary>
    public bool Revive { get; init; } = true;

    /// <summary>How the bot picks among the boxes it could tap.</summary>
    public SoakBot Bot { get; init; } = SoakBot.Greedy;

    /// <summary>Runs on the fresh host before the game starts (a test changes what the store holds).</summary>
    public Action? BeforeBoot { get; init; }

    /// <summary>Runs after each frame of the game, before the checks (a test breaks something on purpose here).</summary>
    public Action<int, long>? AfterFrame { get; init; }

    /// <summary>Where every log line of the game goes as it is written, with its frame (none: nowhere).</summary>
    public TextWriter? LogTo { get; init; }
}

/// <summary>
/// Boots the real game on a headless host and lets <see cref="FieldBot"/> play level after level
/// through the pointer, as a player's taps (interface first, then the camera ray). A lost level is
/// revived by watching the rewarded video of the local ad stand-in; every tenth loss it is
/// restarted instead. After every frame the field's books are checked and the log is watched for
/// error lines; the first fault stops the run with the level, the frame and the seed to replay it.
/// </summary>
public sealed class SoakRunner
{
    /// <summary>Longest wait for the field to settle before the next tap goes anyway (a lock still wobbling).</summary>
    public const float MaxWait = 2.5f;

    /// <summary>Game seconds the revive button is given to bring up its video before the level is restarted.</summary>
    public const float AdStartSeconds = 2f;

    private readonly SoakOptions _options;
    private readonly Action<LevelResult>? _onLevel;
    private readonly SoakResult _result = new();
    private readonly List<string> _newErrors = new();
    private HeadlessHost? _host;

    // Where the run stands.
    private int _level;
    private long _levelFrame;
    private long _levelStartFrame;
    private double _levelStartWall;
    private int _taps, _revives, _restarts, _runLosses;
    private double _sinceTap, _sinceProgress, _levelSeconds;
    private bool _failSeen, _won, _nextPressed, _stopped, _skip;
    private double _revivePressedAt = -1;
    private readonly Stopwatch _wall = new();
    private readonly Random _botRandom;
    private readonly Dictionary<UIButton, (long Frame, RectF Rect)> _lastRects = new();

    public SoakRunner(SoakOptions options, Action<LevelResult>? onLevel = null)
    {
        // The random bot has its own source, so its picks do not change what the game draws.
        _botRandom = new Random(options.Seed);
        if (options.From < 1 || options.To < options.From) throw new ArgumentException($"no levels in {options.From}-{options.To}");
        _options = options;
        _onLevel = onLevel;
    }

    /// <summary>The seed a level is built from in a run of <paramref name="seed"/>, the same whichever level the run began at.</summary>
    public static int LevelSeed(int seed, int level) => unchecked(seed * 1_000_003 + level * 7919);

    /// <summary>The command that runs this soak again.</summary>
    public string ReplayCommand =>
        $"dotnet run -c Release --project tools/Keyfall.Soak -- --levels {_options.From}-{_level} --seed {_options.Seed}";

    public SoakResult Run()
    {
        var outerSink = Log.Sink;
        Log.Sink = (level, text) =>
        {
            outerSink?.Invoke(level, text);
            _options.LogTo?.WriteLine($"[{_result.Frames}] L{_level} {level}: {text}");
            if (level == LogLevel.Warning) _result.Warnings++;
            if (level != LogLevel.Error) return;
            if (_options.ExpectedErrors.Contains("[Error] " + text)) _result.ExpectedErrors++;
            else _newErrors.Add(text);
        };
        _wall.Start();
        try
        {
            Boot();
            while (!_stopped && !Finished)
            {
                if (_skip) SkipLevel();
                else Act();
            }
        }
        catch (Exception ex)
        {
            Fault("crash", ex.ToString(), fatal: true);
        }
        finally
        {
            _wall.Stop();
            _result.WallSeconds = _wall.Elapsed.TotalSeconds;
            _host?.Dispose();
            Log.Sink = outerSink;
        }
        return _result;
    }

    private bool Finished { get; set; }

    private HeadlessHost Host => _host!;

    private void Boot()
    {
        _level = _options.From;
        _host = new HeadlessHost(_options.DataDir);
        // No picture is made: the soak only plays. Taps land through the camera and the interface
        // rectangles, which do not need a draw list.
        Host.Backend.Render = false;
        GameRandom.Seed(LevelSeed(_options.Seed, _level));
        if (_level != 1 && _options.DataDir is null)
        {
            LocalSave.SetInt("CUR_LEVEL", _level);
            // A game started at a stored level keeps the stored number of slots (ads may have
            // opened some), and a fresh store says 7; a player who got here by playing has the
            // fewer slots of this level. Without this a run started at level 50 plays it with 7
            // slots instead of 4, and the difficulty curve measured every level far too easy.
            LevelMgr.MaxRemainCache = LevelInfo.SlotsAtLevel(_level);
            StoreLevelAsReachedByPlay(_level, LevelSeed(_options.Seed, _level));
        }
        _options.BeforeBoot?.Invoke();
        GameStartup.CreateStartupObject();
        for (int i = 0; i < 600 && !_stopped; i++)
        {
            if (GameStateMgr.HasInstance && GameStateMgr.Instance.curState == GameState.Battle && FieldPlayer.View?.boxPileProxy is not null)
            {
                if (_options.DataDir is not null) _level = LevelMgr.Instance.levelInfo?.CurLevel ?? _level;
                BeginLevel();
                ReportState("RESUME");
                return;
            }
            Frame();
        }
        if (!_stopped) Fault("hang", "the game never reached a level in play", fatal: true);
    }

    /// <summary>
    /// Each level's pile kind follows the one before it (a pyramid, then each pile template in
    /// turn), but a game started at a level with no record before it always makes a pyramid. So
    /// the level is made here as a player would meet it, after the pile kind of the level before,
    /// and stored as the level in play; the game then opens it as a level left half played.
    /// </summary>
    private static void StoreLevelAsReachedByPlay(int level, int seed)
    {
        var templates = ToolMgr.Instance.Loader<LayerTypeData>(LevelMgr.SaveKey, true);
        var mgr = new LevelMgr { LayerTypeData = templates };
        int last = -2;
        for (int l = 1; l < level; l++) last = mgr.NextStackType(last);
        string stage = LevelMgr.StageLevel;
        // The key the game will look the record up under once its level manager has started.
        LevelMgr.StageLevel = LevelMgr.StageLevelBase + AppInfo.Version;
        GameRandom.Seed(seed);
        mgr.GenerateRandomLevel(level, last);
        LevelMgr.StageLevel = stage;
    }

    private void BeginLevel()
    {
        _levelStartFrame = _result.Frames;
        _levelStartWall = _wall.Elapsed.TotalSeconds;
        _taps = _revives = _restarts = 0;
        _levelSeconds = 0;
        _sinceProgress = 0;
        _sinceTap = MaxWait;
        _failSeen = _won = _nextPressed = false;
    }

    /// <summary>One decision (a tap, a press, or nothing), then at least one frame.</summary>
    private void Act()
    {
        var open = WindowMgr.Instance.openList;
        if (open.Contains(nameof(AdWindow)))
        {
            _revivePressedAt = -1;
            if (Pressable(AdWindow.Instance?.btnClose) is { } close) Press(close);
            else Frame();
            return;
        }
        if (open.Contains(nameof(FailWindow)))
        {
            OnFailScreen();
            return;
        }
        _failSeen = false;
        if (open.Contains(nameof(SuccessWindow)))
        {
            OnWinScreen();
            return;
        }
        if (_won)
        {
            // The next level is on the table.
            _level = LevelMgr.Instance.levelInfo?.CurLevel ?? _level + 1;
            BeginLevel();
        }
        if (OtherWindowButton(open) is { } dismiss)
        {
            Press(dismiss);
            return;
        }
        var cache = FieldPlayer.View?.boxCacheProxy;
        if (open.Count > 1 || cache is null || cache.flyBoxList.Count > 0 || (!FieldPlayer.IsQuiet() && _sinceTap < MaxWait))
        {
            Frame();
            return;
        }
        if (ChooseBox() is not { } box)
        {
            Frame();
            return;
        }
        _taps++;
        _sinceTap = 0;
        Tap(box.ScreenPoint);
    }

    // Buttons that turn a prompt down without spending anything (a rating prompt's "Not Now").
    private static readonly string[] s_dismissNames = { "btnNo", "btnClose", "btnBack", "btnCancel" };

    /// <summary>
    /// A button that dismisses the topmost other screen over the field (not the HUD, not a passing
    /// tip), once it has stood for a second, so a prompt does not halt the run.
    /// </summary>
    private UIButton? OtherWindowButton(List<string> open)
    {
        if (open.Count < 2 || _sinceProgress < 1) return null;
        string top = open[^1];
        if (top is nameof(BattleWindow) or nameof(QvMsgTipWindow)) return null;
        if (!WindowMgr.Instance.allList.TryGetValue(top, out var win) || win is null) return null;
        foreach (var node in win.Node.DescendantsAndSelf())
            if (s_dismissNames.Contains(node.Owner.Name) && Pressable(node.Owner.GetComponent<UIButton>()) is { } b) return b;
        return null;
    }

    private void OnWinScreen()
    {
        if (!_won)
        {
            _won = true;
            EndLevel();
            if (_level >= _options.To)
            {
                Finished = true;
                return;
            }
        }
        // A press that did not take (the screen still coming in) is made again a little later.
        if (Pressable(SuccessWindow.Instance?.btnNext) is { } next && (!_nextPressed || _sinceProgress > 2))
        {
            // The next level is built by this press, from its own seed.
            GameRandom.Seed(LevelSeed(_options.Seed, _level + 1));
            _nextPressed = true;
            Press(next);
        }
        else Frame();
    }

    private TappableBox? ChooseBox()
    {
        var boxes = FieldPlayer.TappableBoxes();
        if (_options.Bot == SoakBot.Random)
            return boxes.Count == 0 ? null : boxes[_botRandom.Next(boxes.Count)];
        if (_options.Bot == SoakBot.Lookahead) return FieldLookahead.Choose(boxes);
        return FieldBot.Choose(boxes);
    }

    private void OnFailScreen()
    {
        var fail = FailWindow.Instance;
        if (!_options.Revive)
        {
            EndLevel(won: false);
            Finished = true;
            return;
        }
        if (!_failSeen)
        {
            // Wait for the screen's buttons to take presses before counting and choosing.
            if (Pressable(fail?.btnAds) is null || Pressable(fail?.btnRestart) is null)
            {
                Frame();
                return;
            }
            _failSeen = true;
            _runLosses++;
            if (_runLosses % _options.RestartEvery == 0)
            {
                Restart(fail!);
                return;
            }
            _revives++;
            _revivePressedAt = _levelSeconds;
            Press(fail!.btnAds!);
            return;
        }
        // The revive was pressed but no video came (KEYFALL_ADS=none, or it broke off): restart instead.
        if (_revivePressedAt >= 0 && _levelSeconds - _revivePressedAt > AdStartSeconds && Pressable(fail?.btnRestart) is not null)
        {
            _revives--;
            Restart(fail!);
            return;
        }
        Frame();
    }

    private void Restart(FailWindow fail)
    {
        _restarts++;
        _revivePressedAt = -1;
        Press(fail.btnRestart!);
    }

    private void EndLevel(bool won = true)
    {
        var r = new LevelResult(_level, _taps, _revives, _restarts, _result.Frames - _levelStartFrame, _levelSeconds,
            _wall.Elapsed.TotalSeconds - _levelStartWall, won);
        _result.Levels.Add(r);
        _onLevel?.Invoke(r);
    }

    /// <summary>
    /// The button, if a press at its middle would reach it now: shown, taking presses, standing
    /// still on screen since the last frame (a screen scaling in moves its buttons away between the
    /// press and the release), and the interface's hit test there lands on it.
    /// </summary>
    private UIButton? Pressable(UIButton? button)
    {
        if (button is not { } b || !b.Owner.ActiveInHierarchy || !b.Interactable || b.Owner.GetComponent<UIRect>() is not { } rect) return null;
        var at = rect.ScreenRect;
        bool still = _lastRects.TryGetValue(b, out var seen) && seen.Frame == _result.Frames - 1 && seen.Rect == at;
        _lastRects[b] = (_result.Frames, at);
        if (!still) return null;
        for (var n = b.Node; n is not null; n = n.Parent)
            if (n.Owner.GetComponent<CanvasGroup>() is { Interactable: false }) return null;
        var hit = UISystem.Current?.Raycast(rect.ScreenRect.Center);
        return hit is not null && hit.Node.IsChildOf(b.Node) ? b : null;
    }

    private void Press(UIButton button)
    {
        _sinceProgress = 0;
        Tap(button.Owner.GetComponent<UIRect>()!.ScreenRect.Center);
    }

    /// <summary>The pointer goes down on one frame and up on the next, at one screen point.</summary>
    private void Tap(Vector2 at)
    {
        _sinceProgress = 0;
        Host.Backend.PointerPosition = at;
        Host.Backend.PointerDown = true;
        Frame();
        Host.Backend.PointerDown = false;
        if (!_stopped && !_skip) Frame();
    }

    private void Frame()
    {
        long t0 = Stopwatch.GetTimestamp();
        Host.Step();
        long t1 = Stopwatch.GetTimestamp();
        _result.StepSeconds += Stopwatch.GetElapsedTime(t0, t1).TotalSeconds;
        double dt = Host.FixedStep;
        _result.Frames++;
        _result.SimSeconds += dt;
        _levelFrame = _result.Frames - _levelStartFrame;
        _sinceTap += dt;
        _sinceProgress += dt;
        _levelSeconds += dt;
        _options.AfterFrame?.Invoke(_level, _levelFrame);
        if (_options.StateOut is not null) ReportState("STATE");
        if (_options.Realtime)
        {
            double ahead = _result.SimSeconds - _wall.Elapsed.TotalSeconds;
            if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        if (_newErrors.Count > 0)
        {
            var lines = string.Join("\n  ", _newErrors);
            _newErrors.Clear();
            Fault("error line", lines, skipLevel: false);
            return;
        }
        if (FieldPlayer.View is { } view && view.info.levelData is not null && view.boxPileProxy is not null)
        {
            long b0 = Stopwatch.GetTimestamp();
            var problems = FieldBooks.Problems(view);
            _result.BooksSeconds += Stopwatch.GetElapsedTime(b0).TotalSeconds;
            if (problems.Count > 0)
            {
                Fault("broken books", string.Join("\n  ", problems));
                return;
            }
        }
        if (_sinceProgress > _options.StallSeconds)
            Fault("hang", $"nothing to tap or press for {_options.StallSeconds:0} s of game time ({State()})");
        else if (_levelSeconds > _options.LevelSeconds)
            Fault("hang", $"the level took over {_options.LevelSeconds:0} s of game time ({State()})");
    }

    private (int Level, int Open) _reported = (-1, -1);

    /// <summary>The stored level number and the locks its record holds opened, when they changed.</summary>
    private void ReportState(string tag)
    {
        if (_options.StateOut is null || !LevelMgr.HasInstance || LevelMgr.Instance.levelInfo is not { } info) return;
        int open = 0;
        if (info.levelData is { } data && data.LevelID == info.CurLevel)
            foreach (var layer in data.LockColorList)
                foreach (var plank in layer)
                    foreach (var l in plank)
                        if (l.lockState == 1) open++;
        var now = (info.CurLevel, open);
        // Changes are told once the start has been told.
        if (tag == "STATE" && (now == _reported || _reported.Level < 0)) return;
        _reported = now;
        _options.StateOut.WriteLine($"{tag} {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} level {now.CurLevel} open {now.open}");
        _options.StateOut.Flush();
    }

    /// <summary>What is on screen, for a hang's report.</summary>
    private string State()
    {
        var open = WindowMgr.HasInstance ? string.Join(", ", WindowMgr.Instance.openList) : "no window manager";
        var cache = FieldPlayer.View?.boxCacheProxy;
        return $"windows: {open}; taps {_taps}, revives {_revives}, restarts {_restarts}; tappable boxes {FieldPlayer.TappableBoxes().Count}; " +
               $"free slots {LevelMgr.CurRemainCache}; boxes flying {cache?.flyBoxList.Count ?? 0}; quiet {FieldPlayer.IsQuiet()}; " +
               $"locks left {(LevelMgr.HasInstance ? LevelMgr.Instance.TotalLockCount : -1)}; WaitRelive {LevelMgr.WaitRelive}; " +
               $"pile boxes not yet tapped {PileSummary()}; held {HeldSummary()}";
    }

    /// <summary>Each untapped box of the pile: colour, and why it cannot be tapped (click/unlock flags, no screen point).</summary>
    private static string PileSummary()
    {
        var pile = FieldPlayer.View?.boxPileProxy;
        if (pile is null) return "none";
        var parts = new List<string>();
        foreach (var layer in pile.layerList)
            foreach (var box in layer.basketList)
            {
                if (box.targetCache is not null || box.boxData.remainKey == 0) continue;
                bool shown = box.boxTr is { } tr && tr.Owner.ActiveInHierarchy;
                string why = !box.canClick ? "no-click" : !box.canUnlock ? "covered" : !shown ? "hidden" :
                    FieldPlayer.ScreenPointOf(box) is null ? "no-screen-point" : "tappable";
                if (why == "no-screen-point")
                    why += $" scale {box.boxTr!.LocalScale.X:0.##} (default {box.defaultScale.X:0.##}) volume {(box.col is { } c ? $"{c.Enabled}/{c.IsLive} {c.WorldBox.Extents}" : "none")} " + WhatIsOver(box);
                parts.Add($"{(ColorType)box.ColorID}/{why}");
            }
        return parts.Count == 0 ? "none" : string.Join(" ", parts);
    }

    /// <summary>Where a box's middle is on screen and what a tap there meets instead.</summary>
    private static string WhatIsOver(BoxView box)
    {
        var cam = Keyfall.Engine.Rendering.Camera.Main;
        var world = Keyfall.Engine.Scene.World.Current;
        if (cam is null || world is null || box.col is null) return "(no camera)";
        var p = cam.WorldToScreenPoint(box.col.WorldBox.Center);
        var screen = new Vector2(p.X, p.Y);
        var ui = UISystem.Current?.Raycast(screen);
        var picked = world.FindSystem<Keyfall.Engine.Physics.PhysicsSystem>()?.PickAt(screen);
        string owner = "";
        if (picked?.Owner.Node.Parent?.Owner.GetComponent<BoxView>() is { } other)
            owner = other == box ? " (itself)" : $" of a {(ColorType)other.ColorID} box, layer {other.LayerIndex}, keys left {other.boxData.remainKey}, " +
                $"in a slot {other.targetCache is not null}, canClick {other.canClick}, canUnlock {other.canUnlock}, shown {other.boxTr?.Owner.ActiveInHierarchy}, volume {other.col?.WorldBox.Extents}, covered by [" +
                string.Join("; ", other.upBoxList.Select(u => $"{(ColorType)u.ColorID} layer {u.LayerIndex} keys {u.boxData.remainKey} in-slot {u.targetCache is not null} shown {u.boxTr?.Owner.ActiveInHierarchy} col {u.col?.IsLive}")) + "]";
        return $"(at {screen.X:0},{screen.Y:0} of {world.ScreenWidth}x{world.ScreenHeight}; ui {ui?.Node.Owner.Name ?? "-"}; ray meets {picked?.Owner.Name ?? "-"}{owner})";
    }

    private static string HeldSummary()
    {
        var cache = FieldPlayer.View?.boxCacheProxy;
        if (cache is null) return "none";
        return string.Join(" ", cache.cacheList.Select(slot => !slot.IsUnlock() ? "locked" : slot.BoxView is { } b
            ? $"{(ColorType)b.ColorID}:{b.keyList.Count}{(FieldPlayer.HasReachableLock(b.ColorID) ? "+reach" : "")}" : "free"));
    }

    private void Fault(string kind, string what, bool fatal = false, bool skipLevel = true)
    {
        if (_stopped || _skip) return;
        _result.Faults.Add(new SoakFault(kind, _level, _levelFrame, _result.Frames, _options.Seed, what, ReplayCommand));
        if (fatal || !_options.KeepGoing) _stopped = true;
        else if (skipLevel) _skip = true;
    }

    /// <summary>Leaves a level that broke for the next one, as a won level would go on (keep-going only).</summary>
    private void SkipLevel()
    {
        _skip = false;
        var r = new LevelResult(_level, _taps, _revives, _restarts, _result.Frames - _levelStartFrame, _levelSeconds,
            _wall.Elapsed.TotalSeconds - _levelStartWall, Won: false);
        _result.Levels.Add(r);
        _onLevel?.Invoke(r);
        if (_level >= _options.To)
        {
            Finished = true;
            return;
        }
        foreach (var name in WindowMgr.Instance.openList.ToList())
            if (name != nameof(BattleWindow)) WindowMgr.Instance.CloseWindow(name);
        BattleMgr.Instance.NextLevel(true);
        _level++;
        GameRandom.Seed(LevelSeed(_options.Seed, _level));
        BattleMgr.Instance.NextLevel(false);
        BeginLevel();
        Frame();
    }
}
