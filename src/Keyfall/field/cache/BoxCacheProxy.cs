using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Level;
using Keyfall.UI;

namespace Keyfall.Field;

/// <summary>
/// The row of cache slots: places tapped boxes, hands out one key per 0.1 s tick to reachable
/// locks, declares the level lost when no slot is free and nothing moved for three seconds, and
/// carries out the tool prop, the revive, the ad-unlocked slot and the prop fingers.
/// </summary>
public sealed class BoxCacheProxy : Component
{
    public const string TOOL_PROP_USE_KEY = "TOOL_PROP_USE_KEY";
    public const string REFRESH_PROP_USE_KEY = "REFRESH_PROP_USE_KEY";
    public const string NoGoalsTip = "No Goals";

    private bool m_useTool;
    private bool m_useRefresh;
    public WorldView? worldView;
    public readonly List<BoxCacheView> cacheList = new();
    public float curTime;
    public float spliteTime = 0.1f;
    public int times;
    public int checkTimes = 30;
    public readonly List<BoxView> flyBoxList = new();
    public readonly List<LockView> useLockList = new();

    public bool UseTool
    {
        get => m_useTool;
        set
        {
            m_useTool = value;
            LocalSave.SetBool(TOOL_PROP_USE_KEY, value);
        }
    }

    public bool UseRefresh
    {
        get => m_useRefresh;
        set
        {
            m_useRefresh = value;
            LocalSave.SetBool(REFRESH_PROP_USE_KEY, value);
        }
    }

    public void Init(WorldView _worldView)
    {
        worldView = _worldView;
        if (cacheList.Count == 0)
            foreach (var holder in Node.Children.ToArray())
                if (holder.ChildCount > 0) cacheList.Add(new BoxCacheView(holder.GetChild(0).Owner, this));
        m_useTool = LocalSave.GetBool(TOOL_PROP_USE_KEY, false);
        m_useRefresh = LocalSave.GetBool(REFRESH_PROP_USE_KEY, false);
        RefreshsLock(true);
    }

    public void RefreshsLock(bool isInit)
    {
        bool all = true;
        for (int i = 0; i < cacheList.Count; i++)
        {
            var slot = cacheList[i];
            bool u = isInit ? i < LevelMgr.CurRemainCache : slot.IsUnlock();
            slot.Unlock(u, all);
            all = all && u;
        }
    }

    public void AddBox(BoxView boxView, bool isInit)
    {
        foreach (var slot in cacheList)
            if (slot.AddBox(boxView, isInit, flyBoxList)) break;
        if (LevelMgr.CurRemainCache >= 3) return;
        if (!UseTool) CheckBox();
        else if (!UseRefresh) BattleWindow.Instance?.ShowFinger(true, PropType.RefreshBox);
    }

    /// <summary>The slot whose box the tool prop can still empty: it holds keys and is not being emptied already.</summary>
    private BoxCacheView? FirstEmptiableSlot()
    {
        foreach (var slot in cacheList)
            if (slot.BoxView is { } box && !slot.inPropUse && box.keyList.Count > 0) return slot;
        return null;
    }

    public void CheckBox()
    {
        if (UseTool) return;
        BattleWindow.Instance?.ShowFinger(FirstEmptiableSlot() is not null, PropType.ToolBox);
    }

    protected override void Update()
    {
        curTime += World.Time.DeltaTime;
        if (curTime < spliteTime) return;
        curTime = 0f;

        if (worldView is not null)
        {
            foreach (var slot in cacheList)
            {
                if (slot.BoxView is not { CanUse: true } box) continue;
                if (!worldView.CheckLock(box, useLockList)) continue;
                times = 0;
                SoundMgr.Instance.PlaySound("lock");
                break;
            }
        }

        if (flyBoxList.Count > 0)
        {
            times = 0;
            return;
        }
        times += 1;
        if (times < checkTimes) return;
        times = 0;
        if (LevelMgr.CurRemainCache <= 0 && useLockList.Count == 0 &&
            WindowMgr.Instance.openList.Count <= 1 && !LevelMgr.WaitRelive)
            FailWindow.Instance?.SetData(HasUnlockFull());
    }

    public bool HasUnlockFull()
    {
        foreach (var slot in cacheList)
            if (!slot.IsUnlock()) return false;
        return true;
    }

    public void UseToolProp(List<WoodLayerView> woodLayerList)
    {
        var slot = FirstEmptiableSlot();
        if (slot is null)
        {
            QvMsgTipWindow.Instance?.ShowTip(NoGoalsTip, Array.Empty<object>());
            return;
        }
        times = 0;
        slot.UseToolProp(woodLayerList);
        var info = LevelMgr.Instance.levelInfo;
        if (info is not null) info.ToolUseTimes -= 1;
        if (!UseTool)
        {
            UseTool = true;
            BattleWindow.Instance?.ShowFinger(false, PropType.ToolBox);
        }
        LevelMgr.Instance.SaveData();
    }

    public void Relive(List<WoodLayerView> woodLayerList)
    {
        LevelMgr.WaitRelive = true;
        if (HasUnlockFull())
        {
            foreach (var slot in cacheList)
                if (slot.BoxView is not null) slot.UseToolProp(woodLayerList);
        }
        else
        {
            bool emptied = false;
            foreach (var slot in cacheList)
            {
                if (slot.IsUnlock())
                {
                    if (!emptied && slot.BoxView is not null)
                    {
                        slot.UseToolProp(woodLayerList);
                        emptied = true;
                    }
                    continue;
                }
                LevelMgr.CurRemainCache += 1;
                LevelMgr.MaxRemainCache += 1;
                slot.Unlock(true, true);
                break;
            }
        }
        RefreshsLock(false);
        LevelMgr.Instance.SaveData();
    }

    public void Recycle()
    {
        bool all = true;
        for (int i = 0; i < cacheList.Count; i++)
        {
            var slot = cacheList[i];
            slot.Recycle();
            bool u = i < LevelMgr.CurRemainCache;
            slot.Unlock(u, all);
            all = all && u;
        }
        // Nothing of the level left behind may hold back the next level's failure test.
        flyBoxList.Clear();
        useLockList.Clear();
        times = 0;
        curTime = 0f;
        LevelMgr.WaitRelive = false;
    }
}
