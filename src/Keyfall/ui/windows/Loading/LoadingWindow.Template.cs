/*
 * Registers the loading window and builds the nodes it animates. InitCtrl finds Progress/Fill,
 * Progress/Text and the numbered boxes by path, then Update drives the fill amount and each box's
 * height, so the values set here are only the starting state. The s_boxColors array sets how many
 * boxes are built and how many InitCtrl looks for.
 */
using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The loading window's layout: a warm wall over a wooden floor, the title with its shadow, the
// three boxes that bob and the sweeping bar with its caption. Child names are the paths InitCtrl finds.
public sealed partial class LoadingWindow
{
    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterWindow<LoadingWindow>(store, info =>
        {
            info.windowType = WindowType.System;
            info.closeAnimType = OpenAnimType.Alpha;
            info.animTime = 0.3f;
        }, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        var floor = UIBuild.RoomBackdrop(root);
        var skirting = UIBuild.Rect(floor.Node, "Skirting", new Vector2(0.5f, 1f), new Vector2(0, 24), Vector2.Zero, new Vector2(0.5f, 1f));
        // Spreading the anchors from the floor's left to its right edge makes the width of 0 mean
        // no extra beyond the floor's own width; the strip hangs 24 deep from the floor's top
        // edge.
        skirting.AnchorMin = new Vector2(0f, 1f);
        skirting.AnchorMax = Vector2.One;
        UIBuild.Image(skirting, RoomPalettes.Warm.FloorLow, raycast: false);

        // Built before the title so that it lies beneath it; only the offset of 6 and -8 sets the
        // two apart.
        var shadow = UIBuild.Rect(root, "TitleShadow", new Vector2(0.5f, 0.66f), new Vector2(1000, 220), new Vector2(6, -8));
        UIBuild.Text(shadow, "Keyfall", 170, Palette.Ink.WithAlpha(0.22f), bold: true);
        var title = UIBuild.Rect(root, "Title", new Vector2(0.5f, 0.66f), new Vector2(1000, 220));
        UIBuild.Text(title, "Keyfall", 170, Palette.Ink, bold: true);

        var row = UIBuild.Rect(root, "Boxes", new Vector2(0.5f, 0.53f), new Vector2(420, 140));
        for (int i = 0; i < s_boxColors.Length; i++)
        {
            // The i - 1 centres exactly three boxes, at -140, 0 and 140. A fourth colour would
            // land at 280, outside the row's half width of 210. Update changes only the Y of this
            // position.
            var box = UIBuild.Rect(row.Node, "Box" + i, new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2((i - 1) * 140f, 0));
            UIBuild.Image(box, s_boxColors[i], raycast: false);
            // As a child of the box the lid hops with it; it is centred on the top edge and juts
            // out 6 on each side.
            var lid = UIBuild.Rect(box.Node, "Lid", new Vector2(0.5f, 1f), new Vector2(108, 22), Vector2.Zero, new Vector2(0.5f, 0.5f));
            UIBuild.Image(lid, s_boxColors[i] * 0.8f, raycast: false);
        }

        var bar = UIBuild.Rect(root, "Progress", new Vector2(0.5f, 0.38f), new Vector2(720, 56));
        UIBuild.Image(UIBuild.Stretch(bar.Node, "Track"), ColorF.FromHex("#D9A877"), "Atlas/UI/progress_bg", raycast: false);
        var fill = UIBuild.Image(UIBuild.Stretch(bar.Node, "Fill", 8, 8, 8, 8), ColorF.White, "Atlas/UI/progress_fill", raycast: false);
        // A horizontal fill lets Update sweep the bar through FillAmount alone, without resizing
        // the node.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillKeepsBorders = true;
        fill.FillAmount = 0f;
        // The top pivot on the bar's bottom edge hangs the caption 30 below the bar.
        var caption = UIBuild.Rect(bar.Node, "Text", new Vector2(0.5f, 0f), new Vector2(720, 80), new Vector2(0, -30), new Vector2(0.5f, 1f));
        UIBuild.Text(caption, "Loading...", 52, Palette.Ink);
    }
}
