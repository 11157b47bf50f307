using Keyfall.Core;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.UI;

namespace Keyfall.Tests.Field;

/// <summary>
/// Hand-made levels for the plank rack: the real game booted headless, then the current level's
/// layers replaced by exact ones (the pile stays as generated, so the key books are off) and the
/// field rebuilt through the world view, as a restart does.
/// </summary>
internal static class FieldKit
{
    /// <summary>Long enough for a slide (0.25 s), a lock's activation (0.1 s) and a pop-in (0.6 s).</summary>
    public const float SettleSeconds = 1.2f;

    /// <summary>A layer: its type (−1 loose, else a shape) and per plank the colours of its locks.</summary>
    public sealed record Layer(int Type, int[][] Planks, bool Opened = false);

    /// <summary>A loose layer of <paramref name="planks"/> planks with <paramref name="locks"/> locks each, all of one colour.</summary>
    public static Layer Loose(int planks = 3, int locks = 2, int color = 1, bool opened = false) =>
        new(-1, Enumerable.Range(0, planks).Select(_ => Enumerable.Repeat(color, locks).ToArray()).ToArray(), opened);

    /// <summary>A shape layer with as many locks per plank as the lock generator gives that shape.</summary>
    public static Layer Shape(int shape, int color = 2, bool opened = false) =>
        new(shape, LevelMgr.Instance.shapeLockList[shape].Select(n => Enumerable.Repeat(color, n).ToArray()).ToArray(), opened);

    public static LevelData Layers(bool isRow, params Layer[] layers)
    {
        var generated = LevelMgr.Instance.levelInfo!.levelData!;
        return new LevelData
        {
            LevelID = generated.LevelID,
            IsRow = isRow,
            StackType = generated.StackType,
            boxStack = generated.boxStack,
            LayerTypeList = layers.Select(l => l.Type).ToList(),
            LockColorList = layers.Select(l => l.Planks
                .Select(p => p.Select(c => new LockData { ColorID = c, lockState = l.Opened ? 1 : 0 }).ToList()).ToList()).ToList(),
        };
    }

    /// <summary>Boots level 1 and shows <paramref name="data"/> instead of its layers.</summary>
    public static FieldSession Start(LevelData? data = null, Func<LevelData>? make = null)
    {
        var s = FieldSession.Start();
        s.CheckBooks = false;
        var d = data ?? make?.Invoke();
        if (d is not null) Show(s, d);
        return s;
    }

    public static void Show(FieldSession s, LevelData data)
    {
        s.Info.levelData = data;
        Send.SendMsg(SendType.RefreshLevel);
        s.Advance(SettleSeconds);
    }

    /// <summary>Opens every lock of the layer the way the unlock clip ends it: each leaves its plank, the planks fall.</summary>
    public static void OpenAll(WoodLayerView layer)
    {
        foreach (var wood in layer.StandingWoods.ToList())
            foreach (var l in wood.lockList.ToList())
            {
                if (l.lockData is not null) l.lockData.lockState = 1;
                l.AnimEvent(0);
            }
    }

    /// <summary>The level layer (by number) a slot shows: found by the identity of its first lock record.</summary>
    public static int Shows(WorldView view, WoodLayerView slot)
    {
        var first = slot.StandingWoods.SelectMany(w => w.lockList).Select(l => l.lockData).FirstOrDefault(d => d is not null);
        var data = view.info.levelData!;
        for (int k = 0; k < data.LockColorList.Count; k++)
            if (data.LockColorList[k].Any(p => p.Any(d => ReferenceEquals(d, first)))) return k;
        return -1;
    }

    public static IEnumerable<LockView> Locks(WoodLayerView slot) => slot.StandingWoods.SelectMany(w => w.lockList);

    /// <summary>The level-complete window is open.</summary>
    public static bool SuccessAsked() => WindowMgr.Instance.openList.Contains(nameof(SuccessWindow));
}
