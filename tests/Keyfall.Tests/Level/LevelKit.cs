using Keyfall.Core;
using Keyfall.Level;

namespace Keyfall.Tests.Level;

/// <summary>Small helpers for reading level records in tests.</summary>
internal static class LevelKit
{
    public const float Eps = 1e-4f;

    public static IEnumerable<BoxData> Boxes(LevelData d) =>
        d.boxStack.SelectMany(l => l.boxDatas).SelectMany(list => list);

    public static IEnumerable<LockData> Locks(LevelData d) =>
        d.LockColorList.SelectMany(layer => layer).SelectMany(plank => plank);

    /// <summary>The shipped pile templates, read fresh (generation recolours template boxes in place).</summary>
    public static LayerTypeData LoadTemplates()
    {
        var data = ToolMgr.Instance.Loader<LayerTypeData>(LevelMgr.SaveKey, true);
        Assert.NotNull(data);
        return data!;
    }

    /// <summary>A level manager of its own, with the shipped templates (or the given ones).</summary>
    public static LevelMgr NewMgr(LayerTypeData? templates = null) =>
        new() { LayerTypeData = templates ?? LoadTemplates() };

    /// <summary>A record whose pile is one layer holding boxes of the given sizes and colours.</summary>
    public static LevelData OneLayer(int levelId, params (BoxType size, int color)[] boxes)
    {
        var d = new LevelData { LevelID = levelId };
        var layer = new LayerData();
        layer.boxDatas.Add(boxes.Select(b => new BoxData { BoxType = b.size, ColorID = b.color, BoxID = BoxTypeTable.GetBoxID(b.size), localScale = 1f }).ToList());
        d.boxStack.Add(layer);
        return d;
    }

    public static Dictionary<int, int> KeysPerColour(LevelData d) =>
        Boxes(d).GroupBy(b => b.ColorID).ToDictionary(g => g.Key, g => g.Sum(b => (int)b.BoxType));

    public static Dictionary<int, int> LocksPerColour(LevelData d) =>
        Locks(d).GroupBy(l => l.ColorID).ToDictionary(g => g.Key, g => g.Count());
}

/// <summary>A random source that records the integer ranges asked of it and what it answered.</summary>
internal sealed class RecordingRandom(int seed) : Random(seed)
{
    public readonly List<(int min, int max)> Ranges = new();
    public readonly List<int> Results = new();

    public override int Next(int minValue, int maxValue)
    {
        int v = base.Next(minValue, maxValue);
        Ranges.Add((minValue, maxValue));
        Results.Add(v);
        return v;
    }
}

/// <summary>A random source whose answers a test chooses, to build one exact case.</summary>
internal sealed class ScriptedRandom(Func<int, int, int> next, float single) : Random(0)
{
    public override int Next(int minValue, int maxValue) => next(minValue, maxValue);
    public override float NextSingle() => single;
}
