/*
 * Holds the boxes of one pile layer and swaps their places when the refresh prop is used.
 * BoxPileProxy takes a new or waiting layer, fills it through SetBoxRow, and after Recycle keeps
 * it for reuse. SetBoxView enters each box in both the flat list and the per-BoxID groups, so the
 * two must change together.
 */
using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>One pile layer: an empty object made by code whose children are that layer's boxes.</summary>
public sealed class BasketLayer
{
    public readonly SceneObject ItemGo;
    public readonly Node Trans;
    public BoxPileProxy BasketPile { get; }
    public int LayerIndex;
    public List<BoxView> basketList { get; } = new();
    public Dictionary<int, List<BoxView>> basketTypeDic { get; } = new();

    public BasketLayer(SceneObject itemGo, BoxPileProxy pile, Node parent)
    {
        ItemGo = itemGo;
        Trans = itemGo.Node;
        Trans.SetParent(parent, true);
        BasketPile = pile;
        ItemGo.SetActive(true);
    }

    public void SetBoxRow(int _LayerIndex, List<BoxData> BoxDataList)
    {
        ItemGo.SetActive(true);
        LayerIndex = _LayerIndex;
        // BoxPileProxy counts the index down through its records: of three layers, the first gets
        // 2 and is offset by two LayerOffset, the last stays at 0.
        Trans.LocalPosition = new Vector3(0f, LevelMgr.LayerOffset * _LayerIndex, 0f);
        foreach (var data in BoxDataList) SetBoxView(data);
    }

    public BoxView? SetBoxView(BoxData data)
    {
        var go = ObjectPool.Instance.Get("Prop", "box_" + data.BoxID.ToString(System.Globalization.CultureInfo.InvariantCulture), Trans, false);
        var box = go?.GetComponent<BoxView>();
        // A box the pool cannot supply is left out of both collections, and the rest of the row
        // still loads.
        if (box is null) return null;
        box.Init();
        box.SetData(LayerIndex, data);
        basketList.Add(box);
        if (!basketTypeDic.TryGetValue(data.BoxID, out var list))
        {
            list = new List<BoxView>();
            basketTypeDic[data.BoxID] = list;
        }
        list.Add(box);
        return box;
    }

    /// <summary>
    /// A colorID of -1 takes the first box. An unmatched colour also falls back to it, so null
    /// means an empty layer.
    /// </summary>
    public BoxView? GetBoxWithColor(int colorID)
    {
        foreach (var box in basketList)
            if (colorID == -1 || box.ColorID == colorID) return box;
        return basketList.Count > 0 ? basketList[0] : null;
    }

    /// <summary>Shuffles the places of each size group; <paramref name="hasUse"/> turns true when a box still in the pile took part.</summary>
    public void UseRefreshProp(ref bool hasUse)
    {
        foreach (var list in basketTypeDic.Values)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                int j = ToolMgr.Instance.RangeWithMax(0, i);
                if (list[i].canClick) hasUse = true;
                // Both placements are read before either box moves, so the swap does not depend on
                // what ShrinkAndMove changes.
                var (rowI, indexI, pointI) = PlacementOf(list[i]);
                var (rowJ, indexJ, pointJ) = PlacementOf(list[j]);
                list[i].ShrinkAndMove(rowJ, indexJ, pointJ);
                list[j].ShrinkAndMove(rowI, indexI, pointI);
            }
        }
        LevelMgr.Instance.SaveData();
    }

    /// <summary>
    /// Without a target row or point, the box's present parent and local pose count as its place.
    /// </summary>
    private static (Node Row, int Index, PointData Point) PlacementOf(BoxView box) =>
        (box.targetRow ?? box.Node.Parent!, box.childIndex,
         box.curPoint ?? new PointData(box.Node.LocalPosition, box.Node.LocalEulerAngles));

    public void Recycle()
    {
        foreach (var box in basketList) box.Recycle();
        basketList.Clear();
        basketTypeDic.Clear();
        // The object is only switched off, since SetBoxRow switches it on again at reuse.
        ItemGo.SetActive(false);
    }
}
