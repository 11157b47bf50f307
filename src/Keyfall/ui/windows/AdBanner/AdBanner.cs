using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// The banner advertisement: a strip along the foot of the screen. It is not a window, so it
/// never counts as an open screen and no state switch closes it; it sits first on the tips
/// canvas, over the play screens and under tips and full-screen advertisements.
/// </summary>
public sealed class AdBanner : Component
{
    public const string TemplatePath = "Prefab/ui/AdBanner";
    /// <summary>Height of the strip in canvas units.</summary>
    public const float Height = 150f;

    private static readonly ColorF s_strip = ColorF.FromHex("#2B2140");

    private static AdBanner? s_banner;

    static AdBanner()
    {
        ProcessReset.Register(typeof(AdBanner), () => s_banner = null);
    }

    public static bool IsShown => s_banner is { IsDestroyed: false } b && b.Owner.ActiveSelf;

    /// <summary>Shows the strip, making it on first use; false when it was already shown or cannot be made.</summary>
    public static bool Show()
    {
        if (IsShown) return false;
        if (s_banner is null || s_banner.IsDestroyed)
        {
            var go = LocalAssetMgr.Instance.Load_UIPrefab("AdBanner")?.Instantiate();
            var canvas = UIRootTwoD.Instance.tipCanvas;
            if (go is null || canvas is null) return false;
            go.Node.SetParent(canvas.Node, false);
            go.Node.SetAsFirstSibling();
            s_banner = go.GetComponent<AdBanner>() ?? go.AddComponent<AdBanner>();
        }
        s_banner.Owner.SetActive(true);
        return true;
    }

    public static bool Hide()
    {
        if (!IsShown) return false;
        s_banner!.Owner.SetActive(false);
        return true;
    }

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (!store.Contains(TemplatePath)) store.Register(TemplatePath, new ObjectTemplate("AdBanner", Build));
    }

    private static SceneObject Build()
    {
        var go = new SceneObject("AdBanner");
        var strip = go.AddComponent<UIRect>();
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.SizeDelta = new Vector2(0, Height);
        UIBuild.Image(strip, s_strip);
        var edge = UIBuild.Rect(go.Node, "Edge", new Vector2(0.5f, 1f), new Vector2(0, 6), Vector2.Zero, new Vector2(0.5f, 1f));
        edge.AnchorMin = new Vector2(0f, 1f);
        edge.AnchorMax = Vector2.One;
        UIBuild.Image(edge, ColorF.FromHex("#FFB84A"), raycast: false);
        var icon = UIBuild.Rect(go.Node, "Icon", new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(-300, 0));
        UIBuild.Image(icon, ColorF.White, "Atlas/UI/icon_gift", raycast: false);
        var label = UIBuild.Rect(go.Node, "Text", new Vector2(0.5f, 0.5f), new Vector2(520, 100), new Vector2(40, 0));
        var text = UIBuild.Text(label, "", 48, ColorF.White, bold: true);
        text.BestFit = true;
        text.MinFontSize = 26;
        Util.SetText(text, "Advertisement");
        return go;
    }
}
