using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Level;

/// <summary>
/// Owns the player's progress and the level in play: reads the pile templates at start-up, makes
/// levels (box pile, then locks), keeps the counters the play field shares and saves the record.
/// </summary>
public sealed partial class LevelMgr : Singleton<LevelMgr>
{
    public const string MaxRemainCacheKey = "MaxRemainCacheKey";

    /// <summary>Free unlocked cache slots in the current level.</summary>
    public static int CurRemainCache = 7;
    /// <summary>Height step between pile layers.</summary>
    public static float LayerOffset = 0.22f;
    /// <summary>Number of colours, and length of the banked-key list.</summary>
    public static int AllColorCount = 9;
    /// <summary>A revive has just run; holds back the failure test until a box leaves a slot.</summary>
    public static bool WaitRelive;
    /// <summary>The player was revived by an advertisement in this attempt.</summary>
    public static bool IsRelive;
    /// <summary>Pyramid layers of the last generated level.</summary>
    public static int NumberOfLayers = 2;
    /// <summary>Prefix of the saved-record key; the application version is appended at start-up.</summary>
    public static string StageLevel = StageLevelBase;
    /// <summary>What every saved-record key starts with, whatever the version.</summary>
    public const string StageLevelBase = "StageLevel";
    /// <summary>Name of the pile-template text asset.</summary>
    public static string SaveKey = "BoxPileData";

    static LevelMgr()
    {
        ProcessReset.Register(typeof(LevelMgr), () =>
        {
            CurRemainCache = 7;
            LayerOffset = 0.22f;
            AllColorCount = 9;
            WaitRelive = false;
            IsRelive = false;
            NumberOfLayers = 2;
            StageLevel = StageLevelBase;
            SaveKey = "BoxPileData";
        });
    }

    public LayerTypeData? LayerTypeData;
    public LevelInfo? levelInfo;
    public LevelData? curData;
    /// <summary>Plank patterns: entry p is the number of locks on plank p of the layer.</summary>
    public readonly List<List<int>> shapeLockList;
    public string saveKey = string.Empty;
    public string lvDataStr = string.Empty;
    /// <summary>Locks still closed in the current level.</summary>
    public int TotalLockCount;

    public LevelMgr()
    {
        shapeLockList = new List<List<int>>
        {
            new() { 1, 1, 2, 2, 3, 1, 1, 1 },
            new() { 1, 2, 1, 1, 1, 1, 1 },
            new() { 1, 1, 1, 1, 1, 3, 1, 1, 1 },
            new() { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 3, 1, 1, 1 },
            new() { 1, 1, 1, 2, 1, 2, 1, 1, 1, 1 },
            new() { 1, 1, 2, 1, 1, 1, 2 },
            new() { 1, 1, 2, 2, 1, 1 },
            new() { 3, 2, 1, 4 },
            new() { 1, 2, 2, 2, 1, 1, 1, 3 },
            new() { 3, 2, 3, 2, 3 },
            new() { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 },
            new() { 2, 1, 1, 1, 1, 1, 1, 1, 2, 1, 1 },
            new() { 1, 1, 1, 1, 1, 3, 1, 1, 3, 1, 1 },
            new() { 1, 2, 3, 3, 4, 1 },
            new() { 3, 2, 3, 3, 1, 1 },
        };
    }

    /// <summary>Unlocked cache slots; kept across starts so slots opened by an advertisement stay open.</summary>
    public static int MaxRemainCache
    {
        // The cache row has seven slots; a stored count above that (or below one) cannot be laid out.
        get => LocalSave.GetInt(MaxRemainCacheKey, 7, 1, 7);
        set => LocalSave.SetInt(MaxRemainCacheKey, value);
    }

    public void Init()
    {
        StageLevel += AppInfo.Version;
        InitData();
        InitMsg();
    }

    public void InitData()
    {
        LayerTypeData = ToolMgr.Instance.Loader(SaveKey, true, PileTemplateJsonContext.Default.LayerTypeData);
        if (LayerTypeData is null) Log.Error("Pile templates " + SaveKey + " are missing; every level is a generated pyramid");
        else DropBrokenTemplates(LayerTypeData);
        // The progression's constructor prepares the first level; it must not see itself as the
        // owner's progression yet, so the banked keys of a resumed level survive.
        var info = new LevelInfo();
        levelInfo = info;
        DropOtherRecords();
    }

    /// <summary>The key the record of <paramref name="level"/> is saved under.</summary>
    public static string RecordKey(int level) => StageLevel + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Removes every saved record but the current level's. Only the current level is ever resumed;
    /// the others are levels won before won records were removed, or records kept under an older
    /// version's key, and would only make the store bigger and every write longer.
    /// </summary>
    private void DropOtherRecords()
    {
        foreach (var key in LocalSave.Keys.Where(k => k.StartsWith(StageLevelBase, StringComparison.Ordinal) && k != saveKey).ToList())
            LocalSave.DeleteKey(key);
    }

    public void InitMsg() => Send.RegisterMsg(SendType.NextLevel, NextLevel);

    public void ClearMsg() => Send.UnregisterMsg(SendType.NextLevel, NextLevel);

    public void Clear() => ClearMsg();

    /// <summary>Bus handler: [true] the level was won, [false] start the current level.</summary>
    public void NextLevel(object[] args)
    {
        if (args is null || args.Length == 0 || args[0] is not bool isAddLevel)
        {
            Log.Warning("NextLevel needs one bool argument");
            return;
        }
        if (levelInfo is null)
        {
            Log.Warning("NextLevel before the level progression exists");
            return;
        }
        levelInfo.NextLevel(isAddLevel);
    }

    /// <summary>Stores the current record under its key, then the banked keys.</summary>
    public void SaveData()
    {
        if (curData is null)
        {
            Log.Warning("SaveData without a level record");
            return;
        }
        lvDataStr = LevelDataJson.Write(curData);
        LocalSave.SetString(saveKey, lvDataStr);
        levelInfo?.SaveData();
    }

    /// <summary>A lock opened (or a key was banked): one fewer to go.</summary>
    public void MinusLock()
    {
        TotalLockCount -= 1;
        Send.SendMsg(SendType.RefreshLockCount, true);
    }

    public void AddUseColorKey(int colorID)
    {
        if (levelInfo is null)
        {
            Log.Warning("AddUseColorKey before the level progression exists");
            return;
        }
        levelInfo.AddUseColorKey(colorID);
    }

    public bool MinusUseColorKey(int colorID)
    {
        if (levelInfo is null)
        {
            Log.Warning("MinusUseColorKey before the level progression exists");
            return false;
        }
        return levelInfo.MinusUseColorKey(colorID);
    }

    /// <summary>Clears the banked keys (once the progression exists) and recounts the closed locks.</summary>
    public void Reset(LevelData refLevel)
    {
        levelInfo?.ResetUsingColorKeyCount();
        TotalLockCount = CountClosedLocks(refLevel);
        Send.SendMsg(SendType.RefreshLockCount, false);
    }

    internal static int CountClosedLocks(LevelData data)
    {
        int n = 0;
        foreach (var layer in data.LockColorList)
            foreach (var plank in layer)
                foreach (var l in plank)
                    if (l.lockState == 0) n++;
        return n;
    }
}
