using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.UI;
using Keyfall.Level;
using Keyfall.Monetisation;

namespace Keyfall.UI;

/// <summary>
/// The level-failed screen: what a revive would do, the loss reported with the share of locks
/// opened, and two ways on: restart the level from scratch (an interstitial follows), or watch a
/// video to revive and play on.
/// </summary>
public sealed partial class FailWindow : BaseWindowWrapper<FailWindow>
{
    public const string ReviveAllText = "Revive and quickly use all keys in the slot toolbox";
    public const string ReviveSlotText = "Revive and unlock the slot.\\n Quickly use up a box of keys.";

    public UIText? txtDesc;
    public UIButton? btnRestart;
    public UIButton? btnAds;

    public override void InitCtrl()
    {
        txtDesc = Util.GetChildControl<UIText>(Node, "Root/Text");
        btnRestart = Util.GetChildControl<UIButton>(Node, "Root/btnRestart");
        btnAds = Util.GetChildControl<UIButton>(Node, "Root/btnAds");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/Title/Text"), "Level Failed");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/btnRestart/Text"), "Restart");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/btnAds/Text"), "Revive");
    }

    public override void InitMsg()
    {
        btnRestart?.onClick.AddListener(OnBtnRestartClick);
        btnAds?.onClick.AddListener(OnBtnAdsClick);
    }

    public override void ClearMsg()
    {
        btnRestart?.onClick.RemoveListener(OnBtnRestartClick);
        btnAds?.onClick.RemoveListener(OnBtnAdsClick);
    }

    /// <summary>The cache row is full: says what a revive does, opens the screen and reports the loss.</summary>
    public void SetData(bool hasCacheUnlockFull)
    {
        Util.SetText(txtDesc, hasCacheUnlockFull ? ReviveAllText : ReviveSlotText);
        WindowMgr.Instance.OpenWindow<FailWindow>();
        var mgr = LevelMgr.Instance;
        int level = mgr.levelInfo?.CurLevel ?? 0;
        int lockCount = mgr.curData?.LockCount ?? 0;
        TrackCustomEventMgr.Instance.TrackCustomEvent(level, "Level_Fail",
            new object[] { level, OpenedShare(lockCount, mgr.TotalLockCount) });
    }

    /// <summary>The share of the level's locks opened, in percent, floored to a multiple of 5.</summary>
    public static int OpenedShare(int lockCount, int locksLeft)
    {
        if (lockCount <= 0) return 0;
        float x = (float)(lockCount - locksLeft) / lockCount * 100f;
        return 5 * (int)MathF.Floor(x / 5f);
    }

    public void OnBtnRestartClick()
    {
        BattleMgr.Instance.Retry(false);
        CloseWindow();
        MyAdManager.Instance.ShowInterstitialAD(null);
    }

    public void OnBtnAdsClick()
    {
        // A choosing button like every other; the reward sound follows when the revive is granted.
        SoundMgr.Instance.PlaySound("btn");
        MyAdManager.Instance.ShowRewardAD(AdType.Relive, () =>
        {
            // The reward comes a frame after the video closed; a level restarted by then is a
            // fresh attempt, and reviving it would empty boxes of the new one.
            if (!hasOpen) return;
            BattleMgr.Instance.Retry(true);
            CloseWindow();
        }, null);
    }
}
