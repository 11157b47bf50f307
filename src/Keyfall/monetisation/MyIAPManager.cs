using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Level;
using Keyfall.Platform;

namespace Keyfall.Monetisation;

/// <summary>
/// The game's side of buying: declares the five products at start-up, hands them to the purchase
/// service, and turns the service's answers into goods and bus messages. The goods of a completed
/// payment are granted and written to disk before the success reaches any screen.
/// </summary>
public sealed class MyIAPManager : Singleton<MyIAPManager>
{
    public readonly List<IAPData> IAPList = new();
    private bool _subscribed;

    public void Init() => InitIAP();

    public void InitIAP()
    {
        InitData();
        InitEvent();
        IAPManager.Init(IAPList);
    }

    /// <summary>The product table, in the order the shop lists it.</summary>
    public void InitData()
    {
        if (IAPList.Count > 0) return;
        IAPList.Add(new IAPData("pebblorystarterpack", ProductType.Consumable, 1.00f, "$1.00", nameof(IAPRewardType.StarterPack), 9, ""));
        IAPList.Add(new IAPData("pebbloryenjoypack", ProductType.Consumable, 2.99f, "$2.99 ", nameof(IAPRewardType.EnjoyPack), 30, ""));
        IAPList.Add(new IAPData("pebbloryadticket1", ProductType.Consumable, 1.00f, "$1.00", nameof(IAPRewardType.AdTicket), 5, "Icon_RemoveAD02"));
        IAPList.Add(new IAPData("pebbloryadticket2", ProductType.Consumable, 3.99f, "$3.99 ", nameof(IAPRewardType.AdTicket), 20, "Icon_RemoveAD03"));
        IAPList.Add(new IAPData("pebbloryadticket3", ProductType.Consumable, 9.99f, "$9.99 ", nameof(IAPRewardType.AdTicket), 60, "Icon_RemoveAD04"));
    }

    public void InitEvent()
    {
        if (_subscribed) return;
        _subscribed = true;
        IAPManager.OnPurchaseStateChangeEvent += OnPurchaseStateChangeEvent;
        IAPManager.OnPurchasePendingEvent += OnPurchasePendingEvent;
        IAPManager.OnPurchaseSuccessEvent += OnPurchaseSuccessEvent;
        IAPManager.OnPurchaseFailedEvent += OnPurchaseFailedEvent;
        IAPManager.OnPurchaseRewardUserEvent += OnPurchaseRewardUserEvent;
        IAPManager.OnPurchaseRestoreResultEvent += OnPurchaseRestoreResultEvent;
    }

    public void Purchase(string productID) => IAPManager.Purchase(productID);

    public void RestorePurchase() => IAPManager.RestorePurchase();

    public void CheckIAPInit() => IAPManager.CheckInit(IAPList);

    public List<IAPData> GetIAPList() => IAPManager.IAPList;

    public static IAPData? GetIAPData(string productID) => IAPManager.GetIAPData(productID);

    /// <summary>A completed payment: both props of a pack or the tickets, then everything to disk.</summary>
    public void OnPurchaseRewardUserEvent(IAPData data, int count)
    {
        Log.Info("Purchase OK: " + data.id);
        // Only a member's name counts: a number or an unknown text grants nothing.
        var type = Enum.GetNames<IAPRewardType>().Contains(data.rewardType) ? Enum.Parse<IAPRewardType>(data.rewardType) : IAPRewardType.None;
        int amount = data.rewardNum * count;
        switch (type)
        {
            case IAPRewardType.StarterPack:
            case IAPRewardType.EnjoyPack:
                var info = LevelMgr.Instance.levelInfo;
                if (info is null)
                {
                    Log.Warning("Purchase " + data.id + " has no level progress to add its props to");
                    break;
                }
                info.ToolUseTimes += amount;
                info.RefreshUseTimes += amount;
                Send.SendMsg(SendType.RefreshPropCount);
                break;
            case IAPRewardType.AdTicket:
                MyAdManager.ADTicketCount += amount;
                break;
        }
        LocalSave.SaveAll();
    }

    public void OnPurchaseSuccessEvent(string id, int count) => Send.SendMsg(SendType.PurchaseSuccess, id);

    public void OnPurchaseFailedEvent(string id) => Send.SendMsg(SendType.PurchaseFail, id);

    public void OnPurchasePendingEvent(string id) => Send.SendMsg(SendType.PurchasePending, id);

    public void OnPurchaseRestoreResultEvent(bool ok)
    {
        Log.Info("Transactions restored." + (ok ? "True" : "False"));
        Send.SendMsg(SendType.PurchaseRestoreResult, ok);
    }

    public void OnPurchaseStateChangeEvent() => Send.SendMsg(SendType.RefreshPurchView);
}
