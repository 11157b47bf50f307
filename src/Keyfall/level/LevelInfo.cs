using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Monetisation;

namespace Keyfall.Level;

/// <summary>
/// The player's progress: level, rooms, props owned, banked keys, and the record of the level in
/// play. Every counter is written to the preference store the moment it changes.
/// </summary>
public sealed class LevelInfo
{
    public string CUR_LEVEL;
    public string CUR_MAP_LEVEL;
    public const string GAME_COUNT_KEY = "GameCount";
    public const string PROP_TOOL_USETIMES_KEY = "PROP_TOOL_USETIMES_KEY";
    public const string PROP_REFRESH_USETIMES_KEY = "PROP_REFRESH_USETIMES_KEY";
    public const string UsingColorKey_Count_Key = "UsingColorKey_Count_Key";

    /// <summary>Winning one of these levels completes a room (the first entry is the start of room 0).</summary>
    public readonly List<int> stageUnlockLevel;

    private int m_curLevel;
    private int m_curMapLevel;
    private int m_gameCount;
    private int m_toolUseTimes;
    private int m_refreshUseTimes;
    private List<int> m_usingColorKeyCountList;

    public LevelData? levelData { get; set; }

    public int CurLevel
    {
        get => m_curLevel;
        set { m_curLevel = value; LocalSave.SetInt(CUR_LEVEL, value); }
    }

    public int CurMapLevel
    {
        get => m_curMapLevel;
        set { m_curMapLevel = value; LocalSave.SetInt(CUR_MAP_LEVEL, value); }
    }

    public int GameCount
    {
        get => m_gameCount;
        set { m_gameCount = value; LocalSave.SetInt(GAME_COUNT_KEY, value); }
    }

    public int ToolUseTimes
    {
        get => m_toolUseTimes;
        set { m_toolUseTimes = value; LocalSave.SetInt(PROP_TOOL_USETIMES_KEY, value); }
    }

    public int RefreshUseTimes
    {
        get => m_refreshUseTimes;
        set { m_refreshUseTimes = value; LocalSave.SetInt(PROP_REFRESH_USETIMES_KEY, value); }
    }

    /// <summary>Keys the tool box found no lock for, per colour (index colour id − 1).</summary>
    public List<int> UsingColorKeyCountList => m_usingColorKeyCountList;

    /// <summary>Reads the stored progress and prepares the current level (resuming it when it was left half played).</summary>
    public LevelInfo()
    {
        CUR_LEVEL = "CUR_LEVEL";
        CUR_MAP_LEVEL = "CUR_MAP_LEVEL";
        stageUnlockLevel = new List<int> { 0, 2, 4, 7, 12, 20, 30 };

        // Levels count from 1 and rooms from 0 up to the seven there are; counts are never negative.
        m_curLevel = LocalSave.GetInt(CUR_LEVEL, 1, 1, int.MaxValue);
        m_curMapLevel = LocalSave.GetInt(CUR_MAP_LEVEL, 0, 0, stageUnlockLevel.Count);
        m_gameCount = LocalSave.GetInt(GAME_COUNT_KEY, 0, 0, int.MaxValue - 1);
        m_toolUseTimes = LocalSave.GetInt(PROP_TOOL_USETIMES_KEY, 2, 0, int.MaxValue);
        m_refreshUseTimes = LocalSave.GetInt(PROP_REFRESH_USETIMES_KEY, 2, 0, int.MaxValue);
        m_usingColorKeyCountList = LocalSave.GetList<int>(UsingColorKey_Count_Key);
        // A first start has no list; a short one would make a colour's counter unreachable. Both
        // are filled up with zeros and stored, rather than failed on.
        if (m_usingColorKeyCountList.Count < LevelMgr.AllColorCount)
        {
            while (m_usingColorKeyCountList.Count < LevelMgr.AllColorCount) m_usingColorKeyCountList.Add(0);
            SaveData();
        }

        InitAll(true);
        GameCount += 1;
    }

    /// <summary>
    /// Prepares <see cref="CurLevel"/> for play. <paramref name="isInit"/> is true only at game
    /// start, where the stored number of cache slots is kept (slots opened by an advertisement).
    /// </summary>
    public void InitAll(bool isInit)
    {
        var mgr = LevelMgr.Instance;
        var events = TrackCustomEventMgr.Instance;
        if (levelData is not null && levelData.LevelID == CurLevel)
        {
            if (LevelMgr.IsRelive)
            {
                // A revived player who still lost gets the same pile with a gentler lock order.
                LevelMgr.IsRelive = false;
                mgr.CreateLocks(levelData, false);
                Log.Info("-----重新配置关卡难度-----");
            }
        }
        else
        {
            bool firstBegin = isInit ? GameCount == 0 && CurLevel == 1 : levelData is not null;
            if (firstBegin)
                events.TrackCustomEvent(CurLevel, "Level_Begin_NoRepeat", new object[] { CurLevel });
            levelData = mgr.GenerateRandomLevel(CurLevel, levelData?.StackType ?? -2);
        }

        if (mgr.levelInfo is null && KeysBeyondLocks(KeysOwed(levelData!)) is { } problem)
        {
            Log.Warning($"Saved level {mgr.saveKey} could not be read ({problem}); the level is made afresh");
            LocalSave.DeleteKey(mgr.saveKey);
            levelData = mgr.GenerateRandomLevel(CurLevel, -2);
        }

        events.TrackCustomEvent(CurLevel, "Level_Begin_Repeat", new object[] { CurLevel });
        mgr.Reset(levelData);
        // At game start the bank survives Reset. Each banked key was counted off when it was
        // banked, yet the lock it will open is still closed in the record, so the count above is
        // too high by the bank until those locks come up; take the bank off now.
        if (mgr.levelInfo is null)
        {
            FitBankToRecord(levelData);
            mgr.TotalLockCount = Math.Max(0, mgr.TotalLockCount - BankedKeyTotal());
        }

        if (!isInit) LevelMgr.MaxRemainCache = SlotsAtLevel(CurLevel);
        LevelMgr.CurRemainCache = LevelMgr.MaxRemainCache;
    }

    /// <summary>Cache slots a level starts with when it is reached through play: 7 for levels 1-2, one fewer every two levels, 4 from level 7 on.</summary>
    public static int SlotsAtLevel(int level) => Math.Clamp(7 - (level - 1) / 2, 4, 7);

    /// <summary>true: the level was won, count it and move on; false: start <see cref="CurLevel"/> from its beginning.</summary>
    public void NextLevel(bool isAddLevel)
    {
        var mgr = LevelMgr.Instance;
        if (isAddLevel)
        {
            LevelMgr.IsRelive = false;
            TrackCustomEventMgr.Instance.TrackCustomEvent(CurLevel, "Level_Success", new object[] { CurLevel });
            TrackCustomEventMgr.Instance.LevelTotalEvent(CurLevel);
            // A won level is never resumed, so its saved record goes: kept, every level played
            // would leave one behind and the store would grow without end.
            LocalSave.DeleteKey(LevelMgr.RecordKey(CurLevel));
            CurLevel += 1;
            return;
        }

        InitAll(false);
        var data = levelData!;
        foreach (var layer in data.boxStack)
            foreach (var boxes in layer.boxDatas)
                foreach (var box in boxes)
                    box.remainKey = -1;
        foreach (var layer in data.LockColorList)
            foreach (var plank in layer)
                foreach (var l in plank)
                    l.lockState = 0;
        mgr.TotalLockCount = LevelMgr.CountClosedLocks(data);
        // The count sent by Reset was taken before the locks were closed again: after a restart
        // it was the failed attempt's, so the screen hears the fresh count now.
        Send.SendMsg(SendType.RefreshLockCount, false);
        Send.SendMsg(SendType.RefreshLevel);
        mgr.SaveData();
    }

    /// <summary>After a win: the level just won may complete a room.</summary>
    public void AddMapProgress(bool isSkipLevel)
    {
        if (stageUnlockLevel.Contains(CurLevel)) CurMapLevel += 1;
    }

    /// <summary>Share of the current room done, at the start of the level (true) or after winning it (false).</summary>
    public float GetUnlockProgress(bool isStartProgress)
    {
        int m = CurMapLevel;
        if (m < 0 || m + 1 >= stageUnlockLevel.Count)
        {
            // Every room is done: there is no next room to measure against.
            return 1f;
        }
        int lo = stageUnlockLevel[m];
        int hi = stageUnlockLevel[m + 1];
        return (float)(CurLevel - (isStartProgress ? 1 : 0) - lo) / (hi - lo);
    }

    /// <summary>The room to show; once every room is done, any of the seven.</summary>
    public int GetSceneIndex()
    {
        if (CurMapLevel > 6 || CurLevel >= 35) return GameRandom.Range(0, 7);
        return CurMapLevel;
    }

    public bool HasUnlockAll() => CurLevel > 30;

    public bool ToolPropHasUnlock() => CurLevel > 1 || ToolUseTimes > 2;

    public bool RefreshPropHasUnlock() => CurLevel > 4 || RefreshUseTimes > 2;

    /// <summary>Whether winning <paramref name="level"/> (−1: the current one) hands out a prop of this kind.</summary>
    public bool CanGetProp(PropType propType, int level)
    {
        if (level == -1) level = CurLevel;
        if (level >= 30) return false;
        return propType switch
        {
            PropType.RefreshBox => level >= 5 && RefreshUseTimes < 3,
            PropType.ToolBox => level >= 2 && ToolUseTimes < 3,
            _ => false,
        };
    }

    public void AddUseColorKey(int colorID)
    {
        if (!ValidColor(colorID)) return;
        m_usingColorKeyCountList[colorID - 1] += 1;
        SaveData();
    }

    /// <summary>Uses up one banked key of the colour, if there is one.</summary>
    public bool MinusUseColorKey(int colorID)
    {
        if (!ValidColor(colorID)) return false;
        if (m_usingColorKeyCountList[colorID - 1] <= 0) return false;
        m_usingColorKeyCountList[colorID - 1] -= 1;
        SaveData();
        return true;
    }

    /// <summary>Keys banked over every colour.</summary>
    public int BankedKeyTotal()
    {
        int n = 0;
        foreach (int c in m_usingColorKeyCountList) n += Math.Max(0, c);
        return n;
    }

    public void ResetUsingColorKeyCount()
    {
        for (int i = 0; i < m_usingColorKeyCountList.Count; i++) m_usingColorKeyCountList[i] = 0;
        SaveData();
    }

    public void SaveData() => LocalSave.SetList(UsingColorKey_Count_Key, m_usingColorKeyCountList);

    /// <summary>
    /// Per colour, closed locks of the record less the keys still in its boxes: the keys that
    /// must be in the bank for the level to balance. Negative when the boxes hold more keys than
    /// there are closed locks to take them.
    /// </summary>
    private int[] KeysOwed(LevelData data)
    {
        var owed = new int[m_usingColorKeyCountList.Count + 1];
        foreach (var l in data.LockColorList.SelectMany(layer => layer).SelectMany(plank => plank))
            if (l.lockState == 0 && l.ColorID >= 1 && l.ColorID < owed.Length) owed[l.ColorID]++;
        foreach (var box in data.boxStack.SelectMany(layer => layer.boxDatas).SelectMany(list => list))
            if (box.ColorID >= 1 && box.ColorID < owed.Length) owed[box.ColorID] -= box.remainKey < 0 ? (int)box.BoxType : box.remainKey;
        return owed;
    }

    /// <summary>
    /// A record whose boxes hold more keys of a colour than it has closed locks of it says a lock
    /// opened that no key reached: its keys would have nowhere to go. Such a record is made afresh,
    /// as an unreadable one is.
    /// </summary>
    private static string? KeysBeyondLocks(int[] owed)
    {
        for (int c = 1; c < owed.Length; c++)
            if (owed[c] < 0) return $"colour {c} has {-owed[c]} more keys in boxes than closed locks";
        return null;
    }

    /// <summary>
    /// At start the bank must hold, per colour, exactly the closed locks no key in a box will
    /// open. More (or a negative count) comes from a damaged store, or from a record made afresh
    /// beside an old bank: those keys would open nothing and leave the lock counter short. Fewer
    /// means keys that had left their box never reached their lock (the game stopped while they
    /// flew, or the record is damaged): without them the level could not be won. Either way the
    /// bank is set to what the record owes, with a warning; a banked key opens its lock as the
    /// lock comes up.
    /// </summary>
    private void FitBankToRecord(LevelData data)
    {
        var owed = KeysOwed(data);
        bool changed = false;
        for (int c = 1; c < owed.Length; c++)
        {
            int banked = m_usingColorKeyCountList[c - 1];
            int kept = Math.Max(0, owed[c]);
            if (banked == kept) continue;
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Banked keys of colour {0}: {1} stored, but {2} closed locks of the level have no key in a box; {2} banked", c, banked, kept));
            m_usingColorKeyCountList[c - 1] = kept;
            changed = true;
        }
        if (changed) SaveData();
    }

    private bool ValidColor(int colorID)
    {
        if (colorID >= 1 && colorID <= m_usingColorKeyCountList.Count) return true;
        Log.Warning("Banked key of unknown colour " + colorID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return false;
    }
}
