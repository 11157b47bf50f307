using System.Numerics;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// One coloured crate of the pile. Covered while a crate of a higher pile layer lies on it; a
/// free crate can be tapped and then flies into a cache slot, opens, and gives its keys away one
/// at a time (or all at once for the tool prop and a revive). An empty crate closes, shrinks away
/// and frees its slot.
/// </summary>
public sealed class BoxView : Component
{
    public const string OpenParam = "Open";
    private static readonly Vector3 s_boxEuler = new(0f, 90f, -90f);

    public BoxData boxData = new();
    /// <summary>Set on the template: how many keys it carries (3, 5 or 7).</summary>
    public BoxType Type = BoxType.Small;
    public int LayerIndex;
    public Animator? anim;
    public readonly List<KeyView> keyList = new();
    public readonly List<KeyView> waitUseKeyList = new();
    public BoxCacheView? targetCache;
    public List<Material> unockMaterialList = new();
    public List<Material> unactiveLockMaterialList = new();
    public Node? boxTr;
    // What shows the crate (its body and trim), under the node that carries its volume and its
    // keys. A wobble shakes only these: in the pile the volume then never grows into a neighbour
    // or shrinks off one, so a wobble cannot cover or free a crate; in a slot the keys stay where
    // they lie, so a key that leaves during the wobble flies exactly as far as without it.
    private readonly List<Node> lookTr = new();
    public readonly List<MeshRenderer> boxRender = new();
    private ColorSymbolMark[] symbols = Array.Empty<ColorSymbolMark>();
    public int ColorID;
    public bool canUnlock;
    public bool canClick;
    public bool CanUse;
    public readonly List<BoxView> upBoxList = new();
    public bool canShakeScale;
    public Collider? col;
    public TriggerProxy? trigger;
    public Node? shadowTr;
    public Vector3 shadowOffset = new(0f, -0.07f, 0f);
    public Vector3 defaultScale = Vector3.One;
    public Tween? scaleTw;
    public Node? targetRow { get; set; }
    public int childIndex { get; set; }
    public PointData? curPoint;
    public Node? fingerTr;

    /// <summary>On its way from the pile to a slot.</summary>
    public bool IsFlying { get; private set; }

    /// <summary>The keys the box still holds for locks: all of them while it lies unopened in the pile.</summary>
    public int KeyCount => boxData.remainKey < 0 ? (int)Type : boxData.remainKey;

    public void Init()
    {
        if (boxRender.Count > 0) return;
        var lockBox = Node.Find("LockBox");
        var meshes = Node.Find("LockBox/LockBox");
        if (lockBox is null || meshes is null) return;
        boxRender.AddRange(meshes.Owner.GetComponentsInChildren<MeshRenderer>(true));
        if (Node.Find("LockBox/Keys") is { } keys)
            foreach (var slot in keys.Children.ToArray())
                waitUseKeyList.Add(new KeyView(slot.Owner));
        boxTr = lockBox;
        foreach (var part in new[] { "LockBox/LockBox", "LockBox/Trim" })
            if (Node.Find(part) is { } look) lookTr.Add(look);
        anim = lockBox.Owner.GetComponent<Animator>();
        col = lockBox.Owner.GetComponent<Collider>();
        trigger = lockBox.Owner.GetComponent<TriggerProxy>();
        if (trigger is not null)
        {
            trigger.clickAction += ClickEvent;
            trigger.animAction += AnimEvent;
            trigger.enterAction += TriggerEnter;
            trigger.exitAction += TriggerExit;
        }
        shadowTr = Node.Find("LockBox/shadow");
        if (Node.Find("LockBox/Trim") is { } trim) symbols = trim.Owner.GetComponentsInChildren<ColorSymbolMark>(true).ToArray();
    }

    public void SetData(int _layerIndex, BoxData data)
    {
        boxData = data;
        LayerIndex = _layerIndex;
        ColorID = data.ColorID;
        foreach (var mark in symbols) mark.SetColour(ColorID);
        foreach (var key in waitUseKeyList) key.SetColour(ColorID);
        foreach (var key in keyList) key.SetColour(ColorID);
        canClick = true;
        CanUse = false;
        IsFlying = false;
        defaultScale = Vector3.One * data.localScale;
        if (col is not null) col.Enabled = true;
        if (boxTr is null) return;

        boxTr.LocalPosition = Vector3.Zero;
        Node.LocalPosition = data.Pos;
        Node.LocalEulerAngles = new Vector3(0f, 0f, data.RotationZ);
        boxTr.LocalEulerAngles = s_boxEuler;
        canShakeScale = true;
        boxTr.LocalScale = defaultScale;
        foreach (var look in lookTr) look.LocalScale = Vector3.One;
        boxTr.Owner.SetActive(true);

        targetRow = Node.Parent;
        childIndex = Node.SiblingIndex;

        if (shadowTr is not null)
        {
            shadowTr.Owner.SetActive(true);
            shadowTr.LocalPosition = shadowOffset;
        }
        EnableLock(true);

        if (data.remainKey == 0)
        {
            boxTr.Owner.SetActive(false);
            return;
        }
        int take = data.remainKey < 0 ? waitUseKeyList.Count : Math.Min(data.remainKey, waitUseKeyList.Count);
        keyList.AddRange(waitUseKeyList.GetRange(0, take));
        waitUseKeyList.RemoveRange(0, take);
        if (data.remainKey > 0) Send.SendMsg(SendType.AddBox, this, true);
    }

    public void EnableLock(bool isEnable)
    {
        canUnlock = isEnable && upBoxList.Count == 0;
        if (!canClick) return;
        var material = GetColorMaterial(canUnlock);
        if (material is null) return;
        foreach (var r in boxRender) r.SharedMaterial = material;
        foreach (var mark in symbols) mark.SetGround(material.Color);
    }

    public Material? GetColorMaterial(bool isUnlock)
    {
        var list = isUnlock ? unockMaterialList : unactiveLockMaterialList;
        int i = ColorID - 1;
        return i >= 0 && i < list.Count ? list[i] : null;
    }

    public void TriggerEnter(SceneObject other)
    {
        if (LayerIndex < 0 || !other.Tag.Contains("Box", StringComparison.Ordinal)) return;
        var b = other.Node.Parent?.Owner.GetComponent<BoxView>();
        if (b is null) return;
        if (b.LayerIndex > LayerIndex && !upBoxList.Contains(b))
        {
            upBoxList.Add(b);
            EnableLock(false);
        }
    }

    public void TriggerExit(SceneObject other)
    {
        if (!other.Tag.Contains("Box", StringComparison.Ordinal)) return;
        var b = other.Node.Parent?.Owner.GetComponent<BoxView>();
        if (b is null || !upBoxList.Remove(b)) return;
        if (upBoxList.Count > 0) return;
        EnableLock(true);
        if (!canShakeScale || boxTr is null) return;
        canShakeScale = false;
        boxTr.LocalScale = defaultScale;
        foreach (var look in lookTr) look.LocalScale = Vector3.One;
        Motion.ShakeLooks(boxTr, lookTr, 0.5f, 0.2f).OnComplete(() => canShakeScale = true);
    }

    public void ClickEvent()
    {
        var input = World.Input;
        if (input.TouchCount >= 1 && World.GetSystem<UISystem>().IsPointerOverUI()) return;
        // The ray may meet this crate's volume first although the player tapped a free crate lying
        // on it (a volume reaches up into the crate above, to feel it): the tap goes to that one.
        var target = canUnlock || Camera.Main is not { } cam ? this : CovererOnRay(cam.ScreenPointToRay(input.Position), 0) ?? this;
        if (!target.canUnlock || !target.canClick || LevelMgr.CurRemainCache < 1) return;
        Send.SendMsg(SendType.AddBox, target, false);
    }

    /// <summary>
    /// The crate a tap at <paramref name="screen"/> goes to: the crate whose volume the camera ray
    /// meets first or, when that one is covered, the nearest free crate lying on it (or on one of
    /// those, and so on) that the same ray meets; none when the ray meets no crate.
    /// </summary>
    public static BoxView? TapTarget(Vector2 screen)
    {
        var physics = World.Current?.FindSystem<PhysicsSystem>();
        if (physics is null || Camera.Main is not { } cam) return null;
        var box = physics.PickAt(screen)?.Owner.Node.Parent?.Owner.GetComponent<BoxView>();
        if (box is null || box.canUnlock) return box;
        return box.CovererOnRay(cam.ScreenPointToRay(screen), 0) ?? box;
    }

    // The nearest free crate on this covered one (directly or through covered ones) the ray meets.
    private BoxView? CovererOnRay(Ray ray, int depth)
    {
        if (depth > 8) return null;
        BoxView? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var up in upBoxList)
        {
            if (up.col is not { IsLive: true } volume || !volume.WorldBox.Raycast(ray, out float d) || d >= bestDistance) continue;
            var free = up.canUnlock ? up : up.CovererOnRay(ray, depth + 1);
            if (free is null) continue;
            best = free;
            bestDistance = d;
        }
        return best;
    }

    public void SetCache(BoxCacheView cacheView, Node target, bool isInit, List<BoxView> flyBoxList)
    {
        canClick = false;
        LevelMgr.CurRemainCache -= 1;
        Util.SetExpandActive(fingerTr, false);
        if (boxTr is null) return;

        if (isInit)
        {
            targetCache = cacheView;
            if (col is not null) col.Enabled = false;
            boxTr.SetParent(target, true);
            boxTr.LocalPosition = Vector3.Zero;
            boxTr.LocalEulerAngles = Vector3.Zero;
            anim?.SetBool(OpenParam, true);
            foreach (var key in keyList) key.ShowKey(true);
            return;
        }

        SoundMgr.Instance.PlaySound("choose");
        if (boxData.remainKey == -1)
        {
            boxData.remainKey = (int)Type;
            LevelMgr.Instance.SaveData();
        }
        targetCache = cacheView;
        boxTr.RotateTo(target.EulerAngles, 0.5f);
        Vector3 a = boxTr.Position;
        Vector3 t = target.Position;
        Vector3 m = (a + t) / 2f + new Vector3(0f, 1f, 0f);
        flyBoxList.Add(this);
        IsFlying = true;
        var lockBox = boxTr;
        lockBox.PathTo(new[] { m, t }, 0.5f, 10).SetEase(Ease.Linear).OnComplete(() =>
        {
            IsFlying = false;
            flyBoxList.Remove(this);
            // The volume goes off while the crate still hangs under its own box: the boxes it still
            // touches in the pile hear the contact end from this box and are uncovered. Moved under
            // the slot first, the contact would end with no box to name, and they would stay covered.
            if (col is not null) col.Enabled = false;
            lockBox.SetParent(target, true);
            if (keyList.Count == 0)
            {
                // Emptied by the tool prop or a revive on the way: opening would leave an empty box
                // holding the slot for good, so it closes where it lands and gives the slot back.
                AnimEvent(1);
                return;
            }
            Motion.ShakeLooks(lockBox, lookTr, 0.5f, 0.3f);
            anim?.SetBool(OpenParam, true);
            foreach (var key in keyList) key.ShowKey(true);
        });
    }

    public void AnimEvent(int value)
    {
        if (value == 0)
        {
            CanUse = true;
            return;
        }
        if (value != 1 || boxTr is null) return;
        CanUse = false;
        var lockBox = boxTr;
        lockBox.KillTweens();
        lockBox.ScaleTo(0f, 0.3f).OnComplete(() =>
        {
            targetCache?.RemoveBox(this);
            lockBox.Owner.SetActive(false);
        });
    }

    public KeyView? GetKey()
    {
        if (keyList.Count == 0) return null;
        var k = keyList[0];
        keyList.RemoveAt(0);
        waitUseKeyList.Add(k);
        boxData.remainKey -= 1;
        CheckLockBox();
        return k;
    }

    public void CheckLockBox()
    {
        if (keyList.Count == 0) anim?.SetBool(OpenParam, false);
    }

    public void UseAllKey(List<WoodLayerView> woodLayerList)
    {
        var candidates = new List<LockView>();
        foreach (var layer in woodLayerList) candidates.AddRange(layer.GetLockWithColor(ColorID));
        for (int i = 0; i < keyList.Count; i++)
        {
            var key = keyList[i];
            if (i < candidates.Count && candidates[i].AddKey(key)) continue;
            LevelMgr.Instance.AddUseColorKey(ColorID);
            LevelMgr.Instance.MinusLock();
            key.ShowKey(false);
        }
        boxData.remainKey = 0;
        waitUseKeyList.AddRange(keyList);
        keyList.Clear();
        CheckLockBox();
    }

    public void ShrinkAndMove(Node _targetRow, int _childIndex, PointData _targetPoint)
    {
        targetRow = _targetRow;
        childIndex = _childIndex;
        curPoint = _targetPoint;
        canShakeScale = false;
        boxData.Pos = _targetPoint.pos;
        boxData.RotationZ = _targetPoint.euler.Z;
        scaleTw?.Kill();
        if (boxTr is null) return;
        var lockBox = boxTr;
        var point = _targetPoint;
        scaleTw = lockBox.ScaleTo(targetCache is not null ? defaultScale : Vector3.Zero, 0.3f).OnComplete(() =>
        {
            Node.LocalPosition = point.pos;
            Node.LocalEulerAngles = point.euler;
            scaleTw = lockBox.ScaleTo(defaultScale, 0.3f).SetEase(Ease.OutBack).OnComplete(() => canShakeScale = true);
        });
    }

    public void SetFingerGuide(Node _fingerTr)
    {
        fingerTr = _fingerTr;
        if (boxTr is null || !boxTr.Owner.ActiveSelf || !canClick)
        {
            _fingerTr.Owner.SetActive(false);
            return;
        }
        _fingerTr.Position = Node.Position;
    }

    public void Recycle()
    {
        targetRow = null;
        curPoint = null;
        targetCache = null;
        IsFlying = false;
        CanUse = false;
        scaleTw?.Kill();
        scaleTw = null;
        if (boxTr is not null)
        {
            boxTr.KillTweens();
            boxTr.SetParent(Node, true);
        }
        waitUseKeyList.AddRange(keyList);
        keyList.Clear();
        foreach (var key in waitUseKeyList) key.Recycle();
        upBoxList.Clear();
        fingerTr = null;
        anim?.SetBool(OpenParam, false);
        ObjectPool.Instance.Recycle(Owner, true);
    }
}
