using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// The home screen: the title over the room, the shop and the daily gift. The game starts
/// straight in the level, so this shows only when the home state is entered.
/// </summary>
public sealed partial class MainWindow : BaseWindowWrapper<MainWindow>
{
    /// <summary>What the daily gift button says while the daily gift has no window of its own.</summary>
    public const string SignComingTip = "Coming soon!";

    public UIButton? btnShop;
    public UIButton? btnSign;

    public override void InitCtrl()
    {
        btnShop = Util.GetChildControl<UIButton>(Node, "btnShop");
        btnSign = Util.GetChildControl<UIButton>(Node, "btnSign");
        Util.SetText(Util.GetChildControl<UIText>(Node, "btnShop/Text"), "Shop");
        Util.SetText(Util.GetChildControl<UIText>(Node, "btnSign/Text"), "Daily Gift");
    }

    public override void InitMsg()
    {
        btnShop?.onClick.AddListener(OnBtnShopClick);
        btnSign?.onClick.AddListener(OnBtnSignClick);
    }

    public override void ClearMsg()
    {
        btnShop?.onClick.RemoveListener(OnBtnShopClick);
        btnSign?.onClick.RemoveListener(OnBtnSignClick);
    }

    public void OnBtnShopClick()
    {
        SoundMgr.Instance.PlaySound("btn");
        WindowMgr.Instance.OpenWindow<ShopWindow>();
    }

    // The daily gift has no window yet; a short tip answers the tap instead of nothing at all.
    public void OnBtnSignClick()
    {
        SoundMgr.Instance.PlaySound("btn");
        QvMsgTipWindow.Instance?.ShowTip(SignComingTip, Array.Empty<object>());
    }
}
