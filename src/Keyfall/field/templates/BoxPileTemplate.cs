using System.Numerics;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// The "BoxPile": where the pile lies on the table, "Pile" (the parent of the layers, its x set so
/// the pile records' middle lies on the room's middle line) and "Hand", the bobbing guide hand of
/// level 1, shown until the guided box is tapped.
/// </summary>
public static class BoxPileTemplate
{
    public const string Path = "Prefab/Prop/BoxPile";

    /// <summary>Where the pile's middle lies: in front of the cache row, filling the near half of the table.</summary>
    public static readonly Vector3 PileCentre = new(0f, 0.1f, -2.3f);
    /// <summary>The pile records lie round x = −0.4; the pile is shifted so they lie round the middle.</summary>
    public const float RecordCentreX = -0.4f;
    /// <summary>The pile is drawn a little smaller than the records' units, so the widest piles fit a tall screen.</summary>
    public const float PileScale = 0.8f;

    private static Material? s_skin, s_cuff;
    private static AnimatorController? s_tap, s_tapStill;

    // Materials and the lid controller are made on first use; a new game makes its own, so a
    // look changed in one game never shows in the next.
    static BoxPileTemplate() => ProcessReset.Register(typeof(BoxPileTemplate), () =>
    {
        s_skin = null;
        s_cuff = null;
        s_tap = null;
        s_tapStill = null;
    });

    public static void Register(ResourceStore store)
    {
        if (store.Contains(Path)) return;
        store.RegisterFactory(Path, () => new ObjectTemplate("BoxPile", Build));
    }

    private static SceneObject Build()
    {
        var root = new SceneObject("BoxPile");
        root.Node.LocalPosition = PileCentre;
        var pile = new SceneObject("Pile", root.Node);
        pile.Node.LocalPosition = new Vector3(-RecordCentreX * PileScale, 0f, 0f);
        pile.Node.LocalScale = new Vector3(PileScale);
        BuildHand(root.Node);
        return root;
    }

    private static void BuildHand(Node parent)
    {
        s_skin ??= new Material("HandSkin", ColorF.FromHex("#FFFFFF")) { Gloss = 0.3f, Unlit = 0.25f };
        s_cuff ??= new Material("HandCuff", ColorF.FromHex("#FF8A3D")) { Gloss = 0.3f };
        var hand = new SceneObject("Hand", parent);
        var model = new SceneObject("Model", hand.Node);
        // Leaning in from the lower right, side-on to the camera, the finger pointing down at the crate.
        model.Node.LocalEulerAngles = new Vector3(-10f, 0f, -33f);
        var m = model.Node;
        Coarse(FieldLook.Part(m, "Finger", PrimitiveShape.Capsule, s_skin, new Vector3(0f, 0.32f, 0f), new Vector3(0.11f, 0.34f, 0.11f), detail: 1f));
        Coarse(FieldLook.Part(m, "Palm", PrimitiveShape.RoundedCube, s_skin, new Vector3(0.05f, 0.6f, 0f), new Vector3(0.3f, 0.3f, 0.16f), detail: 0.2f));
        Coarse(FieldLook.Part(m, "Thumb", PrimitiveShape.Capsule, s_skin, new Vector3(-0.13f, 0.56f, 0f), new Vector3(0.09f, 0.2f, 0.09f),
            euler: new Vector3(0f, 0f, 40f), detail: 1f));
        Coarse(FieldLook.Part(m, "Cuff", PrimitiveShape.RoundedCube, s_cuff, new Vector3(0.05f, 0.8f, 0f), new Vector3(0.32f, 0.12f, 0.18f), detail: 0.2f));
        s_tap ??= new AnimatorController("HandTap").AddState("Tap", new AnimationClip("HandTap", 1f, loop: true)
            .Position("Model", (0f, new Vector3(0f, 0.25f, 0f)), (0.5f, new Vector3(0f, 0.05f, 0f)), (1f, new Vector3(0f, 0.25f, 0f))), entry: true);
        // Held half-way down its tap: it still points at the crate, it only stops tapping.
        s_tapStill ??= new AnimatorController("HandTapStill").AddState("Tap", new AnimationClip("HandTapStill", 1f, loop: true)
            .Position("Model", (0f, new Vector3(0f, 0.15f, 0f))), entry: true);
        hand.AddComponent<Animator>().Controller = s_tap;
        var motion = hand.AddComponent<HintMotion>();
        motion.Moving = s_tap;
        motion.Still = s_tapStill;
        motion.ChangeAnyTime = true;
    }

    // Many crates, keys and slots share the screen, each a few dozen pixels: curves cut coarse
    // cost a tenth of the triangles and look the same at that size.
    private static MeshRenderer Coarse(MeshRenderer renderer)
    {
        renderer.Detail = MeshDetail.Coarse;
        return renderer;
    }
}
