using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Timing;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// One plank: it carries its locks, takes the look of its layer's depth, and falls away under
/// physics once its last lock is gone, telling its layer.
/// </summary>
public sealed class WoodView : Component
{
    public const float RecycleDelay = 2f;
    /// <summary>The push towards the player that starts a plank's fall.</summary>
    public const float FallImpulse = 1f;

    public WoodLayerView? layerView;
    private bool isModel;
    private readonly List<MeshRenderer> woodRender = new();
    private Rigidbody? woodRig;
    private Node? lockPos1, lockPos2;
    public readonly List<Node> lockPointList = new();
    public readonly List<LockView> lockList = new();
    public readonly List<LockView> waitRemoveLockList = new();
    private int lockCount;
    public List<ColorF> colorsBG = new();
    public Material? layerMaterial_1, layerMaterial_2, layerMaterial_3;
    private RoutineHandle? recycleCor;
    private BoxCollider? bodyCol;
    private Vector3 baseMeshScale = Vector3.One, baseColSize = Vector3.One;

    // The layer tint goes on a copy of each renderer's material, never on the template's shared
    // one, so one layer's tint cannot show on another layer.
    private readonly List<Material> tintedMaterials = new();

    public bool IsModel => isModel;

    /// <summary>The plank body: the first renderer's node, which falls and carries the rings.</summary>
    public Node? Body => woodRender.Count > 0 ? woodRender[0].Node : null;

    public void Init(bool isModel, WoodLayerView layer)
    {
        layerView = layer;
        this.isModel = isModel;
        if (woodRender.Count == 0)
        {
            var wood = Node.Find("Wood");
            if (wood is not null)
            {
                woodRender.AddRange(wood.Owner.GetComponentsInChildren<MeshRenderer>(true));
                woodRig = wood.Owner.GetComponent<Rigidbody>();
                bodyCol = wood.Owner.GetComponent<BoxCollider>();
                if (bodyCol is not null) baseColSize = bodyCol.Size;
                if (woodRender.Count > 0) baseMeshScale = woodRender[0].MeshScale;
            }
            foreach (var r in woodRender)
            {
                var m = r.SharedMaterial ?? new Material("plank", ColorF.White);
                var own = new Material(m);
                tintedMaterials.Add(own);
                r.SharedMaterial = own;
            }
            if (isModel)
            {
                var points = Node.Find("LockPoint");
                if (points is not null)
                    foreach (var p in points.Children)
                    {
                        p.Owner.SetActive(false);
                        lockPointList.Add(p);
                    }
            }
            else
            {
                lockPos1 = Node.Find("lock_1");
                lockPos2 = Node.Find("lock_2");
            }
        }
        if (Body is { } body)
        {
            body.LocalPosition = Vector3.Zero;
            body.LocalEulerAngles = isModel ? Vector3.Zero : new Vector3(0, -90, 0);
        }
        Owner.SetActive(true);
    }

    public void SetData(int layerType, int index, bool isRow, List<LockData> color)
    {
        if (layerType == -1) SetBodyScale(isRow ? new Vector3(1, 2, 1) : new Vector3(1, 2, 1.2f));
        lockCount = color.Count;
        for (int i = 0; i < lockCount; i++) GetLock(i);
        for (int i = 0; i < lockList.Count && i < color.Count; i++) lockList[i].SetData(color[i]);
    }

    /// <summary>The board's stretch in a loose layer (its own axes), or one.</summary>
    public Vector3 BodyScale { get; private set; } = Vector3.One;

    // A loose layer widens its boards. The stretch goes on the board's mesh and volume, not on
    // its node: the rings and the grain hang below that node and would be pulled out of shape.
    private void SetBodyScale(Vector3 scale)
    {
        BodyScale = scale;
        if (woodRender.Count > 0)
        {
            // The board's mesh may be turned inside its node: stretch each mesh axis by the node axis it lies along.
            var turn = woodRender[0].MeshRotation;
            float Along(Vector3 axis) => Vector3.Dot(Vector3.Abs(Vector3.Transform(axis, turn)), scale);
            woodRender[0].MeshScale = baseMeshScale * new Vector3(Along(Vector3.UnitX), Along(Vector3.UnitY), Along(Vector3.UnitZ));
        }
        if (bodyCol is not null) bodyCol.Size = baseColSize * scale;
    }

    public LockView? GetLock(int index)
    {
        if (index < lockList.Count) return lockList[index];
        var go = ObjectPool.Instance.Get("Prop", "Lock", Node, false);
        if (go is null) return null;
        var lockView = Util.AddMissingComponent<LockView>(go);
        Vector3 local;
        if (isModel) local = index < lockPointList.Count ? lockPointList[index].LocalPosition : Vector3.Zero;
        else local = CalculateLockPosition(index);
        go.Node.LocalPosition = local;
        go.Node.EulerAngles = Vector3.Zero;
        lockView.Init(this, Body ?? Node);
        lockList.Add(lockView);
        return lockView;
    }

    /// <summary>Locks are spread evenly on the line between the plank's two lock marks.</summary>
    public Vector3 CalculateLockPosition(int index)
    {
        var p1 = lockPos1?.LocalPosition ?? Vector3.Zero;
        var p2 = lockPos2?.LocalPosition ?? Vector3.Zero;
        if (lockCount == 1) return (p1 + p2) * 0.5f;
        float u = lockCount <= 1 ? 0f : Math.Clamp(index / (float)(lockCount - 1), 0f, 1f);
        return p1 + (p2 - p1) * u;
    }

    /// <summary>The plank takes its layer's look, then its locks work out whether they can be opened.</summary>
    public void EnableLock(bool isEnable)
    {
        int i = GetLayerIndex();
        if (layerMaterial_1 is null)
        {
            var tint = colorsBG.Count == 0 ? ColorF.White : colorsBG[Math.Clamp(i, 0, colorsBG.Count - 1)];
            foreach (var m in tintedMaterials) m.SetColor(Material.TintProperty, tint);
        }
        else
        {
            var m = i == 0 ? layerMaterial_1 : i == 1 ? layerMaterial_2 ?? layerMaterial_1 : layerMaterial_3 ?? layerMaterial_1;
            foreach (var r in woodRender) r.SharedMaterial = m;
        }
        foreach (var l in lockList) l.EnableLock(isEnable);
    }

    public void RemoveLock(LockView lockView)
    {
        if (!lockList.Remove(lockView)) return;
        waitRemoveLockList.Add(lockView);
        if (lockList.Count == 0) Fall();
    }

    public void RemoveSkipLock()
    {
        for (int i = lockList.Count - 1; i >= 0; i--)
        {
            if (!lockList[i].hasSkip) continue;
            waitRemoveLockList.Add(lockList[i]);
            lockList.RemoveAt(i);
        }
        // A plank that never had a lock (a shape plank beyond the data) falls the same way.
        if (lockList.Count == 0) Fall();
    }

    // The plank lets go: pushed towards the player, it tumbles down, and its layer hears of it.
    private void Fall()
    {
        if (woodRig is not null)
        {
            woodRig.IsKinematic = false;
            woodRig.UseGravity = true;
            woodRig.AddForce(new Vector3(0, 0, -FallImpulse), ForceMode.Impulse);
            woodRig.AngularVelocity = new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(-1f, 1f), GameRandom.Range(-3f, 3f));
        }
        layerView?.RemoveWood(this);
    }

    public bool AddKey(BoxView box, List<LockView> useLockList)
    {
        for (int i = lockList.Count - 1; i >= 0; i--)
        {
            var l = lockList[i];
            if (l.ColorID == box.ColorID && l.AddKey(box, useLockList)) return true;
        }
        return false;
    }

    public List<LockView> GetLockWithColor(int colorID)
    {
        var list = new List<LockView>();
        foreach (var l in lockList)
            if (l.ColorID == colorID && l.UseKey is null && !l.hasUnlock && !l.hasSkip) list.Add(l);
        return list;
    }

    public int GetLayerIndex() => layerView?.LayerIndex ?? -1;

    public void Recycle(bool isForce)
    {
        if (recycleCor is not null) CoDelegator.StopCoroutineEx(recycleCor);
        recycleCor = null;
        if (isForce)
        {
            Park();
            foreach (var l in lockList) l.Recycle();
            foreach (var l in waitRemoveLockList) l.Recycle();
            lockList.Clear();
            waitRemoveLockList.Clear();
            lockCount = 0;
            // A shape's plank stays inside its shape, which goes back to the pool whole.
            if (!isModel) ObjectPool.Instance.Recycle(Owner, true);
            return;
        }
        recycleCor = CoDelegator.Coroutine(HideAfterFall());
    }

    private System.Collections.IEnumerator HideAfterFall()
    {
        yield return new WaitSeconds(RecycleDelay);
        if (lockList.Count == 0)
        {
            Park();
            Owner.SetActive(false);
            foreach (var l in waitRemoveLockList) l.Recycle();
            waitRemoveLockList.Clear();
        }
        recycleCor = null;
    }

    private void Park()
    {
        if (woodRig is null) return;
        woodRig.IsKinematic = true;
        woodRig.UseGravity = false;
    }
}
