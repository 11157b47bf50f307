using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Level;

namespace Keyfall.Tests.Level;

[Collection(GameCollection.Name)]
public sealed class LockGeneratorTests
{
    /// <summary>
    /// What the lock layout relies on in the plank patterns: more than one (two shape layers in a
    /// row must differ), no two alike, each of four to fourteen planks (so a single small box never
    /// fits one, and a pattern that does not fit leaves fewer than fifteen locks, which the rules
    /// below use), and every plank between one and four locks.
    /// </summary>
    [Fact]
    public void The_plank_patterns_are_distinct_layers_of_four_to_fourteen_planks_of_one_to_four_locks()
    {
        var patterns = new LevelMgr().shapeLockList;
        Assert.True(patterns.Count >= 2);
        Assert.Equal(patterns.Count, patterns.Select(p => string.Join(",", p)).Distinct().Count());
        Assert.All(patterns, p => Assert.InRange(p.Count, 4, 14));
        Assert.Equal(14, patterns.Max(p => p.Count));
        Assert.All(patterns.SelectMany(p => p), locks => Assert.InRange(locks, 1, 4));
        Assert.Contains(patterns, p => p.Contains(4));
    }

    /// <summary>
    /// The plank-layer rules every record must satisfy: a shape is tried on layers 0, 3, 6…, a shape
    /// layer follows its pattern (only the last layer may be cut short), two shapes in a row differ and
    /// the first is never pattern 0, and random layers hold two to four planks of three, fewer planks
    /// when the row layout is in turn.
    /// </summary>
    internal static void AssertPlankLayersFollowTheRules(LevelMgr mgr, LevelData d)
    {
        int n = LevelKit.Locks(d).Count();
        int consumed = 0;
        int lastShape = 0;
        bool row = d.IsRow;
        for (int li = 0; li < d.LockColorList.Count; li++)
        {
            var layer = d.LockColorList[li];
            int type = d.LayerTypeList[li];
            bool last = li == d.LockColorList.Count - 1;
            Assert.NotEmpty(layer);
            Assert.All(layer, p => Assert.NotEmpty(p));
            int remaining = n - consumed;
            if (type >= 0)
            {
                Assert.Equal(0, li % 3);
                Assert.NotEqual(lastShape, type);
                lastShape = type;
                var pattern = mgr.shapeLockList[type];
                Assert.True(remaining >= pattern.Count);
                Assert.True(layer.Count <= pattern.Count);
                for (int p = 0; p < layer.Count; p++)
                {
                    if (last && p == layer.Count - 1) Assert.InRange(layer[p].Count, 1, pattern[p]);
                    else Assert.Equal(pattern[p], layer[p].Count);
                }
                if (!last) Assert.Equal(pattern.Count, layer.Count);
            }
            else
            {
                Assert.Equal(-1, type);
                if (li % 3 == 0)
                {
                    // A shape was tried here and did not fit: the draw still moves the last shape on.
                    Assert.True(remaining < 15);
                }
                int allowed = row ? 3 : 4;
                row = !row;
                if (!last)
                {
                    Assert.InRange(layer.Count, 2, allowed);
                    Assert.All(layer, p => Assert.Equal(3, p.Count));
                }
                else
                {
                    Assert.InRange(layer.Count, 1, allowed);
                    Assert.All(layer.Take(layer.Count - 1), p => Assert.Equal(3, p.Count));
                    Assert.InRange(layer[^1].Count, 1, 3);
                }
                Assert.NotEqual(3, remaining - layer.Sum(p => p.Count));
            }
            consumed += layer.Sum(p => p.Count);
        }
        Assert.Equal(n, consumed);
    }

    [Fact]
    public void A_single_small_box_gives_one_plank_of_three_on_a_random_layer()
    {
        using var host = new HeadlessHost();
        for (int seed = 0; seed < 20; seed++)
        {
            GameRandom.Seed(seed);
            var mgr = new LevelMgr();
            var d = LevelKit.OneLayer(1, (BoxType.Small, 6));
            mgr.TotalLockCount = 3;
            mgr.CreateLocks(d, true);
            Assert.Equal(new[] { -1 }, d.LayerTypeList);
            var plank = Assert.Single(Assert.Single(d.LockColorList));
            Assert.Equal(3, plank.Count);
            Assert.All(plank, l => Assert.Equal((6, 0), (l.ColorID, l.lockState)));
        }
    }

    /// <summary>
    /// A random layer never leaves a lone plank of three behind it: with nine locks left two planks
    /// become three, with twelve left three planks become two, with fifteen left four become three.
    /// Row and column layouts take turns, a row holding two or three planks and a column up to four.
    /// </summary>
    [Theory]
    [InlineData(3, 0.9f, 3, new[] { 2 }, new[] { -1 }, new[] { 3 }, new[] { 4 })]
    [InlineData(4, 0.1f, 3, new[] { 3, 2 }, new[] { -1, -1 }, new[] { 2, 2 }, new[] { 5, 4 })]
    [InlineData(4, 0.1f, 3, new[] { 4 }, new[] { -1 }, new[] { 4 }, new[] { 5 })]
    [InlineData(4, 0.9f, 3, new[] { 3, 4 }, new[] { -1, -1 }, new[] { 2, 2 }, new[] { 4, 5 })]
    // After a first layer shaped as pattern 5 (seven planks, nine locks):
    [InlineData(8, 0.1f, 5, new[] { 4, 2 }, new[] { 5, -1, -1 }, new[] { 7, 3, 2 }, new[] { 5, 4 })]
    [InlineData(9, 0.1f, 5, new[] { 4, 2 }, new[] { 5, -1, -1 }, new[] { 7, 4, 2 }, new[] { 5, 4 })]
    [InlineData(10, 0.9f, 5, new[] { 3, 4 }, new[] { 5, -1, -1 }, new[] { 7, 3, 4 }, new[] { 4, 5 })]
    public void A_random_layer_never_leaves_a_lone_plank_of_three(int smallBoxes, float rowDraw, int shape, int[] plankDraws, int[] layerTypes, int[] planksPerLayer, int[] drawLimits)
    {
        using var host = new HeadlessHost();
        var queue = new Queue<int>(plankDraws);
        var limits = new List<int>();
        GameRandom.Use(new ScriptedRandom((min, max) => (min, max) switch
        {
            (0, 15) => shape, // pattern 3 has fourteen planks: it never fits the smallest piles
            (2, _) => Take(max),
            _ => min,     // no stirring: windows of 0, picks at the window's start
        }, rowDraw));
        var d = LevelKit.OneLayer(1, Enumerable.Repeat((BoxType.Small, 1), smallBoxes).ToArray());
        var mgr = new LevelMgr { TotalLockCount = smallBoxes * 3 };

        mgr.CreateLocks(d, true);

        Assert.Equal(rowDraw > 0.5f, d.IsRow);
        Assert.Equal(drawLimits, limits);
        Assert.Equal(layerTypes, d.LayerTypeList);
        Assert.Equal(planksPerLayer, d.LockColorList.Select(l => l.Count));
        for (int li = 0; li < d.LockColorList.Count; li++)
            if (d.LayerTypeList[li] == -1) Assert.All(d.LockColorList[li], p => Assert.Equal(3, p.Count));

        int Take(int max)
        {
            limits.Add(max);
            return queue.Dequeue();
        }
    }

    [Fact]
    public void A_shape_fits_when_as_many_locks_are_left_as_it_has_planks_and_then_ends_short()
    {
        using var host = new HeadlessHost();
        // Pattern 1 has seven planks (1, 2, 1, 1, 1, 1, 1); a single large box gives seven locks.
        GameRandom.Use(new ScriptedRandom((min, max) => (min, max) == (0, 15) ? 1 : min, 0.9f));
        var d = LevelKit.OneLayer(1, (BoxType.Large, 4));
        var mgr = new LevelMgr { TotalLockCount = 7 };

        mgr.CreateLocks(d, true);

        Assert.Equal(new[] { 1 }, d.LayerTypeList);
        Assert.Equal(new[] { 1, 2, 1, 1, 1, 1 }, Assert.Single(d.LockColorList).Select(p => p.Count));
    }

    [Fact]
    public void Locks_mirror_the_keys_and_the_first_layers_take_the_top_pile_layer()
    {
        using var host = new HeadlessHost();
        GameRandom.Seed(4);
        var mgr = new LevelMgr();
        var d = new LevelData { LevelID = 5 };
        // Top pile layer all green, bottom all yellow: with small windows the front planks stay green.
        var top = new LayerData();
        top.boxDatas.Add(Enumerable.Range(0, 6).Select(_ => new BoxData { BoxType = BoxType.Large, ColorID = 1 }).ToList());
        var bottom = new LayerData();
        bottom.boxDatas.Add(Enumerable.Range(0, 6).Select(_ => new BoxData { BoxType = BoxType.Large, ColorID = 9 }).ToList());
        d.boxStack.Add(top);
        d.boxStack.Add(bottom);
        mgr.TotalLockCount = 84;

        mgr.CreateLocks(d, true);

        var seq = LevelKit.Locks(d).ToList();
        Assert.Equal(84, seq.Count);
        Assert.Equal(42, seq.Count(l => l.ColorID == 1));
        // Small windows move a lock only a few places, so the halves stay mostly apart.
        Assert.True(seq.Take(42).Count(l => l.ColorID == 1) >= 36);
        Assert.True(d.LockColorList[0].SelectMany(p => p).All(l => l.ColorID == 1));
        Assert.Equal(84, mgr.TotalLockCount); // the generator never changes the counter
        Assert.All(d.boxStack.SelectMany(l => l.boxDatas[0]), b => Assert.Equal(-1, b.remainKey));
    }

    /// <summary>
    /// The window per position from the back: hard levels (every third from 6, when generated) use
    /// 8…14 between 65 % of the locks and 50 past it, 0…7 elsewhere; other layouts use 0…4 before
    /// 65 % and 0…7 from there.
    /// </summary>
    [Theory]
    [InlineData(9, true, true)]
    [InlineData(6, true, true)]
    [InlineData(12, true, true)]
    [InlineData(8, true, false)]
    [InlineData(3, true, false)]
    [InlineData(10, true, false)]
    [InlineData(9, false, false)]
    public void Hard_levels_stir_wide_windows_past_the_threshold(int level, bool disturb, bool hard)
    {
        using var host = new HeadlessHost();
        var d = LevelKit.OneLayer(level, Enumerable.Range(0, 40).Select(i => (BoxType.Small, i % 9 + 1)).ToArray());
        int n = 120;
        foreach (int total in new[] { 120, 70 }) // at generation T = n; in a re-layout T = locks still closed
        {
            var rec = new RecordingRandom(level);
            GameRandom.Use(rec);
            var mgr = new LevelMgr { TotalLockCount = total };
            mgr.CreateLocks(d, disturb);
            int a = (int)(total * 0.65f);
            int b = Math.Min(a + 50, total);
            var windows = WindowDraws(rec, n);
            Assert.Equal(n - 1, windows.Count);
            for (int j = 0; j < windows.Count; j++)
            {
                int i = n - 1 - j;
                (int, int) expected = hard
                    ? (a < i && i < b ? (8, 15) : (0, 8))
                    : (i < a ? (0, 5) : (0, 8));
                Assert.Equal(expected, windows[j]);
            }
            Assert.Equal(LevelKit.KeysPerColour(d).OrderBy(p => p.Key), LevelKit.LocksPerColour(d).OrderBy(p => p.Key));
        }
    }

    /// <summary>
    /// A level the generator makes is stirred with its own lock count as the counter: hard on every
    /// third level from 6, gently otherwise. A template pile shows it plainly: after the colour
    /// shuffle (eight draws) come one colour draw per box, then the stirring.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(9, true)]
    [InlineData(30, true)]
    [InlineData(3, false)]
    [InlineData(7, false)]
    [InlineData(10, false)]
    public void A_generated_level_is_stirred_hard_on_every_third_level_from_six(int level, bool hard)
    {
        using var host = new HeadlessHost();
        var rec = new RecordingRandom(level);
        GameRandom.Use(rec);
        var mgr = LevelKit.NewMgr();
        mgr.TotalLockCount = 7; // what the level before left: the generator must not go by it
        int boxes = mgr.LayerTypeData!.SpecialBasketLayerTypeList[0].Sum(l => l.Count);

        var d = mgr.GenerateRandomLevel(level, -1);

        Assert.Equal(0, d.StackType);
        int n = d.LockCount;
        Assert.True(n > 60, $"a template of {n} locks is too small to show the band");
        int a = (int)(n * 0.65f);
        int b = Math.Min(a + 50, n);
        var windows = WindowDraws(rec, n, first: 8 + boxes);
        for (int j = 0; j < windows.Count; j++)
        {
            int i = n - 1 - j;
            (int, int) expected = hard
                ? (a < i && i < b ? (8, 15) : (0, 8))
                : (i < a ? (0, 5) : (0, 8));
            Assert.Equal(expected, windows[j]);
        }
    }

    /// <summary>
    /// Splits the stirring's draws into the window per position, checking that each non-empty
    /// window is followed by the pick draw(max(i − d, 0), i).
    /// </summary>
    private static List<(int, int)> WindowDraws(RecordingRandom rec, int n, int first = 0)
    {
        var windows = new List<(int, int)>();
        int p = first;
        for (int i = n - 1; i >= 1; i--)
        {
            windows.Add(rec.Ranges[p]);
            int d = rec.Results[p++];
            int lo = Math.Max(i - d, 0);
            if (lo < i) Assert.Equal((lo, i), rec.Ranges[p++]);
        }
        return windows;
    }

    [Fact]
    public void Reset_counts_the_closed_locks_and_announces_them_without_the_minus_one_effect()
    {
        using var host = new HeadlessHost();
        var d = new LevelData();
        var plank = Enumerable.Range(0, 40).Select(i => new LockData { ColorID = 3, lockState = i < 12 ? 1 : 0 }).ToList();
        d.LockColorList.Add(new() { plank });
        d.LayerTypeList.Add(-1);
        var sent = new List<object[]>();
        Send.RegisterMsg(SendType.RefreshLockCount, a => sent.Add(a));
        var mgr = new LevelMgr();

        mgr.Reset(d);

        Assert.Equal(28, mgr.TotalLockCount);
        Assert.Equal(new object[] { false }, Assert.Single(sent));
    }
}
