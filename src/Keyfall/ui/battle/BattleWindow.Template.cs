using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The in-level screen's layout. Along the top: the settings button, the level ribbon with the
// locks-left counter under it, and the shop button; along the foot, above the banner's strip:
// the tool and refresh buttons, each with its count bubble and its level-lock cover; and the
// finger, which points down at whichever prop button it is moved over.
public sealed partial class BattleWindow
{
    public const string TemplatePath = "ui/Win_BattleWindow";
    /// <summary>Height kept free at the foot of the screen for the banner strip.</summary>
    public const float BannerRoom = 170f;
    public const float PropButtonX = 330f;

    private static readonly ColorF s_ink = ColorF.FromHex("#5A3418");
    private static readonly ColorF s_counter = ColorF.FromHex("#4A2A12");

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterWindow<BattleWindow>(store, info => info.windowType = WindowType.Normal, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        // The screen is see-through: only its controls take taps, the rest reaches the field.
        var content = UIBuild.Stretch(root, "Root");

        RoundButton(content.Node, "btnSetting", new Vector2(0f, 1f), new Vector2(100, -110), "icon_settings");
        var right = UIBuild.Rect(content.Node, "RightPanel", new Vector2(1f, 1f), new Vector2(140, 140), new Vector2(-100, -110));
        RoundButton(right.Node, "btnShop", UIBuild.Centre, Vector2.Zero, "icon_shop");

        var ribbon = UIBuild.Rect(content.Node, "LevelRibbon", UIBuild.Top, new Vector2(560, 150), new Vector2(0, -110));
        UIBuild.Image(ribbon, ColorF.White, "Atlas/UI/title_ribbon", raycast: false);
        var level = UIBuild.Rect(content.Node, "LevelTxt", UIBuild.Top, new Vector2(400, 100), new Vector2(0, -104));
        var levelText = UIBuild.Text(level, "", 62, ColorF.White, bold: true);
        levelText.BestFit = true;
        levelText.MinFontSize = 36;

        var tip = UIBuild.Rect(content.Node, "TipBG", UIBuild.Top, new Vector2(250, 92), new Vector2(0, -232));
        UIBuild.Image(tip, s_counter.WithAlpha(0.92f), "Atlas/UI/pill", raycast: false, tintSprite: true);
        var lockIcon = UIBuild.Rect(tip.Node, "icon", new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(46, 4));
        UIBuild.Image(lockIcon, ColorF.White, "Atlas/UI/icon_lock", raycast: false);
        var num = UIBuild.Rect(tip.Node, "num", UIBuild.Centre, new Vector2(140, 80), new Vector2(32, 0));
        UIBuild.Text(num, "0", 60, ColorF.White, bold: true);

        var props = UIBuild.Rect(content.Node, "Prop", UIBuild.Bottom, new Vector2(0, 240), new Vector2(0, BannerRoom), new Vector2(0.5f, 0f));
        props.AnchorMin = Vector2.Zero;
        props.AnchorMax = new Vector2(1f, 0f);
        PropButton(props.Node, "btnTool", -PropButtonX, "icon_tool");
        PropButton(props.Node, "btnRefresh", PropButtonX, "icon_refresh");

        var finger = UIBuild.Rect(content.Node, "finger", UIBuild.Bottom, new Vector2(150, 150), new Vector2(-PropButtonX, BannerRoom + 300));
        var hand = UIBuild.Rect(finger.Node, "Hand", UIBuild.Centre, new Vector2(150, 150));
        UIBuild.Image(hand, ColorF.White, "Atlas/UI/icon_finger", raycast: false);
        finger.Owner.AddComponent<FingerBob>();
    }

    private static UIButton RoundButton(Node parent, string name, Vector2 anchor, Vector2 pos, string icon)
    {
        var button = UIBuild.Button(parent, name, anchor, new Vector2(130, 130), pos, ColorF.White, sprite: "Atlas/UI/btn_round");
        var img = UIBuild.Rect(button.Node, "Icon", UIBuild.Centre, new Vector2(84, 84), new Vector2(0, 4));
        UIBuild.Image(img, ColorF.White, "Atlas/UI/" + icon, raycast: false);
        return button;
    }

    // A prop button: a round face with the prop's picture, a count bubble (or the video icon)
    // at its top right, and the level-lock cover with its "Lv." tag.
    private static void PropButton(Node parent, string name, float x, string icon)
    {
        var button = UIBuild.Button(parent, name, UIBuild.Centre, new Vector2(200, 200), new Vector2(x, 0), ColorF.White, sprite: "Atlas/UI/btn_yellow");
        var img = UIBuild.Rect(button.Node, "Icon", UIBuild.Centre, new Vector2(140, 140), new Vector2(0, 8));
        UIBuild.Image(img, ColorF.White, "Atlas/UI/" + icon, raycast: false);

        // The bubble stays; inside it either the count or the video icon shows.
        var times = UIBuild.Rect(button.Node, "useTimes", new Vector2(1f, 1f), new Vector2(104, 70), new Vector2(-12, -16));
        UIBuild.Image(times, ColorF.FromHex("#E0392E"), "Atlas/UI/pill", raycast: false, tintSprite: true);
        UIBuild.Text(UIBuild.Stretch(times.Node, "useTimes", 4, 0, 4, 0), "", 44, ColorF.White, bold: true);
        var ad = UIBuild.Rect(times.Node, "imgAd", UIBuild.Centre, new Vector2(84, 84));
        UIBuild.Image(ad, ColorF.White, "Atlas/UI/ads06", raycast: false);

        var cover = UIBuild.Rect(button.Node, "active", UIBuild.Centre, new Vector2(200, 200));
        UIBuild.Image(cover, new ColorF(0.18f, 0.12f, 0.1f, 0.6f), "Atlas/UI/btn_grey", raycast: false, tintSprite: true);
        var padlock = UIBuild.Rect(cover.Node, "Lock", UIBuild.Centre, new Vector2(100, 100), new Vector2(0, 20));
        UIBuild.Image(padlock, ColorF.White, "Atlas/UI/icon_lock", raycast: false);
        var tag = UIBuild.Rect(cover.Node, "Image", UIBuild.Bottom, new Vector2(172, 70), new Vector2(0, 8));
        UIBuild.Image(tag, s_ink.WithAlpha(0.9f), "Atlas/UI/pill", raycast: false, tintSprite: true);
        UIBuild.Text(UIBuild.Stretch(tag.Node, "Text", 6, 0, 6, 0), "", 48, ColorF.White, bold: true);

        button.Owner.AddComponent<RewardPlusBtnProxy>();
    }
}
