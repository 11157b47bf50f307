using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// The sandbox store's confirmation sheet, over everything: it says plainly that no money is
/// charged, names the product and its price, and asks Buy or Cancel. However it closes (either
/// button, Esc, or a state switch closing every window) the store hears the answer once; anything
/// but Buy is a cancel.
/// </summary>
public sealed partial class StoreConfirmWindow : BaseWindowWrapper<StoreConfirmWindow>
{
    public const string NoticeText = "Sandbox purchase — no money is charged";

    public UIText? txtProduct;
    public UIText? txtPrice;
    public UIButton? btnBuy;
    public UIButton? btnCancel;

    private Action<bool>? answer;
    private bool bought;

    /// <summary>The sheet is up now.</summary>
    public static bool IsAsking => instance_ is { hasOpen: true };

    /// <summary>
    /// Asks the player to confirm a product (a language-table key and its arguments) at a price.
    /// False when a sheet is already up or the window cannot be made; <paramref name="onAnswer"/>
    /// is then never called.
    /// </summary>
    public static bool Ask(string productKey, object[] productArgs, string price, Action<bool> onAnswer)
    {
        var win = Instance;
        if (win is null || win.hasOpen) return false;
        win.answer = onAnswer;
        win.bought = false;
        Util.SetTextFormat(win.txtProduct, productKey, productArgs);
        // A price is the store's own text, the same in every language.
        if (win.txtPrice is not null) win.txtPrice.Text = price;
        WindowMgr.Instance.OpenWindow<StoreConfirmWindow>();
        return win.hasOpen;
    }

    public override void InitCtrl()
    {
        txtProduct = Util.GetChildControl<UIText>(Node, "Root/txtProduct");
        txtPrice = Util.GetChildControl<UIText>(Node, "Root/txtPrice");
        btnBuy = Util.GetChildControl<UIButton>(Node, "Root/btnBuy");
        btnCancel = Util.GetChildControl<UIButton>(Node, "Root/btnCancel");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/Title/Text"), "Sandbox Store");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/txtNotice"), NoticeText);
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/btnBuy/Text"), "Buy");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/btnCancel/Text"), "Cancel");
    }

    public override void InitMsg()
    {
        btnBuy?.onClick.AddListener(OnBuyClick);
        btnCancel?.onClick.AddListener(OnCancelClick);
    }

    public override void ClearMsg()
    {
        btnBuy?.onClick.RemoveListener(OnBuyClick);
        btnCancel?.onClick.RemoveListener(OnCancelClick);
    }

    public override UIButton? EscapeButton() => btnCancel is { Owner.ActiveInHierarchy: true } ? btnCancel : null;

    public void OnBuyClick()
    {
        SoundMgr.Instance.PlaySound("btn");
        bought = true;
        CloseWindow();
    }

    public void OnCancelClick()
    {
        SoundMgr.Instance.PlaySound("close");
        bought = false;
        CloseWindow();
    }

    public override void OnPreClose()
    {
        base.OnPreClose();
        var heard = answer;
        answer = null;
        heard?.Invoke(bought);
    }
}
