using System.Numerics;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;
using Keyfall.Level;
using Keyfall.Monetisation;

namespace Keyfall.UI;

/// <summary>
/// The level-complete screen. It shows how far the current room has come, counting up the share
/// this level added, or the award once every room is done; then the level's prop rewards with
/// the next button (rewards once) and the video button (rewards twice). The level number
/// advances the moment the screen opens, before any button can be used, so a quick tap always
/// goes on to the next level; the next level is built when the screen is left.
/// </summary>
public sealed partial class SuccessWindow : BaseWindowWrapper<SuccessWindow>
{
    /// <summary>After this level the next button also brings an interstitial.</summary>
    public const int InterstitialFromLevel = 3;
    /// <summary>Winning this level asks for a rating when the screen closes.</summary>
    public const int RateAfterLevel = 2;
    public const float CountSeconds = 1f;

    public LevelInfo? info;
    public Node? imgBg;
    public UIImage? imgMapBack;
    public UIImage? imgMapForward;
    public Node? awardTr;
    public Node? bottomTr;
    public UIText? txtProgress;
    public UIButton? btnNext;
    public float btnPosX;
    public Node? toolPropTr;
    public Node? refreshPropTr;
    public UIButton? btnAD;

    // The dim print of the room picture under its filled part.
    private UIImage? imgMapShade;
    // The room progress of the level just won, read before the number advanced.
    private bool allUnlocked;
    private float startProgress;
    private float endProgress;

    public override void InitCtrl()
    {
        imgBg = Node.Find("Root/successBg/ImgBg");
        imgMapBack = Util.GetChildControl<UIImage>(Node, "Root/successBg/ImgBg/img_back");
        imgMapForward = Util.GetChildControl<UIImage>(Node, "Root/successBg/ImgBg/img_back/img_forward");
        imgMapShade = Util.GetChildControl<UIImage>(Node, "Root/successBg/ImgBg/Shade");
        awardTr = Node.Find("Root/successBg/award");
        bottomTr = Node.Find("Root/propBg");
        txtProgress = Util.GetChildControl<UIText>(Node, "Root/successBg/ImgBg/txtProgress");
        btnNext = Util.GetChildControl<UIButton>(Node, "Root/propBg/bottom/btnNext");
        btnPosX = btnNext?.Node.LocalPosition.X ?? 0f;
        toolPropTr = Node.Find("Root/propBg/prop/toolProp");
        refreshPropTr = Node.Find("Root/propBg/prop/refreshProp");
        btnAD = Util.GetChildControl<UIButton>(Node, "Root/propBg/bottom/btnAD");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/Title/Text"), "Level Complete!");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/successBg/award/Text"), "All rooms complete!");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/propBg/bottom/btnNext/Text"), "Next");
    }

    public override void InitMsg()
    {
        btnNext?.onClick.AddListener(OnBtnNextClick);
        btnAD?.onClick.AddListener(OnBtnADClick);
    }

    public override void ClearMsg()
    {
        btnNext?.onClick.RemoveListener(OnBtnNextClick);
        btnAD?.onClick.RemoveListener(OnBtnADClick);
    }

    public override void OnPreOpen()
    {
        info = LevelMgr.Instance.levelInfo;
        if (info is null) return;
        allUnlocked = info.HasUnlockAll();
        if (allUnlocked)
        {
            Util.SetExpandActive(imgBg, false);
            Util.SetExpandActive(awardTr, true);
            Util.SetExpandActive(bottomTr, true);
        }
        else
        {
            Util.SetExpandActive(imgBg, true);
            Util.SetExpandActive(awardTr, false);
            string room = "room_" + (info.CurMapLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Util.SetSprite(imgMapBack, room, UIAtlas.AtlasName, false);
            Util.SetSprite(imgMapForward, room, UIAtlas.AtlasName, false);
            Util.SetSprite(imgMapShade, room, UIAtlas.AtlasName, false);
            startProgress = info.GetUnlockProgress(true);
            endProgress = info.GetUnlockProgress(false);
            if (txtProgress is not null) txtProgress.Text = startProgress.ToString("0%", GameCulture.En);
            if (imgMapBack is not null) imgMapBack.FillAmount = startProgress;
            if (imgMapForward is not null) imgMapForward.FillAmount = startProgress;
            Util.SetExpandActive(bottomTr, false);
        }

        bool tool = info.CanGetProp(PropType.ToolBox, -1);
        bool refresh = info.CanGetProp(PropType.RefreshBox, -1);
        Util.SetExpandActive(toolPropTr, tool);
        Util.SetExpandActive(refreshPropTr, refresh);
        Util.SetExpandActive(btnAD?.Owner, tool || refresh);
        Util.SetPosX(btnNext?.Node, info.CurLevel < 2 ? 0f : btnPosX);

        // The room moves on and the level number advances now, while no button can be used yet:
        // a tap on Next must never replay the level just won.
        if (!allUnlocked) info.AddMapProgress(false);
        BattleMgr.Instance.NextLevel(true);
    }

    public override void OnOpen()
    {
        if (!allUnlocked) RefreshProgress();
    }

    public void RefreshProgress()
    {
        float target = endProgress;
        if (txtProgress is not null) Motion.ShakeScale(txtProgress.Node, CountSeconds, 0.5f).SetEase(Ease.Linear).SetUnscaled();
        ToolMgr.Instance.DoNumber(txtProgress, startProgress, target, CountSeconds, Ease.Linear, ShowBottom, null);
        if (imgMapForward is null) return;
        imgMapForward.FillTo(target, CountSeconds).SetUnscaled().OnComplete(() =>
            imgMapForward.FadeTo(1f, 0.5f).SetUnscaled().OnComplete(() =>
            {
                if (imgMapBack is not null) imgMapBack.FillAmount = target;
                Util.SetAlpha(imgMapForward, 0.2f);
            }));
    }

    private void ShowBottom()
    {
        if (bottomTr is null) return;
        bottomTr.LocalScale = Vector3.Zero;
        Util.SetExpandActive(bottomTr, true);
        bottomTr.ScaleTo(1f, 0.5f).SetUnscaled();
    }

    /// <summary>Hands out the props the level just won earns, <paramref name="count"/> of each.</summary>
    public void AddProp(int count)
    {
        if (info is null) return;
        int won = info.CurLevel - 1;
        if (info.CanGetProp(PropType.ToolBox, won)) info.ToolUseTimes += count;
        if (info.CanGetProp(PropType.RefreshBox, won)) info.RefreshUseTimes += count;
    }

    public void OnBtnNextClick()
    {
        AddProp(1);
        SoundMgr.Instance.PlaySound("btn");
        BattleMgr.Instance.NextLevel(false);
        CloseWindow();
        if (info is not null && info.CurLevel > InterstitialFromLevel) MyAdManager.Instance.ShowInterstitialAD(null);
    }

    public void OnBtnADClick()
    {
        MyAdManager.Instance.ShowRewardAD(AdType.SuccessDoubleReward, () =>
        {
            // The reward comes a frame after the video closed; a screen left by then (Next was
            // quicker) has already handed out the rewards and built the next level.
            if (!hasOpen) return;
            AddProp(2);
            SoundMgr.Instance.PlaySound("reward");
            BattleMgr.Instance.NextLevel(false);
            CloseWindow();
        }, null);
    }

    public override void OnClose()
    {
        base.OnClose();
        if (info is not null && info.CurLevel == RateAfterLevel + 1) Send.SendMsg(SendType.ShowRate);
    }
}
