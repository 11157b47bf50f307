/*
 * Binds the rating card's buttons to RateMgr, which holds the remembered answer and talks to the
 * rating service. InitCtrl must run before InitMsg, because a button not yet found is skipped
 * silently and would get no listener. Either answer plays a sound, reports to RateMgr and closes
 * the window.
 */
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>The rating prompt: yes sends the player to the store's rating, no just closes it.</summary>
public sealed partial class RateWindow : BaseWindowWrapper<RateWindow>
{
    public UIButton? btnYes;
    public UIButton? btnNo;

    public override void InitCtrl()
    {
        btnYes = Util.GetChildControl<UIButton>(Node, "Root/BG/btnYes");
        btnNo = Util.GetChildControl<UIButton>(Node, "Root/BG/btnNo");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/BG/txtTitle"), "Enjoying Keyfall?");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/BG/txtDesc"), "Tell us with a rating, it helps a lot!");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/BG/btnYes/Text"), "Rate Us");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/BG/btnNo/Text"), "Not Now");
    }

    public override void InitMsg()
    {
        btnYes?.onClick.AddListener(OnYesClick);
        btnNo?.onClick.AddListener(OnNoClick);
    }

    /// <summary>
    /// Mirrors InitMsg: a listener added there needs its removal here.
    /// </summary>
    public override void ClearMsg()
    {
        btnYes?.onClick.RemoveListener(OnYesClick);
        btnNo?.onClick.RemoveListener(OnNoClick);
    }

    /// <summary>
    /// Escape counts as "Not Now", but only while that button is active in the hierarchy; otherwise
    /// there is no button to press.
    /// </summary>
    public override UIButton? EscapeButton() => btnNo is { Owner.ActiveInHierarchy: true } ? btnNo : null;

    public void OnYesClick()
    {
        SoundMgr.Instance.PlaySound("btn");
        // RateMgr picks between the in-app review and the store page from its saved flag.
        RateMgr.Instance.ShowRate();
        CloseWindow();
    }

    public void OnNoClick()
    {
        SoundMgr.Instance.PlaySound("close");
        RateMgr.Instance.Declined();
        CloseWindow();
    }
}
