/*
 * Binds one slot's scene nodes once and then takes, releases and empties its box for
 * BoxCacheProxy. AddBox reserves the slot and passes it to the box; RemoveBox frees it, gives one
 * back to LevelMgr.CurRemainCache and has the row check its finger hint again. AddBox leaves that
 * counter alone.
 */
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.Level;
using Keyfall.Monetisation;

namespace Keyfall.Field;

/// <summary>
/// One slot of the cache row: holds at most one box, and is unlocked exactly while its lock
/// overlay is hidden. The first locked slot carries the button that unlocks it for a rewarded ad.
/// </summary>
public sealed class BoxCacheView
{
    public readonly SceneObject ItemGo;
    public readonly Node Trans;
    public readonly BoxCacheProxy cacheProxy;
    public readonly Node? lockUI;
    public readonly UIButton? btnUnlock;
    public Node BoxPoint { get; }
    public BoxView? BoxView;
    /// <summary>
    /// Set from the start of a prop's emptying until the box leaves, so the row does not pick this
    /// slot twice.
    /// </summary>
    public bool inPropUse;
    public readonly ParticleEffect? clearPs;
    public readonly ParticleEffect? unlockPs;

    public BoxCacheView(SceneObject itemGo, BoxCacheProxy _cacheProxy)
    {
        ItemGo = itemGo;
        Trans = itemGo.Node;
        cacheProxy = _cacheProxy;
        BoxPoint = Trans.Find("BoxPoint") ?? Trans;
        clearPs = Trans.Find("FX_clear")?.Owner.GetComponent<ParticleEffect>();
        unlockPs = Trans.Find("FX_Unlock")?.Owner.GetComponent<ParticleEffect>();
        lockUI = Trans.Find("UnlockUI");
        btnUnlock = Trans.Find("UnlockUI/Canvas/btnUnlock")?.Owner.GetComponent<UIButton>();
        btnUnlock?.onClick.AddListener(ClickEvent);
    }

    public bool AddBox(BoxView boxView, bool isInit, List<BoxView> flyBoxList)
    {
        if (!IsUnlock() || BoxView is not null) return false;
        // Stored before the box is sent off, so the slot already refuses others while this one is
        // on its way.
        BoxView = boxView;
        boxView.SetCache(this, BoxPoint, isInit, flyBoxList);
        return true;
    }

    public void RemoveBox(BoxView boxView)
    {
        // A repeated call for the same box stops here, so the free count rises only once.
        if (!ReferenceEquals(boxView, BoxView)) return;
        inPropUse = false;
        BoxView = null;
        LevelMgr.CurRemainCache += 1;
        if (LevelMgr.WaitRelive) LevelMgr.WaitRelive = false;
        cacheProxy.CheckBox();
    }

    public void Unlock(bool isUnlcok, bool showBtn)
    {
        // Equal values mean the overlay is in the wrong state: shown although the slot should be
        // open, or hidden although it should be locked. Repeated refreshes therefore do not replay
        // the effect.
        if (lockUI is not null && lockUI.Owner.ActiveSelf == isUnlcok)
        {
            lockUI.Owner.SetActive(!isUnlcok);
            if (isUnlcok) unlockPs?.Play();
        }
        if (btnUnlock is not null) Util.SetExpandActive(btnUnlock.Owner, showBtn);
    }

    /// <summary>
    /// A slot without an overlay node counts as open.
    /// </summary>
    public bool IsUnlock() => lockUI is null || !lockUI.Owner.ActiveSelf;

    public void UseToolProp(List<WoodLayerView> woodLayerList)
    {
        inPropUse = true;
        BoxView?.UseAllKey(woodLayerList);
        clearPs?.Play();
    }

    /// <summary>The unlock button: one more slot for a watched advertisement.</summary>
    public void ClickEvent() => MyAdManager.Instance.ShowRewardAD(AdType.AddCache, () =>
    {
        SoundMgr.Instance.PlaySound("reward");
        LevelMgr.CurRemainCache += 1;
        LevelMgr.MaxRemainCache += 1;
        Unlock(true, true);
        // Runs after Unlock, so this slot already counts as open when the button passes to the
        // next.
        cacheProxy.RefreshsLock(false);
    }, null);

    public void Recycle()
    {
        // Unlike RemoveBox, this leaves the free count untouched.
        BoxView = null;
        inPropUse = false;
    }
}
