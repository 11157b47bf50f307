using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Timing;
using Keyfall.Engine.Tweening;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// One slot of the room's plank rack: it shows one layer of the level, either loose planks laid
/// out in a row or a column, or a ready-made shape of planks. It slides to its depth when the
/// layers in front of it are cleared, and reports to the world view when its last plank fell.
/// </summary>
public sealed class WoodLayerView : Component
{
    public const float ClearDelay = 2f;
    public const float SlideTime = 0.25f;
    /// <summary>Where an emptied slot waits, behind every layer in use, so a new layer slides in from there.</summary>
    public const float WaitDepth = 1.25f;
    public static readonly Vector3 ShapeOffset = new(0.03f, 0.14f, 0f);

    private WorldView? worldView;
    public int LayerIndex = -1;
    public int LayerType;
    public bool IsRow { get; set; }
    public float offsetZ = 0.3f;
    public float maxRangeX = 1.6f;
    public float maxRangeY = 2.5f;
    private int woodCount = 3;
    public Node? ShapeModel;
    public readonly List<WoodView> otherModelWoodList = new();
    public readonly List<WoodView> waitRecycleModelWoodList = new();
    public readonly List<WoodView> woodList = new();
    public readonly List<WoodView> waitRecycleWoodList = new();
    private Tween? moveTw;
    private RoutineHandle? clearCor;

    /// <summary>The planks still standing: loose ones, or the shape's.</summary>
    public List<WoodView> StandingWoods => LayerType == -1 ? woodList : otherModelWoodList;

    /// <summary>The clean-up after the layer emptied has not run yet.</summary>
    public bool ClearPending => clearCor is not null;

    public WorldView? WorldView => worldView;

    public void Init(WorldView worldView) => this.worldView = worldView;

    public void SetData(bool isRow, int layerIndex, int layerType, List<List<LockData>> color, bool needMove)
    {
        // A slot taken again before the clean-up of its last use ran would otherwise see that
        // clean-up take the new planks and locks away; it is done now, before anything is laid.
        if (clearCor is not null || ShapeModel is not null)
        {
            if (clearCor is not null) CoDelegator.StopCoroutineEx(clearCor);
            clearCor = null;
            CleanUp();
        }

        int bankBefore = BankedKeys();
        IsRow = isRow;
        woodCount = color.Count;
        LayerType = layerType;
        Move(layerIndex, needMove);

        if (LayerType == -1)
        {
            for (int i = 0; i < woodCount; i++) GetWood(i, woodCount)?.SetData(-1, i, IsRow, color[i]);
        }
        else
        {
            var model = ObjectPool.Instance.Get("Prop", "Shape_" + LayerType, Node, false);
            if (model is not null)
            {
                ShapeModel = model.Node;
                model.Node.LocalPosition = ShapeOffset;
                model.Node.LocalEulerAngles = Vector3.Zero;
                var info = Util.AddMissingComponent<ShapeView>(model);
                info.layerView = this;
                info.layerIndex = layerIndex;
                info.index = LayerType;
                int number = 0;
                foreach (var child in model.Node.Children)
                {
                    var wood = Util.AddMissingComponent<WoodView>(child.Owner);
                    wood.Init(true, this);
                    otherModelWoodList.Add(wood);
                    if (number < color.Count)
                    {
                        wood.SetData(LayerType, number, false, color[number]);
                        number++;
                    }
                }
            }
        }

        RefreshWood(false);
        if (!needMove)
        {
            // Without a slide there is no slide end to switch the new locks on, so it happens here,
            // once they exist.
            RefreshWood(true);
            RemoveSkipLock();
        }
        // A lock that used a banked key has changed the record; saving it now keeps the bank and
        // the opened lock together if the game is killed before the next save.
        if (BankedKeys() < bankBefore) LevelMgr.Instance.SaveData();
    }

    private static int BankedKeys() => LevelMgr.Instance.levelInfo?.UsingColorKeyCountList.Sum() ?? 0;

    public void Move(int layerIndex, bool needMove)
    {
        LayerIndex = layerIndex;
        if (needMove)
        {
            moveTw?.Kill();
            moveTw = Node.LocalMoveZTo(offsetZ * (LayerIndex + 1), SlideTime).SetEase(Ease.OutCubic).OnComplete(() =>
            {
                moveTw = null;
                RefreshWood(true);
                RemoveSkipLock();
            });
        }
        else
        {
            RefreshWood(true);
            RemoveSkipLock();
        }
    }

    public void RefreshWood(bool isEnable)
    {
        var standing = StandingWoods;
        for (int i = standing.Count - 1; i >= 0; i--)
            if (i < standing.Count) standing[i].EnableLock(isEnable);
    }

    public WoodView? GetWood(int index, int allWoodCount)
    {
        if (index < woodList.Count) return woodList[index];
        var go = ObjectPool.Instance.Get("Prop", "Wood", Node, false);
        if (go is null) return null;
        var wood = Util.AddMissingComponent<WoodView>(go);
        wood.Init(false, this);
        float t = woodCount == 1 ? 0.5f : Math.Clamp(index / (float)(woodCount - 1), 0f, 1f);
        float s = Math.Clamp(allWoodCount / 5f, 0f, 1f);
        float a;
        if (IsRow)
        {
            go.Node.LocalPosition = new Vector3(0, -maxRangeY / 2 + t * maxRangeY, 0);
            a = 10 + 2 * s;
        }
        else
        {
            go.Node.LocalPosition = new Vector3(-maxRangeX / 2 + t * maxRangeX, 0, 0);
            a = 5 + 3 * s;
        }
        float r = GameRandom.Range(-a, a);
        go.Node.LocalEulerAngles = IsRow ? new Vector3(0, 0, r) : new Vector3(0, 0, 90 + r);
        woodList.Add(wood);
        return wood;
    }

    public void RemoveWood(WoodView wood)
    {
        if (woodList.Remove(wood)) waitRecycleWoodList.Add(wood);
        else if (otherModelWoodList.Remove(wood)) waitRecycleModelWoodList.Add(wood);
        else return;
        wood.Recycle(false);
        if (woodList.Count == 0 && otherModelWoodList.Count == 0) ClearData();
    }

    public void RemoveSkipLock()
    {
        if (LayerIndex != 0) return;
        var standing = StandingWoods;
        for (int i = standing.Count - 1; i >= 0; i--)
            if (i < standing.Count) standing[i].RemoveSkipLock();
    }

    public bool AddKey(BoxView box, List<LockView> useLockList)
    {
        var standing = StandingWoods;
        for (int i = standing.Count - 1; i >= 0; i--)
            if (standing[i].AddKey(box, useLockList)) return true;
        return false;
    }

    public List<LockView> GetLockWithColor(int colorID)
    {
        var list = new List<LockView>();
        foreach (var wood in StandingWoods) list.AddRange(wood.GetLockWithColor(colorID));
        return list;
    }

    public void ClearData()
    {
        moveTw?.Kill();
        moveTw = null;
        worldView?.RemoveWoodLayer(this);
        if (clearCor is not null) CoDelegator.StopCoroutineEx(clearCor);
        clearCor = CoDelegator.Coroutine(ClearLater());
    }

    private System.Collections.IEnumerator ClearLater()
    {
        yield return new WaitSeconds(ClearDelay);
        clearCor = null;
        CleanUp();
    }

    // Everything of the slot's last use goes back to the pool; the slot waits behind the others.
    private void CleanUp()
    {
        RecycleModel();
        Node.LocalPosition = Node.LocalPosition with { Z = WaitDepth };
        RecycleLoose();
    }

    public void Recycle()
    {
        if (clearCor is not null) CoDelegator.StopCoroutineEx(clearCor);
        clearCor = null;
        moveTw?.Kill();
        moveTw = null;
        if (ShapeModel is not null)
        {
            RecycleModel();
            Node.LocalPosition = Node.LocalPosition with { Z = WaitDepth };
        }
        RecycleLoose();
        LayerIndex = -1;
    }

    private void RecycleModel()
    {
        if (ShapeModel is not null)
        {
            foreach (var w in waitRecycleModelWoodList) w.Recycle(true);
            foreach (var w in otherModelWoodList) w.Recycle(true);
            ObjectPool.Instance.Recycle(ShapeModel.Owner, true);
        }
        waitRecycleModelWoodList.Clear();
        otherModelWoodList.Clear();
        ShapeModel = null;
    }

    private void RecycleLoose()
    {
        foreach (var w in waitRecycleWoodList) w.Recycle(true);
        foreach (var w in woodList) w.Recycle(true);
        waitRecycleWoodList.Clear();
        woodList.Clear();
    }
}
