/*
 * Shows the state of the current level over the field and turns taps into requests, holding no
 * game rules of its own. InitCtrl binds the controls by the node paths that BuildContent lays out.
 * Each opening takes the LevelInfo and draws from it before InitMsg connects buttons and messages,
 * so handlers start with a filled screen. From then on messages drive the redraws, all of which
 * reread that LevelInfo, except the lock count, which comes from LevelMgr. A prop tap either sends
 * UseProp or, with no uses left, offers a video that adds some.
 */
using System.Globalization;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.Monetisation;

namespace Keyfall.UI;

/// <summary>
/// The in-level screen: the level caption, the count of locks left with its "−1" mark, the
/// settings and shop buttons, and the two prop buttons with their level locks, counts, video
/// offers and the guiding finger. It stays open through the level, under the other screens.
/// </summary>
public sealed partial class BattleWindow : BaseWindowWrapper<BattleWindow>
{
    /// <summary>
    /// Only fills the "Lv.2" tag on the cover; LevelInfo.ToolPropHasUnlock decides the lock itself,
    /// so the two must agree. RefreshUnlockLevel works the same way.
    /// </summary>
    public const int ToolUnlockLevel = 2;
    public const int RefreshUnlockLevel = 5;
    /// <summary>Uses a video gives a prop the player has run out of.</summary>
    public const int PropsPerAd = 3;

    /// <summary>
    /// Taken from LevelMgr at each opening. While it is null, the level and prop refreshes do
    /// nothing and both props count as locked.
    /// </summary>
    public LevelInfo? levelInfo;
    public UIText? txtLevel;
    public UIText? txtResidue;
    public UIButton? btnSetting;
    public UIButton? btnShop;
    public UIText? toolActiveLv;
    public Node? toolActive;
    public UIButton? btnTool;
    public UIText? toolPropUseTimes;
    public UIImage? toolImgAD;
    public UIText? refreshActiveLv;
    public Node? refreshActive;
    public UIButton? btnRefresh;
    public UIText? refreshPropUseTimes;
    public UIImage? refreshImgAD;
    public Node? fingerTr;

    public override void InitCtrl()
    {
        // These paths must match the node names in BuildContent; renaming a node there means
        // changing its path here.
        txtLevel = Util.GetChildControl<UIText>(Node, "Root/LevelTxt");
        txtResidue = Util.GetChildControl<UIText>(Node, "Root/TipBG/num");
        btnSetting = Util.GetChildControl<UIButton>(Node, "Root/btnSetting");
        btnShop = Util.GetChildControl<UIButton>(Node, "Root/RightPanel/btnShop");
        toolActiveLv = Util.GetChildControl<UIText>(Node, "Root/Prop/btnTool/active/Image/Text");
        toolActive = Node.Find("Root/Prop/btnTool/active");
        btnTool = Util.GetChildControl<UIButton>(Node, "Root/Prop/btnTool");
        // The outer useTimes is the bubble, the inner one its text; imgAd is the text's sibling,
        // so either can be hidden while the bubble stays.
        toolPropUseTimes = Util.GetChildControl<UIText>(Node, "Root/Prop/btnTool/useTimes/useTimes");
        toolImgAD = Util.GetChildControl<UIImage>(Node, "Root/Prop/btnTool/useTimes/imgAd");
        refreshActiveLv = Util.GetChildControl<UIText>(Node, "Root/Prop/btnRefresh/active/Image/Text");
        refreshActive = Node.Find("Root/Prop/btnRefresh/active");
        btnRefresh = Util.GetChildControl<UIButton>(Node, "Root/Prop/btnRefresh");
        refreshPropUseTimes = Util.GetChildControl<UIText>(Node, "Root/Prop/btnRefresh/useTimes/useTimes");
        refreshImgAD = Util.GetChildControl<UIImage>(Node, "Root/Prop/btnRefresh/useTimes/imgAd");
        fingerTr = Node.Find("Root/finger");
        // The template builds the finger visible, so it is hidden here until ShowFinger asks for
        // it.
        Util.SetExpandActive(fingerTr, false);
    }

    public override void OnPreOpen()
    {
        levelInfo = LevelMgr.Instance.levelInfo;
        RefreshLevel();
        RefreshLockCount(false);
    }

    /// <summary>
    /// Runs at every opening of the cached window, so each line needs its counterpart in ClearMsg;
    /// a listener left behind would be added again and answer one tap twice.
    /// </summary>
    public override void InitMsg()
    {
        btnShop?.onClick.AddListener(OnBtnShopClick);
        btnTool?.onClick.AddListener(OnBtnToolClick);
        btnRefresh?.onClick.AddListener(OnBtnRefreshClick);
        btnSetting?.onClick.AddListener(OnSettingClick);
        Send.RegisterMsg(SendType.NextLevel, NextLevel);
        Send.RegisterMsg(SendType.RefreshLockCount, OnRefreshLockCount);
        Send.RegisterMsg(SendType.RefreshPropCount, OnRefreshPropCount);
    }

    public override void ClearMsg()
    {
        btnShop?.onClick.RemoveListener(OnBtnShopClick);
        btnTool?.onClick.RemoveListener(OnBtnToolClick);
        btnRefresh?.onClick.RemoveListener(OnBtnRefreshClick);
        btnSetting?.onClick.RemoveListener(OnSettingClick);
        Send.UnregisterMsg(SendType.NextLevel, NextLevel);
        Send.UnregisterMsg(SendType.RefreshLockCount, OnRefreshLockCount);
        Send.UnregisterMsg(SendType.RefreshPropCount, OnRefreshPropCount);
    }

    /// <summary>
    /// A missing LevelInfo counts as locked, which is why the click handlers can use levelInfo
    /// without a null check once past this test.
    /// </summary>
    private bool ToolLocked => levelInfo is null || !levelInfo.ToolPropHasUnlock();
    private bool RefreshLocked => levelInfo is null || !levelInfo.RefreshPropHasUnlock();

    public void RefreshLevel()
    {
        if (levelInfo is null) return;
        Util.SetTextFormat(txtLevel, "Level {0}", new object[] { levelInfo.CurLevel });
        ShowLevelLock(ToolLocked, toolActive, toolActiveLv, ToolUnlockLevel);
        ShowLevelLock(RefreshLocked, refreshActive, refreshActiveLv, RefreshUnlockLevel);
        RefreshPropCount();
    }

    private static void ShowLevelLock(bool locked, Node? overlay, UIText? caption, int level)
    {
        // The caption lies inside the overlay and is hidden with it, so it needs text only while
        // locked.
        if (locked) Util.SetTextFormat(caption, "Lv.{0}", new object[] { level });
        Util.SetExpandActive(overlay, locked);
    }

    public void RefreshPropCount()
    {
        if (levelInfo is null) return;
        ShowPropCount(levelInfo.ToolUseTimes, ToolLocked, toolPropUseTimes, toolImgAD);
        ShowPropCount(levelInfo.RefreshUseTimes, RefreshLocked, refreshPropUseTimes, refreshImgAD);
    }

    private static void ShowPropCount(int count, bool locked, UIText? times, UIImage? imgAd)
    {
        // Exactly one of count and icon shows: 3 uses on an unlocked prop give "x3", while 0 uses,
        // or any count on a locked prop, give the icon.
        bool showCount = count >= 1 && !locked;
        // A count is a number, not a text of the language table.
        if (showCount && times is not null) times.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
        Util.SetExpandActive(times?.Owner, showCount);
        Util.SetExpandActive(imgAd?.Owner, !showCount);
    }

    public void RefreshLockCount(bool showMinusPs)
    {
        if (txtResidue is not null)
            txtResidue.Text = LevelMgr.Instance.TotalLockCount.ToString(CultureInfo.InvariantCulture);
        if (!showMinusPs || txtResidue is null) return;
        // The mark is parented beside the counter, so the counter's local position can be handed
        // to it unchanged.
        var mark = ObjectPool.Instance.Get("Particle", "MinusLock", txtResidue.Node.Parent, true);
        if (mark is null) return;
        Util.AddMissingComponent<FlyMinusLockProxy>(mark).Show(txtResidue.Node.LocalPosition);
    }

    /// <summary>[false]: the level was built again, so its caption and props are shown afresh.</summary>
    public void NextLevel(object[] objs)
    {
        // With true the level was won and its number advances, so the old caption stays until a
        // later message with false says the level is built.
        if (Payload.TryGet(objs, 0, SendType.NextLevel, out bool addLevel) && !addLevel) RefreshLevel();
    }

    public void OnRefreshLockCount(object[] objs)
    {
        if (Payload.TryGet(objs, 0, SendType.RefreshLockCount, out bool showMinus)) RefreshLockCount(showMinus);
    }

    /// <summary>
    /// Ignores the payload and redraws the locks as well as the counts.
    /// </summary>
    public void OnRefreshPropCount(object[] objs) => RefreshLevel();

    public void OnSettingClick()
    {
        SoundMgr.Instance.PlaySound("btn");
        WindowMgr.Instance.OpenWindow("SettingWindow");
    }

    public void OnBtnShopClick()
    {
        SoundMgr.Instance.PlaySound("btn");
        WindowMgr.Instance.OpenWindow("ShopWindow");
    }

    public void OnBtnToolClick()
    {
        if (ToolLocked) return;
        SoundMgr.Instance.PlaySound("btn");
        // The callback keeps this object, so the reward goes to the LevelInfo that was tapped,
        // even if the field is replaced before the video ends.
        var info = levelInfo!;
        if (info.ToolUseTimes <= 0)
        {
            MyAdManager.Instance.ShowRewardAD(AdType.UseToolBoxProp, () =>
            {
                // From 0 uses the player gets 3, and the bubble turns to "x3"; none is spent until
                // the button is tapped again.
                info.ToolUseTimes += PropsPerAd;
                SoundMgr.Instance.PlaySound("reward");
                RefreshPropCount();
            }, null);
            return;
        }
        // The count is not lowered here; the redraw below shows whatever ToolUseTimes holds once
        // the message is sent.
        Send.SendMsg(SendType.UseProp, PropType.ToolBox);
        RefreshLevel();
    }

    public void OnBtnRefreshClick()
    {
        // Follows the same steps as OnBtnToolClick, with its own counter, ad type and prop.
        if (RefreshLocked) return;
        SoundMgr.Instance.PlaySound("btn");
        var info = levelInfo!;
        if (info.RefreshUseTimes <= 0)
        {
            MyAdManager.Instance.ShowRewardAD(AdType.UseRefreshBoxProp, () =>
            {
                info.RefreshUseTimes += PropsPerAd;
                SoundMgr.Instance.PlaySound("reward");
                RefreshPropCount();
            }, null);
            return;
        }
        Send.SendMsg(SendType.UseProp, PropType.RefreshBox);
        RefreshLevel();
    }

    /// <summary>Points the finger at a prop button (one that is not level-locked), or hides it.</summary>
    public void ShowFinger(bool show, PropType propType)
    {
        if (fingerTr is null) return;
        if (!show)
        {
            Util.SetExpandActive(fingerTr, false);
            return;
        }
        // Another prop type gives no button, so the finger is shown where it already stands.
        var (overlay, button) = propType switch
        {
            PropType.RefreshBox => (refreshActive, btnRefresh),
            PropType.ToolBox => (toolActive, btnTool),
            _ => (null, null),
        };
        if (button is not null)
        {
            // A level-locked prop leaves the finger as it was, neither moved nor hidden.
            if (overlay is { Owner.ActiveSelf: true }) return;
            // Prop spans the full width of Root, so the button's x also fits the finger, a child
            // of Root: -330 for the tool, 330 for refresh. Its height stays as laid out.
            Util.SetPosX(fingerTr, button.Node.LocalPosition.X);
        }
        Util.SetExpandActive(fingerTr, true);
    }
}
