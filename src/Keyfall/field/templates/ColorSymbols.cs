using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>The simple shapes that stand for the nine colours, so a colour never has to be told by its hue alone.</summary>
public enum SymbolShape
{
    Triangle,
    Heart,
    Cross,
    Drop,
    Square,
    Circle,
    Diamond,
    Moon,
    Star,
}

/// <summary>
/// Each playable colour's symbol, drawn on its locks, its crates and the keys they carry while
/// the player has "Colour symbols" on. A symbol is its outline's face standing a hair proud of
/// the piece (the front of a thin slab), one mesh per shape, in a light or a dark ink (whichever
/// stands out more on the piece as it looks now), so every symbol of one shape and ink on the
/// field is one instanced draw: at most a couple of dozen draws more, however many pieces there are.
/// </summary>
public static class ColorSymbols
{
    // In the order of ColorType, Green first: the pairs players mix up most (red and green, blue
    // and purple, teal and light blue) get shapes with nothing in common.
    private static readonly SymbolShape[] s_shapes =
    {
        SymbolShape.Triangle, // Green
        SymbolShape.Heart,    // Pink
        SymbolShape.Cross,    // Purple
        SymbolShape.Drop,     // LightBlue
        SymbolShape.Square,   // Brown
        SymbolShape.Circle,   // Red
        SymbolShape.Diamond,  // Teal
        SymbolShape.Moon,     // Blue
        SymbolShape.Star,     // Yellow
    };

    /// <summary>The ink of a symbol on a dark piece.</summary>
    public static readonly ColorF LightInk = ColorF.FromHex("#FFF7E8");
    /// <summary>The ink of a symbol on a light piece and on the gold keys.</summary>
    public static readonly ColorF DarkInk = ColorF.FromHex("#2A1810");

    private static bool s_shown;
    private static Material? s_light, s_dark;
    private static readonly HashSet<ColorSymbolMark> s_live = new();

    // The switch and the inks belong to one game: a new game starts with symbols off (until its
    // settings say otherwise) and makes its own materials. The meshes are the same for every game
    // and stay in the mesh library.
    static ColorSymbols() => ProcessReset.Register(typeof(ColorSymbols), () =>
    {
        s_shown = false;
        s_light = null;
        s_dark = null;
        s_live.Clear();
    });

    /// <summary>Whether the pieces show their symbols now.</summary>
    public static bool Shown => s_shown;

    /// <summary>Shows or hides the symbols of every piece at once, in a level in play too; pieces made later follow.</summary>
    public static void SetShown(bool shown)
    {
        s_shown = shown;
        foreach (var mark in s_live) mark.Apply();
    }

    /// <summary>The symbol of a playable colour; null for <see cref="ColorType.None"/> and unknown values.</summary>
    public static SymbolShape? Of(ColorType color) =>
        color is > ColorType.None and <= ColorType.Yellow ? s_shapes[(int)color - 1] : null;

    private static readonly string[] s_meshNames = Enum.GetNames<SymbolShape>().Select(n => "Field/Symbol/" + n).ToArray();

    /// <summary>The mesh of a shape: its outline 1 across, the front (−z) face of a slab 1 thick along z and centred; a mark sizes it.</summary>
    public static MeshHandle Mesh(SymbolShape shape)
    {
        string name = s_meshNames[(int)shape];
        // Only the slab's front face is made: at a few dozen pixels its sides would show as a
        // pixel's edge at most, and a flat face costs about a quarter of the triangles, which
        // llvmpipe and small phones pay for on every one of several hundred pieces.
        return MeshLibrary.Find(name) ?? MeshBuild.Merged(name, m => m.Face(Outline(shape), Matrix4x4.CreateTranslation(0f, 0f, -0.5f)));
    }

    /// <summary>The ink that stands out more on <paramref name="background"/>: the one with the higher contrast ratio.</summary>
    public static ColorF InkOn(ColorF background) =>
        Contrast(LightInk, background) >= Contrast(DarkInk, background) ? LightInk : DarkInk;

    /// <summary>The contrast ratio of two colours (1 to 21), from their relative luminance.</summary>
    public static float Contrast(ColorF a, ColorF b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(ColorF c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>The shared material of an ink, made once per game.</summary>
    internal static Material Ink(ColorF ink)
    {
        // Slightly self-lit and nearly matte: printed on the piece, readable in the room's shade
        // and without a highlight washing it out.
        if (ink == LightInk) return s_light ??= new Material("symbol light", LightInk) { Gloss = 0.15f, Unlit = 0.35f };
        return s_dark ??= new Material("symbol dark", DarkInk) { Gloss = 0.15f, Unlit = 0.2f };
    }

    /// <summary>
    /// A symbol mark under <paramref name="parent"/>: its outline <paramref name="size"/> across in
    /// the parent's xy plane, facing −z, half of <paramref name="thickness"/> in front of
    /// <paramref name="at"/> (so a mark placed half its thickness off a face stands that far proud
    /// of it); <paramref name="euler"/> turns it. With <paramref name="onGold"/> it lies on a gold
    /// key and takes the ink for gold, otherwise the ink for its colour until the view gives the
    /// piece's look. It draws nothing until it is given a colour.
    /// </summary>
    public static ColorSymbolMark Attach(Node parent, string name, Vector3 at, float size, float thickness, bool onGold = false,
        Vector3? euler = null)
    {
        var go = new SceneObject(name, parent);
        go.Node.LocalPosition = at;
        if (euler is { } e) go.Node.LocalEulerAngles = e;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.MeshScale = new Vector3(size, size, thickness);
        renderer.Enabled = false;
        var mark = go.AddComponent<ColorSymbolMark>();
        mark.Init(renderer, onGold, null);
        return mark;
    }

    /// <summary>
    /// A symbol on a small disc of <paramref name="backing"/> <paramref name="discSize"/> across
    /// behind it, shown and hidden with it: a tag that keeps the symbol readable on a piece too
    /// small or too thin to carry it, whatever lies behind the piece.
    /// </summary>
    public static ColorSymbolMark AttachTag(Node parent, string name, Vector3 at, float size, float discSize, float thickness,
        Material backing, Vector3? euler = null)
    {
        var mark = Attach(parent, name, at, size, thickness, onGold: true, euler);
        var disc = new SceneObject("Tag", mark.Node).AddComponent<MeshRenderer>();
        disc.Mesh = MeshLibrary.Primitive(PrimitiveShape.Cylinder, 0f, MeshDetail.Coarse);
        disc.MeshScale = new Vector3(discSize, thickness, discSize);
        disc.MeshEulerAngles = new Vector3(90f, 0f, 0f);
        disc.MeshOffset = new Vector3(0f, 0f, thickness * 0.6f);
        disc.SharedMaterial = backing;
        disc.Enabled = false;
        mark.Init(mark.Renderer!, onGold: true, disc);
        return mark;
    }

    internal static void Live(ColorSymbolMark mark, bool live)
    {
        if (live) s_live.Add(mark);
        else s_live.Remove(mark);
    }

    /// <summary>A shape's outline in the unit square round the origin, y up.</summary>
    public static Vector2[] Outline(SymbolShape shape) => shape switch
    {
        SymbolShape.Circle => MeshBuild.Arc(Vector2.Zero, 0.46f, 0f, 2f * MathF.PI, 18).Take(18).ToArray(),
        SymbolShape.Triangle => new Vector2[] { new(0f, 0.47f), new(-0.5f, -0.4f), new(0.5f, -0.4f) },
        SymbolShape.Square => MeshBuild.RoundedRect(0.8f, 0.8f, 0.1f, steps: 2),
        SymbolShape.Diamond => new Vector2[] { new(0f, 0.5f), new(-0.36f, 0f), new(0f, -0.5f), new(0.36f, 0f) },
        SymbolShape.Star => Star(),
        SymbolShape.Heart => Heart(),
        SymbolShape.Cross => Cross(0.3f),
        SymbolShape.Moon => Moon(),
        SymbolShape.Drop => Drop(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    private static Vector2[] Star()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.52f : 0.22f;
            pts[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) - 0.04f);
        }
        return pts;
    }

    // The classic heart curve, scaled into the unit square: two lobes on top, a point below.
    private static Vector2[] Heart()
    {
        const int n = 28;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * 2f * MathF.PI / n;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(x / 32f, (y + 2.5f) / 32f);
        }
        return pts;
    }

    // A plus with arms w wide.
    private static Vector2[] Cross(float w)
    {
        float a = w / 2f, b = 0.48f;
        return new Vector2[]
        {
            new(a, b), new(-a, b), new(-a, a), new(-b, a), new(-b, -a), new(-a, -a),
            new(-a, -b), new(a, -b), new(a, -a), new(b, -a), new(b, a), new(a, a),
        };
    }

    // A crescent opening to the right: the big circle's left part, less a circle shifted right.
    private static Vector2[] Moon()
    {
        const float r = 0.47f, r2 = 0.38f;
        var c2 = new Vector2(0.2f, 0.1f);
        // Where the two circles cross, as angles on each.
        float d = c2.Length();
        float along = (d * d + r * r - r2 * r2) / (2f * d);
        float half = MathF.Acos(along / r);
        float baseAngle = MathF.Atan2(c2.Y, c2.X);
        float a0 = baseAngle + half, a1 = baseAngle - half + 2f * MathF.PI;
        var p0 = r * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        var p1 = r * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
        float b0 = MathF.Atan2(p1.Y - c2.Y, p1.X - c2.X), b1 = MathF.Atan2(p0.Y - c2.Y, p0.X - c2.X);
        if (b1 < b0) b1 += 2f * MathF.PI;
        // Outer arc the long way round the left, inner arc back the short way (its far side).
        var outer = MeshBuild.Arc(Vector2.Zero, r, a0, a1, 14);
        var inner = MeshBuild.Arc(c2, r2, b0 + 2f * MathF.PI, b1, 10).Skip(1).SkipLast(1);
        var pts = outer.Concat(inner).ToArray();
        // Centre the crescent's box on the origin.
        var lo = new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y));
        var hi = new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y));
        var mid = (lo + hi) / 2f;
        return pts.Select(p => p - mid).ToArray();
    }

    // A drop: a round bottom and two straight sides meeting in a point on top.
    private static Vector2[] Drop()
    {
        const float r = 0.33f;
        var tip = new Vector2(0f, 0.5f);
        var centre = new Vector2(0f, -0.17f);
        float side = MathF.Acos(r / (tip.Y - centre.Y));
        float from = MathF.PI / 2f + side, to = MathF.PI / 2f - side + 2f * MathF.PI;
        return new[] { tip }.Concat(MeshBuild.Arc(centre, r, from, to, 14)).ToArray();
    }
}
