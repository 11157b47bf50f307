using System.Globalization;
using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// The box pile of the level: its records as boxes in stacked layers (the top layer first in
/// <see cref="layerList"/>), the level-1 guide hand, and the refresh prop. Made once, reused.
/// </summary>
public sealed class BoxPileProxy : Component
{
    public Node? LayerParent;
    public readonly List<BasketLayer> layerList = new();
    public readonly List<BasketLayer> waitUseLayerList = new();
    public Node? handGuide;

    public void Init()
    {
        if (LayerParent is not null) return;
        LayerParent = Node.Find("Pile");
        handGuide = Node.Find("Hand");
    }

    public void SetBoxPile(int stackType, List<LayerData> layerDatas, int firstColorID)
    {
        int i = layerDatas.Count - 1;
        foreach (var layer in layerDatas)
        {
            var boxes = layer.boxDatas.Count > 0 ? layer.boxDatas[0] : new List<BoxData>();
            GetBoxLayer(i).SetBoxRow(i, boxes);
            i -= 1;
        }
        var info = LevelMgr.Instance.levelInfo;
        if (info is not null && info.CurLevel == 1 && layerList.Count > 0)
        {
            var box = layerList[0].GetBoxWithColor(firstColorID);
            var hand = handGuide;
            if (box is not null && hand is not null)
                ToolMgr.Instance.DelayCallBack(() => box.SetFingerGuide(hand), 0f);
        }
        else Util.SetExpandActive(handGuide, false);
    }

    public BasketLayer GetBoxLayer(int layerIndex)
    {
        BasketLayer layer;
        if (waitUseLayerList.Count > 0)
        {
            layer = waitUseLayerList[0];
            waitUseLayerList.RemoveAt(0);
        }
        else
        {
            var go = new SceneObject("layer");
            layer = new BasketLayer(go, this, LayerParent ?? Node);
        }
        layer.ItemGo.Name = "layer_" + layerIndex.ToString(CultureInfo.InvariantCulture);
        layer.Trans.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        layerList.Add(layer);
        return layer;
    }

    public bool UseRefreshProp(int stackType)
    {
        bool hasUse = false;
        foreach (var layer in layerList) layer.UseRefreshProp(ref hasUse);
        return hasUse;
    }

    public void Recycle()
    {
        foreach (var layer in layerList) layer.Recycle();
        waitUseLayerList.AddRange(layerList);
        layerList.Clear();
    }
}
