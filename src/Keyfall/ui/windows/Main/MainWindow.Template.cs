/*
 * Registers the home screen as a normal window and builds its nodes. The button captions start
 * blank; InitCtrl finds btnShop, btnSign and their Text children by path, fills them in, and
 * InitMsg connects the clicks. Renaming a node here means changing its path there.
 */
using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The home screen's layout: the warm wall over the wooden floor, the title with its shadow, and
// the big green shop button over the gold-gift button. Child names are the paths InitCtrl finds.
public sealed partial class MainWindow
{
    public const string TemplatePath = "ui/Win_MainWindow";

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterWindow<MainWindow>(store, info => info.windowType = WindowType.Normal, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        UIBuild.RoomBackdrop(root);

        var shadow = UIBuild.Rect(root, "TitleShadow", new Vector2(0.5f, 0.7f), new Vector2(1000, 220), new Vector2(6, -8));
        UIBuild.Text(shadow, "Keyfall", 170, Palette.Ink.WithAlpha(0.22f), bold: true);
        var title = UIBuild.Rect(root, "Title", new Vector2(0.5f, 0.7f), new Vector2(1000, 220));
        UIBuild.Text(title, "Keyfall", 170, Palette.Ink, bold: true);

        UIBuild.Button(root, "btnShop", new Vector2(0.5f, 0.45f), new Vector2(560, 180), Vector2.Zero,
            ColorF.White, "", 64, sprite: "Atlas/UI/btn_green");
        // Shares the shop button's anchor, so the offset alone separates them: 230 less the height
        // of 180 leaves a gap of 50.
        var sign = UIBuild.Button(root, "btnSign", new Vector2(0.5f, 0.45f), new Vector2(560, 180), new Vector2(0, -230),
            ColorF.White, sprite: "Atlas/UI/btn_blue");
        var gift = UIBuild.Rect(sign.Node, "imgGift", UIBuild.Centre, new Vector2(110, 110), new Vector2(-190, 6));
        UIBuild.Image(gift, ColorF.White, "Atlas/UI/icon_gift", raycast: false);
        // The gift ends at -190 + 55 = -135 and the caption starts at 60 - 180 = -120, which keeps
        // 15 between them.
        var caption = UIBuild.Text(UIBuild.Rect(sign.Node, "Text", UIBuild.Centre, new Vector2(360, 140), new Vector2(60, 6)), "", 60, ColorF.White, bold: true);
        caption.BestFit = true;
        caption.MinFontSize = 30;
    }
}
