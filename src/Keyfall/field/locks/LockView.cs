using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Timing;
using Keyfall.Engine.Tweening;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// A coloured padlock on a plank. It shows whether a key may come to it now, learns from its
/// trigger volume which front planks and locks cover it, takes exactly one key, pops open when the
/// key arrives and then leaves its plank. A lock already opened in a saved level, or paid for by a
/// banked key, is set up hidden and dropped without a show.
/// </summary>
public sealed class LockView : Component
{
    public const string UnlockTrigger = "Unlock";
    /// <summary>A front lock further right than this does not cover a lock behind it.</summary>
    public const float BlockRightReach = 0.3f;
    public const float ActivateDelay = 0.1f;

    public LockData? lockData;
    public WoodView? Wood;
    private Node? woodBody;
    public Node? lockTr;
    public Node? ringTr;
    private Node? lockModel;
    // The padlock's parts, under the node with its volume: what an opening lock shakes.
    private readonly List<Node> lockLook = new();
    private Node? keyTr;
    private KeyView? useKey;
    private Animator? anim;
    private readonly List<MeshRenderer> lockRender = new();
    private ColorSymbolMark? symbol;
    public int ColorID;
    public bool canUnLock;
    public List<Material> unlockMaterialList = new();
    public List<Material> unactiveLockMaterialList = new();
    public readonly List<WoodView> fowardWoodList = new();
    public readonly List<Node> fowardLockList = new();
    private BoxCollider? col;
    private TriggerProxy? trigger;
    private Tween? scaleTw;
    public bool hasSkip;
    private RoutineHandle? activeCor;
    public bool hasUnlock;
    private List<LockView>? useLockList;
    public Node? useKeyTr;

    /// <summary>The padlock was pulled onto the plank by a tool-box key (it no longer sits in the lock).</summary>
    public bool PadlockPulledOut => lockTr is not null && lockTr.Parent != Node;

    /// <summary>The key on its way to this lock, if any.</summary>
    public KeyView? UseKey => useKey;

    /// <summary>The node an arriving key ends on.</summary>
    public Node? KeyTarget => keyTr;

    public void Init(WoodView wood, Node woodBody)
    {
        Wood = wood;
        this.woodBody = woodBody;
        if (lockTr is null)
        {
            lockTr = Node.Find("Lock");
            keyTr = Node.Find("Lock/Model/Model/Lock/LockBody/key");
            anim = lockTr?.Owner.GetComponent<Animator>();
            ringTr = Node.Find("ring");
            lockModel = Node.Find("Lock/Model/Model");
            symbol = Node.Find("Lock/Model/Model/Lock/LockBody/Symbol")?.Owner.GetComponent<ColorSymbolMark>();
            var parts = Node.Find("Lock/Model/Model/Lock");
            if (parts is not null) lockLook.Add(parts);
            if (parts is not null)
                foreach (var child in parts.Children)
                    if (child.Owner.GetComponent<MeshRenderer>() is { } r) lockRender.Add(r);
            col = lockTr?.Owner.GetComponent<BoxCollider>();
            trigger = lockTr?.Owner.GetComponent<TriggerProxy>();
            if (trigger is not null)
            {
                trigger.animAction += AnimEvent;
                trigger.enterAction += TriggerEnter;
                trigger.exitAction += TriggerExit;
            }
        }
        ringTr?.SetParent(woodBody, true);
    }

    public void SetData(LockData d)
    {
        lockData = d;
        ColorID = d.ColorID;
        symbol?.SetColour(ColorID);
        canUnLock = false;
        useKey = null;
        useKeyTr = null;
        if (hasSkip) Log.Error("Error");
        if (d.lockState == 1 || LevelMgr.Instance.MinusUseColorKey(ColorID))
        {
            // A banked key is asked for only by a closed lock, and each skipped lock uses one up.
            d.lockState = 1;
            hasSkip = true;
            Util.SetExpandActive(lockTr, false);
            SetColliderOn(false);
        }
        else
        {
            hasSkip = false;
            SetColliderOn(true);
            Util.SetExpandActive(lockTr, true);
            anim?.Rebind();
            foreach (var look in lockLook) look.LocalScale = Vector3.One;
        }
        EnableLock(false);
    }

    /// <summary>Works out again whether a key may come now, and shows it.</summary>
    public void EnableLock(bool isEnable)
    {
        if (hasSkip) return;
        int i = Wood?.GetLayerIndex() ?? -1;
        bool e;
        if (i == 1 && isEnable) e = fowardWoodList.Count == 0 && fowardLockList.Count == 0;
        else if (i > 1)
        {
            ringTr?.SetParent(Node, true);
            Util.SetExpandActive(Owner, false);
            SetMaterials(unactiveLockMaterialList);
            return;
        }
        else e = i != 1 && isEnable;

        if (!Owner.ActiveSelf)
        {
            // The padlock went ahead with a tool-box key; what is left of the lock stays out of
            // sight and leaves its plank when that key's unlock ends.
            if (PadlockPulledOut) return;
            PopIn();
            return;
        }
        if (col is not null && col.Enabled)
        {
            if (activeCor is not null) CoDelegator.StopCoroutineEx(activeCor);
            activeCor = CoDelegator.Coroutine(Activate(e, i));
        }
    }

    // A lock coming forward from a back layer grows in, wobbles, and only then feels its blockers.
    private void PopIn()
    {
        canUnLock = false;
        if (lockModel is not null) lockModel.LocalScale = Vector3.Zero;
        SetColliderOn(false);
        Util.SetExpandActive(Owner, true);
        scaleTw?.Kill();
        if (lockModel is null) return;
        var model = lockModel;
        scaleTw = Tween.NewSequence()
            .Append(model.ScaleTo(1f, 0.3f))
            .AppendCallback(() => { if (woodBody is not null) ringTr?.SetParent(woodBody, true); })
            .Append(Motion.ShakeScale(model, 0.3f, 0.2f))
            .AppendCallback(() =>
            {
                SetColliderOn(true);
                EnableLock(true);
            });
    }

    private System.Collections.IEnumerator Activate(bool e, int layerIndex)
    {
        yield return new WaitSeconds(ActivateDelay);
        canUnLock = e;
        SetMaterials(e ? unlockMaterialList : unactiveLockMaterialList);
        if (layerIndex == 0 && lockModel is not null)
        {
            scaleTw?.Kill();
            scaleTw = lockModel.ScaleTo(e ? 1.2f : 1f, 0.3f);
        }
        activeCor = null;
    }

    /// <summary>The cache's path: a key of the box, if the lock may take one now.</summary>
    public bool AddKey(BoxView box, List<LockView> useLockList)
    {
        if (useKey is not null || !canUnLock || hasUnlock || hasSkip) return false;
        useKey = box.GetKey();
        if (useKey is null) return false;
        hasUnlock = true;
        useKeyTr = useKey.Trans;
        this.useLockList = useLockList;
        useLockList.Add(this);
        MarkOpened();
        if (keyTr is not null) useKey.MoveKeyToTarget(keyTr, Unlock);
        return true;
    }

    /// <summary>The tool box's path: blocked or hidden locks take its keys too.</summary>
    public bool AddKey(KeyView key)
    {
        if (useKey is not null || hasUnlock || hasSkip) return false;
        hasUnlock = true;
        if (lockTr is not null && Wood is not null)
        {
            // Out of the lock and in front of the plank, the padlock shows and opens even on a
            // layer whose locks are hidden.
            lockTr.SetParent(Wood.Node, true);
            lockTr.LocalMoveZTo(-1f, 0.4f);
        }
        useKey = key;
        useKeyTr = key.Trans;
        MarkOpened();
        if (keyTr is not null) key.MoveKeyToTarget(keyTr, Unlock);
        return true;
    }

    /// <summary>
    /// The record says this lock is open from the moment it takes its key, and is stored then
    /// with the box's key count that fell in the same frame: otherwise a game killed before the
    /// next tap would come back with every lock opened since the last tap closed again.
    /// </summary>
    private void MarkOpened()
    {
        if (lockData is null) return;
        lockData.lockState = 1;
        if (LevelMgr.HasInstance && LevelMgr.Instance.curData is not null) LevelMgr.Instance.SaveData();
    }

    public bool CanUnlock(bool isShieldHide)
    {
        if (useKey is not null) return false;
        if (isShieldHide && !canUnLock) return false;
        if (hasUnlock) return false;
        return !hasSkip;
    }

    /// <summary>The reserved key has arrived.</summary>
    public void Unlock()
    {
        anim?.SetTrigger(UnlockTrigger);
        // The padlock's parts shake, not the node with its volume: a shaking volume could reach a
        // lock behind it, or leave it, and block or free that lock for a moment.
        if (lockTr is not null) Motion.ShakeLooks(lockTr, lockLook, 0.4f, 0.3f);
        LevelMgr.Instance.MinusLock();
    }

    /// <summary>Events of the unlock clip: 1 the cache may count this opening done, 0 the lock leaves its plank.</summary>
    public void AnimEvent(int value)
    {
        switch (value)
        {
            case 1:
                useLockList?.Remove(this);
                break;
            case 0:
                Wood?.RemoveLock(this);
                break;
        }
    }

    public void TriggerEnter(SceneObject other)
    {
        if (Wood?.GetLayerIndex() != 1) return;
        if (other.Tag.Contains("Wood", StringComparison.Ordinal))
        {
            var wood = other.Node.Parent?.Owner.GetComponent<WoodView>();
            if (wood is null || wood.GetLayerIndex() != 0 || wood == Wood || fowardWoodList.Contains(wood)) return;
            fowardWoodList.Add(wood);
            EnableLock(false);
        }
        else if (other.Tag.Contains("Lock", StringComparison.Ordinal))
        {
            var front = other.Node.Parent?.Owner.GetComponent<LockView>();
            if (front?.Wood is null || front.Wood.GetLayerIndex() != 0 || front.Wood == Wood) return;
            if (front.Node.Position.X - Node.Position.X >= BlockRightReach) return;
            if (fowardLockList.Contains(other.Node)) return;
            fowardLockList.Add(other.Node);
            EnableLock(false);
        }
    }

    public void TriggerExit(SceneObject other)
    {
        if (other.Tag.Contains("Wood", StringComparison.Ordinal))
        {
            var wood = other.Node.Parent?.Owner.GetComponent<WoodView>();
            if (wood is null || !fowardWoodList.Remove(wood)) return;
            if (fowardWoodList.Count == 0) EnableLock(true);
        }
        else if (other.Tag.Contains("Lock", StringComparison.Ordinal))
        {
            if (!fowardLockList.Remove(other.Node)) return;
            if (fowardLockList.Count == 0) EnableLock(true);
        }
    }

    public void Recycle()
    {
        useKey = null;
        useKeyTr = null;
        hasUnlock = false;
        hasSkip = false;
        scaleTw?.Kill();
        scaleTw = null;
        anim?.Rebind();
        if (lockTr is not null)
        {
            lockTr.KillTweens();
            lockTr.SetParent(Node, false);
            lockTr.LocalPosition = Vector3.Zero;
            lockTr.LocalEulerAngles = Vector3.Zero;
            lockTr.LocalScale = Vector3.One;
        }
        if (lockModel is not null) lockModel.LocalScale = Vector3.One;
        if (ringTr is not null)
        {
            ringTr.SetParent(Node, false);
            ringTr.LocalPosition = Vector3.Zero;
            ringTr.LocalEulerAngles = new Vector3(90, 0, 0);
        }
        fowardWoodList.Clear();
        fowardLockList.Clear();
        SetColliderOn(false);
        if (activeCor is not null) CoDelegator.StopCoroutineEx(activeCor);
        activeCor = null;
        ObjectPool.Instance.Recycle(Owner, true);
        var padlock = lockTr;
        ToolMgr.Instance.DelayCallBack(() => Util.SetExpandActive(padlock, true), 0f);
    }

    private void SetColliderOn(bool on)
    {
        if (col is not null) col.Enabled = on;
    }

    private void SetMaterials(List<Material> list)
    {
        int k = ColorID - 1;
        if (k < 0 || k >= list.Count) return;
        var m = list[k];
        foreach (var r in lockRender) r.SharedMaterial = m;
        symbol?.SetGround(m.Color);
    }
}
