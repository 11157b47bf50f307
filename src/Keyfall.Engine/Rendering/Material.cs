using Keyfall.Engine.Mathx;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// How a surface looks: a main colour, named colour properties and how much it ignores the light.
/// Materials are shared: every renderer holding the same material changes when it changes, which is
/// how a whole layer of planks is retinted at once. The drawn colour is the main colour ("_Color")
/// times the tint ("_HColor", white while unset).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintProperty = "_HColor";

    private readonly Dictionary<string, ColorF> _colors = new(StringComparer.Ordinal);
    private float _unlit;
    private float _gloss = 0.3f;
    private float _grain;
    // Read for every renderer every frame, so it is kept until one of its two colours changes.
    private ColorF? _drawColor;

    public Material(string name, ColorF color, float unlit = 0f)
    {
        Name = name;
        Color = color;
        Unlit = unlit;
    }

    /// <summary>A matte look for wood and cloth: almost no highlight.</summary>
    public static Material Matte(string name, ColorF color) => new(name, color) { Gloss = 0.08f };

    /// <summary>Wood: matte, with grain running along the mesh's x axis (build planks lengthwise in x).</summary>
    public static Material Wood(string name, ColorF color) => new(name, color) { Gloss = 0.08f, Grain = 1f };

    /// <summary>A coloured-plastic look: a clear soft highlight.</summary>
    public static Material Plastic(string name, ColorF color) => new(name, color) { Gloss = 0.6f };

    /// <summary>A separate material with the same look, for a renderer that must change alone.</summary>
    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        foreach (var (k, v) in source._colors) _colors[k] = v;
        _unlit = source._unlit;
        _gloss = source._gloss;
        _grain = source._grain;
    }

    public string Name { get; set; }

    public ColorF Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>0 = fully lit, 1 = drawn in its flat colour (glows, effects).</summary>
    public float Unlit
    {
        get => _unlit;
        set => _unlit = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 = matte, 1 = glossy: how strong the highlight of the light is on it.</summary>
    public float Gloss
    {
        get => _gloss;
        set => _gloss = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// 0 = plain, 1 = full wood grain. The grain is drawn from the mesh's own coordinates (no
    /// texture), so it stays put on a moving plank and costs nothing to batch.
    /// </summary>
    public float Grain
    {
        get => _grain;
        set => _grain = Math.Clamp(value, 0f, 1f);
    }

    public void SetColor(string property, ColorF color)
    {
        _colors[property] = color;
        if (property == ColorProperty || property == TintProperty) _drawColor = null;
    }

    /// <summary>The colour under a property; white for one never set, the neutral tint.</summary>
    public ColorF GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : ColorF.White;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    /// <summary>The colour the renderer draws: the main colour times the tint.</summary>
    public ColorF DrawColor => _drawColor ??= Color * GetColor(TintProperty);

    public override string ToString() => Name;
}
