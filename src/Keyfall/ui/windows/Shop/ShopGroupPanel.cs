using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// A titled group of the shop with a list of items. The hidden "plane/item" node shows where the
/// first row goes; every row is a fresh copy of the item template of <see cref="itemTemplateName"/>
/// (a UI template), placed under the same parent one row further down.
/// </summary>
public class ShopGroupPanel : Component
{
    /// <summary>Canvas units between two rows.</summary>
    public const float ItemGap = 16f;

    public UIRect? rectTr;
    public UIText? txtTitle;
    public SceneObject? itemPrefab;
    public readonly List<GroupItemView> viewList = new();
    public string itemTemplateName = "";

    public virtual void Init()
    {
        rectTr = GetComponent<UIRect>();
        txtTitle = Util.GetChildControl<UIText>(Node, "title/Text");
        itemPrefab = Node.Find("plane/item")?.Owner;
        Util.SetExpandActive(itemPrefab, false);
    }

    /// <summary>A new row under the template's parent, <paramref name="index"/> rows below it; null without a template.</summary>
    protected SceneObject? NewItem(int index)
    {
        if (itemPrefab?.Node.Parent is not { } parent) return null;
        var template = LocalAssetMgr.Instance.Load_UIPrefab(itemTemplateName);
        if (template is null) return null;
        var copy = template.Instantiate(parent);
        copy.Name = "item" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (copy.GetComponent<UIRect>() is { } rect && itemPrefab.GetComponent<UIRect>() is { } first)
            rect.AnchoredPosition = first.AnchoredPosition - new Vector2(0, index * (first.SizeDelta.Y + ItemGap));
        return copy;
    }
}
