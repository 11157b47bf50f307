using Keyfall.Core;
using Keyfall.Engine.Timing;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// Covers the screen while a purchase or a restore is on its way: "Waiting..." with no way out,
/// a "Close" button after five seconds (so a store that never answers cannot trap the player),
/// and the outcome with "Confirm" as soon as the store answers. Leaving tells the caller once
/// whether the purchase succeeded.
/// </summary>
public sealed partial class IAPWaitWindow : BaseWindowWrapper<IAPWaitWindow>
{
    public const float CloseAfterSeconds = 5f;
    public const string PendingText = "Transaction submitted and waiting for processing, rewards will be received in a few minutes after payment.";

    public UIText? txtDesc;
    public UIText? txtBtn;
    public UIButton? btnClose;
    public bool isSuccess;
    public Action<bool>? successCallBack;
    public RoutineHandle? coDelay;

    /// <summary>Opens the wait screen; <paramref name="callback"/> hears the outcome when the player leaves it.</summary>
    public static void ShowWindow(Action<bool>? callback)
    {
        // Without its template the window manager logs the missing window.
        if (Instance is { } win) win.successCallBack = callback;
        WindowMgr.Instance.OpenWindow<IAPWaitWindow>();
    }

    public override void InitCtrl()
    {
        txtDesc = Util.GetChildControl<UIText>(Node, "BG/txtDesc");
        txtBtn = Util.GetChildControl<UIText>(Node, "BG/btnClose/Text");
        btnClose = Util.GetChildControl<UIButton>(Node, "BG/btnClose");
    }

    public override void OnPreOpen()
    {
        Util.SetText(txtDesc, "Waiting...");
        isSuccess = false;
        Util.SetExpandActive(btnClose?.Owner, false);
    }

    public override void OnOpen()
    {
        StopDelay();
        coDelay = CoDelegator.Coroutine(ShowCloseLater());
    }

    private System.Collections.IEnumerator ShowCloseLater()
    {
        yield return new WaitSecondsRealtime(CloseAfterSeconds);
        coDelay = null;
        Util.SetText(txtBtn, "Close");
        Util.SetExpandActive(btnClose?.Owner, true);
    }

    public override void InitMsg()
    {
        btnClose?.onClick.AddListener(OnCloseClick);
        Send.RegisterMsg(SendType.PurchaseSuccess, OnPurchaseSuccess);
        Send.RegisterMsg(SendType.PurchaseFail, OnPurchaseFail);
        Send.RegisterMsg(SendType.PurchasePending, PurchasePending);
        Send.RegisterMsg(SendType.PurchaseRestoreResult, PurchaseRestoreResult);
    }

    public override void ClearMsg()
    {
        btnClose?.onClick.RemoveListener(OnCloseClick);
        Send.UnregisterMsg(SendType.PurchaseSuccess, OnPurchaseSuccess);
        Send.UnregisterMsg(SendType.PurchaseFail, OnPurchaseFail);
        Send.UnregisterMsg(SendType.PurchasePending, PurchasePending);
        Send.UnregisterMsg(SendType.PurchaseRestoreResult, PurchaseRestoreResult);
    }

    private void OnPurchaseSuccess(object[] objs) => IAPCallback(true);
    private void OnPurchaseFail(object[] objs) => IAPCallback(false);

    public void IAPCallback(bool ok)
    {
        isSuccess = ok;
        Util.SetText(txtDesc, ok ? "Purchase Success" : "Purchase Fail");
        ShowClose();
    }

    public void PurchasePending(object[] objs)
    {
        Util.SetText(txtDesc, PendingText);
        ShowClose();
    }

    public void PurchaseRestoreResult(object[] objs)
    {
        if (!Payload.TryGet(objs, 0, SendType.PurchaseRestoreResult, out bool ok)) return;
        isSuccess = ok;
        Util.SetText(txtDesc, ok ? "Restore Success" : "Restore Fail");
        ShowClose();
    }

    public void ShowClose()
    {
        Util.SetText(txtBtn, "Confirm");
        StopDelay();
        Util.SetExpandActive(btnClose?.Owner, true);
    }

    private void StopDelay()
    {
        if (coDelay is null) return;
        CoDelegator.StopCoroutineEx(coDelay);
        coDelay = null;
    }

    public void OnCloseClick()
    {
        var cb = successCallBack;
        successCallBack = null;
        cb?.Invoke(isSuccess);
        CloseWindow();
    }

    public override void OnPreClose()
    {
        base.OnPreClose();
        // A routine left running would show the button on the next opening's screen.
        StopDelay();
    }
}
