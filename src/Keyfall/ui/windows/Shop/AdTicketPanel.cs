using Keyfall.Core;
using Keyfall.Engine.UI;
using Keyfall.Monetisation;

namespace Keyfall.UI;

/// <summary>The shop's ad-ticket group: one row per ticket product, and how many tickets the player holds.</summary>
public sealed class AdTicketPanel : ShopGroupPanel
{
    public UIText? txtTicketCount;

    public override void Init()
    {
        base.Init();
        txtTicketCount = Util.GetChildControl<UIText>(Node, "AD tickets/txt");
        Util.SetText(txtTitle, "Ad Tickets");
    }

    /// <summary>Rows are made on the first refresh and refreshed, never rebuilt, after.</summary>
    public void RefreshList()
    {
        int i = 0;
        foreach (var data in MyIAPManager.Instance.GetIAPList())
        {
            if (data.rewardType != nameof(IAPRewardType.AdTicket)) continue;
            AdTicketView view;
            if (i < viewList.Count && viewList[i] is AdTicketView existing)
            {
                view = existing;
            }
            else
            {
                var copy = NewItem(i);
                if (copy is null) break;
                view = new AdTicketView();
                view.Init(copy);
                viewList.Add(view);
                view.SetIAPData(data);
            }
            view.Refresh();
            i++;
        }
        RefreshCount();
    }

    public void RefreshCount() =>
        Util.SetTextFormat(txtTicketCount, "Number of ad tickets: {0}", new object[] { MyAdManager.ADTicketCount });

    public void HidePanel() => Util.SetExpandActive(Owner, false);
}
