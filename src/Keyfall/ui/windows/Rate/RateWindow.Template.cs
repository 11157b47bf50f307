/*
 * Supplies the node tree that the rating prompt is made from. RegisterTemplate hands BuildContent
 * to the dialog builder, and BuildContent lays out the card under "Root/BG". Every text starts
 * empty: InitCtrl finds the labels and buttons by node path and fills in the words, so renaming or
 * moving a named node here means changing its path there too.
 */
using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The rating prompt's layout: a cream card with a heart on a warm glow and five gold stars, the
// question and a short line under them, and "Not Now" (grey) beside "Rate Us" (green).
public sealed partial class RateWindow
{
    public const string TemplatePath = "ui/Win_RateWindow";

    internal static void RegisterTemplate(ResourceStore store)
    {
        // A store that already holds this path is left alone, so repeated calls register nothing
        // twice.
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterDialog<RateWindow>(store, 0.25f, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        var content = UIBuild.Stretch(root, "Root");
        var bg = UIBuild.Rect(content.Node, "BG", UIBuild.Centre, new Vector2(880, 980), new Vector2(0, 40));
        UIBuild.Image(bg, ColorF.White, "Atlas/UI/panel");

        var glow = UIBuild.Rect(bg.Node, "Glow", UIBuild.Centre, new Vector2(360, 360), new Vector2(0, 270));
        UIBuild.Image(glow, ColorF.FromHex("#FF9CB0").WithAlpha(0.6f), "Atlas/UI/glow", raycast: false, tintSprite: true);
        var heart = UIBuild.Rect(bg.Node, "Heart", UIBuild.Centre, new Vector2(220, 220), new Vector2(0, 270));
        UIBuild.Image(heart, ColorF.White, "Atlas/UI/icon_heart", raycast: false);

        var stars = UIBuild.Rect(bg.Node, "Stars", UIBuild.Centre, new Vector2(640, 120), new Vector2(0, 90));
        // Centres sit 124 apart around the middle star: i = 0 gives -248, i = 2 gives 0 and i = 4
        // gives 248. Stars 110 wide leave gaps of 14 and span 606 of the row's 640.
        for (int i = 0; i < 5; i++)
        {
            var star = UIBuild.Rect(stars.Node, "Star" + i, UIBuild.Centre, new Vector2(110, 110), new Vector2((i - 2) * 124, 0));
            UIBuild.Image(star, ColorF.White, "Atlas/UI/icon_star", raycast: false);
        }

        var title = UIBuild.Text(UIBuild.Rect(bg.Node, "txtTitle", UIBuild.Centre, new Vector2(780, 110), new Vector2(0, -40)), "", 68, Palette.Ink, bold: true);
        title.BestFit = true;
        title.MinFontSize = 48;
        // With a size of 50 and a floor of 48, this line can barely shrink, so a longer text has
        // to fit the 760 by 150 box.
        var desc = UIBuild.Text(UIBuild.Rect(bg.Node, "txtDesc", UIBuild.Centre, new Vector2(760, 150), new Vector2(0, -170)), "", 50, Palette.Ink);
        desc.BestFit = true;
        desc.MinFontSize = 48;

        // The two buttons mirror each other: 340 wide at -190 and 190, they leave 40 between them.
        UIBuild.Button(bg.Node, "btnNo", UIBuild.Centre, new Vector2(340, 150), new Vector2(-190, -360),
            ColorF.White, "", 54, sprite: "Atlas/UI/btn_grey");
        UIBuild.Button(bg.Node, "btnYes", UIBuild.Centre, new Vector2(340, 150), new Vector2(190, -360),
            ColorF.White, "", 54, sprite: "Atlas/UI/btn_green");
    }
}
