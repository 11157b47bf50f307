using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// One line of text placed on the screen by fractions of its size, for the visual bed, whose
/// scenes show text without the game's UI toolkit.
/// </summary>
internal sealed class ScreenLabel : Component
{
    public string Text { get; set; } = "";
    /// <summary>Where the line goes: 0..1 of the screen's width and height.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>0 = the line starts at the anchor, 0.5 = centred on it, 1 = ends at it.</summary>
    public float Align { get; set; } = 0.5f;
    /// <summary>Size as a fraction of the screen height, so the text scales with the window.</summary>
    public float Size { get; set; } = 0.03f;
    public ColorF Color { get; set; } = ColorF.White;
    public ColorF? Shadow { get; set; } = new ColorF(0, 0, 0, 0.45f);

    protected override void OnEnable() => World.GetSystem<ScreenLabelSystem>().Add(this);
    protected override void OnDisable() => World.FindSystem<ScreenLabelSystem>()?.Remove(this);
}

/// <summary>
/// Adds every shown label to the frame's UI, after whatever the game's UI drew. Labels join when
/// shown, so a frame walks the labels only, not every object of a busy scene.
/// </summary>
internal sealed class ScreenLabelSystem : IWorldSystem
{
    private readonly List<ScreenLabel> _labels = new();

    public void Add(ScreenLabel label) { if (!_labels.Contains(label)) _labels.Add(label); }
    public void Remove(ScreenLabel label) => _labels.Remove(label);
    public void OnComponentGone(Component c) { if (c is ScreenLabel l) Remove(l); }

    public void Render(DrawList list)
    {
        var world = World.Current;
        if (world is null) return;
        float h = world.ScreenHeight, w = world.ScreenWidth;
        foreach (var label in _labels)
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0) continue;
            float size = MathF.Max(8f, label.Size * h);
            float width = world.Backend.Text.MeasureWidth(label.Text, size);
            float x = label.Anchor.X * w - width * label.Align;
            float y = label.Anchor.Y * h - size / 2f;
            if (label.Shadow is { } shadow)
                list.UI.Add(Line(label.Text, x + size * 0.06f, y + size * 0.06f, size, width, shadow));
            list.UI.Add(Line(label.Text, x, y, size, width, label.Color));
        }
    }

    private static UIDraw Line(string text, float x, float y, float size, float width, ColorF color) => new()
    {
        Kind = UIDrawKind.Text,
        Text = text,
        Rect = new RectF(x, y, width, size),
        FontSize = size,
        Color = color,
        Uv = RectF.Unit,
    };
}
