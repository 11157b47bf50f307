/*
 * Registers the fail dialog in the resource store and builds its node tree. RegisterTemplate
 * passes BuildContent on as the builder; it leaves the captions blank, and InitCtrl later finds
 * the nodes by path and fills them. Names such as Root/Text, Root/btnRestart and Root/btnAds are
 * therefore shared with InitCtrl and must change in both places.
 */
using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The level-failed screen's layout: the ribbon title over the wooden panel with a closed
// padlock on a soft red glow and the revive text, and the restart and revive buttons under it.
public sealed partial class FailWindow
{
    public const string TemplatePath = "ui/Win_FailWindow";

    internal static void RegisterTemplate(ResourceStore store)
    {
        // A path already in the store ends the call here, so a repeated call registers nothing.
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterDialog<FailWindow>(store, 0.3f, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        var content = UIBuild.Rect(root, "Root", UIBuild.Centre, new Vector2(1000, 1300), new Vector2(0, 60));

        var panel = UIBuild.Rect(content.Node, "Panel", UIBuild.Centre, new Vector2(880, 760), new Vector2(0, 120));
        UIBuild.Image(panel, ColorF.White, "Atlas/UI/panel");
        var glow = UIBuild.Rect(panel.Node, "Glow", UIBuild.Centre, new Vector2(420, 420), new Vector2(0, 120));
        UIBuild.Image(glow, ColorF.FromHex("#FF9C8C").WithAlpha(0.6f), "Atlas/UI/glow", raycast: false, tintSprite: true);
        var icon = UIBuild.Rect(panel.Node, "Icon", UIBuild.Centre, new Vector2(260, 260), new Vector2(0, 120));
        UIBuild.Image(icon, ColorF.White, "Atlas/UI/icon_lock", raycast: false);

        // The panel's top edge is at 120 + 380 = 500 and the ribbon's bottom at 520 - 100 = 420,
        // so the ribbon overlaps the panel by 80.
        var title = UIBuild.Rect(content.Node, "Title", UIBuild.Centre, new Vector2(820, 200), new Vector2(0, 520));
        UIBuild.Image(title, ColorF.White, "Atlas/UI/title_ribbon", raycast: false);
        var titleText = UIBuild.Text(UIBuild.Stretch(title.Node, "Text", 150, 60, 150, 40), "", 70, ColorF.White, bold: true);
        titleText.BestFit = true;
        titleText.MinFontSize = 36;

        // A child of Root rather than of Panel, because InitCtrl looks for Root/Text; its offset
        // is thus measured from Root's centre.
        var desc = UIBuild.Rect(content.Node, "Text", UIBuild.Centre, new Vector2(760, 250), new Vector2(0, -80));
        var descText = UIBuild.Text(desc, "", 52, Palette.Ink, bold: true);
        descText.BestFit = true;
        descText.MinFontSize = 30;

        UIBuild.Button(content.Node, "btnRestart", UIBuild.Centre, new Vector2(380, 170), new Vector2(-210, -420),
            ColorF.White, "", 60, sprite: "Atlas/UI/btn_blue");
        var ads = UIBuild.Button(content.Node, "btnAds", UIBuild.Centre, new Vector2(380, 170), new Vector2(210, -420),
            ColorF.White, sprite: "Atlas/UI/btn_green");
        var adIcon = UIBuild.Rect(ads.Node, "imgAd", UIBuild.Centre, new Vector2(92, 92), new Vector2(-115, 6));
        UIBuild.Image(adIcon, ColorF.White, "Atlas/UI/ads06", raycast: false);
        // The caption is narrowed and moved right for the icon: the icon ends at -115 + 46 = -69
        // and the caption starts at 50 - 120 = -70.
        var caption = UIBuild.Text(UIBuild.Rect(ads.Node, "Text", UIBuild.Centre, new Vector2(240, 130), new Vector2(50, 6)), "", 60, ColorF.White, bold: true);
        caption.BestFit = true;
        caption.MinFontSize = 30;
        ads.Owner.AddComponent<RewardPlusBtnProxy>();
    }
}
