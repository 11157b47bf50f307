using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

// The shop's layout: a tall wooden panel under the "Shop" ribbon, the close button at its top
// right corner. In it, the two prop packs as cream cards side by side (name, both props with
// their counts, the price on a green button), and below them the ad-ticket group: its title
// band, the tickets held, and one row per ticket product (tickets icon, count, price button).
public sealed partial class ShopWindow
{
    public const string TemplatePath = "ui/Win_ShopWindow";
    /// <summary>The UI template each ad-ticket row is made from ("Prefab/ui/" + name).</summary>
    public const string TicketItemName = "ShopTicketItem";
    public const float TicketRowHeight = 180f;

    // Dark enough for white text at 4.5:1 or better.
    private static readonly ColorF s_band = ColorF.FromHex("#9A4F22");

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (!store.Contains("Prefab/ui/" + TicketItemName))
            store.Register("Prefab/ui/" + TicketItemName, new ObjectTemplate(TicketItemName, BuildTicketItem));
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterDialog<ShopWindow>(store, 0.25f, BuildContent, veilAlpha: 0.75f);
    }

    private static void BuildContent(Node root)
    {
        var content = UIBuild.Rect(root, "Root", UIBuild.Centre, new Vector2(1040, 1800), new Vector2(0, 0));
        // Its foot stays clear of the banner strip at the bottom of the screen.
        var panel = UIBuild.Rect(content.Node, "Panel", UIBuild.Centre, new Vector2(1000, 1560), new Vector2(0, -15));
        UIBuild.Image(panel, ColorF.White, "Atlas/UI/panel");

        var title = UIBuild.Rect(content.Node, "Title", UIBuild.Centre, new Vector2(720, 190), new Vector2(0, 770));
        UIBuild.Image(title, ColorF.White, "Atlas/UI/title_ribbon", raycast: false);
        var titleText = UIBuild.Text(UIBuild.Stretch(title.Node, "Text", 140, 58, 140, 38), "", 70, ColorF.White, bold: true);
        titleText.BestFit = true;
        titleText.MinFontSize = 48;

        var close = UIBuild.Rect(content.Node, "btnClose", UIBuild.Centre, new Vector2(130, 130), new Vector2(440, 700));
        UIBuild.Image(close, ColorF.White, "Atlas/UI/btn_round");
        close.Owner.AddComponent<UIButton>();
        UIBuild.Image(UIBuild.Rect(close.Node, "Icon", UIBuild.Centre, new Vector2(80, 80), new Vector2(0, 4)), ColorF.White, "Atlas/UI/icon_close", raycast: false);

        var scroll = UIBuild.Rect(content.Node, "Scroll", UIBuild.Centre, new Vector2(960, 1480), new Vector2(0, -110));
        var groups = UIBuild.Stretch(scroll.Node, "groups");

        var packs = UIBuild.Rect(groups.Node, "PropPack", UIBuild.Centre, new Vector2(960, 600), new Vector2(0, 430));
        Pack(packs.Node, "StarterPack", -240, ColorF.FromHex("#FFF1D6"));
        Pack(packs.Node, "EnjoyPack", 240, ColorF.FromHex("#FFE3EC"));

        var ticket = UIBuild.Rect(groups.Node, "Ticket", UIBuild.Centre, new Vector2(960, 860), new Vector2(0, -310));
        var band = UIBuild.Rect(ticket.Node, "title", UIBuild.Centre, new Vector2(620, 100), new Vector2(0, 370));
        UIBuild.Image(band, s_band, "Atlas/UI/pill", raycast: false, tintSprite: true);
        var bandText = UIBuild.Text(UIBuild.Stretch(band.Node, "Text", 30, 6, 30, 6), "", 54, ColorF.White, bold: true);
        bandText.BestFit = true;
        bandText.MinFontSize = 48;
        var held = UIBuild.Rect(ticket.Node, "AD tickets", UIBuild.Centre, new Vector2(860, 80), new Vector2(0, 270));
        var heldText = UIBuild.Text(UIBuild.Stretch(held.Node, "txt"), "", 48, Palette.Ink, bold: true);
        heldText.BestFit = true;
        heldText.MinFontSize = 48;
        var plane = UIBuild.Rect(ticket.Node, "plane", UIBuild.Centre, new Vector2(960, 600), new Vector2(0, -80));
        // The first row's place; the rows themselves are copies made by the panel.
        BuildTicketItem().Node.SetParent(plane.Node, false);
    }

    // A prop pack's card: its name, both props with their counts on a soft glow, and the buy button.
    private static void Pack(Node parent, string name, float x, ColorF tint)
    {
        var pack = UIBuild.Rect(parent, name, UIBuild.Centre, new Vector2(450, 600), new Vector2(x, 0));
        var bg = UIBuild.Stretch(pack.Node, "bg");
        UIBuild.Image(bg, tint, "Atlas/UI/panel_inner", tintSprite: true);
        var label = UIBuild.Text(UIBuild.Rect(bg.Node, "txtName", UIBuild.Centre, new Vector2(420, 130), new Vector2(0, 232)), "", 54, Palette.Ink, bold: true);
        label.BestFit = true;
        label.MinFontSize = 48;
        var props = UIBuild.Rect(bg.Node, "props", UIBuild.Centre, new Vector2(420, 220), new Vector2(0, 60));
        PackProp(props.Node, "tool", -100, "icon_tool");
        PackProp(props.Node, "refresh", 100, "icon_refresh");
        UIBuild.Button(pack.Node, "btnBuy", UIBuild.Centre, new Vector2(330, 140), new Vector2(0, -195),
            ColorF.White, "", 60, sprite: "Atlas/UI/btn_green");
    }

    private static void PackProp(Node parent, string name, float x, string icon)
    {
        var prop = UIBuild.Rect(parent, name, UIBuild.Centre, new Vector2(190, 210), new Vector2(x, 0));
        UIBuild.Image(UIBuild.Rect(prop.Node, "Glow", UIBuild.Centre, new Vector2(210, 210), new Vector2(0, 10)), ColorF.FromHex("#FFE9A8"), "Atlas/UI/glow", raycast: false, tintSprite: true);
        var art = UIBuild.Rect(prop.Node, "icon", UIBuild.Centre, new Vector2(150, 150), new Vector2(0, 20));
        UIBuild.Image(art, ColorF.White, "Atlas/UI/" + icon, raycast: false);
        var count = UIBuild.Rect(art.Node, "Text", UIBuild.Bottom, new Vector2(170, 70), new Vector2(0, -40));
        UIBuild.Text(count, "", 54, Palette.Ink, bold: true);
    }

    // One ad-ticket row: the tickets picture, "x" and the count, and the price button.
    private static SceneObject BuildTicketItem()
    {
        var item = new SceneObject("item");
        item.AddComponent<UIRect>().Place(UIBuild.Centre, new Vector2(900, TicketRowHeight), new Vector2(0, 210));
        var bg = UIBuild.Stretch(item.Node, "BG");
        UIBuild.Image(bg, ColorF.FromHex("#FFF1D6"), "Atlas/UI/panel_inner", tintSprite: true);
        var txt = UIBuild.Rect(bg.Node, "txt_bg", UIBuild.Centre, new Vector2(520, 160), new Vector2(-170, 0));
        UIBuild.Image(UIBuild.Rect(txt.Node, "icon (1)", UIBuild.Centre, new Vector2(150, 150), new Vector2(-170, 0)), ColorF.White, "Atlas/UI/Icon_RemoveAD02", raycast: false);
        UIBuild.Text(UIBuild.Rect(txt.Node, "txtMul", UIBuild.Centre, new Vector2(60, 100), new Vector2(-50, -4)), "", 52, Palette.Ink, bold: true);
        UIBuild.Text(UIBuild.Rect(txt.Node, "txtCount", UIBuild.Centre, new Vector2(200, 120), new Vector2(70, 0)), "", 80, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        var buy = UIBuild.Rect(bg.Node, "btnBuy", UIBuild.Centre, new Vector2(300, 130), new Vector2(275, 0));
        UIBuild.Image(buy, ColorF.White, "Atlas/UI/btn_green");
        buy.Owner.AddComponent<UIButton>();
        var layout = UIBuild.Stretch(buy.Node, "layout", 16, 8, 16, 8);
        var price = UIBuild.Text(UIBuild.Stretch(layout.Node, "Text"), "", 58, ColorF.White, bold: true);
        price.BestFit = true;
        price.MinFontSize = 48;
        return item;
    }
}
