using Keyfall.Engine.Logging;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Tests.Field;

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
        Assert.True(s.PlayBot(() => s.View.completeLayer == layers), $"cleared {s.View.completeLayer} of {layers} layers");
        // Every key is needed for a lock, so every box was tapped once and gave all its keys.
        var boxes = s.Pile.layerList.SelectMany(l => l.basketList).ToList();
        Assert.Equal(boxes.Count, s.Taps);
        Assert.All(boxes, b => Assert.Equal(0, b.boxData.remainKey));
        Assert.Equal(0, LevelMgr.Instance.TotalLockCount);
    }

    [Fact]
    public void The_window_bot_wins_level_one_through_the_pointer_script_and_says_so()
    {
        using var s = FieldSession.Start();
        int layers = s.Info.levelData!.LockColorList.Count;
        var bot = FieldAutoplay.Attach();
        Assert.True(s.RunUntil(() => s.View.completeLayer == layers, 120f), $"cleared {s.View.completeLayer} of {layers} layers");
        int boxes = s.Pile.layerList.Sum(l => l.basketList.Count);
        Assert.Equal(boxes, bot.Taps);
        s.Step();
        Assert.Contains(Log.Entries, e => e.Message == $"Autoplay: level 1 won after {boxes} taps");
    }
}
