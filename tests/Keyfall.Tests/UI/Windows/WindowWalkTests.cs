using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.UI;
using Xunit.Abstractions;

namespace Keyfall.Tests.UI;

/// <summary>
/// Opens every window the game has, once each, in every offered language, and reads every label it shows the way a player
/// sees it: the text laid out by the label's own layout must fit its rectangle, be at least 24 px
/// tall on a 960 px tall screen, and, where it sits on a panel or button picture, stand out from
/// that picture by at least 4.5:1 (the usual contrast ratio of relative luminances).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class WindowWalkTests
{
    /// <summary>Smallest legible letter, in pixels of a screen 960 px tall.</summary>
    public const float MinLegiblePx = 24f;
    public const float MinContrast = 4.5f;

    private readonly ITestOutputHelper _out;
    public WindowWalkTests(ITestOutputHelper output) => _out = output;

    /// <summary>Every window class that has a template in the game's store.</summary>
    public static TheoryData<string> Windows() => new(WindowNames());

    private static IEnumerable<string> WindowNames() =>
        typeof(BaseWindow).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(BaseWindow)) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .Select(t => t.Name).OrderBy(n => n, StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_label_fits_reads_large_enough_and_stands_out_from_its_panel(string window)
    {
        using var boot = ScreenKit.Boot();
        Assert.True(boot.World.Resources.Contains("ui/Win_" + window), window + " has no template");
        var win = WindowMgr.Instance.GetWindow(window);
        Assert.NotNull(win);
        // The tip has no text of its own: it shows what it is asked to, as the field asks it.
        if (win is QvMsgTipWindow tip) tip.ShowNoAdTip();
        else WindowMgr.Instance.OpenWindow(window);
        boot.Host.Advance(0.8f);

        // Every offered language in turn, switched live as the language list does: the open
        // window re-texts itself and each label is measured again in its new words.
        var wrong = new List<string>();
        foreach (var (lang, name) in LanguageTable.Offered)
        {
            SettingsMgr.Instance.CurLang = lang;
            boot.Host.Step(2);
            var labels = Legibility.Measure(win!.Node, boot.World.ScreenHeight);
            Assert.NotEmpty(labels);
            foreach (var l in labels) _out.WriteLine(name + ": " + l);
            wrong.AddRange(labels.Where(l => !l.Fits || l.Px < MinLegiblePx - 0.01f || l.Contrast is < MinContrast).Select(l => name + ": " + l));
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        ScreenKit.NoErrors();
    }

    /// <summary>The banner strip at the foot of the level is not a window, and is read all game long.</summary>
    [Fact]
    public void The_banner_caption_reads_in_every_language()
    {
        using var boot = ScreenKit.Boot();
        boot.Host.Advance(Keyfall.Platform.AdManager.BannerLoadSeconds + 0.1f);
        Assert.True(AdBanner.IsShown);
        var banner = boot.World.FindComponent<AdBanner>()!;
        var wrong = new List<string>();
        foreach (var (lang, name) in LanguageTable.Offered)
        {
            SettingsMgr.Instance.CurLang = lang;
            boot.Host.Step(2);
            var labels = Legibility.Measure(banner.Node, boot.World.ScreenHeight);
            Assert.Single(labels);
            _out.WriteLine(name + ": " + labels[0]);
            wrong.AddRange(labels.Where(l => !l.Fits || l.Px < MinLegiblePx - 0.01f || l.Contrast is < MinContrast).Select(l => name + ": " + l));
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// A confirming or choosing button answers with "btn", a closing one with "close"; the only
    /// silent ones are props still locked at this level (their lock cover is shown).
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_button_is_heard_when_pressed(string window)
    {
        List<string> paths, locked;
        using (var first = ScreenKit.Boot())
        {
            var shown = Open(first, window);
            var buttons = shown.Owner.GetComponentsInChildren<UIButton>()
                .Where(b => b.Owner.ActiveInHierarchy && b.Interactable && b.Owner.Name != "WindowClose").ToList();
            paths = buttons.Select(b => Legibility.PathOf(b.Node, shown.Node)).ToList();
            locked = buttons.Where(b => b.Node.Find("active") is { Owner.ActiveInHierarchy: true })
                .Select(b => Legibility.PathOf(b.Node, shown.Node)).ToList();
        }
        var silent = new List<string>();
        foreach (var path in paths)
        {
            // Each press on a fresh game: a press may close the window or open another over it.
            using var boot = ScreenKit.Boot();
            var win = Open(boot, window);
            int before = ScreenKit.Sounds(boot.Host, "btn") + ScreenKit.Sounds(boot.Host, "close");
            ScreenKit.Press(boot.Host, win, path);
            boot.Host.Step(2);
            if (ScreenKit.Sounds(boot.Host, "btn") + ScreenKit.Sounds(boot.Host, "close") == before) silent.Add(path);
        }
        _out.WriteLine(window + ": pressed " + string.Join(", ", paths));
        Assert.True(silent.SequenceEqual(locked), window + " buttons with no sound: " + string.Join(", ", silent) + "; locked: " + string.Join(", ", locked));
    }

    private static BaseWindow Open(GameBoot boot, string window)
    {
        var win = WindowMgr.Instance.GetWindow(window)!;
        if (win is QvMsgTipWindow tip) tip.ShowNoAdTip();
        else WindowMgr.Instance.OpenWindow(window);
        boot.Host.Advance(0.8f);
        return win;
    }

    /// <summary>The measure itself: white on the old bright green fails, dark brown on cream passes.</summary>
    [Theory]
    [InlineData("#FFFFFF", "#86DE5A", 1.0, 2.0)]
    [InlineData("#FFFFFF", "#000000", 20.9, 21.0)]
    [InlineData("#4A2F23", "#FFF6E0", 11.0, 14.0)]
    public void Contrast_ratio_matches_known_pairs(string text, string back, double lo, double hi)
    {
        double r = Legibility.Contrast(ColorF.FromHex(text), ColorF.FromHex(back));
        Assert.InRange(r, lo, hi);
    }
}

/// <summary>What one shown label measures: its letter size in pixels at 960 px height, whether it fits, its contrast.</summary>
internal readonly record struct LabelReading(string Path, string Text, float Px, bool Fits, string Size, string? Behind, double? Contrast)
{
    public override string ToString() =>
        $"{Path} \"{Text.Replace("\n", "\\n", StringComparison.Ordinal)}\": {Px:0.0} px, {(Fits ? "fits" : "OVERFLOWS " + Size)}, " +
        (Contrast is { } c ? $"{c:0.00}:1 on {Behind}" : "no panel behind");
}

internal static class Legibility
{
    /// <summary>A picture this opaque is read as it is; a fainter one lets what is behind it through.</summary>
    private const float OpaqueEnough = 0.9f;
    /// <summary>Fainter still, a picture is a shade or a shine and the text is read against what lies below it.</summary>
    private const float Glaze = 0.5f;

    private static ColorF Over(ColorF top, float alpha, ColorF below) => new(
        (float)Gamma(Linear(top.R) * alpha + Linear(below.R) * (1 - alpha)),
        (float)Gamma(Linear(top.G) * alpha + Linear(below.G) * (1 - alpha)),
        (float)Gamma(Linear(top.B) * alpha + Linear(below.B) * (1 - alpha)));

    public static List<LabelReading> Measure(Node root, float screenHeight)
    {
        // Graphics draw in hierarchy order, a parent before its children: the picture a label is
        // read against is the last opaque image drawn before it that covers the label's centre.
        var order = new List<UIGraphic>();
        Walk(root, order);
        var result = new List<LabelReading>();
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is not UIText text || string.IsNullOrWhiteSpace(text.Text) || text.Color.A < 0.05f) continue;
            var rect = text.RectTransform;
            var layout = text.GetLayout();
            float ppu = PixelsPerUnit(text);
            float px = layout.FontSize * ppu * 960f / screenHeight;
            var local = rect.Rect;
            bool fits = layout.Width <= local.Width + 0.5f && layout.Height <= local.Height + 0.5f;
            var centre = rect.ScreenRect.Center;
            // A picture clear where the label sits (an icon's transparent corner) lets the one below show.
            UIImage? behind = null;
            double? contrast = null;
            for (int j = i - 1; j >= 0 && behind is null; j--)
                if (order[j] is UIImage img && img.Color.A >= Glaze && img.RectTransform.ScreenRect.Contains(centre)
                    && Backdrop(img, rect.ScreenRect) is { } back)
                {
                    behind = img;
                    // A see-through band over the room: the room may be anything, so the worse of
                    // the band over white and over black counts.
                    float a = img.Color.A;
                    contrast = a >= OpaqueEnough ? Contrast(text.Color, back)
                        : Math.Min(Contrast(text.Color, Over(back, a, ColorF.White)), Contrast(text.Color, Over(back, a, ColorF.Black)));
                }
            result.Add(new LabelReading(PathOf(text.Node, root), text.Text, px, fits,
                $"{layout.Width:0}x{layout.Height:0} in {local.Width:0}x{local.Height:0}",
                behind is null ? null : (behind.Sprite?.Name ?? "plain " + PathOf(behind.Node, root)), contrast));
        }
        return result;
    }

    // Screen pixels per label unit: the label's screen height over its local height.
    private static float PixelsPerUnit(UIText text)
    {
        var local = text.RectTransform.Rect;
        var screen = text.RectTransform.ScreenRect;
        return local.Height > 0 ? screen.Height / local.Height : 1f;
    }

    private static void Walk(Node node, List<UIGraphic> order)
    {
        if (!node.Owner.ActiveSelf) return;
        var img = node.Owner.GetComponent<UIImage>();
        if (img is { Enabled: true }) order.Add(img);
        var txt = node.Owner.GetComponent<UIText>();
        if (txt is { Enabled: true }) order.Add(txt);
        foreach (var child in node.Children) Walk(child, order);
    }

    public static string PathOf(Node node, Node root)
    {
        var parts = new List<string>();
        for (var n = node; n is not null && n != root; n = n.Parent) parts.Add(n.Owner.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// The colour of the picture under the label, averaged in linear light: for a sliced picture
    /// its stretched middle (what sits behind a centred caption), for a plain one the pixels
    /// under the label's rectangle; the image's tint applied.
    /// </summary>
    public static ColorF? Backdrop(UIImage img, RectF labelScreen)
    {
        var s = img.Sprite;
        if (s is null) return img.Color;
        int x0, x1, y0, y1;
        if (img.Type == ImageType.Sliced)
        {
            x0 = (int)s.BorderLeft; x1 = s.Width - (int)s.BorderRight;
            y0 = (int)s.BorderTop; y1 = s.Height - (int)s.BorderBottom;
            if (x1 <= x0) { x0 = 0; x1 = s.Width; }
            if (y1 <= y0) { y0 = 0; y1 = s.Height; }
        }
        else
        {
            var r = img.RectTransform.ScreenRect;
            float u0 = Math.Clamp((labelScreen.X - r.X) / r.Width, 0, 1), u1 = Math.Clamp((labelScreen.Right - r.X) / r.Width, 0, 1);
            float v0 = Math.Clamp((labelScreen.Y - r.Y) / r.Height, 0, 1), v1 = Math.Clamp((labelScreen.Bottom - r.Y) / r.Height, 0, 1);
            x0 = (int)(u0 * s.Width); x1 = Math.Max(x0 + 1, (int)MathF.Ceiling(u1 * s.Width));
            y0 = (int)(v0 * s.Height); y1 = Math.Max(y0 + 1, (int)MathF.Ceiling(v1 * s.Height));
        }
        double r0 = 0, g0 = 0, b0 = 0; int n = 0;
        for (int y = y0; y < Math.Min(y1, s.Height); y++)
            for (int x = x0; x < Math.Min(x1, s.Width); x++)
            {
                int k = (y * s.Width + x) * 4;
                if (s.Pixels[k + 3] < 128) continue;
                r0 += Linear(s.Pixels[k] / 255.0); g0 += Linear(s.Pixels[k + 1] / 255.0); b0 += Linear(s.Pixels[k + 2] / 255.0);
                n++;
            }
        if (n == 0) return null;
        return new ColorF((float)(Gamma(r0 / n) * img.Color.R), (float)(Gamma(g0 / n) * img.Color.G), (float)(Gamma(b0 / n) * img.Color.B));
    }

    public static double Contrast(ColorF a, ColorF b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance(ColorF c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    private static double Gamma(double v) => v <= 0.0031308 ? v * 12.92 : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055;
}
