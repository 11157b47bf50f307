/*
 * Finds the shop's controls by node path and keeps its two panels current while messages come in.
 * InitCtrl has to run first, because it makes the panels that RefreshList, InitMsg and ClearMsg
 * reach through null checks; a missing node thus leaves its part idle. OnPreOpen refreshes both
 * panels before the window shows, and the registered messages refresh them again later.
 */
using System.Numerics;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// The shop: the two prop packs and the ad-ticket offers with the player's ticket count. The 3D
/// field is switched off behind it while it is open. Its panels and rows are made once and
/// reused at every opening.
/// </summary>
public sealed partial class ShopWindow : BaseWindowWrapper<ShopWindow>
{
    public UIButton? btnClose;
    public Node? trGroup;
    public Vector3 groupPos;
    public PropPackPanel? propPackPanel;
    public AdTicketPanel? adTicketPanel;

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<UIButton>(Node, "Root/btnClose");
        trGroup = Node.Find("Root/Scroll/groups");
        // Without the node or its UIRect, groupPos keeps its default of zero.
        if (trGroup?.Owner.GetComponent<UIRect>() is { } rect) groupPos = new Vector3(rect.AnchoredPosition, 0f);
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/Title/Text"), "Shop");
        propPackPanel = new PropPackPanel(Node.Find("Root/Scroll/groups/PropPack"));
        var ticket = Node.Find("Root/Scroll/groups/Ticket");
        if (ticket is not null)
        {
            adTicketPanel = Util.AddMissingComponent<AdTicketPanel>(ticket.Owner);
            // The template name goes in before Init, so it is already set when Init runs.
            adTicketPanel.itemTemplateName = TicketItemName;
            adTicketPanel.Init();
        }
    }

    public override void OnPreOpen() => RefreshList();

    public void RefreshList()
    {
        propPackPanel?.RefreshList();
        adTicketPanel?.RefreshList();
    }

    public override void OnOpen() => Send.SendMsg(SendType.ChangeMainCameraState, false);

    /// <summary>
    /// Sends true to undo the false sent by OnOpen; without it the main camera state would stay
    /// switched after closing.
    /// </summary>
    public override void OnPreClose()
    {
        base.OnPreClose();
        Send.SendMsg(SendType.ChangeMainCameraState, true);
    }

    /// <summary>
    /// Each registration here needs its match in ClearMsg with the same method, or the handler
    /// would outlive the clearing.
    /// </summary>
    public override void InitMsg()
    {
        Send.RegisterMsg(SendType.UseItemChange, OnRefreshList);
        Send.RegisterMsg(SendType.UnLockItemSuccess, OnRefreshList);
        // A ticket change refreshes the count alone, not both lists.
        Send.RegisterMsg(SendType.ADTicketCountChange, OnTicketCountChange);
        propPackPanel?.InitMsg();
        btnClose?.onClick.AddListener(OnCloseClick);
    }

    public override void ClearMsg()
    {
        Send.UnregisterMsg(SendType.UseItemChange, OnRefreshList);
        Send.UnregisterMsg(SendType.UnLockItemSuccess, OnRefreshList);
        Send.UnregisterMsg(SendType.ADTicketCountChange, OnTicketCountChange);
        propPackPanel?.ClearMsg();
        btnClose?.onClick.RemoveListener(OnCloseClick);
    }

    private void OnRefreshList(object[] objs) => RefreshList();

    private void OnTicketCountChange(object[] objs) => adTicketPanel?.RefreshCount();

    public void OnCloseClick()
    {
        SoundMgr.Instance.PlaySound("close");
        CloseWindow();
    }
}
