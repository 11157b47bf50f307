/*
 * Registers a builder for the advertisement window's object tree, which runs when the window
 * manager first instantiates the window, not at registration. The tree holds only the starting
 * look. AdWindow's InitCtrl then finds the controls by path, such as "Root/Timer/txtCount", and
 * its OnPreOpen, Update and Finish fill in and swap them. The object names and nesting here must
 * therefore change together with those paths.
 */
using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The advertisement's layout: a night-blue sheet over the whole screen with a bright "product"
// card in the middle, the "Advertisement" badge at the top left, the count-down ring and the
// early-leave cross at the top right, the bar and caption under the card, and the close button
// that replaces them at the end.
public sealed partial class AdWindow
{
    /// <summary>
    /// Must equal the path UIBuild.RegisterWindow builds, "ui/Win_" plus the class name, or the
    /// check in RegisterTemplate tests a key that is never filled.
    /// </summary>
    public const string TemplatePath = "ui/Win_AdWindow";

    private static readonly ColorF s_sheet = ColorF.FromHex("#1E1633");
    private static readonly ColorF s_glow = ColorF.FromHex("#FFB84A");

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterWindow<AdWindow>(store, info =>
        {
            // The system canvas has the highest sort order, so the advertisement covers normal,
            // modal and tips windows.
            info.windowType = WindowType.System;
            info.openAnimType = OpenAnimType.Alpha;
            info.closeAnimType = OpenAnimType.Alpha;
            info.animTime = 0.2f;
        }, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        // The sheet takes every tap, so nothing behind the advertisement can be touched.
        var content = UIBuild.Stretch(root, "Root");
        UIBuild.Image(content, s_sheet);

        // Siblings draw in the order they are made, so the glow must come before the card to lie
        // behind it.
        var glow = UIBuild.Rect(content.Node, "Glow", UIBuild.Centre, new Vector2(1100, 1100), new Vector2(0, 120));
        UIBuild.Image(glow, s_glow.WithAlpha(0.45f), "Atlas/UI/glow", raycast: false, tintSprite: true);
        var card = UIBuild.Rect(content.Node, "Card", UIBuild.Centre, new Vector2(760, 860), new Vector2(0, 120));
        UIBuild.Image(card, ColorF.White, "Atlas/UI/panel", raycast: false);
        var art = UIBuild.Rect(card.Node, "Art", UIBuild.Centre, new Vector2(420, 420), new Vector2(0, 110));
        UIBuild.Image(art, ColorF.White, "Atlas/UI/icon_gift", raycast: false);
        var name = UIBuild.Rect(card.Node, "Title", UIBuild.Centre, new Vector2(640, 140), new Vector2(0, -210));
        UIBuild.Text(name, "Keyfall", 110, Palette.Ink, bold: true);

        // The pivot is the top left corner, so the badge starts 40 units in and 60 down from the
        // screen's corner.
        var badge = UIBuild.Rect(content.Node, "Badge", new Vector2(0f, 1f), new Vector2(480, 96), new Vector2(40, -60), new Vector2(0f, 1f));
        UIBuild.Image(badge, new ColorF(1, 1, 1, 0.18f), "Atlas/UI/pill", raycast: false, tintSprite: true);
        var badgeText = UIBuild.Text(UIBuild.Stretch(badge.Node, "Text", 24, 6, 24, 6), "", 50, ColorF.White, bold: true);
        badgeText.BestFit = true;
        badgeText.MinFontSize = 48;

        // Finish hides the count's parent, so the ring and its number vanish together.
        var timer = UIBuild.Rect(content.Node, "Timer", new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-200, -105));
        UIBuild.Image(timer, new ColorF(1, 1, 1, 0.2f), "Atlas/UI/circle", raycast: false, tintSprite: true);
        UIBuild.Text(UIBuild.Stretch(timer.Node, "txtCount"), "5", 64, ColorF.White, bold: true);

        var skip = UIBuild.Rect(content.Node, "btnSkip", new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-80, -105));
        // Keeps the default raycast, unlike the decorations around it, because this image receives
        // the button's taps.
        UIBuild.Image(skip, new ColorF(1, 1, 1, 0.55f), "Atlas/UI/icon_close", tintSprite: true);
        skip.Owner.AddComponent<UIButton>();

        var bar = UIBuild.Rect(content.Node, "Bar", UIBuild.Centre, new Vector2(760, 40), new Vector2(0, -390));
        UIBuild.Image(UIBuild.Stretch(bar.Node, "Track"), new ColorF(1, 1, 1, 0.18f), "Atlas/UI/progress_bg", raycast: false, tintSprite: true);
        var fill = UIBuild.Image(UIBuild.Stretch(bar.Node, "Fill", 6, 6, 6, 6), ColorF.White, "Atlas/UI/progress_fill", raycast: false);
        // Set after UIBuild.Image, which switches a bordered sprite to Sliced; FillAmount then
        // shows elapsed / seconds, so 2 s of 5 gives 0.4.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillKeepsBorders = true;
        fill.FillAmount = 0f;

        var caption = UIBuild.Rect(content.Node, "txtCaption", UIBuild.Centre, new Vector2(900, 100), new Vector2(0, -480));
        UIBuild.Text(caption, "", 54, ColorF.White.WithAlpha(0.9f));
        // The outcome takes the caption's place once the count is over.
        var result = UIBuild.Rect(content.Node, "txtResult", UIBuild.Centre, new Vector2(900, 110), new Vector2(0, -480));
        UIBuild.Text(result, "", 64, s_glow, bold: true).BestFit = true;

        // The caption is empty rather than null so that the "Text" child is made; InitCtrl writes
        // "Close" into it.
        UIBuild.Button(content.Node, "btnClose", UIBuild.Centre, new Vector2(520, 170), new Vector2(0, -640),
            ColorF.White, "", 64, sprite: "Atlas/UI/btn_green");
    }
}
