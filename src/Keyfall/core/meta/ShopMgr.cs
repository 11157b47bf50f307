namespace Keyfall.Core;

/// <summary>The shop's unlockable items: which are unlocked and which one is in use.</summary>
public sealed class ShopMgr : Singleton<ShopMgr>
{
    public const string USE_ITEM_KEY = "UseItemID";
    public const string UNLOCK_ITEM_KEY = "UnLockItemId";

    private int m_useItemId;

    public void Init()
    {
        m_useItemId = LocalSave.GetInt(USE_ITEM_KEY, 0, 0, int.MaxValue);
        Send.RegisterMsg(SendType.TryUnLockItem, OnUnLockItem);
        Send.RegisterMsg(SendType.TaskComplete, OnTaskComplete);
    }

    public void Clear()
    {
        Send.UnregisterMsg(SendType.TryUnLockItem, OnUnLockItem);
        Send.UnregisterMsg(SendType.TaskComplete, OnTaskComplete);
    }

    public int UseItemId
    {
        get => m_useItemId;
        set
        {
            m_useItemId = value;
            LocalSave.SetInt(USE_ITEM_KEY, value);
            Send.SendMsg(SendType.UseItemChange, value);
        }
    }

    public static bool IsUnLocked(int itemId) => LocalSave.GetBool(UNLOCK_ITEM_KEY + itemId, false);

    /// <summary>Unlocks the item once and tells the shop screen.</summary>
    public void UnLock(int itemId)
    {
        if (IsUnLocked(itemId)) return;
        LocalSave.SetBool(UNLOCK_ITEM_KEY + itemId, true);
        Send.SendMsg(SendType.UnLockItemSuccess, itemId);
    }

    /// <summary>An item the player may unlock now: [0] item id.</summary>
    public void OnUnLockItem(object[] _objs)
    {
        if (Payload.TryGet(_objs, 0, SendType.TryUnLockItem, out int itemId)) UnLock(itemId);
    }

    /// <summary>A finished task unlocks the items that wait for it: [0] task id.</summary>
    public void OnTaskComplete(object[] _objs)
    {
        if (!Payload.TryGet(_objs, 0, SendType.TaskComplete, out int taskId)) return;
        foreach (var item in RefShop.cacheMap.Values.Where(r => r.UnLockType == UnLockType.Task && r.Param == taskId).ToList())
            UnLock(item.ItemId);
    }
}
