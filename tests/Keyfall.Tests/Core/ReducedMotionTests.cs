using System.Globalization;
using System.Numerics;
using System.Text;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.Soak;
using Keyfall.Tests.Field;
using Keyfall.Tests.Support;
using Keyfall.Tests.UI.Windows;
using Keyfall.UI;

namespace Keyfall.Tests.Core;

/// <summary>
/// Reduced motion takes away what is only for show and nothing the level waits on. The same
/// seeded bot plays the same levels once with the setting off and once with it on; after every
/// frame the run notes how far each decorative effect moved and what the level's logic holds
/// (locks, slots, crates, counters, screens). Each effect must move in the first run and stay
/// still in the second, and the logic must read the same on every frame of both.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ReducedMotionTests
{
    // Levels 1 to 3 show the first-level finger on a crate, the help hand, uncovered and landing
    // crates, opened locks, planks coming forward, won levels and the room's progress.
    private const int FromLevel = 1, ToLevel = 3, Seed = 3;

    private static readonly Lazy<Recording> s_moving = new(() => Record(reduced: false));
    private static readonly Lazy<Recording> s_still = new(() => Record(reduced: true));

    /// <summary>Every decorative effect, by the name its motion is noted under.</summary>
    public static TheoryData<string> Effects() => new(Recording.EffectNames);

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_decorative_effect_moves_with_the_setting_off_and_keeps_still_with_it_on(string effect)
    {
        var moving = s_moving.Value;
        var still = s_still.Value;
        Assert.True(moving.Motion[effect] > 0.01, $"{effect} never moved with reduced motion off ({moving.Motion[effect]})");
        Assert.True(still.Motion[effect] == 0, $"{effect} moved by {still.Motion[effect]} with reduced motion on");
    }

    [Fact]
    public void The_levels_play_out_frame_for_frame_alike_with_the_setting_on_and_off()
    {
        var moving = s_moving.Value;
        var still = s_still.Value;
        Assert.True(moving.Result.Fault is null, moving.Result.Fault?.ToString());
        Assert.True(still.Result.Fault is null, still.Result.Fault?.ToString());
        Assert.Equal(Enumerable.Range(FromLevel, ToLevel - FromLevel + 1), moving.Result.Levels.Select(l => l.Level));
        // The same outcome, taps and frame count for every level...
        Assert.Equal(moving.Result.Levels.Select(l => (l.Level, l.Won, l.Taps, l.Revives, l.Restarts, l.Frames)),
            still.Result.Levels.Select(l => (l.Level, l.Won, l.Taps, l.Revives, l.Restarts, l.Frames)));
        // ...and the same locks, slots and crates on every frame on the way.
        SameOnEveryFrame(moving, still);
    }

    private static void SameOnEveryFrame(Recording moving, Recording still)
    {
        for (int i = 0; i < Math.Min(moving.States.Count, still.States.Count); i++)
            if (moving.States[i] != still.States[i])
                Assert.Fail($"frame {i} differs\n  off: {moving.States[i]}\n  on:  {still.States[i]}");
        Assert.Equal(moving.States.Count, still.States.Count);
    }

    [Fact]
    public void A_lost_level_revived_and_restarted_plays_out_alike_with_the_setting_on_and_off()
    {
        // A dense level on three slots: the bot loses it, is revived, loses again and restarts.
        static Recording Lossy(bool reduced) => Record(reduced, 9, 9, seed: 1, opts => opts with
        {
            RestartEvery = 2,
            BeforeBoot = () =>
            {
                LevelMgr.MaxRemainCache = 3;
                Motion.Reduced = reduced;
            },
        });
        var moving = Lossy(false);
        var still = Lossy(true);
        Assert.True(moving.Result.Fault is null, moving.Result.Fault?.ToString());
        var level = Assert.Single(moving.Result.Levels);
        Assert.True(level.Revives >= 1 && level.Restarts >= 1, level.ToString());
        Assert.Equal(moving.Result.Levels, still.Result.Levels, (a, b) =>
            (a.Level, a.Won, a.Taps, a.Revives, a.Restarts, a.Frames) == (b.Level, b.Won, b.Taps, b.Revives, b.Restarts, b.Frames));
        SameOnEveryFrame(moving, still);
    }

    [Fact]
    public void The_setting_is_off_at_first_flipped_in_the_settings_and_still_on_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-motion-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = GameBoot.Start(dataDir: dir))
            {
                WindowMgr.Instance.OpenWindow<SettingWindow>();
                game.Host.Advance(0.5f);
                var w = SettingWindow.Instance!;
                Assert.False(Motion.Reduced);
                Assert.True(w.imgMotionOff!.ActiveInHierarchy);
                Assert.False(w.imgMotionOn!.ActiveInHierarchy);
                Assert.Equal("Reduced motion", w.Node.Find("Root/BG/btnMotion/Label")!.Owner.GetComponent<Keyfall.Engine.UI.UIText>()!.Text);

                WindowKit.Press(game.Host, w, "Root/BG/btnMotion");
                Assert.True(Motion.Reduced);
                Assert.True(w.imgMotionOn.ActiveInHierarchy);
                Assert.False(w.imgMotionOff.ActiveInHierarchy);
                Assert.Equal(1, WindowKit.Sounds(game.Host, "btn"));
                // Stored behind the frame, like the other switches: a second later it is on disk.
                game.Host.Advance(1.5f);
            }

            using (var again = GameBoot.Start(dataDir: dir))
            {
                Assert.True(Motion.Reduced);
                WindowMgr.Instance.OpenWindow<SettingWindow>();
                again.Host.Advance(0.5f);
                var w = SettingWindow.Instance!;
                Assert.True(w.imgMotionOn!.ActiveInHierarchy);
                Assert.False(w.imgMotionOff!.ActiveInHierarchy);

                // A second tap turns it off again, and that is stored too.
                WindowKit.Press(again.Host, w, "Root/BG/btnMotion");
                Assert.False(Motion.Reduced);
                Assert.False(LocalSave.GetBool(Motion.REDUCED_KEY, true));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_flip_stills_the_tapping_finger_from_the_next_frame_and_lets_a_wobble_under_way_end()
    {
        using var s = FieldSession.Start(level: 1);
        var finger = s.Pile.handGuide!.Find("Model")!;
        Assert.True(finger.Owner.ActiveInHierarchy, "the first level shows no finger on a crate");
        double Travel(int frames)
        {
            double d = 0;
            var last = finger.LocalPosition;
            for (int i = 0; i < frames; i++)
            {
                s.Step();
                d += Vector3.Distance(finger.LocalPosition, last);
                last = finger.LocalPosition;
            }
            return d;
        }
        Assert.True(Travel(30) > 0.05, "the finger does not tap with reduced motion off");

        // A wobble already under way when the switch is flipped...
        var crate = s.Boxes()[0].Box.boxTr!;
        var wobble = Motion.ShakeScale(crate, 0.5f, 0.2f);
        s.Step(3);
        Motion.Reduced = true;
        s.Step();
        Assert.True(wobble.IsPlaying, "the flip cut the wobble short");
        Assert.True(Travel(30) == 0, "the finger still taps a frame after the flip");
        // ...has gone on to its end, on the crate's own scale.
        Assert.True(wobble.IsComplete);
        Assert.Equal(s.Boxes()[0].Box.defaultScale, crate.LocalScale);

        Motion.Reduced = false;
        s.Step();
        Assert.True(Travel(30) > 0.05, "the finger does not tap again once the switch is off");
    }

    /// <summary>
    /// What one seeded run showed: the soak's result, the motion of each effect added up over the run,
    /// and a line per frame of what the level's logic held.
    /// </summary>
    private sealed class Recording
    {
        public static readonly string[] EffectNames =
        {
            "loading boxes hop", "first-level finger taps", "help hand taps", "uncovered crate wobbles",
            "landed crate wobbles", "opened lock shakes", "lock coming forward wobbles", "door confetti",
            "visitors bounce in", "room progress wobbles", "prop finger taps",
        };

        public SoakResult Result = new();
        public readonly Dictionary<string, double> Motion = EffectNames.ToDictionary(n => n, _ => 0.0);
        public readonly List<string> States = new();
        private readonly Dictionary<object, Vector3> _last = new();

        /// <summary>Adds this frame's motion of the effect to its total.</summary>
        public void Note(string effect, double amount) => Motion[effect] += amount;

        /// <summary>How far a node moved since the last frame it was seen shown.</summary>
        public double Moved(Node? node, Func<Node, Vector3> read)
        {
            if (node is null || !node.Owner.ActiveInHierarchy) return 0;
            var now = read(node);
            double d = _last.TryGetValue(node, out var was) ? Vector3.Distance(now, was) : 0;
            _last[node] = now;
            return d;
        }
    }

    // A wobble of scale pulls the axes apart; growing, shrinking and the clips of the level
    // scale all three alike, so the spread between the axes is the wobble alone.
    private static double Uneven(Node? node)
    {
        if (node is null || !node.Owner.ActiveInHierarchy) return 0;
        var s = node.LocalScale;
        return Math.Max(s.X, Math.Max(s.Y, s.Z)) - Math.Min(s.X, Math.Min(s.Y, s.Z));
    }

    private static Recording Record(bool reduced, int from = FromLevel, int to = ToLevel, int seed = Seed,
        Func<SoakOptions, SoakOptions>? change = null)
    {
        UnbuiltParts.ExpectTheirErrors();
        var rec = new Recording();
        var options = new SoakOptions(from, to, seed)
        {
            ExpectedErrors = SoakSetup.ExpectedErrors(),
            BeforeBoot = () => Motion.Reduced = reduced,
            AfterFrame = (_, _) => Watch(rec),
        };
        if (change is not null) options = change(options) with { AfterFrame = options.AfterFrame };
        rec.Result = new SoakRunner(options).Run();
        return rec;
    }

    private static void Watch(Recording rec)
    {
        if (LoadingWindow.Instance is { hasOpen: true } loading)
            for (int i = 0; i < 3; i++)
                rec.Note("loading boxes hop", Math.Abs(loading.Node.Find("Boxes/Box" + i)?.LocalPosition.Y ?? 0));

        if (FieldPlayer.View is not { } view || view.boxPileProxy is not { } pile || view.boxCacheProxy is not { } cache) return;

        rec.Note("first-level finger taps", rec.Moved(pile.handGuide?.Find("Model"), n => n.LocalPosition));
        rec.Note("help hand taps", rec.Moved(view.helpUI?.Node.Find("Hand"), n => n.LocalPosition));
        foreach (var layer in pile.layerList)
            foreach (var box in layer.basketList)
            {
                var look = box.boxTr?.Find("LockBox");
                rec.Note(box.targetCache is null ? "uncovered crate wobbles" : "landed crate wobbles", Uneven(look));
            }
        foreach (var layer in view.inUseLayer)
            foreach (var wood in layer.StandingWoods)
                foreach (var l in wood.lockList)
                {
                    rec.Note("opened lock shakes", Uneven(l.Node.Find("Lock/Model/Model/Lock")));
                    rec.Note("lock coming forward wobbles", Uneven(l.Node.Find("Lock/Model/Model")));
                }
        rec.Note("door confetti", view.openDoorPs?.AliveCount ?? 0);
        foreach (var visitor in view.charList)
            rec.Note("visitors bounce in", rec.Moved(visitor.Node, n => n.LocalScale));
        rec.Note("prop finger taps", rec.Moved(BattleWindow.Instance?.fingerTr?.Find("Hand"), n => n.LocalPosition));
        if (SuccessWindow.Instance is { hasOpen: true } success)
            rec.Note("room progress wobbles", Uneven(success.txtProgress?.Node));

        rec.States.Add(State(view, pile, cache));
    }

    /// <summary>What the level's logic holds now, as one line.</summary>
    private static string State(WorldView view, BoxPileProxy pile, BoxCacheProxy cache)
    {
        var s = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        var info = LevelMgr.Instance.levelInfo;
        s.Append(c, $"L{info?.CurLevel} locks {LevelMgr.Instance.TotalLockCount} free {LevelMgr.CurRemainCache} |");
        if (view.info.levelData is { } data)
            foreach (var layer in data.LockColorList)
                foreach (var plank in layer)
                    foreach (var lockData in plank)
                        s.Append(lockData.lockState);
        s.Append(" | slots");
        foreach (var slot in cache.cacheList)
            s.Append(c, $" {(slot.IsUnlock() ? "" : "x")}{slot.BoxView?.ColorID}:{slot.BoxView?.keyList.Count}");
        s.Append(" | pile");
        foreach (var layer in pile.layerList)
            foreach (var box in layer.basketList)
                s.Append(c, $" {box.ColorID}{(box.canUnlock ? "+" : "-")}{box.KeyCount}{(box.IsFlying ? "^" : "")}");
        // The hints come and go on the same frames: the help hand's still clip lasts as long.
        static char Shown(Node? n) => n is { Owner.ActiveInHierarchy: true } ? '1' : '0';
        s.Append(" | hints ").Append(Shown(view.helpUI?.Node)).Append(Shown(pile.handGuide)).Append(Shown(BattleWindow.Instance?.fingerTr));
        s.Append(" | ").Append(string.Join(",", WindowMgr.Instance.openList));
        return s.ToString();
    }
}
