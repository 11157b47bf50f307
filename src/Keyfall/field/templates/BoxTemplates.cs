using System.Globalization;
using System.Numerics;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// The three crates "box_0/1/2" (3, 5 and 7 keys): a coloured body and lid that swing open on
/// "Open", a dark inside with the keys lying in it, a gold clasp, a shadow and a trigger volume
/// tagged "Box". The parts are written in the pile's frame (x along the row, y towards the back,
/// −z up) under holders that undo the crate's fixed turn, so sizes read as they look.
/// </summary>
public static class BoxTemplates
{
    public const string Folder = "Prefab/Prop/";
    public const string BoxTag = "Box";
    public const float Depth = 0.58f;
    public const float Height = 0.2f;
    // The lid hinges on the crate's far end and swings up behind it, so the keys lying inside face
    // the camera from a slot, where crates lie lengthwise into the room.
    private const float LidOpenAngle = -112f;
    private const float OpenTime = 0.3f;
    private const float CloseTime = 0.25f;
    private const float SymbolThickness = 0.014f;

    /// <summary>The crate's fixed turn inside its pile node; the view sets it, the holders undo it.</summary>
    public static readonly Vector3 BoxEuler = new(0f, 90f, -90f);

    private static readonly (BoxType Type, float Length)[] s_sizes =
    {
        (BoxType.Small, 0.57f), (BoxType.Medium, 0.74f), (BoxType.Large, 1.30f),
    };

    private static List<Material>? s_free, s_covered;
    private static Material? s_inside, s_gold, s_shadow, s_hidden;
    private static AnimatorController? s_lid;

    // Materials and the lid controller are made on first use; a new game makes its own, so a
    // look changed in one game never shows in the next.
    static BoxTemplates() => ProcessReset.Register(typeof(BoxTemplates), () =>
    {
        s_free = null;
        s_covered = null;
        s_inside = null;
        s_gold = null;
        s_shadow = null;
        s_hidden = null;
        s_lid = null;
    });

    public static void Register(ResourceStore store)
    {
        for (int id = 0; id < s_sizes.Length; id++)
        {
            string name = "box_" + id.ToString(CultureInfo.InvariantCulture);
            if (store.Contains(Folder + name)) continue;
            int size = id;
            store.RegisterFactory(Folder + name, () => new ObjectTemplate(name, () => Build(name, s_sizes[size].Type, s_sizes[size].Length)));
        }
    }

    /// <summary>A crate's length along its row, by its number of keys.</summary>
    public static float LengthOf(BoxType type)
    {
        foreach (var (t, length) in s_sizes)
            if (t == type) return length;
        return s_sizes[0].Length;
    }

    /// <summary>The holder rotation that lets a part be written in the pile node's frame below the turned crate.</summary>
    public static Quaternion Unturn => Quaternion.Inverse(Euler.ToQuaternion(BoxEuler));

    private static void EnsureMaterials()
    {
        if (s_free is not null) return;
        s_free = new List<Material>();
        s_covered = new List<Material>();
        for (int c = 1; c <= 9; c++)
        {
            var colour = FieldLook.Color(c);
            s_free.Add(new Material("Box_" + c.ToString(CultureInfo.InvariantCulture), colour) { Gloss = 0.35f });
            s_covered.Add(new Material("BoxCovered_" + c.ToString(CultureInfo.InvariantCulture), Dimmed(colour)) { Gloss = 0.1f });
        }
        s_inside = Material.Matte("BoxInside", ColorF.FromHex("#3A2418"));
        s_gold = new Material("BoxClasp", ColorF.FromHex("#F4C542")) { Gloss = 0.8f };
        s_shadow = Material.Matte("BoxShadow", ColorF.FromHex("#2B1B12"));
        s_hidden = Material.Matte("KeySlot", ColorF.FromHex("#5A3A28"));
    }

    /// <summary>A crate that something still lies on: clearly darker, a little muted, still plainly its colour.</summary>
    public static ColorF Dimmed(ColorF c)
    {
        float l = (c.R * 0.3f) + (c.G * 0.59f) + (c.B * 0.11f);
        var muted = ColorF.Lerp(c, new ColorF(l, l, l, c.A), 0.2f);
        return new ColorF(muted.R * 0.66f, muted.G * 0.66f, muted.B * 0.66f, c.A);
    }

    private static AnimatorController LidController()
    {
        if (s_lid is not null) return s_lid;
        var shut = new AnimationClip("LidShut", 0.01f)
            .Rotation("LockBox/Lid", (0f, Vector3.Zero)).Rotation("Trim/LidTrim", (0f, Vector3.Zero));
        var open = new AnimationClip("LidOpen", OpenTime)
            .Rotation("LockBox/Lid", (0f, Vector3.Zero), (OpenTime, new Vector3(0f, LidOpenAngle, 0f)))
            .Rotation("Trim/LidTrim", (0f, Vector3.Zero), (OpenTime, new Vector3(0f, LidOpenAngle, 0f)))
            .Event(OpenTime, 0);
        var opened = new AnimationClip("LidOpened", 0.01f)
            .Rotation("LockBox/Lid", (0f, new Vector3(0f, LidOpenAngle, 0f)))
            .Rotation("Trim/LidTrim", (0f, new Vector3(0f, LidOpenAngle, 0f)));
        var close = new AnimationClip("LidClose", CloseTime)
            .Rotation("LockBox/Lid", (0f, new Vector3(0f, LidOpenAngle, 0f)), (CloseTime, Vector3.Zero))
            .Rotation("Trim/LidTrim", (0f, new Vector3(0f, LidOpenAngle, 0f)), (CloseTime, Vector3.Zero))
            .Event(CloseTime, 1);
        s_lid = new AnimatorController("BoxLid")
            .AddBool(BoxView.OpenParam)
            .AddState("Shut", shut, entry: true)
            .AddState("Opening", open)
            .AddState("Opened", opened)
            .AddState("Closing", close)
            .AddTransition("Shut", "Opening", AnimatorCondition.If(BoxView.OpenParam))
            .AddExitTransition("Opening", "Opened")
            .AddTransition("Opened", "Closing", AnimatorCondition.IfNot(BoxView.OpenParam))
            .AddExitTransition("Closing", "Shut");
        return s_lid;
    }

    private static SceneObject Build(string name, BoxType type, float length)
    {
        EnsureMaterials();
        var root = new SceneObject(name);
        var box = root.AddComponent<BoxView>();
        box.Type = type;
        box.unockMaterialList = s_free!;
        box.unactiveLockMaterialList = s_covered!;

        var lockBox = new SceneObject("LockBox", root.Node) { Tag = BoxTag };
        lockBox.Node.LocalEulerAngles = BoxEuler;
        var unturn = Unturn;

        // Coloured parts: everything under "LockBox/LockBox" takes the crate's state look.
        var shell = new SceneObject("LockBox", lockBox.Node);
        shell.Node.LocalRotation = unturn;
        var colour = s_free![0];
        Coarse(FieldLook.Part(shell.Node, "Body", PrimitiveShape.RoundedCube, colour, new Vector3(0f, 0f, 0.025f),
            new Vector3(length, Depth, Height - 0.05f), detail: 0.05f));
        var lid = FieldLook.Empty(shell.Node, "Lid", new Vector3(length / 2f, 0f, -(Height / 2f) + 0.05f));
        Coarse(FieldLook.Mesh(lid.Owner, PrimitiveShape.RoundedCube, colour, new Vector3(length + 0.02f, Depth + 0.02f, 0.05f),
            detail: 0.03f, offset: new Vector3(-length / 2f, 0f, -0.025f)));

        // Fixed parts: the dark inside, the clasp and the lid's stripe (turning with the lid).
        var trim = new SceneObject("Trim", lockBox.Node);
        trim.Node.LocalRotation = unturn;
        Coarse(FieldLook.Part(trim.Node, "Inside", PrimitiveShape.Cube, s_inside!, new Vector3(0f, 0f, -(Height / 2f) + 0.045f),
            new Vector3(length - 0.08f, Depth - 0.08f, 0.012f)));
        Coarse(FieldLook.Part(trim.Node, "Clasp", PrimitiveShape.RoundedCube, s_gold!, new Vector3(-length / 2f - 0.012f, 0f, -0.02f),
            new Vector3(0.03f, 0.1f, 0.09f), detail: 0.02f));
        var lidTrim = FieldLook.Empty(trim.Node, "LidTrim", new Vector3(length / 2f, 0f, -(Height / 2f) + 0.05f));
        Coarse(FieldLook.Part(lidTrim, "Stripe", PrimitiveShape.Cube, s_gold!, new Vector3(-length / 2f, 0f, -0.053f),
            new Vector3(length * 0.7f, 0.06f, 0.01f)));
        // The colour's symbol lies on the lid over the stripe's middle, seen from above in the pile;
        // a second one on the lid's underside faces the player once the crate opens in its slot
        // (turned over, so it is not seen mirrored from that side).
        ColorSymbols.Attach(lidTrim, "Symbol", new Vector3(-length / 2f, 0f, -0.058f - SymbolThickness / 2f), 0.34f, SymbolThickness);
        ColorSymbols.Attach(lidTrim, "SymbolInside", new Vector3(-length / 2f, 0f, SymbolThickness / 2f + 0.002f), 0.3f, SymbolThickness,
            euler: new Vector3(180f, 0f, 90f));

        // Key slots lie in a row in the open crate; the key models come from the pool.
        var keys = new SceneObject("Keys", lockBox.Node);
        keys.Node.LocalRotation = unturn;
        int count = (int)type;
        int rows = count > 3 ? 2 : 1;
        int perRow = (count + rows - 1) / rows;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow;
            int inRow = Math.Min(perRow, count - row * perRow);
            int col = i % perRow;
            float pitchX = (length - 0.14f) / inRow;
            float x = -(length - 0.14f) / 2f + pitchX * (col + 0.5f);
            float y = rows == 1 ? 0f : (row == 0 ? -0.125f : 0.125f);
            var slot = FieldLook.Empty(keys.Node, "Key_" + i.ToString(CultureInfo.InvariantCulture),
                new Vector3(x, y, -(Height / 2f) + 0.03f), new Vector3(0f, 0f, 90f));
            Coarse(FieldLook.Part(slot, "Lock", PrimitiveShape.Cube, s_hidden!, Vector3.Zero, new Vector3(0.05f, 0.05f, 0.01f)));
        }

        var shadow = new SceneObject("shadow", lockBox.Node);
        var shadowFlat = new SceneObject("Flat", shadow.Node);
        shadowFlat.Node.LocalRotation = unturn;
        Coarse(FieldLook.Mesh(shadowFlat, PrimitiveShape.RoundedCube, s_shadow!, new Vector3(length + 0.06f, Depth + 0.06f, 0.02f), detail: 0.04f));

        // The volume reaches a little into the layer above, so a crate lying on this one touches it.
        var volume = lockBox.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        var centre = new Vector3(0f, 0f, -0.04f);
        var extent = new Vector3(length - 0.1f, Depth - 0.1f, 0.3f);
        volume.Center = Vector3.Transform(centre, unturn);
        volume.Size = Abs(Vector3.Transform(extent, unturn));
        lockBox.AddComponent<Animator>().Controller = LidController();
        lockBox.AddComponent<TriggerProxy>();
        return root;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    // Many crates, keys and slots share the screen, each a few dozen pixels: curves cut coarse
    // cost a tenth of the triangles and look the same at that size.
    private static MeshRenderer Coarse(MeshRenderer renderer)
    {
        renderer.Detail = MeshDetail.Coarse;
        return renderer;
    }
}
