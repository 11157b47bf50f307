using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Desktop.VisualBed;

/// <summary>Small pieces every visual-bed scene needs: a camera, a sun, a warm room, a labelled shape.</summary>
internal static class SceneKit
{
    /// <summary>The nine playable colours, in the game's colour order, as saturated as the boxes are.</summary>
    public static readonly (string Name, ColorF Color)[] Palette =
    {
        ("Green", ColorF.FromHex("#3CC94B")),
        ("Pink", ColorF.FromHex("#FF6FB5")),
        ("Purple", ColorF.FromHex("#9B5CFF")),
        ("LightBlue", ColorF.FromHex("#5BC8FF")),
        ("Brown", ColorF.FromHex("#A8683A")),
        ("Red", ColorF.FromHex("#F0383C")),
        ("Teal", ColorF.FromHex("#1FBFA8")),
        ("Blue", ColorF.FromHex("#2F6BFF")),
        ("Yellow", ColorF.FromHex("#FFD21F")),
    };

    public static readonly ColorF RoomWall = ColorF.FromHex("#E9C9A0");
    public static readonly ColorF RoomFloor = ColorF.FromHex("#B9825A");
    public static readonly ColorF Wood = ColorF.FromHex("#C8924F");
    /// <summary>The dark brown the bed's notes are written in.</summary>
    public static readonly ColorF Ink = ColorF.FromHex("#3B2416");

    /// <summary>Rotation (Euler degrees) that points +z from one point to another.</summary>
    public static Vector3 LookAngles(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(to - from);
        float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * 180f / MathF.PI;
        return new Vector3(pitch, yaw, 0);
    }

    public static Camera AddCamera(Vector3 at, Vector3 lookAt, float fov = 40f, ColorF? background = null)
    {
        var go = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        go.Node.Position = at;
        go.Node.EulerAngles = LookAngles(at, lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Background = background ?? RoomWall;
        return cam;
    }

    public static Light AddSun()
    {
        var go = new SceneObject("Sun");
        // From the upper left and a little behind the camera, so the faces towards us are lit.
        go.Node.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = go.AddComponent<Light>();
        light.Color = new ColorF(1f, 0.95f, 0.86f);
        light.Ambient = new ColorF(0.5f, 0.45f, 0.42f);
        return light;
    }

    /// <summary>A floor and a back wall in warm colours, the way the game's rooms read.</summary>
    public static void AddRoom(float floorY = -1f, float wallZ = 6f)
    {
        Shape("Floor", PrimitiveShape.Cube, Material.Matte("floor", RoomFloor), new Vector3(0, floorY - 0.25f, 0), new Vector3(30, 0.5f, 30));
        Shape("Wall", PrimitiveShape.Cube, Material.Matte("wall", RoomWall), new Vector3(0, 5, wallZ + 0.25f), new Vector3(30, 20, 0.5f));
    }

    public static MeshRenderer Shape(string name, PrimitiveShape shape, Material material, Vector3 at, Vector3 scale,
        Vector3? euler = null, float detail = 0f, Node? parent = null)
    {
        var go = new SceneObject(name, parent);
        go.Node.LocalPosition = at;
        go.Node.LocalScale = scale;
        if (euler is { } e) go.Node.LocalEulerAngles = e;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.ShapeParam = detail;
        r.SharedMaterial = material;
        return r;
    }

    public static ScreenLabel Label(string text, float x, float y, float size = 0.03f, float align = 0.5f, ColorF? color = null)
    {
        var l = new SceneObject("Label: " + text).AddComponent<ScreenLabel>();
        l.Text = text;
        l.Anchor = new Vector2(x, y);
        l.Size = size;
        l.Align = align;
        if (color is { } c) l.Color = c;
        return l;
    }

    /// <summary>A label with no shadow, in ink unless told otherwise: on the warm, light backgrounds a shadow only blurs small text.</summary>
    public static ScreenLabel PlainLabel(string text, float x, float y, float size = 0.03f, float align = 0.5f, ColorF? color = null)
    {
        var l = Label(text, x, y, size, align, color ?? Ink);
        l.Shadow = null;
        return l;
    }
}

/// <summary>The last few lines of a log in a column of labels, newest at the top.</summary>
internal sealed class RecentLines
{
    private readonly Queue<string> _lines = new();
    public List<ScreenLabel> Rows { get; } = new();

    public void Add(string line)
    {
        _lines.Enqueue(line);
        while (_lines.Count > Rows.Count) _lines.Dequeue();
        int i = 0;
        foreach (var l in _lines.Reverse()) Rows[i++].Text = l;
    }
}
