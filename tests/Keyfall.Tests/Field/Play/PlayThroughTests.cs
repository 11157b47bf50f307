/*
 * Plays whole levels through FieldSession, by its own bot or by FieldAutoplay, and checks the
 * outcome against the level data, the box pile and the counters in LevelMgr. A level counts as
 * cleared when the view's completeLayer reaches the number of layers in LockColorList. The resume
 * tests run two sessions in turn on one temporary directory: the first is disposed before the
 * second starts, so the stored data links them. Those second sessions start with settle: false, so
 * the restored state is checked before play goes on.
 */
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.UI;

namespace Keyfall.Tests.Field;

/// <summary>
/// Sessions share statics such as LevelMgr.Instance and Log.Entries; xUnit does not run tests of
/// one collection in parallel, so they cannot disturb each other here.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PlayThroughTests
{
    [Fact]
    public void Level_one_played_by_taps_is_won()
    {
        using var s = FieldSession.Start();
        var data = s.Info.levelData!;
        int layers = data.LockColorList.Count;
        Assert.NotEmpty(s.Boxes());
        // The message is built after PlayBot returns, so on failure it shows how far the bot
        // really got.
        Assert.True(s.PlayBot(() => s.View.completeLayer == layers), $"cleared {s.View.completeLayer} of {layers} layers");
        // Every key is needed for a lock, so every box was tapped once and gave all its keys.
        var boxes = s.Pile.layerList.SelectMany(l => l.basketList).ToList();
        Assert.Equal(boxes.Count, s.Taps);
        Assert.All(boxes, b => Assert.Equal(0, b.boxData.remainKey));
        Assert.Equal(0, LevelMgr.Instance.TotalLockCount);
        // The door opens, then the level-complete screen comes up over the field.
        Assert.True(s.RunUntil(() => FieldSession.IsOpen(nameof(SuccessWindow)), 5f), "no level-complete screen");
    }

    [Fact]
    public void The_window_bot_wins_level_one_through_the_pointer_script_and_says_so()
    {
        using var s = FieldSession.Start();
        int layers = s.Info.levelData!.LockColorList.Count;
        var bot = FieldAutoplay.Attach();
        Assert.True(s.RunUntil(() => s.View.completeLayer == layers, 120f), $"cleared {s.View.completeLayer} of {layers} layers");
        // Counted before level 2 is reached, because the pile is read from the level in play and
        // bot.Taps keeps growing there.
        int boxes = s.Pile.layerList.Sum(l => l.basketList.Count);
        Assert.Equal(boxes, bot.Taps);
        Assert.True(s.RunUntil(() => Log.Entries.Any(e => e.Message == $"Autoplay: level 1 won after {boxes} taps"), 5f));
        // It presses on to the next level and plays it.
        Assert.True(s.RunUntil(() => s.Info.CurLevel == 2 && bot.Taps > boxes, 20f), "the bot did not go on to level 2");
        Assert.False(FieldSession.IsOpen(nameof(SuccessWindow)));
    }

    /// <summary>What a player sees of a level mid-play: keys left per box, the boxes held by the cache, the opened locks.</summary>
    private static (string Boxes, string Held, string Locks, int Counter, int Free) Snapshot(FieldSession s)
    {
        // Boxes are flattened in layer order, and a box's index in this list stands for it, since
        // object references cannot be compared between two sessions.
        var boxes = s.Pile.layerList.SelectMany(l => l.basketList).ToList();
        string keys = string.Join(",", boxes.Select(b => b.boxData.remainKey));
        // One entry per slot: "4,-,0" means the fifth box is in the first slot, the second slot is
        // empty and the first box is in the third.
        string held = string.Join(",", s.Cache.cacheList.Select(slot => slot.BoxView is { } b ? boxes.IndexOf(b).ToString() : "-"));
        string locks = string.Join("|", s.Info.levelData!.LockColorList.Select(layer => string.Concat(layer.SelectMany(p => p).Select(l => l.lockState))));
        // A value tuple, so Assert.Equal compares the snapshots part by part.
        return (keys, held, locks, LevelMgr.Instance.TotalLockCount, LevelMgr.CurRemainCache);
    }

    [Fact]
    public void A_level_left_mid_play_comes_back_in_a_new_boot_with_the_same_boxes_keys_and_opened_locks_and_can_be_won()
    {
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-resume-" + Guid.NewGuid().ToString("N"));
        try
        {
            (string Boxes, string Held, string Locks, int Counter, int Free) before;
            using (var s = FieldSession.Start(level: 3, dataDir: dir))
            {
                int layers = s.Info.levelData!.LockColorList.Count;
                // Far enough that layers have gone and boxes sit open in the cache with keys left.
                Assert.True(s.PlayBot(() => s.View.completeLayer >= 2 && s.Cache.cacheList.Any(c => c.BoxView is { boxData.remainKey: > 0 })));
                s.Settle(1f);
                before = Snapshot(s);
                // This check and the next make sure that the snapshot holds an opened lock and an
                // occupied slot; otherwise the comparison after the restart could pass on a level
                // barely touched.
                Assert.Contains('1', before.Locks);
                Assert.Contains(before.Held.Split(','), h => h != "-");
                // The window closes: the game hears it is quitting, then the process ends.
                s.Host.World.Quit();
            }
            // The seed is passed here but not in the first session, so a matching snapshot should
            // come from the stored level and not from repeating the same random draws.
            using (var s = FieldSession.Start(level: 3, dataDir: dir, seed: 99, settle: false))
            {
                Assert.Equal(before, Snapshot(s));
                var boxes = s.Pile.layerList.SelectMany(l => l.basketList).ToList();
                // A box with keys left is back in a slot, open, without a flight or a sound; its spent
                // keys stay hidden. A spent box is invisible and out of reach but keeps its place.
                Assert.Empty(s.Cache.flyBoxList);
                Assert.DoesNotContain("choose", s.Sounds());
                // A count above zero picks the opened boxes that still have keys; a box still in
                // the pile can carry -1, and a spent one has 0.
                foreach (var box in boxes.Where(b => b.boxData.remainKey > 0))
                {
                    Assert.Same(box.targetCache!.BoxPoint, box.boxTr!.Parent);
                    Assert.Equal(box.boxData.remainKey, box.keyList.Count);
                    Assert.All(box.waitUseKeyList, k => Assert.False(k.keyParent!.Owner.ActiveSelf));
                }
                var spent = boxes.Where(b => b.boxData.remainKey == 0).ToList();
                // Assert.All passes on an empty list, so without this line the two checks below
                // could pass without looking at a single box.
                Assert.NotEmpty(spent);
                Assert.All(spent, b => Assert.False(b.boxTr!.Owner.ActiveSelf));
                Assert.DoesNotContain(s.Boxes(), t => spent.Contains(t.Box));
                s.Settle(1f);
                // Checked again after a second of running, since restored boxes may have given out
                // keys by then; the key objects must still match the stored count.
                Assert.All(s.Cache.cacheList.Where(c => c.BoxView is not null), c => Assert.Equal(c.BoxView!.boxData.remainKey, c.BoxView.keyList.Count));
                int layers = s.Info.levelData!.LockColorList.Count;
                Assert.True(s.PlayBot(() => s.View.completeLayer == layers), $"cleared {s.View.completeLayer} of {layers}");
                Assert.Equal(0, LevelMgr.Instance.TotalLockCount);
            }
        }
        finally
        {
            // A failed clean-up must not hide the test's own result, so an IOException, which
            // includes a missing directory, is swallowed.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_level_with_shape_layers_is_won_by_taps()
    {
        // Accepts a level only if one of its first three layer types differs from -1; Take also
        // copes with a shorter list.
        using var s = FieldSession.StartWhere(x => x.Info.levelData!.LayerTypeList.Take(3).Any(t => t != -1), level: 3);
        var data = s.Info.levelData!;
        int layers = data.LockColorList.Count;
        Assert.True(s.PlayBot(() => s.View.completeLayer == layers, maxTaps: 600), $"cleared {s.View.completeLayer} of {layers} layers");
        Assert.Equal(0, LevelMgr.Instance.TotalLockCount);
        Assert.All(s.Pile.layerList.SelectMany(l => l.basketList), b => Assert.Equal(0, b.boxData.remainKey));
    }

    /// <summary>
    /// Two kinds of bad text: one that starts like a number and a colon but goes on with letters,
    /// and one with no such structure.
    /// </summary>
    [Theory]
    [InlineData("1:x,y")]
    [InlineData("nonsense")]
    public void A_slot_order_that_cannot_be_read_is_warned_about_and_restored_boxes_take_the_first_free_slots(string stored)
    {
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-order-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var s = FieldSession.Start(level: 1, dataDir: dir))
            {
                var tap = s.Boxes()[0];
                s.Tap(tap);
                s.Host.World.Quit();
                // Written after Quit, so nothing saved on quitting can replace the bad value; the
                // flush then puts it on disk for the next session.
                LocalSave.SetString(BoxCacheProxy.SLOT_ORDER_KEY, stored);
                s.Host.World.Prefs.Flush();
            }
            using (var s = FieldSession.Start(level: 1, dataDir: dir, settle: false))
            {
                // Just one box was tapped, so the first free slot is slot 0.
                Assert.NotNull(s.Cache.cacheList[0].BoxView);
                Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(BoxCacheProxy.SLOT_ORDER_KEY));
                s.Books("after a resume");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
