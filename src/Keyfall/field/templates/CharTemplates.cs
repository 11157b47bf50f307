/*
 * Turns rows of a fixed look table into small people built from primitive shapes. Register offers
 * each row to the resource store as a template that builds its figure through Build, while
 * BuildResident skips the store and hangs a figure straight under a room's point. Both go through
 * Dress, which makes the materials and parts, and then set the root's scale themselves. Nothing
 * here changes after start-up: the table is only read, and each dressing makes its own materials.
 */
using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// "Prefab/Char/…": the visitors who turn up when a room's door opens. Each is a small rounded
/// figure built from primitives (body, head, eyes, arms, a hat or hair), facing the camera, which
/// looks along +z, so faces point to −z. They differ in colours, height, width and headwear so
/// that two of them side by side never read as the same person.
/// </summary>
public static class CharTemplates
{
    public const string Folder = "Prefab/Char/";

    /// <summary>
    /// Picks the headwear case in Dress. A kind without a case there, as None, leaves the head bare
    /// and raises no error.
    /// </summary>
    private enum Hat { None, Cap, TopHat, Fedora, HardHat, Bun, Beanie }

    /// <summary>
    /// Hat is the headwear's colour (the hair's for a bun) and Kind its shape. Five of the fields
    /// are plain strings, so two colours swapped in a row still compile and only show on screen.
    /// Height and Width are factors round 1, not lengths.
    /// </summary>
    private sealed record Figure(string Name, string Body, string Skin, string Hat, Hat Kind, float Height, float Width, string Accent);

    /// <summary>
    /// Order matters: BuildResident picks from the first three rows by index, so new rows belong at
    /// the end. This field must also stay above Names, whose initialiser reads it, since static
    /// initialisers run from top to bottom.
    /// </summary>
    private static readonly Figure[] Figures =
    {
        new("Char_1", "#FF7A59", "#FFD8B8", "#3D7BFF", Hat.Cap, 1.0f, 1.0f, "#FFFFFF"),
        new("Char_2", "#4FBF7A", "#F1C19A", "#7A4A2A", Hat.Bun, 0.92f, 0.95f, "#FFE066"),
        new("Char_3", "#8A63E8", "#C98E66", "#FF5C8A", Hat.Beanie, 1.08f, 1.05f, "#FFFFFF"),
        new("Char_Gangster", "#2F2F3A", "#E8B990", "#1C1C22", Hat.Fedora, 1.15f, 1.2f, "#D8383C"),
        new("Char_Worker1", "#F59E42", "#FFD2AE", "#FFD21F", Hat.HardHat, 1.0f, 1.1f, "#3F63B8"),
        new("Char_Worker2", "#3F63B8", "#D7A07A", "#FFD21F", Hat.HardHat, 1.1f, 1.0f, "#F59E42"),
        new("Char_Worker3", "#5CA84E", "#F3C6A0", "#F0383C", Hat.HardHat, 0.95f, 1.15f, "#FFE066"),
        new("Char_Worker4", "#C94C3C", "#B97E5A", "#FFFFFF", Hat.HardHat, 1.05f, 0.95f, "#2F2F3A"),
    };

    public static IReadOnlyList<string> Names { get; } = Figures.Select(f => f.Name).ToArray();

    public static void Register(ResourceStore store)
    {
        foreach (var f in Figures)
        {
            var figure = f;
            var path = Folder + f.Name;
            // A path already in the store is left alone, so registering twice does no harm.
            if (!store.Contains(path)) store.Register(path, new ObjectTemplate(f.Name, () => Build(figure)));
        }
    }

    /// <summary>
    /// A room's own figure standing on one of its character points (the rooms that get no
    /// visitors): hidden with its point until the level is won.
    /// </summary>
    public static void BuildResident(Node point, int roomIndex, int pointIndex)
    {
        // The remainder keeps the pick within the first three rows: room 2, point 1 gives 7 % 3 =
        // 1, Char_2. The indices must not be negative, or the remainder could be too.
        var f = Figures[(roomIndex * 3 + pointIndex) % 3];
        // A resident in the room's own colours: the visitor look with the hat taken off.
        var resident = Dress(new SceneObject("Resident", point), f with { Kind = pointIndex == 2 ? Hat.TopHat : f.Kind });
        // 1.05 × 0.95 = 0.9975, so a resident stands a little smaller than a visitor of the same
        // row.
        resident.Node.LocalScale = new Vector3(Scale * 0.95f);
    }

    /// <summary>Visitors stand by the door at the back of the room, so they are made a little larger than they would be at the table.</summary>
    public const float Scale = 1.05f;

    private static SceneObject Build(Figure f)
    {
        var root = Dress(new SceneObject(f.Name), f);
        root.Node.LocalScale = new Vector3(Scale);
        return root;
    }

    /// <summary>
    /// Adds the parts under the given root and returns that same root, leaving its scale to the
    /// caller. Heights are measured up from the root at the feet: the legs are 0.56h tall and
    /// centred at 0.28h, so they start at 0.
    /// </summary>
    private static SceneObject Dress(SceneObject root, Figure f)
    {
        var body = Material.Matte(f.Name + " body", ColorF.FromHex(f.Body));
        var skin = Material.Matte(f.Name + " skin", ColorF.FromHex(f.Skin));
        var hat = Material.Plastic(f.Name + " hat", ColorF.FromHex(f.Hat));
        var accent = Material.Matte(f.Name + " accent", ColorF.FromHex(f.Accent));
        var eye = Material.Plastic("eye", ColorF.FromHex("#2A1E1A"));
        var cheek = Material.Matte("cheek", ColorF.FromHex("#FF8F8F"));

        float h = f.Height, w = f.Width;
        var n = root.Node;
        FieldLook.Part(n, "Legs", PrimitiveShape.Capsule, accent, new Vector3(0, 0.28f * h, 0), new Vector3(0.42f * w, 0.56f * h, 0.36f * w), detail: 1f);
        FieldLook.Part(n, "Body", PrimitiveShape.Capsule, body, new Vector3(0, 0.78f * h, 0), new Vector3(0.62f * w, 0.86f * h, 0.5f * w), detail: 1f);
        // Each arm tilts 14° so its lower end swings outwards to meet the hand. At h = w = 1 half
        // an arm is 0.28, which puts the end near x = 0.43, y = 0.51, where the hand sits; change
        // tilt, length and hand position together.
        FieldLook.Part(n, "ArmL", PrimitiveShape.Capsule, body, new Vector3(-0.36f * w, 0.78f * h, 0), new Vector3(0.16f, 0.56f * h, 0.16f), new Vector3(0, 0, -14), 1f);
        FieldLook.Part(n, "ArmR", PrimitiveShape.Capsule, body, new Vector3(0.36f * w, 0.78f * h, 0), new Vector3(0.16f, 0.56f * h, 0.16f), new Vector3(0, 0, 14), 1f);
        FieldLook.Part(n, "HandL", PrimitiveShape.Sphere, skin, new Vector3(-0.43f * w, 0.5f * h, 0), new Vector3(0.15f));
        FieldLook.Part(n, "HandR", PrimitiveShape.Sphere, skin, new Vector3(0.43f * w, 0.5f * h, 0), new Vector3(0.15f));

        // Only the head's height follows h; its size stays 0.5, so the face offsets and hat sizes
        // fit every figure unscaled.
        float headY = 1.36f * h;
        FieldLook.Part(n, "Head", PrimitiveShape.Sphere, skin, new Vector3(0, headY, 0), new Vector3(0.5f));
        FieldLook.Part(n, "EyeL", PrimitiveShape.Sphere, eye, new Vector3(-0.09f, headY + 0.03f, -0.22f), new Vector3(0.07f, 0.1f, 0.05f));
        FieldLook.Part(n, "EyeR", PrimitiveShape.Sphere, eye, new Vector3(0.09f, headY + 0.03f, -0.22f), new Vector3(0.07f, 0.1f, 0.05f));
        FieldLook.Part(n, "CheekL", PrimitiveShape.Sphere, cheek, new Vector3(-0.15f, headY - 0.06f, -0.19f), new Vector3(0.08f, 0.05f, 0.03f));
        FieldLook.Part(n, "CheekR", PrimitiveShape.Sphere, cheek, new Vector3(0.15f, headY - 0.06f, -0.19f), new Vector3(0.08f, 0.05f, 0.03f));
        FieldLook.Part(n, "Smile", PrimitiveShape.Torus, eye, new Vector3(0, headY - 0.08f, -0.23f), new Vector3(0.09f, 0.09f, 0.02f), new Vector3(90, 0, 0), 0.25f);

        // Just under the head's crown, 0.25 above its centre, so headwear sinks in a little
        // instead of floating. For h = 1.15, headY is 1.564 and top 1.784.
        float top = headY + 0.22f;
        switch (f.Kind)
        {
            case Hat.Cap:
                FieldLook.Part(n, "Cap", PrimitiveShape.Sphere, hat, new Vector3(0, top - 0.04f, 0), new Vector3(0.52f, 0.26f, 0.52f));
                FieldLook.Part(n, "Peak", PrimitiveShape.Cylinder, hat, new Vector3(0, top - 0.08f, -0.24f), new Vector3(0.34f, 0.03f, 0.24f));
                break;
            case Hat.TopHat:
                FieldLook.Part(n, "Brim", PrimitiveShape.Cylinder, hat, new Vector3(0, top, 0), new Vector3(0.62f, 0.04f, 0.62f));
                FieldLook.Part(n, "Crown", PrimitiveShape.Cylinder, hat, new Vector3(0, top + 0.2f, 0), new Vector3(0.38f, 0.4f, 0.38f));
                // A hair wider than the crown (0.39 against 0.38), or the band would vanish inside
                // it.
                FieldLook.Part(n, "Band", PrimitiveShape.Cylinder, accent, new Vector3(0, top + 0.06f, 0), new Vector3(0.39f, 0.07f, 0.39f));
                break;
            case Hat.Fedora:
                FieldLook.Part(n, "Brim", PrimitiveShape.Cylinder, hat, new Vector3(0, top - 0.02f, 0), new Vector3(0.74f, 0.04f, 0.7f));
                FieldLook.Part(n, "Crown", PrimitiveShape.Cone, hat, new Vector3(0, top + 0.1f, 0), new Vector3(0.44f, 0.22f, 0.44f), detail: 0.75f);
                FieldLook.Part(n, "Band", PrimitiveShape.Cylinder, accent, new Vector3(0, top + 0.02f, 0), new Vector3(0.45f, 0.05f, 0.45f));
                // Dark glasses and a tie: the one visitor who is clearly up to something.
                FieldLook.Part(n, "Shades", PrimitiveShape.RoundedCube, eye, new Vector3(0, headY + 0.03f, -0.23f), new Vector3(0.32f, 0.08f, 0.04f), detail: 0.4f);
                FieldLook.Part(n, "Tie", PrimitiveShape.Cube, accent, new Vector3(0, 0.9f * h, -0.26f * w), new Vector3(0.08f, 0.36f * h, 0.02f));
                break;
            case Hat.HardHat:
                FieldLook.Part(n, "Shell", PrimitiveShape.Sphere, hat, new Vector3(0, top - 0.02f, 0), new Vector3(0.56f, 0.34f, 0.56f));
                FieldLook.Part(n, "Rim", PrimitiveShape.Cylinder, hat, new Vector3(0, top - 0.1f, -0.02f), new Vector3(0.64f, 0.03f, 0.66f));
                FieldLook.Part(n, "Vest", PrimitiveShape.Cube, Material.Matte("vest stripe", ColorF.FromHex("#F4F4E8")), new Vector3(0, 0.8f * h, -0.25f * w), new Vector3(0.5f * w, 0.06f, 0.02f));
                break;
            case Hat.Bun:
                // Shifted back by 0.04 so the larger hair ball does not swallow the face.
                FieldLook.Part(n, "Hair", PrimitiveShape.Sphere, hat, new Vector3(0, headY + 0.08f, 0.04f), new Vector3(0.54f, 0.42f, 0.52f));
                FieldLook.Part(n, "Bun", PrimitiveShape.Sphere, hat, new Vector3(0, top + 0.1f, 0.05f), new Vector3(0.24f));
                break;
            case Hat.Beanie:
                FieldLook.Part(n, "Beanie", PrimitiveShape.Sphere, hat, new Vector3(0, top - 0.02f, 0), new Vector3(0.53f, 0.34f, 0.53f));
                FieldLook.Part(n, "Pompom", PrimitiveShape.Sphere, accent, new Vector3(0, top + 0.16f, 0), new Vector3(0.14f));
                break;
        }
        return root;
    }
}
