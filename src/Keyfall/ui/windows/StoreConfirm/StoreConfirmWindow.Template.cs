using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The sandbox sheet's layout: a dimming sheet over the screen, a cream card under the ribbon,
// the no-charge notice on a soft band at the top of the card, the product's name and its price
// large in the middle, and Cancel (grey) beside Buy (green) at the foot.
public sealed partial class StoreConfirmWindow
{
    public const string TemplatePath = "ui/Win_StoreConfirmWindow";

    private static readonly ColorF s_notice = ColorF.FromHex("#1F5F8B");

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterWindow<StoreConfirmWindow>(store, info =>
        {
            info.windowType = WindowType.System;
            info.openAnimType = OpenAnimType.Scale;
            info.closeAnimType = OpenAnimType.None;
            info.animTime = 0.2f;
        }, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        // Its own dimming sheet rather than a lent mask: a lent mask fades out over half a second
        // after the answer and would swallow the tap on the wait screen's button under it.
        UIBuild.Image(UIBuild.Stretch(root, "Dim"), new ColorF(0.05f, 0.03f, 0.02f, 0.55f));
        var content = UIBuild.Rect(root, "Root", UIBuild.Centre, new Vector2(920, 1000), new Vector2(0, 40));
        var panel = UIBuild.Rect(content.Node, "Panel", UIBuild.Centre, new Vector2(900, 860), new Vector2(0, -40));
        UIBuild.Image(panel, ColorF.White, "Atlas/UI/panel");

        var title = UIBuild.Rect(content.Node, "Title", UIBuild.Centre, new Vector2(760, 180), new Vector2(0, 400));
        UIBuild.Image(title, ColorF.White, "Atlas/UI/title_ribbon", raycast: false);
        var titleText = UIBuild.Text(UIBuild.Stretch(title.Node, "Text", 140, 56, 140, 36), "", 62, ColorF.White, bold: true);
        titleText.BestFit = true;
        titleText.MinFontSize = 48;

        var band = UIBuild.Rect(content.Node, "NoticeBand", UIBuild.Centre, new Vector2(780, 170), new Vector2(0, 190));
        UIBuild.Image(band, ColorF.FromHex("#DCEFFC"), "Atlas/UI/pill", raycast: false, tintSprite: true);
        var notice = UIBuild.Text(UIBuild.Rect(content.Node, "txtNotice", UIBuild.Centre, new Vector2(720, 150), new Vector2(0, 190)), "", 50, s_notice, bold: true);
        notice.BestFit = true;
        notice.MinFontSize = 48;

        var product = UIBuild.Text(UIBuild.Rect(content.Node, "txtProduct", UIBuild.Centre, new Vector2(760, 130), new Vector2(0, 10)), "", 72, Palette.Ink, bold: true);
        product.BestFit = true;
        product.MinFontSize = 48;
        UIBuild.Text(UIBuild.Rect(content.Node, "txtPrice", UIBuild.Centre, new Vector2(500, 130), new Vector2(0, -130)), "", 96, ColorF.FromHex("#1E6B2A"), bold: true);

        UIBuild.Button(content.Node, "btnCancel", UIBuild.Centre, new Vector2(360, 160), new Vector2(-200, -340),
            ColorF.White, "", 58, sprite: "Atlas/UI/btn_grey");
        UIBuild.Button(content.Node, "btnBuy", UIBuild.Centre, new Vector2(360, 160), new Vector2(200, -340),
            ColorF.White, "", 58, sprite: "Atlas/UI/btn_green");
    }
}
