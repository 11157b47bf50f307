using System.Numerics;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// "Prefab/Prop/Lock": a chunky padlock in one of the nine colours, sitting in a dark ring on
/// its plank. Its shackle springs up and the padlock pops away on "Unlock"; the clip tells the
/// lock when the cache may count the opening done (1) and when it leaves its plank (0).
/// </summary>
public static class LockTemplate
{
    public const string Path = "Prefab/Prop/Lock";
    public const string Tag = "Lock";

    /// <summary>The trigger reaches this far towards the player, past the layer in front (0.3 ahead).</summary>
    public static readonly Vector3 TriggerCenter = new(0f, 0.03f, -0.2f);
    public static readonly Vector3 TriggerSize = new(0.36f, 0.42f, 0.5f);

    private const float PadlockScale = 0.31f;
    // The shackle's centre over the body's: shut, its legs reach into the body; open, it springs up.
    private const float ShackleShut = 0.155f, ShackleOpen = 0.29f;
    private const float SymbolThickness = 0.016f;
    private static readonly AnimatorController Controller = BuildController();

    /// <summary>
    /// The materials every lock of one game shares. Made when the game registers its templates, not
    /// kept in statics: a drawn material caches its colour, and a second game must start fresh.
    /// </summary>
    private sealed class Looks
    {
        public readonly Material[] Active = new Material[9];
        public readonly Material[] Inactive = new Material[9];
        public readonly Material Metal = Material.Plastic("lock shackle", ColorLooks.Metal);
        public readonly Material Ring = Material.Matte("lock ring", ColorF.FromHex("#6E4424"));

        public Looks()
        {
            for (int i = 0; i < 9; i++)
            {
                var c = FieldLook.Color(i + 1);
                Active[i] = new Material("lock " + (i + 1), c) { Gloss = 0.65f, Unlit = 0.12f };
                // Mostly a light warm grey with a hint of the colour: a lock that cannot be opened yet reads
                // as greyed out, also for the dark colours, whose darkened look would pass for the live one.
                var dull = ColorF.Lerp(c, ColorF.FromHex("#9A948E"), 0.68f);
                Inactive[i] = new Material("lock dim " + (i + 1), dull) { Gloss = 0.2f };
            }
        }
    }

    public static void Register(ResourceStore store)
    {
        if (store.Contains(Path)) return;
        var looks = new Looks();
        store.Register(Path, new ObjectTemplate("Lock", () => Build(looks)));
    }

    private static SceneObject Build(Looks looks)
    {
        var root = new SceneObject("Lock");
        var view = root.AddComponent<LockView>();
        view.unlockMaterialList = new List<Material>(looks.Active);
        view.unactiveLockMaterialList = new List<Material>(looks.Inactive);

        var padlock = new SceneObject("Lock", root.Node) { Tag = Tag };
        var col = padlock.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Center = TriggerCenter;
        col.Size = TriggerSize;
        col.Enabled = false;
        padlock.AddComponent<TriggerProxy>();
        padlock.AddComponent<Animator>().Controller = Controller;

        var pop = FieldLook.Empty(padlock.Node, "Model", Vector3.Zero);
        var model = FieldLook.Empty(pop, "Model", new Vector3(0, 0, -0.1f));
        var parts = FieldLook.Empty(model, "Lock", Vector3.Zero);
        // The padlock meshes are made a little over three times this size: body 0.34 × 0.29, 0.16 deep.
        var body = MeshBuild.Mesh(new SceneObject("LockBody", parts), FieldMeshes.PadlockBody, looks.Inactive[0]);
        body.MeshScale = new Vector3(PadlockScale);
        FieldLook.Empty(body.Node, "key", new Vector3(0, -0.02f, -0.09f));
        // The colour's symbol stands on the body's face over the keyhole: at a lock's few dozen
        // pixels there is room for one mark, and the symbol is the one that matters.
        ColorSymbols.Attach(body.Node, "Symbol", new Vector3(0f, -0.012f, -0.0775f - SymbolThickness / 2f), 0.19f, SymbolThickness);
        var shackle = new SceneObject("Shackle", parts);
        shackle.Node.LocalPosition = new Vector3(0, ShackleShut, 0);
        MeshBuild.Mesh(shackle, FieldMeshes.Shackle, looks.Metal).MeshScale = new Vector3(PadlockScale);

        var ring = FieldLook.Part(root.Node, "ring", PrimitiveShape.Torus, looks.Ring, Vector3.Zero, new Vector3(0.5f), detail: 0.12f);
        ring.Node.LocalEulerAngles = new Vector3(90, 0, 0);
        return root;
    }

    private static AnimatorController BuildController()
    {
        const string shackle = "Model/Model/Lock/Shackle";
        var idle = new AnimationClip("Locked", 1f, loop: true)
            .Position(shackle, (0f, new Vector3(0, ShackleShut, 0)))
            .Rotation(shackle, (0f, Vector3.Zero))
            .Scale("Model", (0f, Vector3.One));
        var unlock = new AnimationClip("Unlock", 0.75f)
            .Position(shackle, (0f, new Vector3(0, ShackleShut, 0)), (0.14f, new Vector3(0, ShackleOpen, 0)))
            .Rotation(shackle, (0.14f, Vector3.Zero), (0.3f, new Vector3(0, -70, 0)))
            .Scale("Model", (0f, Vector3.One), (0.32f, Vector3.One), (0.45f, new Vector3(1.35f)), (0.72f, Vector3.Zero))
            .Event(0.35f, 1)
            .Event(0.72f, 0);
        return new AnimatorController("Lock")
            .AddTrigger(LockView.UnlockTrigger)
            .AddState("Locked", idle)
            .AddState("Unlock", unlock)
            .AddTransition("Locked", "Unlock", AnimatorCondition.If(LockView.UnlockTrigger));
    }
}
