using Keyfall.App;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Field;
using Keyfall.Level;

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

    /// <summary>What reached the screens the field calls into, in order ("fail full", "tip No Goals", "ad AddCache", "finger ToolBox on").</summary>
    public readonly List<string> Screens = new();

    /// <summary>The rewarded advertisements asked for and not answered yet; <see cref="Reward"/> answers the oldest.</summary>
    public readonly Queue<Action> PendingRewards = new();

    /// <summary>Whether the books are checked after every frame (a test that breaks them on purpose turns it off).</summary>
    public bool CheckBooks = true;

    /// <summary>Taps made so far.</summary>
    public int Taps;

    /// <summary>
    /// Boots at <paramref name="level"/> (the stored progress says so), with the field's screens
    /// recorded. <paramref name="dataDir"/> keeps the saves between two boots, as a restarted game.
    /// </summary>
    public static FieldSession Start(int level = 1, string? dataDir = null, Action<HeadlessHost>? before = null, int seed = 1,
        int? slots = null)
    {
        FieldSession? session = null;
        var boot = GameBoot.Start(host =>
        {
            // The same seed builds the same level and lock order, so a run can be repeated.
            GameRandom.Seed(seed);
            if (level != 1) LocalSave.SetInt("CUR_LEVEL", level);
            if (slots is { } n) LevelMgr.MaxRemainCache = n;
            // Until the battle manager starts the battle, the state switch asks the world view directly.
            GameStateMgr.StartBattle ??= () => Send.SendMsg(SendType.StartBattle);
            before?.Invoke(host);
        }, dataDir);
        session = new FieldSession(boot);
        session.Wire();
        try
        {
            session.Settle(1f);
            if (FieldPlayer.View?.boxPileProxy is null) throw new InvalidOperationException("the level was not built");
            return session;
        }
        catch
        {
            boot.Dispose();
            throw;
        }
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

    private void Wire()
    {
        FieldScreens.OpenFail = full => Screens.Add(full ? "fail full" : "fail locked");
        FieldScreens.ShowTip = key => Screens.Add("tip " + key);
        FieldScreens.ShowFinger = (show, prop) => Screens.Add($"finger {prop} {(show ? "on" : "off")}");
        FieldScreens.ShowRewardAD = (name, done) =>
        {
            Screens.Add("ad " + name);
            PendingRewards.Enqueue(done);
        };
    }

    /// <summary>The player watched the oldest requested advertisement to its end.</summary>
    public void Reward() => PendingRewards.Dequeue()();

    public List<TappableBox> Boxes() => FieldPlayer.TappableBoxes();

    /// <summary>A press and release at the box's screen point, one frame apart, as the mouse does.</summary>
    public void Tap(TappableBox box)
    {
        Taps++;
        Host.Tap(box.ScreenPoint);
        Books("after a tap");
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Books("during play");
        }
    }

    public void Advance(float seconds) => Step((int)Math.Ceiling(seconds / Host.FixedStep - 1e-4));

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxSeconds"/>; says whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = MaxSettleSeconds)
    {
        int max = (int)Math.Ceiling(maxSeconds / Host.FixedStep);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Frames until nothing is on its way, then <paramref name="extra"/> seconds more (lids, pops).</summary>
    public void Settle(float extra = 0.5f)
    {
        if (!RunUntil(FieldPlayer.IsQuiet)) throw new InvalidOperationException("the field did not settle");
        Advance(extra);
    }

    /// <summary>
    /// Lets the bot play: a tap, then frames until the field settles, until <paramref name="done"/>
    /// holds or no box can be tapped; says whether <paramref name="done"/> held.
    /// </summary>
    public bool PlayBot(Func<bool> done, int maxTaps = 400)
    {
        for (int taps = 0; taps < maxTaps; taps++)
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
