using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// The field's books, which must balance between any two frames of play:
/// per colour, keys in boxes + keys in flight + banked keys = locks not yet opened, and keys in
/// boxes + banked keys = locks the record holds closed (a reserved lock is marked opened when it
/// takes its key); the lock counter = closed locks + keys in the air −
/// banked keys; free unlocked slots = <see cref="LevelMgr.CurRemainCache"/>; every layer slot in
/// exactly one of the two queues; no lock reserved twice and no key given to two locks.
/// The tests check them after every frame they run, and so does the soak tool over hundreds of levels.
/// </summary>
public static class FieldBooks
{
    /// <summary>Every way the books fail to balance now; empty when they balance.</summary>
    public static List<string> Problems(WorldView view)
    {
        var problems = new List<string>();
        var data = view.info.levelData;
        var pile = view.boxPileProxy;
        var cache = view.boxCacheProxy;
        var levelInfo = LevelMgr.Instance.levelInfo;
        if (data is null || pile is null || cache is null || levelInfo is null)
        {
            problems.Add("the field is not built");
            return problems;
        }

        var inBoxes = new int[10];
        var flying = new int[10];
        foreach (var layer in pile.layerList)
            foreach (var box in layer.basketList)
            {
                inBoxes[box.ColorID] += box.KeyCount;
                if (box.boxData.remainKey >= 0 && box.boxData.remainKey != box.keyList.Count)
                    problems.Add($"a {(ColorType)box.ColorID} box records {box.boxData.remainKey} keys but holds {box.keyList.Count}");
                foreach (var key in box.waitUseKeyList)
                    if (key.IsFlying) flying[box.ColorID]++;
                if (box.keyList.Count + box.waitUseKeyList.Count != (int)box.Type)
                    problems.Add($"a {(ColorType)box.ColorID} box of {(int)box.Type} keys has {box.keyList.Count} + {box.waitUseKeyList.Count} key objects");
            }

        var closed = new int[10];
        foreach (var layer in data.LockColorList)
            foreach (var plank in layer)
                foreach (var lockData in plank)
                    if (lockData.lockState == 0) closed[lockData.ColorID]++;

        // A lock whose key is still in the air is not opened yet, though its record already says so.
        var awaiting = new int[10];
        foreach (var layer in view.inUseLayer)
            foreach (var wood in layer.StandingWoods)
                foreach (var lockView in wood.lockList)
                    if (lockView.UseKey is { IsFlying: true }) awaiting[lockView.ColorID]++;

        var bank = levelInfo.UsingColorKeyCountList;
        int totalClosed = 0, totalFlying = 0, totalBank = 0;
        for (int c = 1; c <= 9; c++)
        {
            int banked = c - 1 < bank.Count ? bank[c - 1] : 0;
            if (inBoxes[c] + banked != closed[c])
                problems.Add($"{(ColorType)c}: {inBoxes[c]} keys in boxes + {banked} banked, but {closed[c]} locks closed");
            if (inBoxes[c] + flying[c] + banked != closed[c] + awaiting[c])
                problems.Add($"{(ColorType)c}: {inBoxes[c]} keys in boxes + {flying[c]} in flight + {banked} banked, but " +
                    $"{closed[c] + awaiting[c]} locks not yet opened");
            totalClosed += closed[c];
            totalFlying += flying[c];
            totalBank += banked;
        }
        int counter = LevelMgr.Instance.TotalLockCount;
        if (counter != totalClosed + totalFlying - totalBank)
            problems.Add($"the lock counter shows {counter}, but {totalClosed} locks are closed, {totalFlying} keys fly and {totalBank} are banked");

        int free = cache.cacheList.Count(s => s.IsUnlock() && s.BoxView is null);
        if (free != LevelMgr.CurRemainCache)
            problems.Add($"{free} free unlocked slots, but CurRemainCache is {LevelMgr.CurRemainCache}");

        foreach (var slot in view.woodLayerList)
        {
            int lists = (view.inUseLayer.Contains(slot) ? 1 : 0) + (view.waitUseLayer.Contains(slot) ? 1 : 0);
            if (lists != 1) problems.Add($"layer slot {slot.Name} is in {lists} of the two queues");
        }
        if (view.inUseLayer.Count + view.waitUseLayer.Count != view.woodLayerList.Count)
            problems.Add("the two layer queues do not hold exactly the room's slots");

        var keysGiven = new HashSet<KeyView>();
        foreach (var layer in view.inUseLayer)
            foreach (var wood in layer.StandingWoods)
                foreach (var lockView in wood.lockList)
                    if (lockView.UseKey is { } key && !keysGiven.Add(key))
                        problems.Add($"a key of {(ColorType)lockView.ColorID} is given to two locks");
        if (cache.useLockList.Distinct().Count() != cache.useLockList.Count)
            problems.Add("a lock is in the cache's opening list twice");
        return problems;
    }
}
