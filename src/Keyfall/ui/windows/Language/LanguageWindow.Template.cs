using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The language list's layout: a ribbon title over a tall wooden panel, the close button on its
// corner, and the hidden language button the list is made of, in two columns. Child names are
// the paths InitCtrl finds.
public sealed partial class LanguageWindow
{
    public const string TemplatePath = "ui/Win_LanguageWindow";

    private const int Columns = 2;
    private static readonly Vector2 s_buttonSize = new(455, 118);
    private static readonly Vector2 s_gap = new(30, 22);

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterDialog<LanguageWindow>(store, 0.25f, BuildContent, veilAlpha: 0.45f);
    }

    private static void BuildContent(Node root)
    {
        var content = UIBuild.Rect(root, "Root", UIBuild.Centre, new Vector2(1060, 1500));
        var bg = UIBuild.Rect(content.Node, "BG", UIBuild.Centre, new Vector2(1040, 1380), new Vector2(0, -50));
        UIBuild.Image(bg, ColorF.White, "Atlas/UI/panel");

        var title = UIBuild.Rect(bg.Node, "Title", UIBuild.Top, new Vector2(820, 200), new Vector2(0, 40));
        UIBuild.Image(title, ColorF.White, "Atlas/UI/title_ribbon", raycast: false);
        SettingWindow.Caption(UIBuild.Stretch(title.Node, "Text", 150, 60, 150, 40), 72, ColorF.White);

        var close = UIBuild.Button(bg.Node, "btnClose", UIBuild.Centre, new Vector2(130, 130), new Vector2(450, 640),
            ColorF.White, sprite: "Atlas/UI/btn_red");
        var icon = UIBuild.Rect(close.Node, "Icon", UIBuild.Centre, new Vector2(80, 80));
        UIBuild.Image(icon, ColorF.White, "Atlas/UI/icon_close", raycast: false);

        var inner = UIBuild.Rect(bg.Node, "Bg", UIBuild.Centre, new Vector2(980, 1160), new Vector2(0, -60));
        UIBuild.Image(inner, ColorF.White, "Atlas/UI/panel_inner", raycast: false);
        var layout = UIBuild.Stretch(inner.Node, "Layout", 20, 20, 20, 20);
        BuildLangButton(layout.Node, "Button");
    }

    /// <summary>One language button: its face, the mark of the current language and the name.</summary>
    internal static SceneObject BuildLangButton(Node parent, string name)
    {
        var button = UIBuild.Button(parent, name, UIBuild.Top, s_buttonSize, Vector2.Zero, ColorF.White, sprite: "Atlas/UI/btn_blue");
        // The mark sits like a badge on the button's top-left corner, clear of even the longest name.
        var check = UIBuild.Rect(button.Node, "Check", new Vector2(0f, 1f), new Vector2(60, 60), new Vector2(18, -12));
        UIBuild.Image(check, ColorF.White, "Atlas/UI/icon_check", raycast: false);
        check.Owner.SetActive(false);
        SettingWindow.Caption(UIBuild.Stretch(button.Node, "Text", 18, 10, 14, 10), 54, ColorF.White);
        return button.Owner;
    }

    /// <summary>
    /// Puts the button of list place <paramref name="index"/> (of <paramref name="count"/>) into
    /// its row and column; a last button alone in its row sits in the middle.
    /// </summary>
    internal static void PlaceLangButton(SceneObject button, int index, int count)
    {
        var rect = button.GetComponent<UIRect>();
        if (rect is null) return;
        int row = index / Columns, col = index % Columns;
        bool alone = col == 0 && index == count - 1;
        float x = alone ? 0f : (col - (Columns - 1) / 2f) * (s_buttonSize.X + s_gap.X);
        float y = -s_gap.Y - row * (s_buttonSize.Y + s_gap.Y) - s_buttonSize.Y / 2f;
        rect.Place(UIBuild.Top, s_buttonSize, new Vector2(x, y));
    }

    /// <summary>The face of a language button: green for the current language, blue for the others.</summary>
    internal static Sprite? FaceFor(bool current) =>
        World.Current?.Resources.Load<Sprite>(current ? "Atlas/UI/btn_green" : "Atlas/UI/btn_blue");
}
