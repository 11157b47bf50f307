/*
 * Turns the canvas trees into a flat list of entries in draw order and uses it for both hit tests
 * and drawing. Nothing is laid out ahead: HitTest and Render both start with Walk, which sorts the
 * active canvases and has Visit descend each tree, so they see nodes as they stand at that moment.
 * HitTest reads the list backwards to find the topmost graphic, while Render reads it forwards and
 * adds draws to the list it is given. PreUpdate keeps the pressed button from press to release,
 * and the flag it sets on that button picks the tint in the next walk.
 */
using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.UI;

/// <summary>
/// Lays out, hit-tests and draws every canvas. A press goes first to the topmost graphic that
/// takes presses under the pointer (the last drawn: later canvases over earlier ones, later
/// siblings over earlier ones, children over parents); when there is one, the press is marked
/// as taken by the UI so the scene does not turn it into a tap. A button clicks when the press
/// began on it and the release ends on it. The system runs before the scene's own input.
/// </summary>
public sealed class UISystem : IWorldSystem
{
    private static readonly ColorF s_pressedTint = new(0.85f, 0.85f, 0.85f, 1f);
    private static readonly ColorF s_disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Holds the last walk's result only; the next Walk clears it.
    /// </summary>
    private readonly List<Entry> _entries = new();
    private readonly List<Canvas> _order = new();
    /// <summary>
    /// Written when a button's node is visited and read as entries are added, so a target gets its
    /// tint if it sits on the button's own object or is visited later.
    /// </summary>
    private readonly Dictionary<UIGraphic, ColorF> _tints = new();
    private int _shown;
    private UIButton? _pressed;

    /// <summary>
    /// Told of each button a press and release clicked, just before its listeners run; the game
    /// writes these into the level's replay, so a replay presses the same buttons.
    /// </summary>
    public event Action<UIButton>? Clicked;

    private struct Entry
    {
        public UIGraphic Graphic;
        public UIFrame Frame;
        public float PixelsPerUnit;
        public RectF Rect;
        public RectF? Clip;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public ColorF Tint;
    }

    /// <summary>The current world's UI system (made on first use).</summary>
    public static UISystem? Current => World.Current?.GetSystem<UISystem>();

    internal void AddCanvas(Canvas c)
    {
        // Zero means not yet numbered, so counting starts at 1. A canvas that already has a number
        // keeps it, and adding it again does not move it among canvases of equal sort order.
        if (c.ShownOrder == 0) c.ShownOrder = ++_shown;
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    public void OnComponentGone(Component c)
    {
        if (c is Canvas canvas) _canvases.Remove(canvas);
        // Forgetting the button here means a later release has nothing to click.
        if (ReferenceEquals(c, _pressed)) _pressed = null;
    }

    // ---- input ----

    public void PreUpdate()
    {
        var world = World.Current;
        if (world is null) return;
        var input = world.Input;
        if (input.PressedThisFrame)
        {
            // A new press can arrive while an older one is still held; without this reset the
            // older button would keep its pressed tint.
            if (_pressed is not null) _pressed.IsPressed = false;
            _pressed = null;
            if (HitTest(input.Position) is { } hit)
            {
                // Set for whatever graphic was hit, button or not, so a plain panel also keeps the
                // press from the scene.
                input.PressTakenByUi = true;
                _pressed = ButtonOf(hit);
                if (_pressed is not null) _pressed.IsPressed = true;
            }
        }
        // Not an else branch: a press and release within one frame still click.
        if (input.ReleasedThisFrame && _pressed is { } button)
        {
            // Cleared before any listener runs, so a listener that destroys or disables the button
            // meets no leftover press.
            _pressed = null;
            button.IsPressed = false;
            if (!button.IsActiveAndEnabled || !button.Interactable) return;
            // Tests afresh, as the layout may have changed since the press. Buttons are compared
            // rather than graphics, so press and release may land on different graphics of one
            // button. Group interactability is checked inside ButtonOf.
            if (HitTest(input.Position) is { } hit && ReferenceEquals(ButtonOf(hit), button))
            {
                if (Clicked is { } clicked) World.Guard(clicked, button, this, "Clicked");
                button.onClick.Invoke();
            }
        }
    }

    /// <summary>Whether the pointer is over a UI graphic that takes presses now.</summary>
    public bool IsPointerOverUI() => World.Current is { } w && HitTest(w.Input.Position) is not null;

    public bool IsPointerOverUI(Vector2 screen) => HitTest(screen) is not null;

    /// <summary>The topmost graphic taking presses at a screen point, or null.</summary>
    public UIGraphic? Raycast(Vector2 screen) => HitTest(screen)?.Graphic;

    private Entry? HitTest(Vector2 p)
    {
        Walk();
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            // A graphic skipped here does not stop the search, so the press falls through to what
            // lies beneath it.
            if (!e.Blocks || !e.Graphic.RaycastTarget) continue;
            if (e.Clip is { } clip && !clip.Contains(p)) continue;
            if (e.Rect.Contains(p)) return e;
        }
        return null;
    }

    /// <summary>
    /// The nearest enabled button going up decides alone: if it is not interactable the result is
    /// null, and no button further up is tried. The entry's flag covers the groups from the canvas
    /// down to the hit graphic, including any between it and the button. The canvas's own object is
    /// the last one searched.
    /// </summary>
    private static UIButton? ButtonOf(Entry e)
    {
        for (var n = e.Graphic.Node; n is not null; n = n.Parent)
        {
            foreach (var b in n.Owner.GetComponents<UIButton>())
                if (b.Enabled) return e.Interactable && b.Interactable ? b : null;
            if (n.Owner.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    // ---- layout walk ----

    private void Walk()
    {
        _entries.Clear();
        _tints.Clear();
        var order = _order;
        order.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled) order.Add(c);
        // World-space canvases come first and so lie beneath the others, whatever their sort
        // order. List.Sort is not stable, so ShownOrder settles ties and keeps the order the same
        // from walk to walk.
        order.Sort(static (a, b) =>
        {
            if (a.WorldSpace != b.WorldSpace) return a.WorldSpace ? -1 : 1;
            int s = a.SortOrder.CompareTo(b.SortOrder);
            return s != 0 ? s : a.ShownOrder.CompareTo(b.ShownOrder);
        });
        foreach (var c in order)
        {
            var placement = c.Placement;
            if (placement.PixelsPerUnit <= 0) continue;
            Visit(c.Node, UILayout.CanvasFrame(placement.Size), placement, 1f, true, true, null);
        }
    }

    /// <summary>
    /// Alpha, the two flags and the clip are passed by value, so changes made here reach this
    /// node's subtree but not its siblings. Nested groups multiply: 0.5 inside 0.5 gives 0.25, and
    /// a flag once false stays false further down.
    /// </summary>
    private void Visit(Node node, UIFrame frame, CanvasPlacement placement, float alpha, bool interactable, bool blocks, RectF? clip)
    {
        var o = node.Owner;
        // The walk calls nothing back, so the component list can be read as it stands.
        var comps = o.Components;
        UIButton? button = null;
        UIGraphic? firstGraphic = null;
        bool masks = false;
        // This pass finishes before any entry is added, so a group or button listed after a
        // graphic on the same object still affects it.
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.Enabled || comp.IsDestroyed) continue;
            switch (comp)
            {
                case CanvasGroup g:
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    break;
                case UIButton b:
                    button ??= b;
                    break;
                case UIGraphic gr:
                    firstGraphic ??= gr;
                    break;
                case UIRectMask:
                    masks = true;
                    break;
            }
        }
        var rect = placement.ToScreen(frame.CanvasRect);

        if (button is not null)
        {
            var target = button.TargetGraphic ?? firstGraphic;
            if (target is not null)
                _tints[target] = button.IsPressed ? s_pressedTint : !button.Interactable || !interactable ? s_disabledTint : ColorF.White;
        }

        if (firstGraphic is not null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UIGraphic g || !g.Enabled || g.IsDestroyed) continue;
                _entries.Add(new Entry
                {
                    Graphic = g, Frame = frame, PixelsPerUnit = placement.PixelsPerUnit, Rect = rect, Clip = clip,
                    Alpha = alpha, Interactable = interactable, Blocks = blocks,
                    Tint = _tints.TryGetValue(g, out var t) ? t : ColorF.White,
                });
            }
        }

        // The mask narrows the clip for children only; this node's own graphics keep the incoming
        // one. Nested masks intersect: a clip spanning x 0 to 100 and a mask spanning 60 to 160
        // leave 60 to 100.
        var childClip = clip;
        if (masks)
            childClip = clip is { } c ? UILayout.Intersect(c, rect) : rect;

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A nested canvas is walked from its own entry in the canvas list, so descending here
            // would add its graphics twice. HasCanvas ignores whether the canvas is enabled, so a
            // disabled one hides its subtree.
            if (!child.Owner.ActiveSelf || HasCanvas(child.Owner)) continue;
            Visit(child, UILayout.Place(child, frame), placement, alpha, interactable, blocks, childClip);
        }
    }

    private static bool HasCanvas(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas) return true;
        return false;
    }

    // ---- drawing ----

    public void Render(DrawList list)
    {
        // Walks again because listeners or other code may have changed the tree since input was
        // handled.
        Walk();
        foreach (var e in _entries)
        {
            // Text is exempt because its lines can run outside the element's rectangle; EmitText
            // tests each span against the clip instead.
            if (e.Clip is { } clip && !UILayout.Overlaps(clip, e.Rect) && e.Graphic is not UIText) continue;
            if (e.Graphic is UIImage img) EmitImage(list, img, e);
            else if (e.Graphic is UIText txt) EmitText(list, txt, e);
        }
    }

    private static void EmitImage(DrawList list, UIImage img, in Entry e)
    {
        var color = img.Color * e.Tint;
        color = color with { A = color.A * e.Alpha };
        if (color.A <= 0.001f || e.Rect.Width <= 0 || e.Rect.Height <= 0) return;
        // An empty fill draws nothing. Only the drawing shrinks with the fill; hit tests use the
        // entry's full rectangle.
        if (!img.FilledPart(e.Rect, out var rect, out var uv)) return;
        var sprite = img.Sprite;
        list.UI.Add(new UIDraw
        {
            Kind = sprite is null ? UIDrawKind.Rect : UIDrawKind.Sprite,
            Rect = rect,
            Pivot = rect.Center,
            Color = color,
            Sprite = sprite,
            Uv = uv,
            Sliced = (img.Type == ImageType.Sliced && sprite is { HasBorder: true }) || img.KeepsBorders,
            SliceScale = e.PixelsPerUnit * MathF.Abs(e.Frame.Scale.X),
            Clip = e.Clip,
        });
    }

    private static void EmitText(DrawList list, UIText txt, in Entry e)
    {
        if (txt.Text.Length == 0) return;
        // Screen pixels per label unit on each axis, used to turn the layout's offsets and sizes
        // into pixels. With kx at 2, a span at x 15 in a label whose left edge is at 100 starts at
        // 130.
        float kx = e.PixelsPerUnit * MathF.Abs(e.Frame.Scale.X), ky = e.PixelsPerUnit * MathF.Abs(e.Frame.Scale.Y);
        if (kx < 1e-4f || ky < 1e-4f) return;
        float alpha = txt.Color.A * e.Alpha * e.Tint.A;
        if (alpha <= 0.001f) return;
        var layout = txt.LayoutFor(e.Frame.Local.Width, e.Frame.Local.Height, kx);
        foreach (var line in layout.Lines)
        {
            foreach (var span in line.Spans)
            {
                if (string.IsNullOrWhiteSpace(span.Text)) continue;
                var rect = new RectF(e.Rect.X + span.X * kx, e.Rect.Y + span.Y * ky, span.Width * kx, span.Size * ky * TextLayout.LineHeightFactor);
                if (e.Clip is { } clip && !UILayout.Overlaps(clip, rect)) continue;
                var color = span.Color * e.Tint;
                // Replaces the span's alpha, since layouts are built from an opaque colour. A
                // label alpha of 1 under a 0.5 group with the disabled tint's 0.5 draws at 0.25.
                color = color with { A = alpha };
                var draw = new UIDraw
                {
                    Kind = UIDrawKind.Text, Rect = rect, Pivot = rect.Center, Color = color, Text = span.Text,
                    FontSize = span.Size * ky, Uv = RectF.Unit, Clip = e.Clip,
                };
                list.UI.Add(draw);
                if (span.Bold)
                {
                    // No bold face in the font set: a second pass a hair to the right thickens the strokes.
                    float dx = MathF.Max(1f, draw.FontSize * 0.04f);
                    // The shift is at least one pixel: size 50 moves by 2, while size 20 would
                    // give 0.8 and moves by 1.
                    list.UI.Add(draw with { Rect = rect with { X = rect.X + dx } });
                }
            }
        }
    }
}
