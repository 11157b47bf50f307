using Keyfall.Core;

namespace Keyfall.Level;

/// <summary>
/// The planks and locks of a level: one lock per key, the order stirred a little, then cut into
/// plank layers. The sequence starts with the top pile layer's keys, so the boxes reached first
/// mostly open the planks reached first.
/// </summary>
public sealed partial class LevelMgr
{
    /// <summary>The stirring works hardest from this share of the locks on.</summary>
    public const float DisturbThreshold = 0.65f;
    /// <summary>How many locks past the threshold the hard stirring covers.</summary>
    public const int DisturbBand = 50;
    public const int LocksPerRandomPlank = 3;
    /// <summary>A shape is tried on the first plank layer and every third after a try.</summary>
    public const int ShapeEvery = 3;

    /// <summary>
    /// Replaces the record's plank layers, layer types and orientation flag. With
    /// <paramref name="disturb"/> every third level from level 6 on is stirred harder; the
    /// re-layout after a revive passes false.
    /// </summary>
    public void CreateLocks(LevelData data, bool disturb)
    {
        var seq = new List<LockData>();
        foreach (var layer in data.boxStack)
            foreach (var boxes in layer.boxDatas)
                foreach (var box in boxes)
                    for (int k = 0; k < (int)box.BoxType; k++)
                        seq.Add(new LockData { ColorID = box.ColorID });
        int n = seq.Count;

        Disturb(seq, disturb && data.LevelID % 3 == 0 && data.LevelID > 3);

        data.IsRow = GameRandom.Value01() > 0.5f;
        bool rowLayout = data.IsRow;
        data.ClearLock();
        if (n == 0) return;

        int consumed = 0;
        int lastShape = 0;
        int counter = ShapeEvery;
        while (consumed < n)
        {
            counter++;
            var planks = new List<List<LockData>>();
            int type = -1;
            bool laid = false;
            if (counter >= ShapeEvery)
            {
                int s;
                do s = GameRandom.Range(0, shapeLockList.Count); while (s == lastShape);
                lastShape = s;
                counter = 0;
                var pattern = shapeLockList[s];
                if (n - consumed >= pattern.Count)
                {
                    foreach (int locks in pattern)
                    {
                        if (consumed == n) break;
                        int take = Math.Min(locks, n - consumed);
                        planks.Add(seq.GetRange(consumed, take));
                        consumed += take;
                    }
                    type = s;
                    laid = true;
                }
            }
            if (!laid)
            {
                int count = rowLayout ? GameRandom.Range(2, 4) : GameRandom.Range(2, 5);
                rowLayout = !rowLayout;
                // Never leave a lone plank of three for a last layer.
                if (n - consumed - LocksPerRandomPlank * count == LocksPerRandomPlank)
                    count = count >= 3 ? count - 1 : count + 1;
                for (int p = 0; p < count && consumed < n; p++)
                {
                    int take = Math.Min(LocksPerRandomPlank, n - consumed);
                    planks.Add(seq.GetRange(consumed, take));
                    consumed += take;
                }
            }
            data.LayerTypeList.Add(type);
            data.LockColorList.Add(planks);
        }
    }

    /// <summary>
    /// Walks the sequence from the back and swaps each lock with one at most d places ahead of it.
    /// Windows are small for the first share of the locks and wider after it; hard levels use
    /// wide windows in a band past the threshold.
    /// </summary>
    private void Disturb(List<LockData> seq, bool hard)
    {
        int total = TotalLockCount;
        int a = (int)(total * DisturbThreshold);
        int b = Math.Min(a + DisturbBand, total);
        for (int i = seq.Count - 1; i >= 1; i--)
        {
            int d;
            if (hard) d = a < i && i < b ? GameRandom.Range(8, 15) : GameRandom.Range(0, 8);
            else d = i < a ? GameRandom.Range(0, 5) : GameRandom.Range(0, 8);
            int lo = Math.Max(i - d, 0);
            int k = GameRandom.Range(lo, i);
            (seq[i], seq[k]) = (seq[k], seq[i]);
        }
    }
}
