/*
 * Runs the cache row as a slow tick over the BoxCacheView slots that Init builds from the node's
 * children, so Init has to come before a box can be placed. AddBox fills the slots, Update lets
 * their boxes serve locks through WorldView.CheckLock, and a slot calls back into CheckBox when it
 * empties and RefreshsLock when its button unlocks it. LevelMgr.CurRemainCache is shared with the
 * slots and steers both the finger hints and the failure test. Recycle empties the row for the
 * next level but keeps the slot objects.
 */
using System.Globalization;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Logging;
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
    /// <summary>
    /// Handed on to each box through SetCache; while it holds anything, Update keeps the failure
    /// count at zero.
    /// </summary>
    public readonly List<BoxView> flyBoxList = new();
    /// <summary>
    /// LockView.AddKey puts a lock here when it takes a box's key, and event 1 of the unlock clip
    /// removes it, so the level is not lost while a lock is still opening.
    /// </summary>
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
        // Built once only: a second pass would wrap the same slots again and add a second click
        // listener to each unlock button.
        if (cacheList.Count == 0)
            foreach (var holder in Node.Children.ToArray())
                if (holder.ChildCount > 0) cacheList.Add(new BoxCacheView(holder.GetChild(0).Owner, this));
        // Sets the fields directly, since the property setters would write the values just read
        // back to the save.
        m_useTool = LocalSave.GetBool(TOOL_PROP_USE_KEY, false);
        m_useRefresh = LocalSave.GetBool(REFRESH_PROP_USE_KEY, false);
        RefreshsLock(true);
    }

    public void RefreshsLock(bool isInit)
    {
        // Stays true until the first locked slot has been passed. With slots 0 to 2 open, slots 0
        // to 3 get the button and slot 4 does not; it is seen on slot 3 alone, because it sits
        // under the overlay that open slots hide.
        bool all = true;
        for (int i = 0; i < cacheList.Count; i++)
        {
            var slot = cacheList[i];
            // Only at set-up does the counter say how many slots are open; later it changes as
            // boxes leave, so the overlay itself is asked.
            bool u = isInit ? i < LevelMgr.CurRemainCache : slot.IsUnlock();
            slot.Unlock(u, all);
            all = all && u;
        }
    }

    public void AddBox(BoxView boxView, bool isInit)
    {
        // A box put back while the field is rebuilt goes to the slot it held, so a resumed level
        // shows its boxes where they were (and serves them in the same order).
        bool placed = isInit && SavedSlotOf(boxView) is { } saved && cacheList[saved].AddBox(boxView, true, flyBoxList);
        // Also the fallback when the saved slot is unknown, locked or taken: the first slot that
        // accepts the box ends the search.
        if (!placed)
            foreach (var slot in cacheList)
                if (slot.AddBox(boxView, isInit, flyBoxList)) break;
        // Not saved during a rebuild, when slots whose boxes are not back yet would be recorded as
        // empty.
        if (!isInit) SaveSlotOrder();
        if (LevelMgr.CurRemainCache >= 3) return;
        if (!UseTool) CheckBox();
        else if (!UseRefresh) BattleWindow.Instance?.ShowFinger(true, PropType.RefreshBox);
    }

    /// <summary>Which pile box each slot holds, stored with the level record: "level:i,j,-1,…" (pile order, −1 empty).</summary>
    public const string SLOT_ORDER_KEY = "CacheSlotOrder";

    private int[]? _savedOrder;
    private bool _savedOrderRead;

    private void SaveSlotOrder()
    {
        var pile = worldView?.boxPileProxy;
        var data = worldView?.info.levelData;
        if (pile is null || data is null) return;
        var parts = new string[cacheList.Count];
        // With pile boxes 4 and 0 in the first two of three slots on level 12, the record reads
        // "12:4,0,-1".
        for (int i = 0; i < cacheList.Count; i++)
            parts[i] = (cacheList[i].BoxView is { } box ? PileIndexOf(pile, box) : -1).ToString(CultureInfo.InvariantCulture);
        LocalSave.SetString(SLOT_ORDER_KEY, data.LevelID.ToString(CultureInfo.InvariantCulture) + ":" + string.Join(",", parts));
    }

    /// <summary>The box's place in the pile's lists, top layer first; a box being set up counts as the next one.</summary>
    private static int PileIndexOf(BoxPileProxy pile, BoxView box)
    {
        // With layers of 3 and 2 boxes, the second box of the second layer gets 3 + 1 = 4, and a
        // box not listed yet gets 5.
        int index = 0;
        foreach (var layer in pile.layerList)
            foreach (var b in layer.basketList)
            {
                if (ReferenceEquals(b, box)) return index;
                index++;
            }
        return index;
    }

    private int? SavedSlotOf(BoxView box)
    {
        var pile = worldView?.boxPileProxy;
        if (pile is null) return null;
        if (!_savedOrderRead)
        {
            // Marks the read as done even if it yields null, so a missing or bad record is not
            // parsed, or warned about, again for every box.
            _savedOrderRead = true;
            _savedOrder = ReadSlotOrder(worldView?.info.levelData?.LevelID ?? -1);
        }
        if (_savedOrder is null) return null;
        int index = PileIndexOf(pile, box);
        // For the order 4,0,-1 box 0 gives slot 1. An index is never negative, so it cannot match
        // an empty slot's -1.
        int slot = Array.IndexOf(_savedOrder, index);
        return slot >= 0 && slot < cacheList.Count ? slot : null;
    }

    private static int[]? ReadSlotOrder(int level)
    {
        string text = LocalSave.GetString(SLOT_ORDER_KEY, string.Empty);
        if (text.Length == 0) return null;
        int colon = text.IndexOf(':');
        if (colon < 0 || !int.TryParse(text.AsSpan(0, colon), NumberStyles.Integer, CultureInfo.InvariantCulture, out int saved))
        {
            Log.Warning($"{SLOT_ORDER_KEY} \"{text}\" cannot be read; restored boxes take the first free slots");
            return null;
        }
        // A record of another level is no error, so it is passed over without a warning.
        if (saved != level) return null;
        var parts = text[(colon + 1)..].Split(',');
        var order = new int[parts.Length];
        // One unreadable entry rejects the whole row, as a partial order could send boxes to wrong
        // slots.
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out order[i]))
            {
                Log.Warning($"{SLOT_ORDER_KEY} \"{text}\" cannot be read; restored boxes take the first free slots");
                return null;
            }
        return order;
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
        // The overshoot is dropped, so ticks run a little long: at 0.04 s a frame one comes every
        // 0.12 s, and 30 of them take 3.6 s.
        curTime = 0f;

        if (worldView is not null)
        {
            // Slots are asked from first to last and the loop stops at the first box that serves a
            // lock, so earlier slots go first.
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
        // Restarting the count here means that a test held back by an open window or a revive is
        // tried again after another full wait.
        times = 0;
        if (LevelMgr.CurRemainCache <= 0 && useLockList.Count == 0 &&
            WindowMgr.Instance.openList.Count <= 1 && !LevelMgr.WaitRelive)
            FailWindow.Instance?.SetData(HasUnlockFull());
    }

    /// <summary>
    /// Looks at the overlays only, not at whether the slots hold boxes; the fail window is told the
    /// result and Relive chooses its way by it.
    /// </summary>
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
        // Gives the emptying box a full wait before the failure test can run.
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
        // Holds off the failure test until BoxCacheView.RemoveBox reports that a box has left.
        LevelMgr.WaitRelive = true;
        if (HasUnlockFull())
        {
            foreach (var slot in cacheList)
                if (slot.BoxView is not null) slot.UseToolProp(woodLayerList);
        }
        else
        {
            // Empties the first box found and opens the first locked slot, then stops. With slots
            // 0 to 2 full and 3 locked, slot 0 is emptied and slot 3 opened.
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
        // Moves the unlock button on to the next slot that is still locked.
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
        // Forces a fresh read, or the next level's boxes would be placed by this level's order.
        _savedOrder = null;
        _savedOrderRead = false;
        // Nothing of the level left behind may hold back the next level's failure test.
        flyBoxList.Clear();
        useLockList.Clear();
        times = 0;
        curTime = 0f;
        LevelMgr.WaitRelive = false;
    }
}
