using System.Globalization;
using System.Text;
using Keyfall.Engine.Scene;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.UI;

namespace Keyfall.App;

/// <summary>What a replay names and compares on the field: a box's stable id, a control's path, the end state.</summary>
public static class ReplayField
{
    public const string Won = "won", Lost = "lost", InPlay = "in play";

    /// <summary>
    /// A box's place in the level record, "layer.row.index". It stays the box's name for the
    /// whole level, through restarts and revives, whichever crate of the pile shows it.
    /// </summary>
    public static string? BoxId(BoxView box, LevelData data)
    {
        for (int l = 0; l < data.boxStack.Count; l++)
        {
            var rows = data.boxStack[l].boxDatas;
            for (int r = 0; r < rows.Count; r++)
            {
                int i = rows[r].IndexOf(box.boxData);
                if (i >= 0) return string.Create(CultureInfo.InvariantCulture, $"{l}.{r}.{i}");
            }
        }
        return null;
    }

    /// <summary>The box of the pile showing the record's box at <paramref name="id"/>, or none.</summary>
    public static BoxView? FindBox(string id, LevelData data)
    {
        var parts = id.Split('.');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int l)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int r)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int i)
            || l >= data.boxStack.Count || r >= data.boxStack[l].boxDatas.Count || i >= data.boxStack[l].boxDatas[r].Count)
            return null;
        var wanted = data.boxStack[l].boxDatas[r][i];
        if (FieldPlayer.View?.boxPileProxy is not { } pile) return null;
        foreach (var layer in pile.layerList)
            foreach (var box in layer.basketList)
                if (ReferenceEquals(box.boxData, wanted)) return box;
        return null;
    }

    /// <summary>A control's path of object names from its root, as the window manager builds it.</summary>
    public static string PathOf(Node node) => node.Parent is null ? node.Owner.Name : PathOf(node.Parent) + "/" + node.Owner.Name;

    /// <summary>The live control at a path, or none.</summary>
    public static Node? FindPath(World world, string path)
    {
        int slash = path.IndexOf('/');
        string root = slash < 0 ? path : path[..slash];
        foreach (var r in world.Roots)
        {
            if (r.Owner.Name != root || r.Owner.IsDestroyed) continue;
            var found = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>How the level stands now: the screen's outcome, the record's locks, the slots and the lock counter.</summary>
    public static ReplayEnd Capture(long frame)
    {
        var open = WindowMgr.Instance.openList;
        string outcome = open.Contains(nameof(SuccessWindow)) ? Won : open.Contains(nameof(FailWindow)) ? Lost : InPlay;

        // Per layer, per plank, one digit a lock: 1 opened, 0 closed.
        var locks = new StringBuilder();
        if (LevelMgr.Instance.levelInfo?.levelData is { } data)
            for (int l = 0; l < data.LockColorList.Count; l++)
            {
                if (l > 0) locks.Append('|');
                var layer = data.LockColorList[l];
                for (int p = 0; p < layer.Count; p++)
                {
                    if (p > 0) locks.Append('/');
                    foreach (var lockData in layer[p]) locks.Append(lockData.lockState == 0 ? '0' : '1');
                }
            }

        // Per slot: # still locked, . free, else colour:keys held.
        var slots = new StringBuilder();
        if (FieldPlayer.View?.boxCacheProxy is { } cache)
            for (int s = 0; s < cache.cacheList.Count; s++)
            {
                if (s > 0) slots.Append(',');
                var slot = cache.cacheList[s];
                if (!slot.IsUnlock()) slots.Append('#');
                else if (slot.BoxView is not { } box) slots.Append('.');
                else slots.Append(CultureInfo.InvariantCulture, $"{box.ColorID}:{box.keyList.Count}");
            }

        return new ReplayEnd(frame, outcome, locks.ToString(), slots.ToString(), LevelMgr.Instance.TotalLockCount);
    }
}
