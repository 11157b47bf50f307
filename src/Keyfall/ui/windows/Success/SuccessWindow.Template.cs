/*
 * Registers the level-complete dialog and builds its node tree. RegisterTemplate hands
 * BuildContent to the store, and BuildContent uses Filled for the two room pictures that show
 * progress and RewardIcon for the two props. The node names are a contract with InitCtrl, which
 * finds its controls by paths such as "Root/propBg/bottom/btnNext", so a rename or a new parent
 * must be made in both places. Texts left empty here are filled there, and OnPreOpen decides which
 * branches show.
 */
using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The level-complete screen's layout: the ribbon title; the wooden panel with the room picture
// (a dim print of it under the filled part, the faint forward copy growing over it) and the
// percentage, or the award in its place; below, the reward icons and the two buttons.
public sealed partial class SuccessWindow
{
    public const string TemplatePath = "ui/Win_SuccessWindow";
    /// <summary>
    /// Distance of each button's centre from the middle. With a width of 380, Next spans 20 to 400
    /// and the video button -400 to -20, leaving a gap of 40. InitCtrl remembers Next's position,
    /// and OnPreOpen moves it to 0 while CurLevel is below 2.
    /// </summary>
    public const float ButtonX = 210f;

    internal static void RegisterTemplate(ResourceStore store)
    {
        // A path already in the store is left alone, so a repeated call registers nothing twice.
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterDialog<SuccessWindow>(store, 0.3f, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        // Low enough that its ribbon clears the level ribbon of the screen behind.
        var content = UIBuild.Rect(root, "Root", UIBuild.Centre, new Vector2(1000, 1700), new Vector2(0, -40));

        var title = UIBuild.Rect(content.Node, "Title", UIBuild.Centre, new Vector2(820, 200), new Vector2(0, 700));
        UIBuild.Image(title, ColorF.White, "Atlas/UI/title_ribbon", raycast: false);
        var titleText = UIBuild.Text(UIBuild.Stretch(title.Node, "Text", 150, 60, 150, 40), "", 70, ColorF.White, bold: true);
        titleText.BestFit = true;
        titleText.MinFontSize = 36;

        var panel = UIBuild.Rect(content.Node, "successBg", UIBuild.Centre, new Vector2(880, 760), new Vector2(0, 230));
        UIBuild.Image(panel, ColorF.White, "Atlas/UI/panel");

        // This branch and "award" both fill the panel; OnPreOpen turns one on and the other off.
        var progress = UIBuild.Stretch(panel.Node, "ImgBg");
        var frame = UIBuild.Rect(progress.Node, "Frame", UIBuild.Centre, new Vector2(700, 480), new Vector2(0, 70));
        UIBuild.Image(frame, ColorF.White, "Atlas/UI/panel_inner", raycast: false);
        // The shade and img_back share one size and offset, so the dim and bright prints line up.
        // At 660 by 440 inside a 700 by 480 frame, they leave a border of 20 on every side.
        var dim = UIBuild.Rect(progress.Node, "Shade", UIBuild.Centre, new Vector2(660, 440), new Vector2(0, 70));
        UIBuild.Image(dim, new ColorF(0.45f, 0.36f, 0.3f, 0.45f), "Atlas/UI/room_1", raycast: false, tintSprite: true);
        var back = UIBuild.Rect(progress.Node, "img_back", UIBuild.Centre, new Vector2(660, 440), new Vector2(0, 70));
        Filled(UIBuild.Image(back, ColorF.White, "Atlas/UI/room_1", raycast: false));
        // Being a stretched child of img_back, the forward copy covers exactly the same area. Its
        // alpha of 0.2 is also what RefreshProgress restores after fading it to full and moving
        // img_back up to the new share.
        var forward = UIBuild.Stretch(back.Node, "img_forward");
        Filled(UIBuild.Image(forward, ColorF.White.WithAlpha(0.2f), "Atlas/UI/room_1", raycast: false));
        var percent = UIBuild.Rect(progress.Node, "txtProgress", UIBuild.Centre, new Vector2(400, 120), new Vector2(0, -260));
        UIBuild.Text(percent, "0%", 90, Palette.Ink, bold: true);

        var award = UIBuild.Stretch(panel.Node, "award");
        var glow = UIBuild.Rect(award.Node, "Glow", UIBuild.Centre, new Vector2(620, 620), new Vector2(0, 80));
        UIBuild.Image(glow, ColorF.FromHex("#FFD45A").WithAlpha(0.8f), "Atlas/UI/glow", raycast: false, tintSprite: true);
        var trophy = UIBuild.Rect(award.Node, "Star", UIBuild.Centre, new Vector2(380, 380), new Vector2(0, 80));
        UIBuild.Image(trophy, ColorF.White, "Atlas/UI/icon_star", raycast: false);
        var awardText = UIBuild.Text(UIBuild.Rect(award.Node, "Text", UIBuild.Centre, new Vector2(760, 130), new Vector2(0, -250)), "", 64, Palette.Ink, bold: true);
        awardText.BestFit = true;
        awardText.MinFontSize = 32;

        // Holds the card, rewards and buttons under one node, so ShowBottom can scale them up
        // together from zero. Its top edge is at -460 + 260 = -200, which is 50 below the panel's
        // bottom edge at 230 - 380 = -150.
        var bottom = UIBuild.Rect(content.Node, "propBg", UIBuild.Centre, new Vector2(880, 520), new Vector2(0, -460));
        // The rewards sit on a card of their own, so they read over the dimmed level behind.
        var card = UIBuild.Rect(bottom.Node, "Card", UIBuild.Centre, new Vector2(880, 520));
        UIBuild.Image(card, ColorF.White, "Atlas/UI/panel");
        var props = UIBuild.Rect(bottom.Node, "prop", UIBuild.Centre, new Vector2(600, 200), new Vector2(0, 130));
        // Centres at -120 and 120 with a width of 200 leave 40 between the two icons.
        RewardIcon(props.Node, "toolProp", -120, "icon_tool");
        RewardIcon(props.Node, "refreshProp", 120, "icon_refresh");

        var buttons = UIBuild.Rect(bottom.Node, "bottom", UIBuild.Centre, new Vector2(880, 190), new Vector2(0, -110));
        UIBuild.Button(buttons.Node, "btnNext", UIBuild.Centre, new Vector2(380, 170), new Vector2(ButtonX, 0),
            ColorF.White, "", 64, sprite: "Atlas/UI/btn_green");
        // Carries an icon and "x2" in place of a label, matching the AddProp(2) its click leads to
        // once the reward is granted.
        var ad = UIBuild.Button(buttons.Node, "btnAD", UIBuild.Centre, new Vector2(380, 170), new Vector2(-ButtonX, 0),
            ColorF.White, sprite: "Atlas/UI/btn_purple");
        var adIcon = UIBuild.Rect(ad.Node, "imgAd", UIBuild.Centre, new Vector2(100, 100), new Vector2(-70, 6));
        UIBuild.Image(adIcon, ColorF.White, "Atlas/UI/ads06", raycast: false);
        var twice = UIBuild.Rect(ad.Node, "Times", UIBuild.Centre, new Vector2(150, 110), new Vector2(60, 6));
        UIBuild.Text(twice, "x2", 68, ColorF.White, bold: true);
        ad.Owner.AddComponent<RewardPlusBtnProxy>();
    }

    /// <summary>
    /// Lets FillAmount cut the picture horizontally: OnPreOpen sets the starting share, and
    /// RefreshProgress runs the forward copy up to the new one.
    /// </summary>
    private static void Filled(UIImage image)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
    }

    // A prop the level earns: its icon on a soft glow with a "+1" under it.
    private static void RewardIcon(Node parent, string name, float x, string icon)
    {
        // The name must match the path InitCtrl looks up, since OnPreOpen shows or hides this
        // whole node by whether the level earns the prop.
        var tr = UIBuild.Rect(parent, name, UIBuild.Centre, new Vector2(200, 200), new Vector2(x, 0));
        UIBuild.Image(UIBuild.Rect(tr.Node, "Glow", UIBuild.Centre, new Vector2(220, 220)), ColorF.FromHex("#FFE9A8"), "Atlas/UI/glow", raycast: false, tintSprite: true);
        UIBuild.Image(UIBuild.Rect(tr.Node, "Icon", UIBuild.Centre, new Vector2(140, 140), new Vector2(0, 14)), ColorF.White, "Atlas/UI/" + icon, raycast: false);
        UIBuild.Text(UIBuild.Rect(tr.Node, "Count", UIBuild.Bottom, new Vector2(160, 70), new Vector2(0, 10)), "+1", 52, Palette.Ink, bold: true);
    }
}
