using System.Globalization;
using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.Level;
using Keyfall.UI;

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
        FitToScreen();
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

    /// <summary>How far down the screen the pile may reach at most (the banner lies below).</summary>
    public const float BottomShare = 0.9f;
    /// <summary>Room kept free on either side of the pile, as a share of the screen's width.</summary>
    public const float SideShare = 0.03f;

    /// <summary>
    /// Sizes and places the pile so that, seen through the camera, it lies wholly in front of the
    /// cache row (a crate in a slot is never hidden behind the pile), above the foot of the screen
    /// and within its sides: a tall or wide pile is drawn smaller, and every pile starts just in
    /// front of the row. Only the holder of the layers moves; the records keep their places.
    /// </summary>
    public void FitToScreen()
    {
        var world = World.Current;
        var cam = Camera.Main;
        if (LayerParent is null || world is null || cam is null || world.ScreenHeight <= 0) return;
        var cache = WorldViewMgr.HasInstance ? WorldViewMgr.Instance.GetWorldView()?.boxCacheProxy : null;
        float top = cache is null
            ? world.ScreenHeight * 0.6f
            : cam.WorldToScreenPoint(cache.Node.Position - new Vector3(0f, 0f, BoxCacheTemplate.FrontReach)).Y + world.ScreenHeight * 0.01f;
        float bottom = MathF.Min(world.ScreenHeight * BottomShare, PropButtonsTop(world.ScreenHeight));
        float width = world.ScreenWidth * (1f - 2f * SideShare);
        float scale = BoxPileTemplate.PileScale;
        LayerParent.LocalScale = new Vector3(scale);
        LayerParent.LocalPosition = new Vector3(-BoxPileTemplate.RecordCentreX * scale, 0f, 0f);
        for (int pass = 0; pass < 10; pass++)
        {
            if (!ScreenBounds(cam, out var min, out var max)) return;
            float fit = MathF.Min((bottom - top) / (max.Y - min.Y), width / (max.X - min.X));
            if (fit < 0.99f)
            {
                scale *= fit;
                LayerParent.LocalScale = new Vector3(scale);
                continue;
            }
            // Slide towards or away from the camera until the far edge sits on the row's front
            // edge, and sideways until the pile is in the middle.
            var c = LayerParent.Position;
            var at = cam.WorldToScreenPoint(c);
            float perZ = (cam.WorldToScreenPoint(c - new Vector3(0f, 0f, 0.1f)).Y - at.Y) / 0.1f;
            float perX = (cam.WorldToScreenPoint(c + new Vector3(0.1f, 0f, 0f)).X - at.X) / 0.1f;
            float dy = top - min.Y;
            float dx = world.ScreenWidth / 2f - (min.X + max.X) / 2f;
            if (MathF.Abs(dy) < 1f && MathF.Abs(dx) < 1f) return;
            if (perZ <= 0f || perX <= 0f) return;
            LayerParent.LocalPosition += new Vector3(dx / perX, 0f, -dy / perZ);
        }
    }

    /// <summary>
    /// Where the HUD's prop buttons begin on screen (they stand at the foot of the field, over the
    /// banner): the pile stays above them. With no HUD up, the foot of the screen.
    /// </summary>
    private static float PropButtonsTop(float screenHeight)
    {
        float top = screenHeight;
        var hud = BattleWindow.Instance;
        foreach (var button in new[] { hud?.btnTool, hud?.btnRefresh })
            if (button?.Owner.GetComponent<UIRect>() is { } rect && rect.ScreenRect.Height > 0f)
                top = MathF.Min(top, rect.ScreenRect.Y - screenHeight * 0.01f);
        return top;
    }

    /// <summary>The screen rectangle the crates still in the pile cover; false when none is left.</summary>
    private bool ScreenBounds(Camera cam, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var layer in layerList)
            foreach (var box in layer.basketList)
            {
                if (!box.canClick || box.boxTr is not { } tr || !tr.Owner.ActiveSelf) continue;
                float halfLength = BoxTemplates.LengthOf(box.Type) / 2f * box.boxData.localScale;
                float halfDepth = BoxTemplates.Depth / 2f * box.boxData.localScale;
                for (int corner = 0; corner < 8; corner++)
                {
                    // In a box's node x runs along the crate, y across it and −z up.
                    var local = new Vector3((corner & 1) == 0 ? -halfLength : halfLength, (corner & 2) == 0 ? -halfDepth : halfDepth,
                        (corner & 4) == 0 ? -BoxTemplates.Height : 0f);
                    var p = cam.WorldToScreenPoint(box.Node.TransformPoint(local));
                    min = Vector2.Min(min, new Vector2(p.X, p.Y));
                    max = Vector2.Max(max, new Vector2(p.X, p.Y));
                    any = true;
                }
            }
        return any && max.Y > min.Y && max.X > min.X;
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
