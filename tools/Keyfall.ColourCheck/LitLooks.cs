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

    /// <summary>The nine colours by name.</summary>
    public static IReadOnlyList<(string Name, ColorF Color)> Pieces() =>
        Playable.Select(c => (c.ToString(), ColorLooks.Of(c))).ToList();

    /// <summary>The nine colours from nine "#RRGGBB" shades in the colours' order, to try shades before writing them into ColorLooks.</summary>
    public static IReadOnlyList<(string Name, ColorF Color)> Pieces(string shades)
    {
        var hex = shades.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (hex.Length != Playable.Length)
            throw new ArgumentException($"{Playable.Length} shades are needed (Green, Pink, Purple, LightBlue, Brown, Red, Teal, Blue, Yellow), not {hex.Length}");
        return Playable.Select((c, i) => (c.ToString(), ColorF.FromHex(hex[i]))).ToList();
    }

    /// <summary>What a piece stands against in a room: the planks' wood and that room's own floor and wall.</summary>
    public static IReadOnlyList<(string Name, ColorF Color)> Surroundings(int room)
    {
        var palette = RoomPalettes.Rooms[room % RoomPalettes.Rooms.Count];
        return new[] { ("wood", ColorLooks.Wood), ("floor", palette.Floor), ("wall", palette.Wall) };
    }

    public static readonly string[] SurroundingNames = { "wood", "floor", "wall" };

    /// <summary>
    /// For each vision, every pair of the nine colours (and, with <paramref name="withSurroundings"/>,
    /// each colour against the wood and the room's floor and wall) at its closest over every room and face,
    /// closest first. Two pieces are compared on the same kind of face in the same room: that is
    /// how they stand side by side on a plank or in the pile.
    /// </summary>
    public static List<PairDistance> Closest(IReadOnlyList<RoomLight> rooms, Vision vision, bool withSurroundings = false,
        IReadOnlyList<(string Name, ColorF Color)>? pieces = null)
    {
        pieces ??= Pieces();
        // Each side of a pair as its colour in a given room: a piece's is the same everywhere, a
        // room's floor and wall are its own.
        var pairs = new List<(string, Func<int, ColorF>, string, Func<int, ColorF>)>();
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i].Color, pieces[j].Color);
                pairs.Add((pieces[i].Name, _ => a, pieces[j].Name, _ => b));
            }
        if (withSurroundings)
            foreach (var (name, colour) in pieces)
                for (int k = 0; k < SurroundingNames.Length; k++)
                {
                    int which = k;
                    pairs.Add((name, _ => colour, SurroundingNames[k], room => Surroundings(room)[which].Color));
                }

        var result = new List<PairDistance>();
        foreach (var (an, ac, bn, bc) in pairs)
        {
            var best = new PairDistance(an, bn, vision, double.MaxValue, 0, Face.Front);
            foreach (var room in rooms)
                foreach (var face in Enum.GetValues<Face>())
                {
                    double d = ColourVision.DeltaE00(vision, Lit(ac(room.Room), room, face), Lit(bc(room.Room), room, face));
                    if (d < best.DeltaE) best = best with { DeltaE = d, Room = room.Room, Face = face };
                }
            result.Add(best);
        }
        result.Sort((x, y) => x.DeltaE.CompareTo(y.DeltaE));
        return result;
    }
}
