using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The wait screen's layout: a dark sheet over the shop and a cream card with a gift on a glow,
// the message under it (room for the long pending sentence), and the button at the card's foot.
public sealed partial class IAPWaitWindow
{
    public const string TemplatePath = "ui/Win_IAPWaitWindow";

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterWindow<IAPWaitWindow>(store, info =>
        {
            info.windowType = WindowType.Modal;
            info.mask = true;
            info.animTime = 0.2f;
            info.color = new ColorF(0.05f, 0.03f, 0.02f, 0.6f);
        }, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        var bg = UIBuild.Rect(root, "BG", UIBuild.Centre, new Vector2(860, 820), new Vector2(0, 40));
        UIBuild.Image(bg, ColorF.White, "Atlas/UI/panel");
        var glow = UIBuild.Rect(bg.Node, "Glow", UIBuild.Centre, new Vector2(300, 300), new Vector2(0, 220));
        UIBuild.Image(glow, ColorF.FromHex("#FFD45A").WithAlpha(0.7f), "Atlas/UI/glow", raycast: false, tintSprite: true);
        var icon = UIBuild.Rect(bg.Node, "Icon", UIBuild.Centre, new Vector2(190, 190), new Vector2(0, 220));
        UIBuild.Image(icon, ColorF.White, "Atlas/UI/icon_gift", raycast: false);

        var desc = UIBuild.Text(UIBuild.Rect(bg.Node, "txtDesc", UIBuild.Centre, new Vector2(720, 300), new Vector2(0, -40)), "", 56, Palette.Ink, bold: true);
        desc.BestFit = true;
        desc.MinFontSize = 48;

        UIBuild.Button(bg.Node, "btnClose", UIBuild.Centre, new Vector2(400, 160), new Vector2(0, -290),
            ColorF.White, "", 60, sprite: "Atlas/UI/btn_green");
    }
}
