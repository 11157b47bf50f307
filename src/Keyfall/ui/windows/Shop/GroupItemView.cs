using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>One row of a shop group: an icon, a count with its multiplier sign, and a buy button with its price.</summary>
public class GroupItemView
{
    public SceneObject? go;
    public UIText? txtTitle;
    public UIImage? imgIcon;
    public UIText? txtMul;
    public UIButton? button;
    public UIText? txtCost;
    public object? info;

    public virtual void Init(SceneObject item)
    {
        go = item;
        txtTitle = Util.GetChildControl<UIText>(item, "BG/txt_bg/txtCount");
        imgIcon = Util.GetChildControl<UIImage>(item, "BG/txt_bg/icon (1)");
        txtMul = Util.GetChildControl<UIText>(item, "BG/txt_bg/txtMul");
        button = Util.GetChildControl<UIButton>(item, "BG/btnBuy");
        txtCost = Util.GetChildControl<UIText>(item, "BG/btnBuy/layout/Text");
        // The multiplication sign reads the same in every language.
        if (txtMul is not null) txtMul.Text = "x";
        button?.onClick.AddListener(OnClick);
    }

    public virtual void OnClick() { }
}

/// <summary>A row that sells one ad-ticket product.</summary>
public sealed class AdTicketView : GroupItemView
{
    public IAPData? iapData;

    public void SetIAPData(IAPData data)
    {
        iapData = data;
        info = data;
        Util.SetSprite(imgIcon, data.iconStr, UIAtlas.AtlasName, false);
        Util.SetExpandActive(go, true);
    }

    public void Refresh()
    {
        if (iapData is null) return;
        // Counts and prices read the same in every language.
        if (txtTitle is not null) txtTitle.Text = ToolMgr.Instance.ACNum(iapData.rewardNum, false, 3);
        if (txtCost is not null) txtCost.Text = iapData.desc;
    }

    public override void OnClick()
    {
        if (iapData is null) return;
        Audio.SoundMgr.Instance.PlaySound("btn");
        IAPWaitWindow.ShowWindow(Callback);
        Monetisation.MyIAPManager.Instance.Purchase(iapData.id);
    }

    public void Callback(bool success)
    {
        if (success) Audio.SoundMgr.Instance.PlaySound("reward");
    }
}
