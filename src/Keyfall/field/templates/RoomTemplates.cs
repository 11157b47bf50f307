using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// "Prefab/Room/Room_0" … "Room_6": the seven rooms. Each is a work table (the pile and the cache
/// row stand on it, its top at height 0) in front of a wall with a door, and a plank rack hung in
/// front of the door. The rooms differ in wall colour and pattern, table and cloth, the things on
/// the table's corners and the light. The door swings open on the bool "Open" (a room taken from
/// the pool comes back shut), confetti bursts from "FX_Confetti", and "HelpUI" is a hand that taps
/// the pile and says so once per tap.
/// </summary>
public static class RoomTemplates
{
    public const string Folder = "Prefab/Room/";
    public const int RoomCount = 7;
    public const int LayerSlots = 6;
    public const string OpenBool = "Open";

    /// <summary>The plank rack: where layer slots hang, a little smaller than the layers' own units.</summary>
    public static readonly Vector3 RackPosition = new(0f, -0.35f, 3.0f);
    public const float RackScale = 0.82f;
    /// <summary>The table's back edge: just behind the cache row, low enough on screen that the rack's lowest planks show above it.</summary>
    public const float TableBackZ = 0.15f;
    public static readonly Vector3 CachePoint = new(0f, 0.02f, -0.55f);
    public const float WallZ = 4.9f;
    /// <summary>The room's floor, well below the table top and the plank rack; visitors stand on it by the door.</summary>
    public const float FloorY = -2.2f;
    // The door stands on the floor; its parts were laid out round a sill at −1.45.
    private const float DoorLift = FloorY + 1.45f;

    private enum Pattern { Stripes, Dots, Bricks, Diamonds, Panels }

    // A room's wall, floor and cloth colours are the room palette's (shared with the screens that
    // picture the room); the rest of its look is here.
    private sealed record Palette(Pattern Pattern, string Table, string Door, string Light, string Ambient, Action<Node, Palette>? Props);

    private static readonly Palette[] Rooms =
    {
        new(Pattern.Stripes, "#B9773F", "#8D5530", "#FFF1DA", "#8A7462", KitchenProps),
        new(Pattern.Diamonds, "#5B3422", "#2D1B14", "#FFD9A8", "#6B4A45", DenProps),
        new(Pattern.Panels, "#C49A62", "#5E4030", "#EEF6FF", "#6E7C84", StudyProps),
        new(Pattern.Dots, "#A9804E", "#7C5A3A", "#FFF8DE", "#758067", GardenProps),
        new(Pattern.Bricks, "#8A6A4A", "#4B3A2C", "#FFE6C0", "#7D6A58", WorkshopProps),
        new(Pattern.Dots, "#D2A77A", "#7A5A9A", "#FBEFFF", "#7C7086", BedroomProps),
        new(Pattern.Stripes, "#9B6340", "#6A3A28", "#FFE2C4", "#86675C", LoungeProps),
    };

    private static readonly AnimatorController DoorController = BuildDoorController();
    private static readonly AnimatorController HandController = BuildHandController();
    private static readonly AnimatorController StillHandController = BuildHandController(still: true);

    public static void Register(ResourceStore store)
    {
        for (int i = 0; i < RoomCount; i++)
        {
            int room = i;
            var path = Folder + "Room_" + i;
            if (!store.Contains(path)) store.Register(path, new ObjectTemplate("Room_" + i, () => Build(room)));
        }
    }

    private static Material Matte(string name, string hex) => Material.Matte(name, ColorF.FromHex(hex));

    private static SceneObject Build(int index)
    {
        var p = Rooms[index];
        var rp = RoomPalettes.Rooms[index % RoomPalettes.Rooms.Count];
        var root = new SceneObject("Room_" + index);
        root.AddComponent<Animator>().Controller = DoorController;

        var light = new SceneObject("Light", root.Node);
        light.Node.LocalEulerAngles = new Vector3(56, -34, 0);
        var sun = light.AddComponent<Light>();
        sun.Color = ColorF.FromHex(p.Light);
        sun.Ambient = ColorF.FromHex(p.Ambient);

        BuildWall(root.Node, p, rp);
        BuildDoor(root.Node, p, rp);
        BuildTable(root.Node, p, rp);
        p.Props?.Invoke(root.Node, p);

        var confetti = new SceneObject("FX_Confetti", root.Node);
        confetti.Node.LocalPosition = new Vector3(0, 0.6f, 2.2f);
        confetti.Node.LocalEulerAngles = new Vector3(-20, 0, 0);
        var fx = confetti.AddComponent<ParticleEffect>().UseStyle(ParticleStyle.Confetti);
        fx.Count = 140;
        fx.Spread = 55f;
        fx.Speed = 8f;

        FieldLook.Empty(root.Node, "boxCachePoint", CachePoint);

        var rack = FieldLook.Empty(root.Node, "Wood", RackPosition);
        rack.LocalScale = new Vector3(RackScale);
        for (int i = 0; i < LayerSlots; i++) FieldLook.Empty(rack, "Layer_" + i, new Vector3(0, 0, WoodLayerView.WaitDepth));

        var chars = FieldLook.Empty(root.Node, "Char", Vector3.Zero);
        // By the door, clear of its swing (it opens towards the room, to the left), where the table hides no one.
        var points = new[] { new Vector3(-1.75f, FloorY, 3.8f), new Vector3(1.75f, FloorY, 3.8f), new Vector3(0.3f, FloorY, 4.3f) };
        for (int i = 0; i < points.Length; i++)
        {
            var point = FieldLook.Empty(chars, "Point_" + i, points[i]);
            // Rooms without visitors keep their own figures on the points, shown when the level is won.
            if (index is 2 or 5 or 6) CharTemplates.BuildResident(point, index, i);
        }

        BuildHelpHand(root.Node);
        return root;
    }

    private static void BuildWall(Node room, Palette p, RoomPalette rp)
    {
        var wall = Material.Matte("wall", rp.Wall);
        var mark = Material.Matte("wall mark", ColorF.Lerp(rp.Wall, rp.WallLow, 0.6f));
        var low = Material.Matte("wainscot", rp.WallLow);
        float z = WallZ + 0.1f;
        // The wall is built round the door's opening so the light of the next room shows through it.
        FieldLook.Part(room, "WallLeft", PrimitiveShape.Cube, wall, new Vector3(-3.95f, 3f, z), new Vector3(6.2f, 12f, 0.2f));
        FieldLook.Part(room, "WallRight", PrimitiveShape.Cube, wall, new Vector3(3.95f, 3f, z), new Vector3(6.2f, 12f, 0.2f));
        FieldLook.Part(room, "WallTop", PrimitiveShape.Cube, wall, new Vector3(0, 5.2f + DoorLift, z), new Vector3(1.7f, 7.6f, 0.2f));
        // A dado along the foot of the wall, broken by the door.
        FieldLook.Part(room, "WainscotL", PrimitiveShape.Cube, low, new Vector3(-3.98f, FloorY + 0.45f, WallZ - 0.02f), new Vector3(6.1f, 0.9f, 0.1f));
        FieldLook.Part(room, "WainscotR", PrimitiveShape.Cube, low, new Vector3(3.98f, FloorY + 0.45f, WallZ - 0.02f), new Vector3(6.1f, 0.9f, 0.1f));
        FieldLook.Part(room, "Floor", PrimitiveShape.Cube, Material.Wood("floor", rp.Floor), new Vector3(0, FloorY - 0.03f, 2.6f), new Vector3(14f, 0.06f, 5.0f));
        var seam = Material.Matte("floor seam", rp.FloorLow);
        for (int i = 0; i < 7; i++)
            FieldLook.Part(room, "FloorSeam", PrimitiveShape.Cube, seam, new Vector3(0, FloorY + 0.002f, 1.6f + i * 0.5f), new Vector3(14f, 0.01f, 0.03f));
        // The bright room beyond the door, deep enough that the door swinging into it stays in sight.
        FieldLook.Part(room, "NextRoom", PrimitiveShape.Cube, new Material("next room", ColorF.FromHex("#FFF4C9"), unlit: 0.85f),
            new Vector3(0, DoorLift + 0.2f, WallZ + 2.0f), new Vector3(3.0f, 4.4f, 0.1f));
        FieldLook.Part(room, "NextFloor", PrimitiveShape.Cube, Material.Wood("next floor", ColorF.Lerp(rp.Floor, ColorF.White, 0.35f)),
            new Vector3(0, FloorY - 0.03f, WallZ + 1.0f), new Vector3(3.0f, 0.06f, 2.0f));

        var marks = FieldLook.Empty(room, "Pattern", new Vector3(0, 0, WallZ - 0.01f));
        switch (p.Pattern)
        {
            case Pattern.Stripes:
                for (int i = -6; i <= 6; i++)
                    if (Math.Abs(i) > 1) FieldLook.Part(marks, "Stripe", PrimitiveShape.Cube, mark, new Vector3(i * 0.55f, 1.5f, 0), new Vector3(0.22f, 6f, 0.01f));
                break;
            case Pattern.Dots:
                for (int r = 0; r < 6; r++)
                    for (int c = -5; c <= 5; c++)
                    {
                        float x = c * 0.6f + (r % 2) * 0.3f;
                        if (Math.Abs(x) < 1.1f && r < 5) continue;
                        FieldLook.Part(marks, "Dot", PrimitiveShape.Sphere, mark, new Vector3(x, -0.9f + r * 0.6f, 0), new Vector3(0.18f, 0.18f, 0.02f));
                    }
                break;
            case Pattern.Bricks:
                for (int r = 0; r < 9; r++)
                    for (int c = -5; c <= 5; c++)
                    {
                        float x = c * 0.7f + (r % 2) * 0.35f;
                        if (Math.Abs(x) < 1.2f && r < 8) continue;
                        FieldLook.Part(marks, "Brick", PrimitiveShape.RoundedCube, mark, new Vector3(x, -1f + r * 0.36f, 0), new Vector3(0.58f, 0.28f, 0.03f), detail: 0.2f); // just small enough to be cut coarse: a wall holds ninety
                    }
                break;
            case Pattern.Diamonds:
                for (int r = 0; r < 5; r++)
                    for (int c = -4; c <= 4; c++)
                    {
                        float x = c * 0.8f + (r % 2) * 0.4f;
                        if (Math.Abs(x) < 1.2f && r < 4) continue;
                        FieldLook.Part(marks, "Diamond", PrimitiveShape.Cube, mark, new Vector3(x, -0.8f + r * 0.8f, 0), new Vector3(0.3f, 0.3f, 0.01f), new Vector3(0, 0, 45));
                    }
                break;
            case Pattern.Panels:
                foreach (float x in new[] { -3.2f, -2.1f, 2.1f, 3.2f })
                    FieldLook.Part(marks, "Panel", PrimitiveShape.RoundedCube, mark, new Vector3(x, 0.4f, 0), new Vector3(0.85f, 3.6f, 0.03f), detail: 0.15f);
                break;
        }
    }

    private static void BuildDoor(Node room, Palette p, RoomPalette rp)
    {
        var door = Matte("door", p.Door);
        var trim = Material.Matte("door trim", rp.FloorLow);
        var brass = Material.Plastic("door knob", ColorF.FromHex("#F2C14E"));
        FieldLook.Part(room, "DoorPostL", PrimitiveShape.RoundedCube, trim, new Vector3(-0.92f, 0.05f + DoorLift, WallZ - 0.04f), new Vector3(0.2f, 3.0f, 0.18f), detail: 0.2f);
        FieldLook.Part(room, "DoorPostR", PrimitiveShape.RoundedCube, trim, new Vector3(0.92f, 0.05f + DoorLift, WallZ - 0.04f), new Vector3(0.2f, 3.0f, 0.18f), detail: 0.2f);
        FieldLook.Part(room, "DoorLintel", PrimitiveShape.RoundedCube, trim, new Vector3(0, 1.55f + DoorLift, WallZ - 0.04f), new Vector3(2.05f, 0.22f, 0.2f), detail: 0.2f);
        var hinge = FieldLook.Empty(room, "Door", new Vector3(-0.82f, DoorLift, WallZ - 0.02f));
        FieldLook.Part(hinge, "Panel", PrimitiveShape.RoundedCube, door, new Vector3(0.82f, 0.05f, 0), new Vector3(1.62f, 2.9f, 0.08f), detail: 0.1f);
        FieldLook.Part(hinge, "Inset", PrimitiveShape.RoundedCube, trim, new Vector3(0.82f, 0.65f, -0.045f), new Vector3(1.1f, 1.0f, 0.02f), detail: 0.2f);
        FieldLook.Part(hinge, "Inset", PrimitiveShape.RoundedCube, trim, new Vector3(0.82f, -0.6f, -0.045f), new Vector3(1.1f, 1.0f, 0.02f), detail: 0.2f);
        FieldLook.Part(hinge, "Knob", PrimitiveShape.Sphere, brass, new Vector3(1.42f, 0f, -0.08f), new Vector3(0.14f));
    }

    private static void BuildTable(Node room, Palette p, RoomPalette rp)
    {
        var table = Matte("table", p.Table);
        var cloth = Material.Matte("cloth", rp.Rug);
        var clothMark = Material.Matte("cloth mark", ColorF.Lerp(rp.Rug, ColorF.White, 0.65f));
        FieldLook.Part(room, "Table", PrimitiveShape.RoundedCube, table, new Vector3(0, -0.25f, (TableBackZ - 7.45f) / 2), new Vector3(9f, 0.5f, TableBackZ + 7.45f), detail: 0.05f);
        FieldLook.Part(room, "TableEdge", PrimitiveShape.RoundedCube, Material.Matte("table edge", rp.FloorLow), new Vector3(0, -0.3f, TableBackZ - 0.03f), new Vector3(9.1f, 0.36f, 0.12f), detail: 0.4f);
        // A cloth under the pile, with a simple check so the pile stands out from the table.
        FieldLook.Part(room, "Cloth", PrimitiveShape.Cube, cloth, new Vector3(0, 0.005f, -3.1f), new Vector3(4.6f, 0.01f, 4.4f));
        for (int r = 0; r < 7; r++)
            for (int c = 0; c < 7; c++)
                if ((r + c) % 2 == 0)
                    FieldLook.Part(room, "Check", PrimitiveShape.Cube, clothMark, new Vector3(-1.97f + c * 0.657f, 0.012f, -5.0f + r * 0.63f), new Vector3(0.657f, 0.005f, 0.63f));
    }

    private static void BuildHelpHand(Node room)
    {
        var skin = Matte("hint hand", "#FFE0C2");
        var cuff = Matte("hint cuff", "#FFFFFF");
        var help = new SceneObject("HelpUI", room);
        // In front of the pile and above its front crates, right of its middle: clear of the cache row and of a tall pile.
        help.Node.LocalPosition = new Vector3(0.5f, 1.1f, -3.3f);
        help.Node.LocalScale = new Vector3(1.15f); // near the camera: a little larger than life reads at a glance
        help.AddComponent<AnimEventProxy>();
        help.AddComponent<Animator>().Controller = HandController;
        var motion = help.AddComponent<HintMotion>();
        motion.Moving = HandController;
        motion.Still = StillHandController;
        // Leaning in side-on, finger to the lower left, so the camera sees a pointing hand, not a cuff end-on.
        var hand = FieldLook.Empty(help.Node, "Hand", Vector3.Zero, new Vector3(-10, 0, -35));
        FieldLook.Part(hand, "Palm", PrimitiveShape.RoundedCube, skin, new Vector3(0, 0.35f, 0), new Vector3(0.36f, 0.42f, 0.18f), detail: 0.45f);
        FieldLook.Part(hand, "Finger", PrimitiveShape.Capsule, skin, new Vector3(-0.05f, 0.05f, 0), new Vector3(0.13f, 0.4f, 0.13f), detail: 1f);
        FieldLook.Part(hand, "Thumb", PrimitiveShape.Capsule, skin, new Vector3(0.19f, 0.32f, -0.02f), new Vector3(0.11f, 0.24f, 0.11f), new Vector3(0, 0, -40), 1f);
        FieldLook.Part(hand, "Cuff", PrimitiveShape.Cylinder, cuff, new Vector3(0, 0.66f, 0), new Vector3(0.34f, 0.16f, 0.24f));
    }

    private static AnimatorController BuildDoorController()
    {
        var shut = new AnimationClip("Shut", 1f, loop: true).Rotation("Door", (0f, Vector3.Zero));
        var opening = new AnimationClip("Opening", 0.9f).Rotation("Door", (0f, Vector3.Zero), (0.7f, new Vector3(0, -104, 0)), (0.9f, new Vector3(0, -96, 0)));
        var open = new AnimationClip("Opened", 1f, loop: true).Rotation("Door", (0f, new Vector3(0, -96, 0)));
        return new AnimatorController("Door")
            .AddBool(OpenBool)
            .AddState("Shut", shut)
            .AddState("Opening", opening)
            .AddState("Opened", open)
            .AddTransition("Shut", "Opening", AnimatorCondition.If(OpenBool))
            .AddExitTransition("Opening", "Opened", 1f)
            .AddTransition("Opened", "Shut", AnimatorCondition.IfNot(OpenBool));
    }

    // The hand drifts in, taps twice and drifts off; the end of the tap tells the world view.
    // Still, for reduced motion, it grows in where it points, stays and shrinks away, with the
    // same length and the same event, so the hint comes back after the same wait.
    private static AnimatorController BuildHandController(bool still = false)
    {
        var tap = new AnimationClip(still ? "TapStill" : "Tap", 2.4f);
        if (still) tap.Position("Hand", (0f, Vector3.Zero));
        else tap.Position("Hand", (0f, new Vector3(0.25f, 0.35f, 0)), (0.5f, Vector3.Zero), (0.75f, new Vector3(0, -0.22f, 0)), (1.0f, Vector3.Zero),
                (1.25f, new Vector3(0, -0.22f, 0)), (1.5f, Vector3.Zero), (2.1f, new Vector3(0.25f, 0.35f, 0)));
        tap.Scale("Hand", (0f, Vector3.Zero), (0.35f, Vector3.One), (1.9f, Vector3.One), (2.3f, Vector3.Zero))
            .Event(2.4f);
        var rest = new AnimationClip("Rest", 1f, loop: true).Scale("Hand", (0f, Vector3.Zero));
        return new AnimatorController(still ? "Hint hand (still)" : "Hint hand")
            .AddState("Tap", tap)
            .AddState("Rest", rest)
            .AddExitTransition("Tap", "Rest", 1f);
    }

    private static void KitchenProps(Node room, Palette p)
    {
        var pot = Matte("pot", "#E0734F");
        var leaf = Matte("leaf", "#4FAE4E");
        FieldLook.Part(room, "Pot", PrimitiveShape.Cylinder, pot, new Vector3(-2.55f, 0.25f, -0.35f), new Vector3(0.5f, 0.5f, 0.5f));
        for (int i = 0; i < 5; i++)
            FieldLook.Part(room, "Leaf", PrimitiveShape.Sphere, leaf, new Vector3(-2.55f + (i - 2) * 0.14f, 0.72f + (i % 2) * 0.18f, -0.35f), new Vector3(0.32f, 0.5f, 0.3f));
        var mug = Matte("mug", "#FFFFFF");
        FieldLook.Part(room, "Mug", PrimitiveShape.Cylinder, mug, new Vector3(2.5f, 0.2f, -0.25f), new Vector3(0.36f, 0.4f, 0.36f));
        FieldLook.Part(room, "MugHandle", PrimitiveShape.Torus, mug, new Vector3(2.74f, 0.22f, -0.25f), new Vector3(0.2f), new Vector3(90, 0, 0), 0.35f);
    }

    private static void DenProps(Node room, Palette p)
    {
        var gold = Material.Plastic("gold", ColorF.FromHex("#F2C14E"));
        var shade = Matte("lamp shade", "#2F7D4E");
        FieldLook.Part(room, "LampFoot", PrimitiveShape.Cylinder, gold, new Vector3(-2.5f, 0.4f, -0.25f), new Vector3(0.1f, 0.8f, 0.1f));
        FieldLook.Part(room, "LampShade", PrimitiveShape.Cone, shade, new Vector3(-2.5f, 0.95f, -0.25f), new Vector3(0.7f, 0.4f, 0.7f), detail: 0.45f);
        for (int i = 0; i < 4; i++)
            FieldLook.Part(room, "Chip", PrimitiveShape.Cylinder, i % 2 == 0 ? gold : Matte("chip", "#D8383C"), new Vector3(2.45f, 0.04f + i * 0.08f, -0.30f), new Vector3(0.34f, 0.07f, 0.34f));
    }

    private static void StudyProps(Node room, Palette p)
    {
        string[] spines = { "#D8383C", "#2F6BFF", "#F2C14E", "#3CC94B" };
        for (int i = 0; i < spines.Length; i++)
            FieldLook.Part(room, "Book", PrimitiveShape.RoundedCube, Matte("book", spines[i]), new Vector3(-2.6f + i * 0.16f, 0.32f, -0.35f), new Vector3(0.14f, 0.64f - i * 0.05f, 0.46f), detail: 0.1f);
        FieldLook.Part(room, "Globe", PrimitiveShape.Sphere, Matte("globe", "#5BC8FF"), new Vector3(2.5f, 0.55f, -0.25f), new Vector3(0.6f));
        FieldLook.Part(room, "GlobeFoot", PrimitiveShape.Cylinder, Matte("globe foot", "#5E4030"), new Vector3(2.5f, 0.1f, -0.25f), new Vector3(0.3f, 0.2f, 0.3f));
    }

    private static void GardenProps(Node room, Palette p)
    {
        var pot = Matte("pot", "#C9774A");
        FieldLook.Part(room, "Pot", PrimitiveShape.Cone, pot, new Vector3(-2.5f, 0.25f, -0.35f), new Vector3(0.55f, 0.5f, 0.55f), new Vector3(180, 0, 0), 0.6f);
        string[] petals = { "#FF6FB5", "#FFD21F", "#F0383C" };
        for (int i = 0; i < 3; i++)
            FieldLook.Part(room, "Flower", PrimitiveShape.Sphere, Matte("flower", petals[i]), new Vector3(-2.65f + i * 0.15f, 0.72f + (i % 2) * 0.12f, -0.35f), new Vector3(0.24f));
        FieldLook.Part(room, "Can", PrimitiveShape.Cylinder, Matte("watering can", "#5BC8FF"), new Vector3(2.5f, 0.25f, -0.25f), new Vector3(0.42f, 0.5f, 0.42f));
        FieldLook.Part(room, "Spout", PrimitiveShape.Cylinder, Matte("watering can", "#5BC8FF"), new Vector3(2.25f, 0.4f, -0.25f), new Vector3(0.08f, 0.45f, 0.08f), new Vector3(0, 0, 55));
    }

    private static void WorkshopProps(Node room, Palette p)
    {
        var red = Material.Plastic("toolbox", ColorF.FromHex("#D8383C"));
        FieldLook.Part(room, "Toolbox", PrimitiveShape.RoundedCube, red, new Vector3(-2.5f, 0.22f, -0.30f), new Vector3(0.8f, 0.44f, 0.45f), detail: 0.12f);
        FieldLook.Part(room, "ToolboxGrip", PrimitiveShape.Torus, Matte("grip", "#333333"), new Vector3(-2.5f, 0.5f, -0.30f), new Vector3(0.3f), new Vector3(90, 0, 0), 0.2f);
        FieldLook.Part(room, "HammerHandle", PrimitiveShape.Cylinder, Matte("handle", "#C8924F"), new Vector3(2.45f, 0.05f, -0.30f), new Vector3(0.08f, 0.8f, 0.08f), new Vector3(0, 20, 90));
        FieldLook.Part(room, "HammerHead", PrimitiveShape.RoundedCube, Material.Plastic("steel", ColorF.FromHex("#8C96A3")), new Vector3(2.1f, 0.08f, -0.18f), new Vector3(0.14f, 0.14f, 0.34f), new Vector3(0, 20, 0), 0.2f);
    }

    private static void BedroomProps(Node room, Palette p)
    {
        FieldLook.Part(room, "Pillow", PrimitiveShape.RoundedCube, Matte("pillow", "#F4A6C8"), new Vector3(-2.5f, 0.15f, -0.30f), new Vector3(0.8f, 0.3f, 0.55f), detail: 0.5f);
        FieldLook.Part(room, "Candle", PrimitiveShape.Cylinder, Matte("candle", "#FFF8E6"), new Vector3(2.5f, 0.25f, -0.25f), new Vector3(0.22f, 0.5f, 0.22f));
        FieldLook.Part(room, "Flame", PrimitiveShape.Sphere, new Material("flame", ColorF.FromHex("#FFC94A"), unlit: 1f), new Vector3(2.5f, 0.58f, -0.25f), new Vector3(0.1f, 0.18f, 0.1f));
    }

    private static void LoungeProps(Node room, Palette p)
    {
        FieldLook.Part(room, "Radio", PrimitiveShape.RoundedCube, Matte("radio", "#F59E42"), new Vector3(-2.5f, 0.25f, -0.30f), new Vector3(0.8f, 0.5f, 0.4f), detail: 0.25f);
        FieldLook.Part(room, "Speaker", PrimitiveShape.Cylinder, Matte("speaker", "#6A3A28"), new Vector3(-2.65f, 0.25f, -0.51f), new Vector3(0.3f, 0.02f, 0.3f), new Vector3(-90, 0, 0));
        FieldLook.Part(room, "Vase", PrimitiveShape.Capsule, Material.Plastic("vase", ColorF.FromHex("#1FBFA8")), new Vector3(2.5f, 0.35f, -0.25f), new Vector3(0.36f, 0.7f, 0.36f), detail: 1f);
    }
}
