using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The settings window's layout: a ribbon title over the wooden panel, the round close button on
// its corner, the sound and music switches side by side with their captions, the language row
// under them, and under that one row per on/off setting. Child names are the paths InitCtrl finds.
public sealed partial class SettingWindow
{
    public const string TemplatePath = "ui/Win_SettingWindow";

    internal static readonly ColorF Ink = ColorF.FromHex("#7A3E1D");

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterDialog<SettingWindow>(store, 0.25f, BuildContent, veilAlpha: 0.6f);
    }

    /// <summary>
    /// The on/off rows under the language row, top to bottom: each is a button
    /// "Root/BG/&lt;name&gt;" with its caption "Label" and the pictures "on" and "off". A new
    /// setting is one entry here; the panel grows to fit.
    /// </summary>
    internal static readonly string[] ToggleRows = { "btnSymbols", "btnMotion" };

    private const float RowPitch = 150f;

    private static void BuildContent(Node root)
    {
        // The rows make the panel taller downwards; everything above them keeps its place
        // against the panel's top, and the whole window stays centred.
        float extra = ToggleRows.Length * RowPitch, lift = extra / 2f;
        var content = UIBuild.Rect(root, "Root", UIBuild.Centre, new Vector2(940, 1160 + extra));

        var bg = UIBuild.Rect(content.Node, "BG", UIBuild.Centre, new Vector2(900, 1000 + extra), new Vector2(0, -40));
        UIBuild.Image(bg, ColorF.White, "Atlas/UI/panel");

        var title = UIBuild.Rect(content.Node, "Title", UIBuild.Centre, new Vector2(820, 200), new Vector2(0, 470 + lift));
        UIBuild.Image(title, ColorF.White, "Atlas/UI/title_ribbon", raycast: false);
        Caption(UIBuild.Stretch(title.Node, "Text", 150, 60, 150, 40), 72, ColorF.White);

        var close = UIBuild.Button(content.Node, "btnClose", UIBuild.Centre, new Vector2(130, 130), new Vector2(410, 400 + lift),
            ColorF.White, sprite: "Atlas/UI/btn_red");
        Icon(close.Node, "Icon", "icon_close", 80);

        var switches = UIBuild.Rect(bg.Node, "Bg", UIBuild.Centre, new Vector2(800, 440), new Vector2(0, 190 + lift));
        Switch(switches.Node, "btnSound", -200, "icon_sound_on", "icon_sound_off");
        Switch(switches.Node, "btnMusic", 200, "icon_music_on", "icon_music_off");

        var language = UIBuild.Rect(bg.Node, "Language", UIBuild.Centre, new Vector2(800, 300), new Vector2(0, -200 + lift));
        var plate = UIBuild.Stretch(language.Node, "Plate");
        UIBuild.Image(plate, ColorF.White, "Atlas/UI/panel_inner", raycast: false);
        Caption(UIBuild.Rect(language.Node, "Label", UIBuild.Top, new Vector2(720, 90), new Vector2(0, -60)), 56, Ink);
        var button = UIBuild.Button(language.Node, "Button", UIBuild.Centre, new Vector2(620, 140), new Vector2(0, -50),
            ColorF.White, sprite: "Atlas/UI/btn_blue");
        Icon(button.Node, "Icon", "icon_language", 84, new Vector2(-235, 4));
        Caption(UIBuild.Stretch(button.Node, "Text", 120, 14, 40, 14), 56, ColorF.White);

        for (int i = 0; i < ToggleRows.Length; i++)
            ToggleRow(bg.Node, ToggleRows[i], -360 + lift - RowPitch * (i + 0.5f));

        var restore = UIBuild.Button(bg.Node, "btnRestore", UIBuild.Centre, new Vector2(760, 130), new Vector2(0, -420 - lift),
            ColorF.White, sprite: "Atlas/UI/btn_green");
        Caption(UIBuild.Stretch(restore.Node, "Text", 24, 10, 24, 10), 50, ColorF.White);
    }

    // An on/off setting: the whole row is the button, so a tap anywhere on it flips the setting;
    // its caption on the left, the switch showing "on" or "off" on the right.
    private static void ToggleRow(Node parent, string name, float y)
    {
        var row = UIBuild.Button(parent, name, UIBuild.Centre, new Vector2(800, RowPitch - 20), new Vector2(0, y),
            ColorF.White, sprite: "Atlas/UI/panel_inner");
        var label = Caption(UIBuild.Stretch(row.Node, "Label", 40, 10, 240, 10), 56, Ink);
        label.Alignment = TextAnchor.MiddleLeft;
        foreach (var state in new[] { "on", "off" })
        {
            var picture = UIBuild.Rect(row.Node, state, UIBuild.Centre, new Vector2(180, 90), new Vector2(290, 0));
            UIBuild.Image(picture, ColorF.White, "Atlas/UI/toggle_" + state, raycast: false);
        }
    }

    // A round switch: its "on" and "off" pictures, one of which shows, and its caption below.
    private static void Switch(Node parent, string name, float x, string on, string off)
    {
        var button = UIBuild.Button(parent, name, UIBuild.Centre, new Vector2(280, 280), new Vector2(x, 50),
            ColorF.White, sprite: "Atlas/UI/btn_round");
        Icon(button.Node, "on", on, 170);
        Icon(button.Node, "off", off, 170);
        Caption(UIBuild.Rect(button.Node, "Label", UIBuild.Bottom, new Vector2(340, 90), new Vector2(0, -50)), 56, Ink);
    }

    private static void Icon(Node parent, string name, string sprite, float size, Vector2 pos = default)
    {
        var rect = UIBuild.Rect(parent, name, UIBuild.Centre, new Vector2(size, size), pos);
        UIBuild.Image(rect, ColorF.White, "Atlas/UI/" + sprite, raycast: false);
    }

    /// <summary>The smallest a label may shrink to: 24 pixels on a screen 960 pixels high.</summary>
    internal const float MinLabelSize = 48f;

    // A label that shrinks to fit a long translation rather than spilling out of its place, but
    // never below what still reads on a small phone.
    internal static UIText Caption(UIRect rect, float size, ColorF color)
    {
        var text = UIBuild.Text(rect, "", size, color, bold: true);
        text.BestFit = true;
        text.MinFontSize = MathF.Max(MinLabelSize, size * 0.7f);
        return text;
    }
}
