using System.Numerics;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The tip's layout: a dark rounded band with white words, a little above the middle of the
// screen. It pops in, and its "Close" animation lifts and shrinks it away.
public sealed partial class QvMsgTipWindow
{
    public const string TemplatePath = "ui/Win_QvMsgTipWindow";

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterWindow<QvMsgTipWindow>(store, info => info.windowType = WindowType.Tips, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        var content = UIBuild.Stretch(root, "Root");
        var bg = UIBuild.Rect(content.Node, "imgBG", UIBuild.Centre, new Vector2(820, 150), new Vector2(0, 260));
        UIBuild.Image(bg, new ColorF(0.16f, 0.09f, 0.05f, 0.92f), "Atlas/UI/pill", raycast: false, tintSprite: true);
        var title = UIBuild.Text(UIBuild.Stretch(bg.Node, "txtTitle", 40, 12, 40, 12), "", 56, ColorF.White, bold: true);
        title.BestFit = true;
        title.MinFontSize = 30;

        // Tapping the tip itself closes it; the rest of the screen stays playable.
        var close = UIBuild.Rect(content.Node, "btnClose", UIBuild.Centre, new Vector2(820, 150), new Vector2(0, 260));
        UIBuild.Image(close, ColorF.Clear);
        close.Owner.AddComponent<UIButton>();

        var pop = new AnimationClip("Show", 0.2f)
            .Scale("", (0f, new Vector3(0.6f)), (0.12f, new Vector3(1.08f)), (0.2f, Vector3.One))
            .Position("", (0f, new Vector3(0, 260, 0)), (0.2f, new Vector3(0, 260, 0)));
        var leave = new AnimationClip("Close", CloseAnimSeconds)
            .Scale("", (0f, Vector3.One), (CloseAnimSeconds, new Vector3(0.2f)))
            .Position("", (0f, new Vector3(0, 260, 0)), (CloseAnimSeconds, new Vector3(0, 420, 0)));
        var anim = bg.Owner.AddComponent<Animator>();
        anim.UseUnscaledTime = true;
        anim.Controller = new AnimatorController("Tip")
            .AddTrigger("Close")
            .AddState("Show", pop, entry: true)
            .AddState("Close", leave)
            .AddTransition("Show", "Close", AnimatorCondition.If("Close"));
    }
}
