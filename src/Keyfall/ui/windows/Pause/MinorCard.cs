/*
 * Builds a complete card under a window's root, title text included, so a window such as
 * GameOverWindow needs no InitCtrl of its own to fill it.
 */
using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>The card the windows without controls show: a ribbon title over a cream panel with one icon on a glow.</summary>
internal static class MinorCard
{
    public static void Build(Node root, string titleKey, string icon, ColorF glowColor)
    {
        var content = UIBuild.Rect(root, "Root", UIBuild.Centre, new Vector2(1000, 1000), new Vector2(0, 60));
        var panel = UIBuild.Rect(content.Node, "Panel", UIBuild.Centre, new Vector2(820, 640), new Vector2(0, -40));
        UIBuild.Image(panel, ColorF.White, "Atlas/UI/panel");
        // Glow and icon share one centre; 400 against 240 leaves a rim of 80 around the icon.
        var glow = UIBuild.Rect(panel.Node, "Glow", UIBuild.Centre, new Vector2(400, 400), new Vector2(0, -20));
        UIBuild.Image(glow, glowColor.WithAlpha(0.6f), "Atlas/UI/glow", raycast: false, tintSprite: true);
        var image = UIBuild.Rect(panel.Node, "Icon", UIBuild.Centre, new Vector2(240, 240), new Vector2(0, -20));
        UIBuild.Image(image, ColorF.White, icon, raycast: false);

        // The ribbon's bottom is at 320 - 100 = 220 and the panel's top at -40 + 320 = 280, so
        // they overlap by 60.
        var title = UIBuild.Rect(content.Node, "Title", UIBuild.Centre, new Vector2(820, 200), new Vector2(0, 320));
        UIBuild.Image(title, ColorF.White, "Atlas/UI/title_ribbon", raycast: false);
        var text = UIBuild.Text(UIBuild.Stretch(title.Node, "Text", 150, 60, 150, 40), "", 70, ColorF.White, bold: true);
        text.BestFit = true;
        text.MinFontSize = 36;
        // The title goes through Util.SetText, as the other windows' captions do, rather than
        // straight into UIBuild.Text.
        Util.SetText(text, titleKey);
    }
}
