using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// The densest field the levels make, to measure drawing by: 158 planks in ten layers with 351
/// padlocks on them, a pile of 79 crates with lids below, and some of it moving the way a level
/// in play moves (keys flying to the planks, shackles popping, a few crates opening and hopping).
/// Run it with KEYFALL_UNCAPPED=1 KEYFALL_FRAME_STATS=1 to read the frame time; "dense-field-symbols"
/// is the same field with every piece showing its colour's symbol, to read what the symbols cost.
/// </summary>
internal static class DenseFieldScene
{
    public const int Planks = 158, Locks = 351, Boxes = 79, FlyingKeys = 24;
    private const int Layers = 10;

    public static void Build(World world) => Build(symbols: false);

    public static void BuildWithSymbols(World world) => Build(symbols: true);

    private static void Build(bool symbols)
    {
        ColorSymbols.SetShown(symbols);
        SceneKit.AddCamera(new Vector3(0, 8.5f, -13f), new Vector3(0, 2.6f, 4f), fov: 60f);
        SceneKit.AddSun();
        SceneKit.AddRoom(floorY: -1.2f, wallZ: 14f);
        var motion = new SceneObject("Motion").AddComponent<FieldMotion>();
        var rng = new Random(41);

        var wood = Material.Wood("wood", ColorLooks.Wood);
        var metal = Material.Plastic("metal", ColorLooks.Metal);
        var kinds = ColorData.SortColor.ToArray();
        var colours = kinds.Select(c => Material.Plastic(c.ToString(), ColorLooks.Of(c))).ToArray();
        var across = FieldMeshes.Plank(3.2f);
        var upright = FieldMeshes.Plank(6.2f);

        // Layers from the front back, each a frame of planks lying across and standing up.
        int planksLeft = Planks;
        const int extra = Locks - 2 * Planks; // planks that carry a third padlock, spread evenly
        for (int layer = 0; layer < Layers && planksLeft > 0; layer++)
        {
            int inLayer = Math.Min(planksLeft, (Planks + Layers - 1) / Layers);
            float z = layer * 0.9f;
            float shift = (layer % 2 == 0 ? -1 : 1) * 0.35f;
            for (int p = 0; p < inLayer; p++)
            {
                bool lying = p % 4 != 3;
                var at = lying
                    ? new Vector3(shift + (p % 2 == 0 ? -1.7f : 1.7f), 1.4f + p / 2 * 0.75f, z)
                    : new Vector3(shift + (p % 8 == 3 ? -3.3f : 3.3f), 4.3f, z);
                // An upright plank is a long one turned on end, so its grain runs up it.
                MeshBuild.Part(null, "Plank", lying ? across : upright, wood, at, euler: lying ? null : new Vector3(0, 0, 90));
                // Two or three padlocks along the plank's front face.
                int i = Planks - planksLeft;
                int locks = 2 + (i + 1) * extra / Planks - i * extra / Planks;
                for (int k = 0; k < locks; k++)
                {
                    float t = (k + 0.5f) / locks - 0.5f;
                    var local = lying ? new Vector3(t * 2.6f, 0, -0.22f) : new Vector3(0, t * 5.4f, -0.22f);
                    int c = rng.Next(colours.Length);
                    Padlock(colours[c], metal, at + local, motion, rng, symbols ? kinds[c] : ColorType.None);
                }
                planksLeft--;
            }
        }

        // The pile: rows of crates in front of the planks, smaller rows on top.
        int boxes = 0;
        for (int row = 0; boxes < Boxes; row++)
        {
            int wide = 9 - row;
            for (int c = 0; c < wide && boxes < Boxes; c++)
                for (int d = 0; d < 3 && boxes < Boxes; d++, boxes++)
                {
                    var at = new Vector3((c - (wide - 1) / 2f) * 0.92f, -0.89f + row * 0.66f, -4.2f + d * 0.9f + row * 0.45f);
                    int k = rng.Next(colours.Length);
                    Crate(colours[k], at, rng.Next(-8, 8), motion, boxes % 10 == 0, symbols ? kinds[k] : ColorType.None);
                }
        }

        var gold = Material.Plastic("gold", ColorLooks.Gold);
        for (int i = 0; i < FlyingKeys; i++)
        {
            var key = MeshBuild.Part(null, "Key", FieldMeshes.Key, gold, Vector3.Zero, scale: new Vector3(0.5f)).Node;
            if (symbols)
                ColorSymbols.AttachTag(key, "Symbol", new Vector3(0, 0.42f, -0.06f - 0.04f), 0.36f, 0.5f, 0.06f, gold)
                    .SetColour((int)kinds[i % kinds.Length]);
            motion.Keys.Add((key, rng.NextSingle() * 6f, new Vector3(rng.NextSingle() * 6 - 3, rng.NextSingle() * 2, -3.5f)));
        }

        SceneKit.Label(symbols ? "dense-field-symbols" : "dense-field", 0.5f, 0.04f, 0.035f);
        SceneKit.Label($"{Planks} planks, {Locks} padlocks, {Boxes} crates", 0.5f, 0.075f, 0.022f);
    }

    private static void Padlock(Material body, Material metal, Vector3 at, FieldMotion motion, Random rng, ColorType symbol)
    {
        var root = new SceneObject("Lock");
        root.Node.Position = at;
        root.Node.LocalScale = new Vector3(0.42f);
        MeshBuild.Part(root.Node, "Body", FieldMeshes.PadlockBody, body, Vector3.Zero);
        if (symbol != ColorType.None)
            ColorSymbols.Attach(root.Node, "Symbol", new Vector3(0, -0.04f, -0.25f - 0.025f), 0.6f, 0.05f).SetColour((int)symbol);
        var shackle = MeshBuild.Part(root.Node, "Shackle", FieldMeshes.Shackle, metal, new Vector3(0, 0.5f, 0));
        if (rng.Next(8) == 0) motion.Shackles.Add((shackle.Node, rng.NextSingle() * 3f));
    }

    private static void Crate(Material colour, Vector3 at, float yaw, FieldMotion motion, bool opens, ColorType symbol)
    {
        var root = new SceneObject("Box");
        root.Node.Position = at;
        root.Node.LocalEulerAngles = new Vector3(0, yaw, 0);
        MeshBuild.Part(root.Node, "Body", FieldMeshes.CrateBody, colour, Vector3.Zero);
        var lid = MeshBuild.Part(root.Node, "Lid", FieldMeshes.CrateLid, colour, new Vector3(0, 0.31f, 0.42f));
        // On the lid's top, its face up, read from the camera above the pile.
        if (symbol != ColorType.None)
            ColorSymbols.Attach(lid.Node, "Symbol", new Vector3(0, 0.16f + 0.02f, -0.42f), 0.5f, 0.04f, euler: new Vector3(90, 0, 0))
                .SetColour((int)symbol);
        if (opens) motion.Lids.Add((lid.Node, root.Node, at.Y));
    }
}

/// <summary>What moves in the dense field: keys on loops up to the planks, popping shackles, opening lids.</summary>
internal sealed class FieldMotion : Component
{
    public readonly List<(Node Key, float Phase, Vector3 From)> Keys = new();
    public readonly List<(Node Shackle, float Phase)> Shackles = new();
    public readonly List<(Node Lid, Node Box, float Y)> Lids = new();

    protected override void Update()
    {
        float t = (float)World.Time.Time;
        foreach (var (key, phase, from) in Keys)
        {
            float u = (t * 0.4f + phase) % 1f;
            var to = new Vector3(from.X * 0.6f, 3.5f + from.Y, 0.6f);
            var p = Vector3.Lerp(from, to, u) + new Vector3(0, MathF.Sin(u * MathF.PI) * 2.5f, 0);
            key.LocalPosition = p;
            key.LocalEulerAngles = new Vector3(0, u * 720f, 20f);
        }
        foreach (var (shackle, phase) in Shackles)
        {
            float u = MathF.Max(0f, MathF.Sin((t + phase) * 2.4f));
            shackle.LocalPosition = new Vector3(0, 0.5f + u * 0.4f, 0);
        }
        foreach (var (lid, box, y) in Lids)
        {
            float u = MathF.Max(0f, MathF.Sin(t * 1.7f + y));
            lid.LocalEulerAngles = new Vector3(u * 110f, 0, 0);
            box.LocalPosition = box.LocalPosition with { Y = y + u * 0.25f };
        }
    }
}
