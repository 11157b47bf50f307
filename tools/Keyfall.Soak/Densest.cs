using System.Globalization;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Level;

namespace Keyfall.Soak;

/// <summary>
/// Finds the densest level of a range (most locks, then most boxes) as the soak would build each
/// one from its seed, and can leave it in a data folder as the level in play, so the window opens
/// straight on it (for measuring the drawing of the heaviest field the game makes).
/// </summary>
public static class Densest
{
    public readonly record struct Census(int Level, int Locks, int Boxes, int Planks, int PlankLayers, int LastStackType);

    /// <summary>Every level of the range, built in order as a player meets them (each pile kind follows the one before).</summary>
    public static List<Census> Count(int from, int to, int seed)
    {
        var found = new List<Census>();
        using var host = new HeadlessHost();
        var mgr = NewMgr();
        int last = -2;
        for (int level = from; level <= to; level++)
        {
            GameRandom.Seed(SoakRunner.LevelSeed(seed, level));
            var d = mgr.GenerateRandomLevel(level, last);
            found.Add(new Census(level, d.LockColorList.Sum(l => l.Sum(p => p.Count)),
                d.boxStack.Sum(l => l.boxDatas.Sum(b => b.Count)), d.LockColorList.Sum(l => l.Count), d.LockColorList.Count, last));
            last = d.StackType;
        }
        return found;
    }

    public static int Run(int from, int to, int seed, string? prepareDir, TextWriter report)
    {
        var all = Count(from, to, seed);
        var top = all.OrderByDescending(c => c.Locks).ThenByDescending(c => c.Boxes).ThenBy(c => c.Level).ToList();
        foreach (var c in top.Take(5))
            report.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {c.Level}: {c.Locks} locks, {c.Boxes} boxes, {c.Planks} planks in {c.PlankLayers} layers"));
        var best = top[0];
        report.WriteLine($"densest of {from}-{to} (seed {seed}): level {best.Level}");
        if (prepareDir is null) return 0;

        // The same record again, now in the folder's store, with the progress standing at it: the
        // game resumes a stored record of its current level instead of making a new one.
        using (var host = new HeadlessHost(prepareDir))
        {
            var mgr = NewMgr();
            GameRandom.Seed(SoakRunner.LevelSeed(seed, best.Level));
            var d = mgr.GenerateRandomLevel(best.Level, best.LastStackType);
            LocalSave.SetInt("CUR_LEVEL", best.Level);
            LocalSave.SaveAll();
            report.WriteLine($"stored in {prepareDir} as the level in play ({d.LockColorList.Sum(l => l.Sum(p => p.Count))} locks)");
        }
        return 0;
    }

    private static LevelMgr NewMgr()
    {
        // The key the game itself stores a level under, so the record is found where it looks.
        LevelMgr.StageLevel = LevelMgr.StageLevelBase + AppInfo.Version;
        return new LevelMgr { LayerTypeData = ToolMgr.Instance.Loader<LayerTypeData>(LevelMgr.SaveKey, true) };
    }
}
