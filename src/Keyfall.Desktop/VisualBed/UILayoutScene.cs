/*
 * Builds a sample game screen once and then keeps it moving. The static builder creates the
 * canvas, the top bar, the panel, the fading note and the footer, and hands the parts that change
 * to a bench component on the canvas object. From its Start the bench runs two endless tween
 * loops, one for the progress fill and one for the note's alpha. Each frame it matches the canvas
 * to the window again and rewrites the readouts from the current values. Button clicks reach it
 * through listeners added during the build.
 */
using System.Globalization;
using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;
using Keyfall.UI;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// The UI toolkit laid out the way a game screen is: a top bar with a counter pinned left and a
/// button pinned right, a centred nine-sliced panel from the game's atlas with a ribbon, rich
/// text, stars, a filling progress bar and two buttons (they darken while held and count their
/// clicks), and a note that fades in and out through a canvas group. The canvas follows width or
/// height the way the game's root does, so running it at another KEYFALL_WINDOW_SIZE shows how
/// the screen adapts to a narrower or wider phone.
/// </summary>
internal static class UILayoutScene
{
    private static readonly ColorF Ink = ColorF.FromHex("#4A2F23");
    private static readonly ColorF Cream = ColorF.FromHex("#FFF4E0");

    public static void Build(World world)
    {
        // Registered before anything is built, because the images below name their sprites through
        // UIAtlas.PathOf.
        UIAtlas.Register(world.Resources);
        SceneKit.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // The bench has to sit on the canvas's own object: Match and Update fetch the Canvas with
        // GetComponent and don't check for null.
        var bench = canvas.Owner.AddComponent<UILayoutBench>();
        var root = canvas.Node;

        // Soft stripes behind everything, so the panel's rim and shadow read against something.
        for (int i = 0; i < 7; i++)
        {
            // Each stripe fills the lower half of its seventh of the height and leaves the upper
            // half bare: stripe 3 runs from 3/7 (0.429) to 3.5/7 (0.5). The zero margins make it
            // follow its anchors exactly at any canvas size.
            var stripe = UIBuild.Stretch(root, "Stripe", 0, 0, 0, 0);
            stripe.AnchorMin = new Vector2(0, i / 7f);
            stripe.AnchorMax = new Vector2(1, (i + 0.5f) / 7f);
            UIBuild.Image(stripe, ColorF.FromHex("#FFE2BD").WithAlpha(0.45f), raycast: false);
        }

        TopBar(root, bench);
        Panel(root, bench);
        Toast(root, bench);

        // Starts empty; the bench writes the window and canvas figures into it each frame.
        var footer = UIBuild.Rect(root, "Footer", UIBuild.Bottom, new Vector2(1000, 70), new Vector2(0, 60), new Vector2(0.5f, 0.5f));
        bench.Footer = UIBuild.Text(footer, "", 34, Ink);
    }

    private static void TopBar(Node root, UILayoutBench bench)
    {
        var bar = new SceneObject("TopBar", root).AddComponent<UIRect>();
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // The anchors span the full width, so x is a difference from the canvas width: 24 less, 12
        // at each side. The anchors meet vertically, so 150 is the real height, hung 12 below the
        // top edge by the top pivot.
        bar.SizeDelta = new Vector2(-24, 150);
        bar.AnchoredPosition = new Vector2(0, -12);
        UIBuild.Image(bar, ColorF.FromHex("#8A4B2A"), UIAtlas.PathOf("panel_inner"), tintSprite: true);

        // Pinned left: the coin purse.
        var coins = UIBuild.Rect(bar.Node, "Coins", new Vector2(0, 0.5f), new Vector2(300, 96), new Vector2(30, 0), new Vector2(0, 0.5f));
        // The back plate starts 30 in, so the 96-wide coin icon at 0 overlaps its left end; the
        // count starts at 110, clear of the icon.
        UIBuild.Image(UIBuild.Rect(coins.Node, "Back", new Vector2(0, 0.5f), new Vector2(290, 84), new Vector2(30, 0), new Vector2(0, 0.5f)),
            ColorF.FromHex("#5A2E1A"), UIAtlas.PathOf("progress_bg"), raycast: false, tintSprite: true);
        UIBuild.Image(UIBuild.Rect(coins.Node, "Icon", new Vector2(0, 0.5f), new Vector2(96, 96), Vector2.Zero, new Vector2(0, 0.5f)),
            ColorF.White, UIAtlas.PathOf("icon_coin"), raycast: false);
        // This text stays until the first payout, so it has to agree with the bench's starting
        // _coins of 1250 and its thousands format.
        bench.Coins = UIBuild.Text(UIBuild.Rect(coins.Node, "Count", new Vector2(0, 0.5f), new Vector2(180, 80), new Vector2(110, 0), new Vector2(0, 0.5f)),
            "1,250", 46, Cream, TextAnchor.MiddleLeft, bold: true);

        // Centred: the level.
        UIBuild.Text(UIBuild.Rect(bar.Node, "Level", UIBuild.Centre, new Vector2(320, 100)), "Level 12", 56, Cream, bold: true);

        // Pinned right: the settings button.
        var settings = UIBuild.Button(bar.Node, "Settings", new Vector2(1, 0.5f), new Vector2(116, 116), new Vector2(-88, 0), ColorF.White,
            sprite: UIAtlas.PathOf("btn_round"));
        // The icon takes no raycasts, so a press on it is left to the button underneath.
        UIBuild.Image(UIBuild.Rect(settings.Node, "Icon", UIBuild.Centre, new Vector2(80, 80)), ColorF.White, UIAtlas.PathOf("icon_settings"), raycast: false);
        bench.Count(settings, "Settings");
    }

    private static void Panel(Node root, UILayoutBench bench)
    {
        var panel = UIBuild.Rect(root, "Panel", UIBuild.Centre, new Vector2(880, 1040), new Vector2(0, 20));
        UIBuild.Image(panel, ColorF.White, UIAtlas.PathOf("panel"));
        bench.Panel = panel;

        var ribbon = UIBuild.Rect(panel.Node, "Ribbon", UIBuild.Top, new Vector2(800, 150), new Vector2(0, 10));
        UIBuild.Image(ribbon, ColorF.White, UIAtlas.PathOf("title_ribbon"), raycast: false);
        UIBuild.Text(UIBuild.Rect(ribbon.Node, "Title", UIBuild.Centre, new Vector2(600, 100), new Vector2(0, 8)), "Level complete!", 58, Cream, bold: true);

        for (int i = 0; i < 3; i++)
        {
            // The stars stand at x -180, 0 and 180. The middle one is larger and set 15 further
            // down, and the third uses the empty sprite, showing two stars out of three.
            var star = UIBuild.Rect(panel.Node, "Star" + i, UIBuild.Top, i == 1 ? new Vector2(170, 170) : new Vector2(130, 130),
                new Vector2((i - 1) * 180, i == 1 ? -190 : -175));
            UIBuild.Image(star, ColorF.White, UIAtlas.PathOf(i < 2 ? "icon_star" : "icon_star_empty"), raycast: false);
        }

        var rich = UIBuild.Text(UIBuild.Rect(panel.Node, "Rich", UIBuild.Top, new Vector2(760, 150), new Vector2(0, -360)),
            "You opened <size=58><color=#F0383C><b>24</b></color></size> locks\nwith <color=#2F6BFF><b>3</b></color> keys to spare, <i>in style</i>", 44, Ink);
        // Needed because the string carries size, colour, bold and italic tags.
        rich.RichText = true;

        UIBuild.Text(UIBuild.Rect(panel.Node, "BarLabel", UIBuild.Centre, new Vector2(700, 60), new Vector2(0, -10)),
            "Next room", 40, ColorF.FromHex("#8A5A34"), TextAnchor.MiddleLeft, bold: true);
        var bar = UIBuild.Rect(panel.Node, "Bar", UIBuild.Centre, new Vector2(700, 64), new Vector2(0, -80));
        UIBuild.Image(bar, ColorF.White, UIAtlas.PathOf("progress_bg"), raycast: false);
        // A filled image crops its sprite rather than slicing it, so the fill is a plain bright strip.
        var fill = UIBuild.Image(UIBuild.Stretch(bar.Node, "Fill", 8, 8, 8, 8), ColorF.FromHex("#3CC94B"), UIAtlas.PathOf("white"), raycast: false, tintSprite: true);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        bench.Fill = fill;
        bench.Percent = UIBuild.Text(UIBuild.Rect(bar.Node, "Percent", UIBuild.Centre, new Vector2(300, 60)), "0%", 36, ColorF.White, bold: true);

        // The two buttons are 340 wide and 380 apart, which leaves a gap of 40 between them.
        var next = UIBuild.Button(panel.Node, "Next", UIBuild.Bottom, new Vector2(340, 140), new Vector2(-190, 210), ColorF.White,
            "Next", 54, sprite: UIAtlas.PathOf("btn_green"));
        var again = UIBuild.Button(panel.Node, "Again", UIBuild.Bottom, new Vector2(340, 140), new Vector2(190, 210), ColorF.White,
            "Again", 54, sprite: UIAtlas.PathOf("btn_yellow"));
        bench.Count(next, "Next");
        // Next has two listeners, the click counter and the payout; Again only counts.
        next.onClick.AddListener(bench.AddCoins);
        bench.Count(again, "Again");
        bench.Clicks = UIBuild.Text(UIBuild.Rect(panel.Node, "Clicks", UIBuild.Bottom, new Vector2(760, 60), new Vector2(0, 95)), "", 34, ColorF.FromHex("#8A5A34"));
    }

    private static void Toast(Node root, UILayoutBench bench)
    {
        var toast = UIBuild.Rect(root, "Toast", UIBuild.Bottom, new Vector2(820, 130), new Vector2(0, 230));
        bench.Toast = toast.Owner.AddComponent<CanvasGroup>();
        // Starts invisible, since each round of RunFade begins by fading up to 1.
        bench.Toast.Alpha = 0f;
        UIBuild.Image(toast, ColorF.FromHex("#2F6BFF"), UIAtlas.PathOf("btn_blue"), raycast: false);
        UIBuild.Image(UIBuild.Rect(toast.Node, "Icon", new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(40, 4), new Vector2(0, 0.5f)),
            ColorF.White, UIAtlas.PathOf("icon_gift"), raycast: false);
        bench.ToastText = UIBuild.Text(UIBuild.Stretch(toast.Node, "Text", 150, 10, 30, 10), "", 40, ColorF.White, TextAnchor.MiddleLeft, bold: true);
    }
}

/// <summary>Keeps the canvas matched to the window, runs the fill and the fade, and counts clicks.</summary>
internal sealed class UILayoutBench : Component
{
    /// <summary>
    /// Clicks by button name. Names must differ, as two buttons sharing one would share a count.
    /// </summary>
    private readonly Dictionary<string, int> _clicks = new();
    public UIImage? Fill { get; set; }
    public UIText? Percent { get; set; }
    public UIText? Clicks { get; set; }
    public UIText? Coins { get; set; }
    public UIText? Footer { get; set; }
    public UIText? ToastText { get; set; }
    public CanvasGroup? Toast { get; set; }
    public UIRect? Panel { get; set; }

    /// <summary>
    /// The true total, which changes at once on a click while the label catches up through a tween.
    /// </summary>
    private int _coins = 1250;

    /// <summary>Next pays 50 coins, counted up in the top bar.</summary>
    public void AddCoins()
    {
        // The old total is kept as the tween's start: the first click sets _coins to 1300 and
        // counts the label from 1,250 to 1,300 over 0.6 s. Values are rounded on the way so no
        // fractions show, and the invariant culture keeps the comma on every system.
        int from = _coins;
        _coins += 50;
        Tween.Number(from, _coins, 0.6f, v => { if (Coins is not null) Coins.Text = Math.Round(v).ToString("#,0", CultureInfo.InvariantCulture); }).SetTarget(this);
    }

    /// <summary>
    /// Entering the name with 0 makes the button appear in the clicks line before it is first
    /// pressed.
    /// </summary>
    public void Count(UIButton button, string name)
    {
        _clicks[name] = 0;
        button.onClick.AddListener(() =>
        {
            _clicks[name]++;
            // A click can arrive while the last shake is still running. Stopping it and restoring
            // full scale first keeps the new shake from starting at a distorted size.
            button.Node.KillTweens();
            button.Node.LocalScale = Vector3.One;
            button.Node.ShakeScale(0.3f, 0.15f, 10);
        });
    }

    /// <summary>
    /// Fill and Toast must be set before this runs: RunFill and RunFade return on null, and nothing
    /// else would start their loops later.
    /// </summary>
    protected override void Start()
    {
        Match();
        RunFill();
        RunFade();
    }

    /// <summary>The way the game's root matches: width on tall phones, height from 9:16 on towards tablets.</summary>
    private void Match()
    {
        var canvas = GetComponent<Canvas>()!;
        float aspect = World.ScreenWidth / (float)Math.Max(1, World.ScreenHeight);
        // 0 follows the width and 1 the height, with a ramp from aspect 0.56 to 0.76. A 9:19.5
        // window (0.46) clamps to 0, 9:16 (0.5625) gives about 0.01 and 3:4 (0.75) gives 0.95.
        canvas.MatchWidthOrHeight = Math.Clamp((aspect - 0.56f) * 5f, 0f, 1f);
    }

    /// <summary>
    /// Empties the bar, waits 0.2 s, fills it in 2.4 s, holds 0.6 s and then calls itself again, a
    /// cycle of 3.2 s. The repeat comes from a tween callback, so the calls don't nest.
    /// </summary>
    private void RunFill()
    {
        if (Fill is null) return;
        Fill.FillAmount = 0f;
        Fill.FillTo(1f, 2.4f).SetEase(Ease.InOutSine).SetDelay(0.2f).OnComplete(() =>
            Tween.NewSequence().AppendInterval(0.6f).AppendCallback(RunFill));
    }

    /// <summary>
    /// One round is 1.4 s up, 1 s held, 1 s down and 0.4 s hidden, 3.8 s in all; the closing
    /// callback starts the next. It ends at alpha 0, where the next round begins.
    /// </summary>
    private void RunFade()
    {
        if (Toast is null) return;
        Tween.NewSequence()
            .Append(Toast.FadeTo(1f, 1.4f).SetEase(Ease.Linear))
            .AppendInterval(1.0f)
            .Append(Toast.FadeTo(0f, 1.0f).SetEase(Ease.Linear))
            .AppendInterval(0.4f)
            .AppendCallback(RunFade);
    }

    protected override void Update()
    {
        // Repeated each frame so that resizing the window takes effect while the scene runs.
        Match();
        var canvas = GetComponent<Canvas>()!;
        // Read back from the image, so the number follows the eased fill and not the elapsed time.
        if (Percent is not null && Fill is not null) Percent.Text = $"{Fill.FillAmount * 100f:0}%";
        if (Clicks is not null)
            Clicks.Text = "clicks: " + string.Join("   ", _clicks.Select(kv => $"{kv.Key} {kv.Value}"));
        if (ToastText is not null && Toast is not null) ToastText.Text = $"Fading note, group alpha {Toast.Alpha:0.00}";
        if (Footer is not null)
        {
            int w = World.ScreenWidth, h = World.ScreenHeight;
            Footer.Text = $"ui-layout  {w}×{h} ({Ratio(w, h)})  match {canvas.MatchWidthOrHeight:0.00}  canvas {canvas.Size.X:0}×{canvas.Size.Y:0}";
        }
    }

    /// <summary>
    /// Names read width:height but the values are height over width, as Ratio computes them. They
    /// lie at least 0.16 apart, far more than the 0.02 tolerance, so no two can match and their
    /// order doesn't matter.
    /// </summary>
    private static readonly (string Name, float Value)[] Shapes =
        { ("9:16", 16f / 9f), ("3:4", 4f / 3f), ("9:19.5", 19.5f / 9f), ("9:18", 2f), ("2:3", 1.5f) };

    private static string Ratio(int w, int h)
    {
        // For 1080×2340 this is 2.167, which is named 9:19.5; 1000×1700 gives 1.7, matches nothing
        // and is printed as a plain 1:1.70. A width of 0 counts as 1 to avoid dividing by zero.
        float r = h / (float)Math.Max(1, w);
        foreach (var (name, value) in Shapes)
            if (MathF.Abs(r - value) < 0.02f) return name;
        return $"1:{r:0.00}";
    }
}
