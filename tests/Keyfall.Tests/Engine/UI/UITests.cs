/*
 * Checks the UI's scaling, layout, presses, draw list and text on a headless host. A test makes
 * the host, builds a canvas and elements with the helpers below, and then either reads rectangles
 * and layouts directly or steps the host and looks at the commands in the backend's last frame.
 * Pointer changes are set on the backend and take effect only in the next step. Positions within a
 * canvas are in canvas units with y upwards, while screen rectangles and the pointer are in pixels
 * with y downwards.
 */
using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;

namespace Keyfall.Tests.Engine.UI;

[Collection(GameCollection.Name)]
public sealed class UITests
{
    /// <summary>
    /// A match of 0 scales the canvas by the screen's width and 1 by its height. A canvas with a
    /// higher sort order lies over those with a lower one, for drawing and for presses.
    /// </summary>
    private static Canvas MakeCanvas(string name = "Canvas", int sort = 0, float match = 0f)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.SortOrder = sort;
        c.MatchWidthOrHeight = match;
        return c;
    }

    /// <summary>
    /// Anchors the element to a single point of its parent, given as a fraction from the lower
    /// left. The offset and the size are in canvas units.
    /// </summary>
    private static UIRect Element(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, Vector2? pivot = null)
    {
        var go = new SceneObject(name, parent);
        return go.AddComponent<UIRect>().Place(anchor, size, pos, pivot);
    }

    /// <summary>
    /// Anchored to the middle, so the position counts from the parent's centre. The button shares
    /// its object with an image because a raycast finds images, and through them the button that is
    /// pressed.
    /// </summary>
    private static (UIImage image, UIButton button) Button(Node parent, string name, Vector2 pos, Vector2 size)
    {
        var r = Element(parent, name, new Vector2(0.5f, 0.5f), size, pos);
        var img = r.Owner.AddComponent<UIImage>();
        var b = r.Owner.AddComponent<UIButton>();
        return (img, b);
    }

    /// <summary>
    /// In screen pixels, the same space as the pointer, so it can be passed straight to a press.
    /// </summary>
    private static Vector2 Centre(UIRect r) => r.ScreenRect.Center;

    /// <summary>
    /// Leaves the pointer down after its one frame, so a test can change something while the button
    /// is held.
    /// </summary>
    private static void Press(HeadlessHost host, Vector2 at)
    {
        host.Backend.PointerPosition = at;
        host.Backend.PointerDown = true;
        host.Step();
    }

    /// <summary>
    /// Moves and lifts the pointer in the same frame, which lets a press end somewhere else than it
    /// began.
    /// </summary>
    private static void Release(HeadlessHost host, Vector2 at)
    {
        host.Backend.PointerPosition = at;
        host.Backend.PointerDown = false;
        host.Step();
    }

    // ---- scaling and layout ----

    [Theory]
    // 9:16 at the reference size, half size, and a wider 3:4 screen following width, height or a blend.
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0.3f, 0.5f)]
    [InlineData(1440, 1920, 0f, 1.3333333f)]
    [InlineData(1440, 1920, 1f, 1f)]
    [InlineData(1440, 1920, 0.5f, 1.1547005f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    public void Canvas_scale_blends_width_and_height_in_log_space(int w, int h, float match, float expected)
    {
        // The scale is (w/1080)^(1-match) × (h/1920)^match. For 1440 × 1920 at 0.5 that is √1.3333
        // × 1 = 1.1547, and for 1920 × 1080 it is √(1.7778 × 0.5625) = 1, where a plain average
        // would give 1.17.
        using var host = new HeadlessHost(width: w, height: h);
        var canvas = MakeCanvas(match: match);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas size is the screen in canvas units: 1440 / 1.3333 gives back the reference
        // width of 1080.
        Assert.Equal(w / expected, canvas.Size.X, 2);
        Assert.Equal(h / expected, canvas.Size.Y, 2);
    }

    [Fact]
    public void Anchors_pivot_and_node_placement_decide_the_screen_rectangle()
    {
        using var host = new HeadlessHost(width: 540, height: 960); // half the reference: 0.5 px per unit
        var canvas = MakeCanvas();

        // Top-right corner, pivot in that corner, 20 in and 30 down.
        var corner = Element(canvas.Node, "corner", Vector2.One, new Vector2(200, 100), new Vector2(-20, -30), Vector2.One);
        // The right edge is 540 - 20 × 0.5 = 530 and the top 30 × 0.5 = 15. With the pivot in that
        // corner the 100 × 50 pixels reach left and down from there, so x is 430.
        Assert.Equal(new RectF(430, 15, 100, 50), corner.ScreenRect);

        // Stretched with margins left 100, bottom 200, right 300, top 400.
        var panel = new SceneObject("panel", canvas.Node).AddComponent<UIRect>().Stretch(100, 200, 300, 400);
        // Left is 100 × 0.5 and top 400 × 0.5. What is left of the 1080 × 1920 units after the
        // margins is 680 × 1320, or 340 × 660 pixels.
        Assert.Equal(new RectF(50, 200, 340, 660), panel.ScreenRect);
        Assert.Equal(680f, panel.Size.X, 3);

        // A child anchored at the panel's lower-left with its pivot there too; the panel's node
        // scale (what a window's open animation tweens) scales it about the panel's pivot.
        var child = Element(panel.Node, "child", Vector2.Zero, new Vector2(100, 100), new Vector2(10, 10), Vector2.Zero);
        // The panel's lower left is at (50, 860) on screen. Ten units in and up are 5 pixels, so
        // the child spans x from 55 and y from 855 up to 805.
        Assert.Equal(new RectF(55, 805, 50, 50), child.ScreenRect);
        panel.Node.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Panel centre on screen: (220, 530); its lower-left in its own units is (-340, -660) → scaled by 0.5.
        var r = child.ScreenRect;
        // The 0.25 is the panel's scale of 0.5 times the canvas's 0.5 pixels per unit, which puts
        // x at 220 - 82.5 = 137.5.
        Assert.Equal(220 + (-340 + 10) * 0.25f, r.X, 3);
        Assert.Equal(25f, r.Width, 3);

        // Moving the node moves the element: the anchored position is the local position.
        corner.Node.LocalPosition = new Vector3(-120, -30, 0);
        Assert.Equal(new Vector2(-120, -30), corner.AnchoredPosition);
        // The right edge is now 120 units in, at 540 - 60 = 480, less the width of 100.
        Assert.Equal(380f, corner.ScreenRect.X, 3);
    }

    // ---- input ----

    private sealed class SceneTapProbe : IWorldSystem
    {
        /// <summary>
        /// Gets one entry for each frame in which a press begins, telling whether the UI had
        /// already taken that press when the scene looked.
        /// </summary>
        public readonly List<bool> SeenOnPress = new();
        public void PreUpdate()
        {
            // PreUpdate stands in for scene code that looks at input early in the frame. The flag
            // is right here only if the UI has handled the pointer before this system runs.
            var input = World.Current!.Input;
            if (input.PressedThisFrame) SeenOnPress.Add(input.PressTakenByUi);
        }
    }

    [Fact]
    public void A_press_on_a_button_is_taken_by_the_ui_before_the_scene_sees_it()
    {
        using var host = new HeadlessHost();
        // The scene's tap handling exists first, as it would when the field is built before the HUD.
        var probe = host.World.GetSystem<SceneTapProbe>();
        var canvas = MakeCanvas();
        // 600 units below the centre, well away from the empty point at (100, 100) tapped later.
        var (_, button) = Button(canvas.Node, "btn", new Vector2(0, -600), new Vector2(200, 120));
        var ui = host.World.GetSystem<UISystem>();
        var btnCentre = Centre(button.RectTransformOf());

        // Each tap adds one entry to the probe, so the list at the end shows both answers as seen
        // during the press and not only afterwards.
        host.Tap(btnCentre);
        Assert.True(host.World.Input.PressTakenByUi);
        host.Tap(new Vector2(100, 100)); // empty screen
        Assert.False(host.World.Input.PressTakenByUi);
        Assert.Equal(new[] { true, false }, probe.SeenOnPress);

        // Hovering without a press is enough for the pointer to count as over the UI.
        host.Backend.PointerPosition = btnCentre;
        host.Step();
        Assert.True(ui.IsPointerOverUI());
        Assert.False(ui.IsPointerOverUI(new Vector2(100, 100)));
    }

    /// <summary>
    /// The ways in which a press and its release can go. Only SameButton is a click; each of the
    /// others breaks one condition for it.
    /// </summary>
    public enum ClickCase { SameButton, ReleasedOnOther, PressedOutside, NotInteractable, GroupNotInteractable, HiddenBeforeRelease }

    [Theory]
    [InlineData(ClickCase.SameButton, 1, 0)]
    [InlineData(ClickCase.ReleasedOnOther, 0, 0)]
    [InlineData(ClickCase.PressedOutside, 0, 0)]
    [InlineData(ClickCase.NotInteractable, 0, 0)]
    [InlineData(ClickCase.GroupNotInteractable, 0, 0)]
    [InlineData(ClickCase.HiddenBeforeRelease, 0, 0)]
    public void A_click_needs_press_and_release_on_the_same_interactable_button(ClickCase c, int clicksA, int clicksB)
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        // Holds button a but not b, so switching the group off must reach a through its parent.
        var group = new SceneObject("group", canvas.Node).AddComponent<CanvasGroup>();
        var (_, a) = Button(group.Node, "a", new Vector2(-300, 0), new Vector2(200, 200));
        var (_, b) = Button(canvas.Node, "b", new Vector2(300, 0), new Vector2(200, 200));
        int na = 0, nb = 0;
        // Both buttons count, so a release over b that clicked b, although the press began on a,
        // would be noticed too.
        a.onClick.AddListener(() => na++);
        b.onClick.AddListener(() => nb++);
        var pa = Centre(a.RectTransformOf());
        var pb = Centre(b.RectTransformOf());

        switch (c)
        {
            case ClickCase.SameButton: Press(host, pa); Assert.True(a.IsPressed); Release(host, pa); break;
            case ClickCase.ReleasedOnOther: Press(host, pa); Release(host, pb); break;
            // This point is far below both buttons, which span y from 860 to 1060, so nothing is
            // pressed there and the release over a has no press to match.
            case ClickCase.PressedOutside: Press(host, new Vector2(540, 1800)); Release(host, pa); break;
            case ClickCase.NotInteractable: a.Interactable = false; Press(host, pa); Release(host, pa); break;
            case ClickCase.GroupNotInteractable: group.Interactable = false; Press(host, pa); Release(host, pa); break;
            // The button disappears while it is held, so it must drop its pressed state without a
            // normal release.
            case ClickCase.HiddenBeforeRelease: Press(host, pa); a.Owner.SetActive(false); Release(host, pa); break;
        }
        Assert.Equal(clicksA, na);
        Assert.Equal(clicksB, nb);
        // Holds in every case: no button may stay pressed once the pointer is up or the button is
        // hidden.
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void The_topmost_graphic_takes_the_press_and_groups_can_let_presses_through()
    {
        using var host = new HeadlessHost();
        var low = MakeCanvas("low", sort: 0);
        var high = MakeCanvas("high", sort: 1);
        var (_, under) = Button(low.Node, "under", Vector2.Zero, new Vector2(400, 400));
        // A later sibling on the same canvas covers the button.
        var coverGroup = new SceneObject("cover", high.Node).AddComponent<CanvasGroup>();
        // The cover belongs to the canvas with the higher sort order and has the size and place of
        // the button below, so it is hit first.
        var cover = Element(coverGroup.Node, "img", new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero).Owner.AddComponent<UIImage>();
        cover.Alpha = 0f; // invisible, but still in the way
        int clicks = 0;
        under.onClick.AddListener(() => clicks++);
        var p = Centre(under.RectTransformOf());
        var ui = host.World.GetSystem<UISystem>();

        // The raycast returns the cover despite its alpha of 0: transparency does not let a press
        // through, only BlocksRaycasts does.
        Assert.Same(cover, ui.Raycast(p));
        host.Tap(p);
        Assert.Equal(0, clicks);

        // With the group no longer blocking, the same tap reaches the button on the lower canvas.
        coverGroup.BlocksRaycasts = false;
        host.Tap(p);
        Assert.Equal(1, clicks);

        // A clipping parent: the part of a child outside it neither draws nor takes presses.
        coverGroup.BlocksRaycasts = true;
        // The group blocks again but is hidden, so the checks that follow do not depend on it.
        coverGroup.Owner.SetActive(false);
        var clipRect = Element(low.Node, "clip", new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(400, 0));
        clipRect.Owner.AddComponent<UIRectMask>();
        // At 300 wide inside a 100 wide mask, this image sticks out by 100 on either side.
        var inner = Element(clipRect.Node, "inner", new Vector2(0.5f, 0.5f), new Vector2(300, 100), Vector2.Zero).Owner.AddComponent<UIImage>();
        var sr = clipRect.ScreenRect;
        Assert.Same(inner, ui.Raycast(sr.Center));
        // 50 pixels to the right of the mask is still inside the image's own rectangle, so only
        // the clipping can make this null.
        Assert.Null(ui.Raycast(new Vector2(sr.Right + 50, sr.Center.Y)));
        host.Step();
        // The draw keeps the image's full width and carries the mask's rectangle as its clip, so
        // cutting is left to the renderer. The width of 300 singles it out among the draws.
        var drawn = host.Backend.LastFrame.UI.Single(d => d.Rect.Width == 300);
        Assert.Equal(sr, drawn.Clip);
    }

    [Fact]
    public void A_world_canvas_follows_its_place_in_the_scene_for_drawing_and_presses()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam") { Tag = Camera.MainTag }.AddComponent<Camera>(); // at the origin, looking along +z
        var go = new SceneObject("slotUi");
        go.Node.Position = new Vector3(0, 0, 10);
        // 100 canvas units at a scale of 0.01 make the canvas one scene unit wide.
        go.Node.LocalScale = new Vector3(0.01f);
        var canvas = go.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldSize = new Vector2(100, 100); // one scene unit across
        var btn = new SceneObject("btnUnlock", go.Node);
        // Stretched without margins, the button fills the canvas, so its size on screen is that of
        // the canvas.
        btn.AddComponent<UIRect>().Stretch();
        btn.AddComponent<UIImage>();
        var button = btn.AddComponent<UIButton>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Half the screen height spans tan(30°) × 10 scene units at that distance.
        float px = 960f / (MathF.Tan(MathF.PI / 6f) * 10f);
        var r = button.RectTransformOf().ScreenRect;
        Assert.Equal(px, r.Width, 1);
        Assert.Equal(540f, r.Center.X, 1);
        Assert.Equal(960f, r.Center.Y, 1);

        host.Tap(new Vector2(540, 960));
        // A full width to the right of the centre, so half a width past the button's edge: this
        // tap must miss.
        host.Tap(new Vector2(540 + px, 960));
        Assert.Equal(1, clicks);

        cam.Node.Position = new Vector3(0, 0, 20); // the canvas is now behind the camera
        // A canvas behind the camera is neither drawn nor pressed, though its centre would still
        // project to the middle of the screen.
        host.Step();
        Assert.Empty(host.Backend.LastFrame.UI);
        host.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);
    }

    // ---- drawing ----

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_draw_order_follows_canvases_then_siblings()
    {
        using var host = new HeadlessHost();
        var top = MakeCanvas("top", sort: 5);
        var bottom = MakeCanvas("bottom", sort: 1);
        var outer = new SceneObject("outer", top.Node).AddComponent<CanvasGroup>();
        var inner = new SceneObject("inner", outer.Node).AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        var faded = new SceneObject("faded", inner.Node).AddComponent<UIImage>();
        faded.Color = new ColorF(1f, 0.5f, 0.25f, 0.8f);
        var first = new SceneObject("first", bottom.Node).AddComponent<UIImage>();
        var second = new SceneObject("second", bottom.Node).AddComponent<UIImage>();
        first.Color = ColorF.Black;
        second.Color = new ColorF(0, 0, 1);

        host.Step();
        var ui = host.Backend.LastFrame.UI;
        // The canvas with sort 1 comes first with its two images in sibling order, then the one
        // with sort 5, although that one was made first.
        Assert.Equal(3, ui.Count);
        Assert.Equal(ColorF.Black, ui[0].Color);
        Assert.Equal(new ColorF(0, 0, 1), ui[1].Color);
        // 0.8 × 0.5 × 0.5 = 0.2: the image's own alpha times both groups. The colour channels stay
        // as they were set.
        Assert.Equal(0.2f, ui[2].Color.A, 4);
        Assert.Equal(0.25f, ui[2].Color.B, 4);
        Assert.Equal(UIDrawKind.Rect, ui[2].Kind); // no sprite: a plain rectangle

        // Moving a node among its siblings changes the draw order, and an image faded to nothing
        // by its group gives no draw at all.
        second.Node.SetAsFirstSibling();
        outer.Alpha = 0f;
        host.Step();
        ui = host.Backend.LastFrame.UI;
        Assert.Equal(2, ui.Count);
        Assert.Equal(new ColorF(0, 0, 1), ui[0].Color);
    }

    [Fact]
    public void A_filled_bar_that_keeps_its_borders_is_drawn_sliced_over_the_filled_part()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var rect = Element(canvas.Node, "bar", new Vector2(0.5f, 0.5f), new Vector2(400, 40), Vector2.Zero);
        var img = rect.Owner.AddComponent<UIImage>();
        var rounded = new Sprite("rounded", 32, 32, new byte[32 * 32 * 4]) { BorderLeft = 12, BorderTop = 12, BorderRight = 12, BorderBottom = 12 };
        img.Sprite = rounded;
        img.Type = ImageType.Filled;
        // Makes the fill shorten the rectangle and slice the whole sprite into it, so the bar
        // keeps its rounded ends where a crop would cut one off.
        img.FillKeepsBorders = true;
        img.FillAmount = 0.3f;
        var full = rect.ScreenRect;

        host.Step();
        var d = host.Backend.LastFrame.UI.Single();
        // Full width 400 at 0.3 leaves 120, measured from the left edge.
        Assert.Equal(full with { Width = full.Width * 0.3f }, d.Rect);
        Assert.Equal(RectF.Unit, d.Uv); // the whole sprite, rounded ends and all
        Assert.True(d.Sliced);

        // Without borders there is nothing to keep: the plain crop applies.
        img.Sprite = UISprites.White;
        host.Step();
        d = host.Backend.LastFrame.UI.Single();
        Assert.False(d.Sliced);
        // Here the texture is cut along with the rectangle, so the visible part of the sprite is
        // not squeezed.
        Assert.Equal(new RectF(0, 0, 0.3f, 1), d.Uv);
    }

    [Fact]
    public void Fill_amount_crops_the_image_from_its_origin_and_its_tween_stays_in_range()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var rect = Element(canvas.Node, "bar", new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero);
        var img = rect.Owner.AddComponent<UIImage>();
        img.Sprite = UISprites.White;
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        var full = rect.ScreenRect;

        host.Step();
        var d = host.Backend.LastFrame.UI.Single();
        // A quarter of the 400 wide bar, from the left, with the same quarter of the texture.
        Assert.Equal(full with { Width = 100 }, d.Rect);
        Assert.Equal(new RectF(0, 0, 0.25f, 1), d.Uv);

        // The meaning of the origin depends on the fill method: for a vertical fill, 1 is the top
        // and 0 the bottom.
        img.FillOrigin = 1;
        img.FillMethod = FillMethod.Vertical; // from the top
        host.Step();
        d = host.Backend.LastFrame.UI.Single();
        Assert.Equal(full with { Height = 50 }, d.Rect);
        Assert.Equal(new RectF(0, 0, 1, 0.25f), d.Uv);

        img.FillOrigin = 0; // from the bottom
        host.Step();
        d = host.Backend.LastFrame.UI.Single();
        // A quarter of 200 is 50, kept at the lower edge. Texture coordinates run downwards like
        // the screen, so the bottom quarter starts at 0.75.
        Assert.Equal(full.Bottom - 50, d.Rect.Y, 3);
        Assert.Equal(0.75f, d.Uv.Y, 4);

        img.FillAmount = 0.9f;
        // The ease first goes backwards, to about -0.088 half way, which lifts the fill from 0.9
        // to about 0.96. The range is checked after every frame because the end value alone would
        // not show an overshoot.
        var tw = img.FillTo(0.2f, 0.5f).SetEase(Ease.InBack); // overshoots above the start
        float max = 0f;
        for (int i = 0; i < 40; i++) { host.Step(); max = MathF.Max(max, img.FillAmount); Assert.InRange(img.FillAmount, 0f, 1f); }
        Assert.True(tw.IsComplete);
        Assert.Equal(0.2f, img.FillAmount, 5);

        // An empty fill gives no draw command, not one of zero width.
        img.FillAmount = 0f;
        host.Step();
        Assert.Empty(host.Backend.LastFrame.UI);
    }

    [Fact]
    public void Fades_and_anchored_moves_reach_their_end_values()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var group = new SceneObject("g", canvas.Node).AddComponent<CanvasGroup>();
        var rect = Element(group.Node, "e", new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(0, 5));
        var img = rect.Owner.AddComponent<UIImage>();
        img.Color = new ColorF(0.2f, 0.4f, 0.6f, 1f);
        group.FadeTo(0f, 0.5f);
        img.FadeTo(0.25f, 0.5f);
        rect.AnchorMoveXTo(100f, 0.5f);
        // Half of the 0.5 s, so the group has to be somewhere between its ends; a fade that jumped
        // would fail. The next 0.3 s go past the end, and the values must stop there.
        host.Advance(0.25f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        host.Advance(0.3f);
        Assert.Equal(0f, group.Alpha);
        // The fade changes alpha only, and the move along x leaves the y of 5 alone.
        Assert.Equal(new ColorF(0.2f, 0.4f, 0.6f, 0.25f), img.Color);
        Assert.Equal(new Vector2(100, 5), rect.AnchoredPosition);
    }

    // ---- text ----

    [Fact]
    public void Rich_text_markup_nests_and_unknown_tags_stay_as_written()
    {
        var white = ColorF.White;
        // Parsing starts from the given colour and size. A closing tag goes back to what was in
        // force outside its opening tag, so after the bold part the size is 30 again while the red
        // stays.
        var runs = RichText.Parse("Hi <color=#FF0000>red <size=50><b>big</b></size> still red</color> <u>x</u> </b>", white, 30);
        // The closing b at the end has no opening tag, so it stays in the text just like the
        // unknown u.
        Assert.Equal(new[] { "Hi ", "red ", "big", " still red", " <u>x</u> </b>" }, runs.Select(r => r.Text));
        Assert.Equal(white, runs[0].Color);
        Assert.Equal(new ColorF(1, 0, 0), runs[1].Color);
        Assert.Equal((50f, true), (runs[2].Size, runs[2].Bold));
        Assert.Equal((30f, false, new ColorF(1, 0, 0)), (runs[3].Size, runs[3].Bold, runs[3].Color));
        Assert.Equal(white, runs[4].Color);
        // Strip also takes out named colours and nested tags, but leaves a tag it cannot read.
        Assert.Equal("Lv.2 of 5", RichText.Strip("<color=yellow>Lv.<size=60>2</size></color> of 5"));
        Assert.Equal("<color=#12>bad", RichText.Strip("<color=#12>bad")); // not a colour: left alone
    }

    [Theory]
    // Headless letters are 0.55 × size wide (11 at size 20), spaces 0.28 × size, wide scripts 1 × size.
    [InlineData("aaaa bbbb cccc", 100f, new[] { "aaaa bbbb", "cccc" })]
    [InlineData("aaaa   bbbb", 60f, new[] { "aaaa", "bbbb" })]
    [InlineData("aaaaaaaaaaaa", 100f, new[] { "aaaaaaaaa", "aaa" })]
    [InlineData("一二三四五六", 100f, new[] { "一二三四五", "六" })]
    [InlineData("one\ntwo three", 500f, new[] { "one", "two three" })]
    [InlineData("<b>aaaa</b> <color=red>bbbb</color> cccc", 100f, new[] { "aaaa bbbb", "cccc" })]
    public void Text_wraps_at_spaces_breaks_long_words_and_wide_scripts(string text, float width, string[] lines)
    {
        // At size 20, "aaaa bbbb" is 8 × 11 + 5.6 = 93.6 wide and fits in 100. A long word breaks
        // after nine letters, at 99, and five wide characters fill the 100 exactly, so a line as
        // wide as its limit still fits.
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var label = Element(canvas.Node, "t", new Vector2(0.5f, 0.5f), new Vector2(width, 300), Vector2.Zero).Owner.AddComponent<UIText>();
        label.FontSize = 20;
        label.Text = text;
        // Lines hold the text without markup, so tags take no width, and the spaces at a break
        // belong to neither line.
        Assert.Equal(lines, label.GetLayout().Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_label_laid_out_again_in_place_matches_a_fresh_label_with_the_same_text()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        // Labels of the same size and place, so any difference between two layouts can only come
        // from what the kept one held before.
        UIText Label() => Element(canvas.Node, "t", new Vector2(0.5f, 0.5f), new Vector2(100, 300), Vector2.Zero).Owner.AddComponent<UIText>();
        var kept = Label();
        kept.FontSize = 20;
        // Longer, shorter, markup and back: lines and spans left from the text before must not show.
        foreach (var text in new[] { "aaaa bbbb cccc dddd", "12", "<b>aaaa</b> <color=red>bbbb</color> cccc", "aaaaaaaaaaaa", "", "13" })
        {
            kept.Text = text;
            var fresh = Label();
            fresh.FontSize = 20;
            fresh.Text = text;
            var (a, b) = (kept.GetLayout(), fresh.GetLayout());
            // Width and position are compared besides the text, since old measurements could
            // remain even where the words are right.
            Assert.Equal(b.Lines.Select(l => (l.Text, l.Width, l.Top)), a.Lines.Select(l => (l.Text, l.Width, l.Top)));
            Assert.Equal(b.Lines.SelectMany(l => l.Spans), a.Lines.SelectMany(l => l.Spans));
            host.World.DestroyImmediate(fresh.Owner);
        }
        // A plain label's one span is the label's own string, not a copy.
        kept.Text = "Score 120";
        // Same compares references: laying out a plain label must reuse its string, which an equal
        // copy would not show.
        Assert.Same(kept.Text, Assert.Single(Assert.Single(kept.GetLayout().Lines).Spans).Text);
    }

    [Fact]
    public void Text_is_drawn_aligned_in_its_rectangle_and_best_fit_shrinks_it()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var canvas = MakeCanvas();
        var rect = Element(canvas.Node, "t", new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero);
        var label = rect.Owner.AddComponent<UIText>();
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Text = "ab <color=#00FF00>cd</color>";
        host.Step();
        var draws = host.Backend.LastFrame.UI.Where(d => d.Kind == UIDrawKind.Text).ToList();
        // Each run of one style is a draw of its own. The space before the tag stays with the
        // first run.
        Assert.Equal(new[] { "ab ", "cd" }, draws.Select(d => d.Text));
        Assert.Equal(20f, draws[0].FontSize, 3); // 40 units at 0.5 px per unit
        // Line width in units: 2×22 + 11.2 + 2×22 = 99.2, centred in 400.
        var sr = rect.ScreenRect;
        // The line leaves 400 - 99.2 = 300.8 units free. Half of that at 0.5 pixels per unit puts
        // the first run 75.2 pixels in from the left.
        Assert.Equal(sr.X + (400 - 99.2f) / 2f * 0.5f, draws[0].Rect.X, 2);
        // The line is 46 units high at size 40, so centring it leaves 77 units, or 38.5 pixels,
        // above.
        Assert.Equal(sr.Y + (200 - 46f) / 2f * 0.5f, draws[0].Rect.Y, 2);
        Assert.Equal(new ColorF(0, 1, 0), draws[1].Color);

        // Best fit looks for a size between the two limits, so the long sentence has to come out
        // below the maximum and within the 200 units of height.
        label.BestFit = true;
        label.MaxFontSize = 40;
        label.MinFontSize = 10;
        label.Text = "a fairly long sentence that cannot fit in one line at the largest size at all";
        var layout = label.GetLayout();
        Assert.True(layout.FontSize < 40);
        Assert.True(layout.Height <= 200);
        // One size larger, with best fit off, must overflow the rectangle. This shows that the
        // size found was the largest that fits, not just one that does.
        label.FontSize = layout.FontSize + 1;
        label.BestFit = false;
        Assert.True(label.GetLayout().Height > 200 || label.GetLayout().Width > 400);
    }
}

internal static class UITestExtensions
{
    /// <summary>
    /// Goes from any component to the rectangle on the same object. The object must have a UIRect:
    /// the result is not checked here, so without one the caller fails at its first use.
    /// </summary>
    public static UIRect RectTransformOf(this Component c) => c.Owner.GetComponent<UIRect>()!;
}
