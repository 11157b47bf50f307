using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.Engine.UI;
using Keyfall.Platform;
using Keyfall.UI;

namespace Keyfall.Tests.Field;

/// <summary>
/// The real game booted headless at a chosen level, played the way a person plays it: the boxes a
/// tap would send, a press and release at a box's screen point through the camera ray, and frames
/// run until the field settles. After every frame it runs, the books are checked.
/// </summary>
internal sealed class FieldSession : IDisposable
{
    /// <summary>A level's play ends long before this; it bounds a field that never settles.</summary>
    public const float MaxSettleSeconds = 30f;

    private FieldSession(GameBoot boot)
    {
        Boot = boot;
    }

    public GameBoot Boot { get; }
    public HeadlessHost Host => Boot.Host;
    public WorldView View => FieldPlayer.View ?? throw new InvalidOperationException("no world view");
    public LevelInfo Info => LevelMgr.Instance.levelInfo!;
    public BoxCacheProxy Cache => View.boxCacheProxy!;
    public BoxPileProxy Pile => View.boxPileProxy!;

    /// <summary>Whether the books are checked after every frame (a test that breaks them on purpose turns it off).</summary>
    public bool CheckBooks = true;

    /// <summary>Taps made so far.</summary>
    public int Taps;

    /// <summary>
    /// Boots at <paramref name="level"/> (the stored progress says so), with the field's screens
    /// recorded. <paramref name="dataDir"/> keeps the saves between two boots, as a restarted game.
    /// </summary>
    public static FieldSession Start(int level = 1, string? dataDir = null, Action<HeadlessHost>? before = null, int seed = 1,
        int? slots = null, bool settle = true)
    {
        FieldSession? session = null;
        var boot = GameBoot.Start(host =>
        {
            // The same seed builds the same level and lock order, so a run can be repeated.
            GameRandom.Seed(seed);
            if (level != 1) LocalSave.SetInt("CUR_LEVEL", level);
            if (slots is { } n) LevelMgr.MaxRemainCache = n;
            before?.Invoke(host);
        }, dataDir);
        session = new FieldSession(boot);
        // The test boot's own steps (its taps, presses and waits) hold the same books.
        var held = session;
        boot.AddCheck("the field's books", () =>
        {
            if (!held.CheckBooks || FieldPlayer.View is not { } view || view.info.levelData is null || view.boxPileProxy is null) return null;
            var problems = FieldBooks.Problems(view);
            return problems.Count == 0 ? null : string.Join("; ", problems);
        });
        try
        {
            if (FieldPlayer.View?.boxPileProxy is null) throw new InvalidOperationException("the level was not built");
            if (settle) session.Settle(1f);
            return session;
        }
        catch
        {
            boot.Dispose();
            throw;
        }
    }

    /// <summary>Closes an interstitial if one is on screen (after a restart or a won level), as a player would.</summary>
    public void SkipInterstitial()
    {
        Step(2);
        if (!IsOpen(nameof(AdWindow))) return;
        Assert.True(RunUntil(() => AdWindow.Instance?.btnClose is { } close && close.Owner.ActiveInHierarchy, AdManager.InterstitialSeconds + 2f));
        Press(AdWindow.Instance!.btnClose!);
        Step(2);
    }

    /// <summary>
    /// The first of the seeds 1 to <paramref name="seeds"/> whose level, once built, <paramref name="fits"/>
    /// (a test that needs, say, two boxes with no lock in reach); the search is the same every run.
    /// </summary>
    public static FieldSession StartWhere(Func<FieldSession, bool> fits, int level, int? slots = null, int seeds = 60)
    {
        for (int seed = 1; seed <= seeds; seed++)
        {
            var s = Start(level, seed: seed, slots: slots);
            if (fits(s)) return s;
            s.Dispose();
        }
        throw new InvalidOperationException($"no seed up to {seeds} builds a level {level} the test can use");
    }

    /// <summary>The names of the sounds played so far, in order.</summary>
    public List<string> Sounds() => Host.Backend.HeadlessAudio.History.Select(v => v.Clip.Name).ToList();

    /// <summary>Tappable boxes whose colour has no lock in reach now: they would stay in their slots.</summary>
    public List<TappableBox> StuckBoxes() => Boxes().Where(b => !FieldPlayer.HasReachableLock(b.ColorID)).ToList();

    public static bool IsOpen(string window) => WindowMgr.Instance.openList.Contains(window);

    public static bool FailOpen => IsOpen(nameof(FailWindow));

    /// <summary>What the failure window says a revive will do.</summary>
    public static string FailText => FailWindow.Instance?.txtDesc?.Text ?? string.Empty;

    /// <summary>The short tip on screen now, or none.</summary>
    public static string? Tip => IsOpen(nameof(QvMsgTipWindow)) ? QvMsgTipWindow.Instance?.txtTitle?.Text : null;

    /// <summary>Whether the HUD's finger shows, and over which prop button.</summary>
    public static PropType? Finger
    {
        get
        {
            var hud = BattleWindow.Instance;
            if (hud?.fingerTr is not { } finger || !finger.Owner.ActiveInHierarchy) return null;
            if (hud.btnTool is { } tool && MathF.Abs(finger.LocalPosition.X - tool.Node.LocalPosition.X) < 1f) return PropType.ToolBox;
            if (hud.btnRefresh is { } refresh && MathF.Abs(finger.LocalPosition.X - refresh.Node.LocalPosition.X) < 1f) return PropType.RefreshBox;
            throw new InvalidOperationException("the finger shows over neither prop button");
        }
    }

    /// <summary>A press and release on an interface button, at the middle of its rectangle on screen.</summary>
    public void Press(UIButton button)
    {
        Assert.True(button.Owner.ActiveInHierarchy, $"the button {button.Owner.Name} is not shown");
        var centre = button.Owner.GetComponent<UIRect>()!.ScreenRect.Center;
        // As the test boot's presses: the press must land on this button, not on something over it.
        var hit = UISystem.Current?.Raycast(centre);
        Assert.True(hit is not null && hit.Node.IsChildOf(button.Node), $"the button {button.Owner.Name} is covered at {centre}");
        PressAndRelease(centre);
    }

    /// <summary>Watches the rewarded advertisement on screen to its end and closes it; the reward arrives on a later frame.</summary>
    public void WatchAd()
    {
        Assert.True(IsOpen(nameof(AdWindow)), "no advertisement is on screen");
        Assert.True(RunUntil(() => AdWindow.Instance?.btnClose is { } close && close.Owner.ActiveInHierarchy, AdManager.RewardSeconds + 2f),
            "the advertisement never offered its close button");
        Press(AdWindow.Instance!.btnClose!);
        Step(2);
    }

    public List<TappableBox> Boxes() => FieldPlayer.TappableBoxes();

    /// <summary>A press and release at the box's screen point, one frame apart, as the mouse does.</summary>
    public void Tap(TappableBox box)
    {
        Taps++;
        PressAndRelease(box.ScreenPoint);
    }

    /// <summary>
    /// Checked after every frame; once it holds, no further frame runs (the run stops on the very
    /// frame, as a process killed there would).
    /// </summary>
    public Func<bool>? Halt;

    /// <summary>The frame <see cref="Halt"/> asked for has come; frames are no longer run.</summary>
    public bool Halted { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Halted; i++)
        {
            Host.Step();
            Books("during play");
            if (Halt?.Invoke() == true) Halted = true;
        }
    }

    /// <summary>The pointer goes down on one frame and up on the next, at one screen point.</summary>
    public void PressAndRelease(System.Numerics.Vector2 at)
    {
        Host.Backend.PointerPosition = at;
        Host.Backend.PointerDown = true;
        Step();
        Host.Backend.PointerDown = false;
        Step();
    }

    public void Advance(float seconds) => Step((int)Math.Ceiling(seconds / Host.FixedStep - 1e-4));

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxSeconds"/>; says whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = MaxSettleSeconds)
    {
        int max = (int)Math.Ceiling(maxSeconds / Host.FixedStep);
        for (int i = 0; i < max && !Halted; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Frames until nothing is on its way, then <paramref name="extra"/> seconds more (lids, pops).</summary>
    public void Settle(float extra = 0.5f)
    {
        if (!RunUntil(FieldPlayer.IsQuiet) && !Halted) throw new InvalidOperationException("the field did not settle");
        Advance(extra);
    }

    /// <summary>
    /// Lets the bot play: a tap, then frames until the field settles, until <paramref name="done"/>
    /// holds or no box can be tapped; says whether <paramref name="done"/> held.
    /// </summary>
    public bool PlayBot(Func<bool> done, int maxTaps = 400)
    {
        for (int taps = 0; taps < maxTaps && !Halted; taps++)
        {
            if (done()) return true;
            var choice = FieldBot.Choose(Boxes());
            if (choice is null)
            {
                // Nothing to tap: let the field finish what it does (a lock opening, a layer coming forward).
                Advance(1f);
                if (FieldBot.Choose(Boxes()) is null) return RunUntil(done, 5f);
                continue;
            }
            Tap(choice.Value);
            Settle(0.2f);
        }
        return done();
    }

    /// <summary>
    /// Plays badly on purpose: taps a box whose colour has no lock in reach whenever there is one,
    /// until every unlocked slot holds a box that cannot give a key; says whether it got there.
    /// Frames stop at the arrival of the last box, so the quiet seconds of the loss test lie ahead.
    /// </summary>
    public bool FillCacheWithStuckBoxes(int maxTaps = 200)
    {
        for (int taps = 0; taps < maxTaps; taps++)
        {
            if (CacheIsStuck()) return true;
            var boxes = Boxes();
            var choice = boxes.FirstOrDefault(b => !FieldPlayer.HasReachableLock(b.ColorID));
            if (choice.Box is null) choice = boxes.FirstOrDefault();
            if (choice.Box is null)
            {
                if (!RunUntil(() => Boxes().Count > 0 || CacheIsStuck(), 5f)) return false;
                continue;
            }
            Tap(choice);
            RunUntil(() => Cache.flyBoxList.Count == 0, 2f);
            if (CacheIsStuck()) return true;
            Settle(0.2f);
        }
        return CacheIsStuck();
    }

    /// <summary>No free unlocked slot, nothing flying, and no held box with a key for a lock in reach.</summary>
    public bool CacheIsStuck() =>
        LevelMgr.CurRemainCache == 0 && Cache.flyBoxList.Count == 0 &&
        Cache.cacheList.All(slot => slot.BoxView is not { } box || (box.keyList.Count > 0 && !FieldPlayer.HasReachableLock(box.ColorID)));

    public void Books(string when)
    {
        if (CheckBooks && FieldPlayer.View is { } view && view.info.levelData is not null && view.boxPileProxy is not null)
            FieldBooks.Check(view, when);
    }

    public void Dispose() => Boot.Dispose();
}
