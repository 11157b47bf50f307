using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.ColourCheck;

/// <summary>One room's sun as the draw list hands it to the shader.</summary>
public readonly record struct RoomLight(int Room, Vector3 Direction, ColorF Color, ColorF Ambient);

/// <summary>Which way a lit face points: the padlocks' and crates' fronts face the camera, the crates' tops face up.</summary>
public enum Face { Front, Top }

/// <summary>
/// The nine colours as the window draws them: the shader's diffuse lighting (the same sums as the
/// desktop's fragment shader, without the small glossy highlight that shows white on every colour
/// alike) under each room's own sun, on a front face and on a top face.
/// </summary>
public static class LitLooks
{
    public static readonly ColorType[] Playable = Enum.GetValues<ColorType>().Where(c => c != ColorType.None).ToArray();

    public static Vector3 Normal(Face face) => face == Face.Top ? Vector3.UnitY : -Vector3.UnitZ;

    /// <summary>
    /// The lit colour of a surface, clamped as the frame buffer clamps it: mostly Lambert with a
    /// little wrap, and ambient a touch brighter on faces that look up.
    /// </summary>
    public static (double R, double G, double B) Lit(ColorF surface, RoomLight light, Face face)
    {
        var n = Normal(face);
        float ndl = Vector3.Dot(n, Vector3.Normalize(-light.Direction));
        float diffuse = MathF.Max(ndl, 0f) * 0.85f + (ndl * 0.5f + 0.5f) * 0.15f;
        float amb = 0.975f + 0.125f * n.Y;
        return (Math.Clamp(surface.R * (light.Ambient.R * amb + light.Color.R * diffuse), 0, 1),
                Math.Clamp(surface.G * (light.Ambient.G * amb + light.Color.G * diffuse), 0, 1),
                Math.Clamp(surface.B * (light.Ambient.B * amb + light.Color.B * diffuse), 0, 1));
    }

    /// <summary>
    /// Every room's sun as drawn: each room template is built in a headless world and one frame
    /// is run, so a changed light in a room is measured without being copied here.
    /// </summary>
    public static IReadOnlyList<RoomLight> RoomLights()
    {
        var lights = new List<RoomLight>();
        for (int i = 0; i < RoomTemplates.RoomCount; i++)
        {
            using var host = new HeadlessHost();
            RoomTemplates.Register(host.World.Resources);
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
            camera.AddComponent<Camera>();
            host.World.Resources.Load<ObjectTemplate>(RoomTemplates.Folder + "Room_" + i)!.Instantiate();
            host.Step();
            var frame = host.Backend.LastFrame;
            lights.Add(new RoomLight(i, frame.LightDirection, frame.LightColor, frame.Ambient));
        }
        return lights;
    }

    /// <summary>One pair of colours, its smallest CIEDE2000 difference for one vision over every room and face, and where it was.</summary>
    public readonly record struct PairDistance(string A, string B, Vision Vision, double DeltaE, int Room, Face Face);

    /// <summary>The nine colours and the room's fixed looks a colour must stay apart from, by name.</summary>
    public static IReadOnlyList<(string Name, ColorF Color)> Pieces() =>
        Playable.Select(c => (c.ToString(), ColorLooks.Of(c))).ToList();

    public static IReadOnlyList<(string Name, ColorF Color)> Surroundings() => new[]
    {
        ("wood", ColorLooks.Wood),
        ("floor", RoomPalettes.Warm.Floor),
        ("wall", RoomPalettes.Warm.Wall),
    };

    /// <summary>
    /// For each vision, every pair of the nine colours (and, with <paramref name="withSurroundings"/>,
    /// each colour against the wood, floor and wall) at its closest over every room and face,
    /// closest first. Two pieces are compared on the same kind of face in the same room: that is
    /// how they stand side by side on a plank or in the pile.
    /// </summary>
    public static List<PairDistance> Closest(IReadOnlyList<RoomLight> rooms, Vision vision, bool withSurroundings = false)
    {
        var pieces = Pieces();
        var pairs = new List<(string, ColorF, string, ColorF)>();
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                pairs.Add((pieces[i].Name, pieces[i].Color, pieces[j].Name, pieces[j].Color));
        if (withSurroundings)
            foreach (var p in pieces)
                foreach (var s in Surroundings())
                    pairs.Add((p.Name, p.Color, s.Name, s.Color));

        var result = new List<PairDistance>();
        foreach (var (an, ac, bn, bc) in pairs)
        {
            var best = new PairDistance(an, bn, vision, double.MaxValue, 0, Face.Front);
            foreach (var room in rooms)
                foreach (var face in Enum.GetValues<Face>())
                {
                    double d = ColourVision.DeltaE00(vision, Lit(ac, room, face), Lit(bc, room, face));
                    if (d < best.DeltaE) best = best with { DeltaE = d, Room = room.Room, Face = face };
                }
            result.Add(best);
        }
        result.Sort((x, y) => x.DeltaE.CompareTo(y.DeltaE));
        return result;
    }
}
