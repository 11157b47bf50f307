using System.Globalization;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.Monetisation;

namespace Keyfall.UI;

/// <summary>
/// The shop's two prop packs side by side: each shows how many uses of both props it brings and
/// its price, and its buy button starts the purchase behind the wait screen.
/// </summary>
public sealed class PropPackPanel
{
    public SceneObject? ItemGO;
    public Node? starterPanel;
    public Node? enjoyPanel;
    public UIButton? btnStarter;
    public UIButton? btnEnjoy;
    public readonly List<UIText> txtStarterPropCount = new();
    public readonly List<UIText> txtEnjoyPropCount = new();
    public UIText? txtStarterCost;
    public UIText? txtEnjoyCost;
    public IAPData? starterPackIAP;
    public IAPData? enjoyPackIAP;

    public PropPackPanel(Node? node)
    {
        ItemGO = node?.Owner;
        starterPanel = node?.Find("StarterPack");
        enjoyPanel = node?.Find("EnjoyPack");
        btnStarter = Util.GetChildControl<UIButton>(node, "StarterPack/btnBuy");
        btnEnjoy = Util.GetChildControl<UIButton>(node, "EnjoyPack/btnBuy");
        CollectCounts(node?.Find("StarterPack/bg/props"), txtStarterPropCount);
        CollectCounts(node?.Find("EnjoyPack/bg/props"), txtEnjoyPropCount);
        txtStarterCost = Util.GetChildControl<UIText>(node, "StarterPack/btnBuy/Text");
        txtEnjoyCost = Util.GetChildControl<UIText>(node, "EnjoyPack/btnBuy/Text");
        Util.SetText(Util.GetChildControl<UIText>(node, "StarterPack/bg/txtName"), "Starter Pack");
        Util.SetText(Util.GetChildControl<UIText>(node, "EnjoyPack/bg/txtName"), "Enjoy Pack");
    }

    // The count label of every prop the pack holds, in the order they are shown.
    private static void CollectCounts(Node? props, List<UIText> into)
    {
        if (props is null) return;
        foreach (var child in props.Children)
            if (Util.GetChildControl<UIText>(child, "icon/Text") is { } text) into.Add(text);
    }

    public void InitMsg()
    {
        btnStarter?.onClick.AddListener(OnLimitClick);
        btnEnjoy?.onClick.AddListener(OnPlusClick);
    }

    public void ClearMsg()
    {
        btnStarter?.onClick.RemoveListener(OnLimitClick);
        btnEnjoy?.onClick.RemoveListener(OnPlusClick);
    }

    /// <summary>Finds the two packs in the product list and shows their contents and prices; a pack the list lacks is left as it is.</summary>
    public void RefreshList()
    {
        foreach (var data in MyIAPManager.Instance.GetIAPList())
        {
            if (data.rewardType == nameof(IAPRewardType.StarterPack)) starterPackIAP = data;
            else if (data.rewardType == nameof(IAPRewardType.EnjoyPack)) enjoyPackIAP = data;
        }
        Show(starterPackIAP, txtStarterCost, txtStarterPropCount);
        Show(enjoyPackIAP, txtEnjoyCost, txtEnjoyPropCount);
    }

    private static void Show(IAPData? data, UIText? cost, List<UIText> counts)
    {
        if (data is null) return;
        // Prices and counts are the store's and the table's own texts, the same in every language.
        if (cost is not null) cost.Text = data.desc;
        foreach (var t in counts) t.Text = "x" + data.rewardNum.ToString(CultureInfo.InvariantCulture);
    }

    public void OnLimitClick() => Buy(starterPackIAP);

    public void OnPlusClick() => Buy(enjoyPackIAP);

    private void Buy(IAPData? data)
    {
        if (data is null) return;
        SoundMgr.Instance.PlaySound("btn");
        IAPWaitWindow.ShowWindow(Callback);
        MyIAPManager.Instance.Purchase(data.id);
    }

    public void Callback(bool isSuccess)
    {
        if (isSuccess) SoundMgr.Instance.PlaySound("reward");
    }
}
