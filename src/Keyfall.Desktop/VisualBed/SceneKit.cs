using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// Small pieces every visual-bed scene needs: a camera, a sun, the warm room, labels. Shapes and
/// colours come from the game's own mesh builder and colour table, so the bed shows what the
/// field will.
/// </summary>
internal static class SceneKit
{
    /// <summary>The nine playable colours, in the game's colour order.</summary>
    public static readonly (string Name, ColorF Color)[] Palette =
        ColorData.SortColor.Select(c => (c.ToString(), ColorLooks.Of(c))).ToArray();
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
        cam.Background = background ?? RoomPalettes.Warm.Wall;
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

    /// <summary>The warm room the game opens in: its wooden floor and back wall.</summary>
    public static void AddRoom(float floorY = -1f, float wallZ = 6f) => MeshBuild.Room(RoomPalettes.Warm, floorY, wallZ);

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
