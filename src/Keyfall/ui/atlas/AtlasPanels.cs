using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using static Keyfall.UI.Palette;
using static Keyfall.UI.Shapes;

namespace Keyfall.UI;

/// <summary>
/// Backgrounds that stretch: window panels, buttons, bars and switches. Each carries nine-slice
/// borders wide enough to keep its rounded corners and rim whole at any size.
/// </summary>
internal static class AtlasPanels
{
    public static void AddTo(Dictionary<string, Func<Sprite>> art)
    {
        art["white"] = White8;
        art["circle"] = Circle64;
        art["glow"] = Glow;
        art["panel"] = Panel;
        art["panel_inner"] = PanelInner;
        art["title_ribbon"] = TitleRibbon;
        // Captions on these faces are white: each face is deep enough for 4.5:1 behind the caption,
        // and the bright highlight stays on the rim above it, so the button still reads glossy.
        art["btn_green"] = () => Button("btn_green", Hex("#2A9420"), Hex("#1D7416"), GreenDark);
        art["btn_yellow"] = () => Button("btn_yellow", Gold, GoldDeep, GoldRim);
        art["btn_blue"] = () => Button("btn_blue", Hex("#2A7FD4"), Hex("#1B63B4"), BlueDark);
        art["btn_red"] = () => Button("btn_red", Hex("#D5402F"), Hex("#B82D20"), RedDark);
        art["btn_purple"] = () => Button("btn_purple", Hex("#8452E0"), Hex("#6A3CC8"), PurpleDark);
        art["btn_grey"] = () => Button("btn_grey", Hex("#767676"), Hex("#5E5E5E"), Hex("#444444"));
        art["btn_round"] = RoundButton;
        art["progress_bg"] = ProgressBg;
        art["progress_fill"] = ProgressFill;
        art["toggle_on"] = () => Toggle("toggle_on", on: true);
        art["toggle_off"] = () => Toggle("toggle_off", on: false);
        art["badge"] = Badge;
        art["pill"] = Pill;
    }

    /// <summary>Plain white, for overlays and tinted fills.</summary>
    private static Sprite White8()
    {
        var c = new SpriteCanvas(8, 8);
        c.Fill((_, _) => -10f, ColorF.White);
        return c.ToSprite("white", 2);
    }

    private static Sprite Circle64()
    {
        var c = new SpriteCanvas(64, 64);
        c.Fill(Circle(32, 32, 31), ColorF.White);
        return c.ToSprite("circle");
    }

    /// <summary>A soft white halo behind rewards; tinted by the image colour.</summary>
    private static Sprite Glow()
    {
        var c = new SpriteCanvas(128, 128);
        c.Fill(Circle(64, 64, 64), (x, y) =>
        {
            float r = MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)) / 64f;
            float a = MathF.Max(0, 1 - r);
            return new ColorF(1, 1, 1, a * a);
        });
        return c.ToSprite("glow");
    }

    /// <summary>The window background: a wooden rim around a cream face.</summary>
    private static Sprite Panel()
    {
        var c = new SpriteCanvas(128, 128);
        c.Fill(RoundRect(2, 6, 126, 126, 30), Shadow);
        c.FillVertical(RoundRect(2, 2, 126, 122, 30), Wood, WoodDark, 2, 122);
        c.FillVertical(RoundRect(10, 10, 118, 114, 23), Cream, CreamDeep, 10, 114);
        c.Stroke(RoundRect(2, 2, 126, 122, 30), 2.5f, Outline);
        return c.ToSprite("panel", 36, 36, 36, 40);
    }

    /// <summary>A sunken area inside a window (lists, counters).</summary>
    private static Sprite PanelInner()
    {
        var c = new SpriteCanvas(64, 64);
        c.Fill(RoundRect(1, 1, 63, 63, 16), Hex("#EBC993"));
        c.FillVertical(RoundRect(3, 5, 61, 61, 14), Hex("#F7DFB4"), CreamDeep, 5, 61);
        return c.ToSprite("panel_inner", 20);
    }

    /// <summary>A ribbon for window titles, with folded tails; stretches sideways.</summary>
    private static Sprite TitleRibbon()
    {
        var c = new SpriteCanvas(256, 96);
        // Tails behind the band.
        var leftTail = Polygon(new(4, 34), new(56, 34), new(56, 86), new(4, 86), new(20, 60));
        var rightTail = Polygon(new(252, 34), new(200, 34), new(200, 86), new(252, 86), new(236, 60));
        c.Fill(leftTail, RedDark);
        c.Fill(rightTail, RedDark);
        c.Stroke(leftTail, 2.5f, Outline);
        c.Stroke(rightTail, 2.5f, Outline);
        var band = RoundRect(30, 12, 226, 76, 14);
        c.Fill(Offset(band, 0, 4), Shadow);
        // Deep enough for the white title on it; a thin highlight keeps the ribbon glossy.
        c.FillVertical(band, Hex("#D13C2C"), Hex("#B02A1E"), 12, 76);
        c.Fill(RoundRect(44, 16, 212, 25, 4.5f), Shine);
        c.Stroke(band, 2.5f, Outline);
        return c.ToSprite("title_ribbon", 72, 0, 72, 0);
    }

    /// <summary>A chunky casual button: glossy face, darker lip below, dark rim.</summary>
    private static Sprite Button(string name, ColorF top, ColorF bottom, ColorF lip)
    {
        var c = new SpriteCanvas(96, 96);
        var face = RoundRect(3, 3, 93, 85, 26);
        var body = RoundRect(3, 3, 93, 93, 26);
        c.Fill(body, lip);
        c.FillVertical(face, top, bottom, 3, 85);
        c.Fill(RoundRect(14, 8, 82, 27, 9), Shine);
        c.Stroke(body, 2.5f, Outline.WithAlpha(0.85f));
        return c.ToSprite(name, 32, 32, 32, 36);
    }

    /// <summary>A round button base (settings, close, small props).</summary>
    private static Sprite RoundButton()
    {
        var c = new SpriteCanvas(96, 96);
        c.Fill(Circle(48, 52, 44), BlueDark);
        c.FillVertical(Circle(48, 46, 42), Blue, BlueDeep, 4, 88);
        c.Fill(Ellipse(48, 26, 26, 12), Shine);
        c.Stroke(Circle(48, 50, 45), 2.5f, Outline.WithAlpha(0.85f));
        return c.ToSprite("btn_round");
    }

    private static Sprite ProgressBg()
    {
        var c = new SpriteCanvas(64, 32);
        var track = RoundRect(1, 1, 63, 31, 15);
        c.Fill(track, Hex("#6B3E1C"));
        c.Fill(RoundRect(4, 5, 60, 28, 11.5f), Hex("#4A2A12"));
        return c.ToSprite("progress_bg", 16, 15, 16, 15);
    }

    private static Sprite ProgressFill()
    {
        var c = new SpriteCanvas(64, 32);
        var bar = RoundRect(1, 1, 63, 31, 15);
        c.FillVertical(bar, Green, GreenDeep, 1, 31);
        c.Fill(RoundRect(8, 5, 56, 13, 4), Shine);
        c.Stroke(bar, 2f, GreenDark);
        return c.ToSprite("progress_fill", 16, 15, 16, 15);
    }

    /// <summary>A sliding switch: green with the knob right when on, grey with the knob left when off.</summary>
    private static Sprite Toggle(string name, bool on)
    {
        var c = new SpriteCanvas(112, 56);
        var track = RoundRect(2, 2, 110, 54, 26);
        c.FillVertical(track, on ? GreenDeep : GreyDeep, on ? Green : Grey, 2, 54);
        c.Stroke(track, 2.5f, on ? GreenDark : GreyDark);
        float kx = on ? 82 : 30;
        c.Fill(Circle(kx, 30, 22), Shadow);
        c.FillVertical(Circle(kx, 28, 21), ColorF.White, Hex("#E8E8E8"), 7, 49);
        c.Stroke(Circle(kx, 28, 21), 2f, on ? GreenDark : GreyDark);
        return c.ToSprite(name);
    }

    /// <summary>A small red count bubble.</summary>
    private static Sprite Badge()
    {
        var c = new SpriteCanvas(48, 48);
        c.Fill(Circle(24, 24, 22), ColorF.White);
        c.FillVertical(Circle(24, 24, 18.5f), Red, RedDeep, 5, 43);
        c.Fill(Ellipse(24, 15, 10, 5), Shine);
        return c.ToSprite("badge");
    }

    /// <summary>A white rounded band with a soft shade, tinted by the image colour: tips, counters, captions.</summary>
    private static Sprite Pill()
    {
        var c = new SpriteCanvas(64, 48);
        var band = RoundRect(1, 1, 63, 47, 22);
        c.FillVertical(band, ColorF.White, Hex("#E4E4E4"), 1, 47);
        c.Stroke(band, 1.5f, new ColorF(0, 0, 0, 0.18f));
        return c.ToSprite("pill", 24, 22, 24, 22);
    }
}
