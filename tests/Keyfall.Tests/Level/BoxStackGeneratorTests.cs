/*
 * Checks how LevelMgr builds a level's pile of boxes, from the layer and colour counts to the
 * saved record. A level is either a pyramid of random rows, StackType -1, or one of the special
 * templates, and the kind of the previous level, passed as the second argument, decides which
 * comes next. Tests pass -2 to get a pyramid and -1 to get the first template. Randomness comes
 * from the shared GameRandom, which is seeded or replaced by a recorder after the host is made and
 * before generation. A level already stored under its key is read back instead of generated, so
 * tests that want a fresh one use a level number not yet saved on that host.
 */
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Level;

namespace Keyfall.Tests.Level;

/// <summary>
/// The tests touch static state such as GameRandom, LevelMgr.NumberOfLayers and
/// LevelMgr.StageLevel, so they must not run beside other game tests.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BoxStackGeneratorTests
{
    /// <summary>
    /// The colour count is not capped at the nine that exist: level 20 answers 10, and it is the
    /// generator that limits what the boxes get.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(3, 4, 3)]
    [InlineData(4, 4, 4)]
    [InlineData(5, 4, 4)]
    [InlineData(6, 5, 5)]
    [InlineData(7, 5, 5)]
    [InlineData(8, 5, 6)]
    [InlineData(9, 6, 6)]
    [InlineData(10, 6, 6)]
    [InlineData(11, 6, 7)]
    [InlineData(13, 6, 7)]
    [InlineData(14, 6, 8)]
    [InlineData(16, 6, 8)]
    [InlineData(17, 6, 9)]
    [InlineData(20, 6, 10)]
    public void Layers_and_colours_grow_with_the_level(int level, int layers, int colours)
    {
        Assert.Equal(layers, LevelMgr.GetNumberOfLayers(level));
        Assert.Equal(colours, LevelMgr.GetColorCount(level));
    }

    [Fact]
    public void Past_level_17_every_level_has_six_layers_and_all_nine_colours_in_play()
    {
        using var host = new HeadlessHost();
        GameRandom.Seed(17);
        // The count may stay level or rise but not fall; from level 17 on it must also reach all
        // the colours.
        int last = LevelMgr.GetColorCount(1);
        for (int level = 2; level <= 300; level++)
        {
            int count = LevelMgr.GetColorCount(level);
            Assert.True(count >= last, $"level {level} has fewer colours than the one before");
            last = count;
            if (level < 17) continue;
            Assert.True(count >= LevelMgr.AllColorCount, $"level {level} leaves colours out");
            Assert.Equal(6, LevelMgr.GetNumberOfLayers(level));
        }
        // A count above nine still means the nine colours: a late pyramid draws from all of them.
        var d = LevelKit.NewMgr().GenerateRandomLevel(300, -2);
        Assert.Equal(Enumerable.Range(1, 9), LevelKit.Boxes(d).Select(b => b.ColorID).Distinct().Order());
    }

    /// <summary>
    /// Level 20 expects at most 9 colours here although GetColorCount answers 10 for it, because
    /// box colours only run from 1 to 9.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(4, 4, 4)]
    [InlineData(8, 5, 6)]
    [InlineData(20, 6, 9)]
    public void A_fresh_pyramid_has_the_level_s_layers_rows_and_at_most_its_colours(int level, int layers, int colours)
    {
        using var host = new HeadlessHost();
        GameRandom.Seed(level);
        var mgr = LevelKit.NewMgr();
        var d = mgr.GenerateRandomLevel(level, -2);

        Assert.Equal(-1, d.StackType);
        Assert.Equal(layers, LevelMgr.NumberOfLayers);
        Assert.Equal(layers, d.boxStack.Count);
        // Layer i holds i + 1 rows, counted as distinct heights; rounding to three decimals keeps
        // float noise from splitting one row into two.
        for (int i = 0; i < layers; i++)
            Assert.Equal(i + 1, d.boxStack[i].boxDatas[0].Select(b => MathF.Round(b.Pos.y, 3)).Distinct().Count());
        // Colours are drawn at random per box, so a small pile may miss some; only the upper limit
        // is certain.
        Assert.InRange(LevelKit.Boxes(d).Select(b => b.ColorID).Distinct().Count(), 1, colours);
        Assert.All(LevelKit.Boxes(d), b => Assert.InRange(b.ColorID, 1, 9));
    }

    /// <summary>Plays the generator through levels 1–300 as a game would, each level after the one before.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(20240)]
    public void Every_level_from_1_to_300_balances_and_keeps_its_shape(int seed)
    {
        using var host = new HeadlessHost();
        GameRandom.Seed(seed);
        // One manager serves the whole run, because template levels reuse the same box objects and
        // must still balance when a template comes round again.
        var mgr = LevelKit.NewMgr();
        int templates = mgr.SpecialTemplateCount;
        int last = -2;
        for (int level = 1; level <= 300; level++)
        {
            var d = mgr.GenerateRandomLevel(level, last);
            Assert.Equal(level, d.LevelID);
            // The kind moves up by one until the last template, then returns to the pyramid: with
            // 7 templates, 5 leads to 6 and 6 leads to -1.
            Assert.Equal(last < templates - 1 ? last + 1 : -1, d.StackType);
            last = d.StackType;

            // The numeric value of a BoxType is the number of keys the box takes, so the sum over
            // the pile is the number of locks the level needs.
            int keys = LevelKit.Boxes(d).Sum(b => (int)b.BoxType);
            Assert.Equal(keys, d.LockCount);
            Assert.Equal(keys, mgr.TotalLockCount);
            Assert.Equal(keys, LevelKit.Locks(d).Count());
            // Equal totals are not enough: each colour needs as many locks as its boxes have room
            // for keys, or the level could not be finished.
            Assert.Equal(LevelKit.KeysPerColour(d).OrderBy(p => p.Key), LevelKit.LocksPerColour(d).OrderBy(p => p.Key));
            // The checks a saved record meets when it is read back take every level the generator makes.
            Assert.True(LevelDataJson.TryRead(LevelDataJson.Write(d), level, out _, out var refused), refused);
            Assert.True(LevelKit.Boxes(d).Select(b => b.ColorID).Distinct().Count() <= Math.Min(9, LevelMgr.GetColorCount(level)));
            // A fresh level carries no progress: boxes have -1 as remainKey and locks have state
            // 0.
            Assert.All(LevelKit.Boxes(d), b => Assert.Equal(-1, b.remainKey));
            Assert.All(LevelKit.Locks(d), l => Assert.Equal(0, l.lockState));
            Assert.All(d.boxStack, l => Assert.Single(l.boxDatas));
            Assert.Equal(d.LockColorList.Count, d.LayerTypeList.Count);
            LockGeneratorTests.AssertPlankLayersFollowTheRules(mgr, d);

            if (d.StackType == -1) AssertPyramid(d, LevelMgr.GetNumberOfLayers(level));
            else
            {
                // Level 2 keeps at most seven layers of its template; the other template levels
                // keep them all.
                int full = mgr.LayerTypeData!.SpecialBasketLayerTypeList[d.StackType].Count;
                Assert.Equal(level == 2 ? Math.Min(full, 7) : full, d.boxStack.Count);
            }
        }
    }

    /// <summary>
    /// Checks the geometry of a pyramid row by row. Layer i has i + 1 rows and a target width of
    /// 0.59 × (i + 1), so the second layer has two rows of at least 1.18 each.
    /// </summary>
    private static void AssertPyramid(LevelData d, int layers)
    {
        Assert.Equal(layers, d.boxStack.Count);
        float width = 0.59f;
        for (int i = 0; i < layers; i++, width += 0.59f)
        {
            var boxes = d.boxStack[i].boxDatas[0];
            int rows = i + 1;
            for (int k = 0; k < rows; k++)
            {
                // Rows are 0.64 apart and centred on height 0.02: one row sits at 0.02, two rows
                // at -0.3 and 0.34.
                float y = 0.64f * (k + 1) - 0.32f * rows - 0.3f;
                var row = boxes.Where(b => MathF.Abs(b.Pos.y - y) < LevelKit.Eps).OrderBy(b => b.Pos.x).ToList();
                Assert.NotEmpty(row);
                float len = row.Sum(b => BoxTypeTable.GetLength(b.BoxType));
                // The length counts boxes without their gaps. A row is filled until it reaches its
                // width and may pass it by one small box at most, so a width of 1.18 allows up to
                // 1.77.
                Assert.InRange(len, width - LevelKit.Eps, width + 0.59f + LevelKit.Eps);
                float left = row[0].Pos.x - BoxTypeTable.GetHalfLength(row[0].BoxType);
                float right = row[^1].Pos.x + BoxTypeTable.GetHalfLength(row[^1].BoxType);
                // The outer edges, not the box centres, must lie evenly around the pile axis at
                // -0.4, since the boxes at the two ends can differ in size.
                Assert.Equal(-0.4f, (left + right) / 2f, 3);
                for (int j = 1; j < row.Count; j++)
                {
                    float gap = row[j].Pos.x - BoxTypeTable.GetHalfLength(row[j].BoxType)
                        - (row[j - 1].Pos.x + BoxTypeTable.GetHalfLength(row[j - 1].BoxType));
                    Assert.Equal(0.02f, gap, 3);
                }
            }
            // The loop above only looks at boxes it finds at a row's height, so this catches a box
            // lying between or outside the rows.
            Assert.All(boxes, b => Assert.Contains(Enumerable.Range(0, rows), k => MathF.Abs(b.Pos.y - (0.64f * (k + 1) - 0.32f * rows - 0.3f)) < LevelKit.Eps));
            Assert.All(boxes, b => Assert.Equal((1f, 0f, 0f, 0f), (b.localScale, b.RotationZ, b.Pos.z, b.length)));
        }
    }

    /// <summary>
    /// With no templates the answer stays -1 whatever came before. With three, 1 leads to 2 and 2
    /// leads back to the pyramid.
    /// </summary>
    [Theory]
    [InlineData(-2, 7, -1)]
    [InlineData(-1, 7, 0)]
    [InlineData(0, 7, 1)]
    [InlineData(5, 7, 6)]
    [InlineData(6, 7, -1)]
    [InlineData(2, 3, -1)]
    [InlineData(1, 3, 2)]
    [InlineData(-1, 0, -1)]
    [InlineData(-2, 0, -1)]
    public void The_pile_kind_cycles_through_pyramid_and_every_template(int last, int templates, int expected)
    {
        using var host = new HeadlessHost();
        var all = LevelKit.LoadTemplates().SpecialBasketLayerTypeList;
        var t = new LayerTypeData();
        // The loaded templates are repeated in turn when the case asks for more than there are;
        // the expected layer count below uses the same remainder.
        for (int i = 0; i < templates; i++) t.SpecialBasketLayerTypeList.Add(all[i % all.Count]);
        var d = LevelKit.NewMgr(t).GenerateRandomLevel(5, last);
        Assert.Equal(expected, d.StackType);
        if (expected == -1) Assert.Equal(LevelMgr.GetNumberOfLayers(5), d.boxStack.Count);
        else Assert.Equal(all[expected % all.Count].Count, d.boxStack.Count);
    }

    [Theory]
    [InlineData(2, 9, 7)]
    [InlineData(2, 5, 5)]
    [InlineData(3, 9, 9)]
    public void Level_two_keeps_at_most_seven_template_layers(int level, int templateLayers, int kept)
    {
        using var host = new HeadlessHost();
        // Each layer holds one medium box, worth five keys, so the lock count shows how many
        // layers were used: 7 kept layers give 35 locks, 9 give 45.
        var template = new List<List<BoxData>>();
        for (int i = 0; i < templateLayers; i++)
            template.Add(new() { new BoxData { BoxType = BoxType.Medium, BoxID = 1, localScale = 1f, Pos = new SerializableVector3(-0.4f, 0.02f, 0f) } });
        var t = new LayerTypeData();
        t.SpecialBasketLayerTypeList.Add(template);

        var d = LevelKit.NewMgr(t).GenerateRandomLevel(level, -1);

        Assert.Equal(0, d.StackType);
        Assert.Equal(kept, d.boxStack.Count);
        Assert.Equal(templateLayers, template.Count); // the template itself is not cut
        Assert.Equal(kept * 5, d.LockCount);
    }

    [Fact]
    public void A_template_level_shares_the_template_s_boxes_so_a_later_level_starts_where_it_left_them()
    {
        using var host = new HeadlessHost();
        var t = LevelKit.LoadTemplates();
        var mgr = LevelKit.NewMgr(t);
        var first = mgr.GenerateRandomLevel(10, -1);
        // The level holds the template's own lists and not copies, so colours and positions
        // written to the level also change the template.
        Assert.Same(t.SpecialBasketLayerTypeList[0][0], first.boxStack[0].boxDatas[0]);
        Assert.All(t.SpecialBasketLayerTypeList[0].SelectMany(l => l), b => Assert.InRange(b.ColorID, 1, 9));

        var moved = first.boxStack[0].boxDatas[0][0];
        moved.Pos = new SerializableVector3(1.25f, 0.5f, 0f);
        moved.RotationZ = 90f;
        // A different level number is needed here: level 10 is already saved and would be read
        // back from its record instead of built from the template.
        var again = mgr.GenerateRandomLevel(17, -1);

        Assert.Same(moved, again.boxStack[0].boxDatas[0][0]);
        Assert.Equal((1.25f, 90f), (again.boxStack[0].boxDatas[0][0].Pos.x, again.boxStack[0].boxDatas[0][0].RotationZ));
        Assert.Equal(0, t.SpecialBasketLayerTypeList[0][0].IndexOf(moved)); // template boxes are never reordered
    }

    [Theory]
    [InlineData(0.59f)]
    [InlineData(1.18f)]
    [InlineData(2.36f)]
    [InlineData(3.54f)]
    public void Rows_end_between_their_width_and_one_small_box_beyond(float width)
    {
        using var host = new HeadlessHost();
        GameRandom.Seed(5);
        var mgr = LevelKit.NewMgr(new LayerTypeData());
        var colours = new List<ColorType> { ColorType.Red, ColorType.Blue };
        var sizes = new HashSet<BoxType>();
        for (int i = 0; i < 300; i++)
        {
            // The count is set back to zero for each row, so the comparison below sees the keys of
            // this row alone.
            mgr.TotalLockCount = 0;
            var row = mgr.GetRandomBoxArrangement(width, colours);
            float len = row.Sum(b => BoxTypeTable.GetLength(b.BoxType));
            Assert.InRange(len, width - LevelKit.Eps, width + 0.59f + LevelKit.Eps);
            Assert.Equal(row.Sum(b => (int)b.BoxType), mgr.TotalLockCount);
            Assert.All(row, b => Assert.Contains((ColorType)b.ColorID, colours));
            // One small box of 0.59 already fills the narrowest row, so a second box must not
            // follow.
            if (width < 0.6f) Assert.Single(row);
            sizes.UnionWith(row.Select(b => b.BoxType));
        }
        // A large box is 1.34 long, more than the 1.18 that the narrowest row may reach, so only
        // small and medium can appear there. Over 300 rows the wider widths must show all three
        // sizes.
        if (width < 0.6f) Assert.Equal(new HashSet<BoxType> { BoxType.Small, BoxType.Medium }, sizes);
        else Assert.Equal(3, sizes.Count);
        Assert.Empty(mgr.GetRandomBoxArrangement(0f, colours));
    }

    [Fact]
    public void Centred_rows_sit_on_the_pile_axis_with_small_gaps()
    {
        var mgr = new LevelMgr();
        var one = new List<BoxData> { new() { BoxType = BoxType.Small } };
        // The second argument is the row's height before the pile's offset of -0.3, so 0.32 ends
        // at 0.02; the third is the gap between boxes.
        mgr.CenterBoxDataHorizontally(one, 0.32f, 0.02f);
        Assert.Equal(-0.4f, one[0].Pos.x, 5);
        Assert.Equal(0.02f, one[0].Pos.y, 5);

        var two = new List<BoxData> { new() { BoxType = BoxType.Small }, new() { BoxType = BoxType.Small } };
        mgr.CenterBoxDataHorizontally(two, 0f, 0.02f);
        // Centres of two small boxes lie one box length plus one gap apart: 0.59 + 0.02 = 0.61.
        Assert.Equal(0.61f, two[1].Pos.x - two[0].Pos.x, 5);
        Assert.Equal(-0.4f, (two[0].Pos.x + two[1].Pos.x) / 2f, 5);

        // The value 4 is no known size. Such a box has zero length but still gets its gap, so the
        // three centres come out at -0.715, 0.27 and 0.585.
        var mixed = new List<BoxData> { new() { BoxType = BoxType.Large }, new() { BoxType = BoxType.Small }, new() { BoxType = (BoxType)4 } };
        mgr.CenterBoxDataHorizontally(mixed, 0f, 0.02f);
        // 1.34 + 0.59 + two gaps = 1.97; an unknown size takes no room.
        Assert.Equal(-0.985f + 0.67f - 0.4f, mixed[0].Pos.x, 5);
        Assert.Equal(mixed[0].Pos.x + 0.67f + 0.02f + 0.295f, mixed[1].Pos.x, 5);
        Assert.Equal(mixed[1].Pos.x + 0.295f + 0.02f, mixed[2].Pos.x, 5);
    }

    /// <summary>
    /// A seed only reproduces a level while the draws keep their order and ranges, so this test
    /// pins the sequence by recording the range of each draw.
    /// </summary>
    [Fact]
    public void Draws_come_in_order_colour_shuffle_then_box_by_box_then_locks_then_list_shuffle()
    {
        using var host = new HeadlessHost();
        var rec = new RecordingRandom(3);
        GameRandom.Use(rec);
        var mgr = LevelKit.NewMgr();
        var d = mgr.GenerateRandomLevel(4, -2); // a pyramid with four colours
        var r = rec.Ranges;

        // Colour shuffle of the nine colours: draw(0, i + 1) for i = 8 … 1.
        Assert.Equal(Enumerable.Range(1, 8).Reverse().Select(i => (0, i + 1)), r.Take(8));
        // Then per box: one or more size draws, then its colour draw.
        int boxes = LevelKit.Boxes(d).Count();
        // Starts behind the eight shuffle draws. Size draws have the range (0, 3) and colour draws
        // (0, 4), and only that difference marks where a box ends; a level with three colours
        // could not be read this way.
        int p = 8, colourDraws = 0;
        while (colourDraws < boxes)
        {
            // A box takes at least one size draw and may take more before its size is settled, so
            // the repeats are skipped until the colour draw.
            Assert.Equal((0, 3), r[p++]);
            while (r[p] == (0, 3)) p++;
            Assert.Equal((0, 4), r[p++]);
            colourDraws++;
        }
        // The list shuffle of each pile layer closes the generation.
        var tail = d.boxStack.SelectMany(l => Enumerable.Range(1, l.boxDatas[0].Count - 1).Reverse().Select(i => (0, i + 1))).ToList();
        // A layer of n boxes takes n - 1 draws, from (0, n) down to (0, 2), and a layer with one
        // box takes none. The tail is compared from the end because the number of lock draws
        // before it is not fixed.
        Assert.Equal(tail, r.Skip(r.Count - tail.Count));
        // In between: the lock generator's window draws, one per lock position from the back.
        Assert.Contains(r[p], new[] { (0, 5), (0, 8) });
    }

    [Fact]
    public void A_template_level_draws_only_colours_for_its_boxes_and_keeps_their_order()
    {
        using var host = new HeadlessHost();
        var rec = new RecordingRandom(8);
        GameRandom.Use(rec);
        var mgr = LevelKit.NewMgr();
        // The box order is noted before generation, so the last assertion can tell that the
        // template pile was not shuffled.
        var template = mgr.LayerTypeData!.SpecialBasketLayerTypeList[0].SelectMany(l => l).ToList();

        var d = mgr.GenerateRandomLevel(4, -1);

        Assert.Equal(0, d.StackType);
        int boxes = template.Count;
        // The eight draws of the colour shuffle still come first, then one colour draw per box.
        // The next draw already belongs to the locks, which shows that no sizes are drawn.
        Assert.Equal(Enumerable.Repeat((0, 4), boxes), rec.Ranges.Skip(8).Take(boxes));
        Assert.Contains(rec.Ranges[8 + boxes], new[] { (0, 5), (0, 8) });
        Assert.Equal(template, LevelKit.Boxes(d)); // no list shuffle for a template pile
    }

    [Fact]
    public void The_same_seed_makes_the_same_level()
    {
        string Make()
        {
            // Each run has its own host and manager and seeds again, so nothing from the first run
            // reaches the second. Level 1 is made first so that level 9 also depends on the random
            // state left behind by it.
            using var host = new HeadlessHost();
            GameRandom.Seed(99);
            var mgr = LevelKit.NewMgr();
            mgr.GenerateRandomLevel(1, -2);
            return LevelDataJson.Write(mgr.GenerateRandomLevel(9, -1));
        }
        Assert.Equal(Make(), Make());
    }

    [Fact]
    public void Shuffling_changes_only_the_order_of_a_layer_s_boxes()
    {
        using var host = new HeadlessHost();
        GameRandom.Seed(11);
        var d = LevelKit.OneLayer(1, Enumerable.Range(0, 12).Select(i => (BoxType.Small, i % 9 + 1)).ToArray());
        var before = d.boxStack[0].boxDatas[0].ToList();
        // Each box carries its starting index as its x position, so the last check can tell a box
        // that moved in the list from one whose data was changed.
        for (int i = 0; i < before.Count; i++) before[i].Pos = new SerializableVector3(i, 0, 0);
        new LevelMgr().ShuffleBoxesInLayers(d);
        var after = d.boxStack[0].boxDatas[0];
        // A shuffle may by chance leave the order as it was; the fixed seed makes this check
        // repeatable.
        Assert.NotEqual(before, after);
        Assert.Equal(before.ToHashSet(), after.ToHashSet());
        Assert.All(before, b => Assert.Equal(before.IndexOf(b), (int)b.Pos.x));
    }

    [Fact]
    public void A_fresh_level_is_saved_under_its_versioned_key_and_announces_its_lock_count()
    {
        using var host = new HeadlessHost();
        // The key is this prefix followed directly by the level number, so "StageLevel1.0.2" and
        // 12 become "StageLevel1.0.212". The prefix must be extended before the level is
        // generated.
        LevelMgr.StageLevel += "1.0.2";
        var sent = new List<object[]>();
        Send.RegisterMsg(SendType.RefreshLockCount, a => sent.Add(a));
        var mgr = LevelKit.NewMgr();

        var d = mgr.GenerateRandomLevel(12, -2);

        Assert.Equal("StageLevel1.0.212", mgr.saveKey);
        Assert.Equal(mgr.lvDataStr, LocalSave.GetString("StageLevel1.0.212", ""));
        Assert.Equal(LevelDataJson.Write(d), mgr.lvDataStr);
        // Generation announces the lock count once, with false as its only argument; the handler
        // is registered beforehand or it would miss the message.
        Assert.Single(sent);
        Assert.Equal(new object[] { false }, sent[0]);
    }

    [Fact]
    public void A_saved_record_is_returned_as_stored_without_messages()
    {
        using var host = new HeadlessHost();
        var stored = LevelKit.OneLayer(6, (BoxType.Small, 2));
        stored.LockCount = 3; // a record that balances: three keys of colour 2, three locks of it
        stored.StackType = 4;
        stored.LayerTypeList.Add(-1);
        // One lock has state 1, as in a level already under way, so the comparison also shows that
        // progress survives the read.
        stored.LockColorList.Add(new() { new() { new LockData { ColorID = 2, lockState = 1 }, new LockData { ColorID = 2 }, new LockData { ColorID = 2 } } });
        string text = LevelDataJson.Write(stored);
        LocalSave.SetString(LevelMgr.StageLevel + "6", text);
        int messages = 0;
        Send.RegisterMsg(SendType.RefreshLockCount, _ => messages++);
        var mgr = LevelKit.NewMgr();
        // Both values are markers that generating a level would overwrite; finding 17 and 2
        // afterwards shows that the stored record was used alone.
        mgr.TotalLockCount = 17;
        LevelMgr.NumberOfLayers = 2;

        // The previous kind 1 would lead to another pile, but the record wins and keeps its
        // StackType of 4.
        var d = mgr.GenerateRandomLevel(6, 1);

        Assert.Equal(text, LevelDataJson.Write(d));
        Assert.Same(d, mgr.curData);
        Assert.Equal(3, d.LockCount);
        Assert.Equal((0, 17, 2), (messages, mgr.TotalLockCount, LevelMgr.NumberOfLayers));
        Assert.Equal(text, LocalSave.GetString(LevelMgr.StageLevel + "6", ""));
    }

    /// <summary>
    /// The three records fail in different ways: text cut off in the middle, valid JSON without a
    /// single layer, and valid JSON that is a string instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelID\":6,\"boxStack\":[{\"boxDa")]
    [InlineData("{\"LevelID\":6,\"boxStack\":[]}")]
    [InlineData("\"just a string\"")]
    public void A_damaged_saved_record_is_made_afresh_with_a_warning(string damaged)
    {
        using var host = new HeadlessHost();
        LocalSave.SetString(LevelMgr.StageLevel + "6", damaged);
        var mgr = LevelKit.NewMgr();

        var d = mgr.GenerateRandomLevel(6, -2);

        // The warning has to name the key, so a reader of the log can tell which level was lost.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("StageLevel6", StringComparison.Ordinal));
        Assert.Equal(6, d.LevelID);
        Assert.Equal(LevelKit.Boxes(d).Sum(b => (int)b.BoxType), d.LockCount);
        Assert.True(d.LockCount > 0);
        // The new level replaces the damaged record under the same key, so the next load finds a
        // readable one.
        Assert.Equal(LevelDataJson.Write(d), LocalSave.GetString(LevelMgr.StageLevel + "6", ""));
    }
}
