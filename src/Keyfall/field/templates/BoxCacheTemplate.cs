using System.Globalization;
using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.UI;

namespace Keyfall.Field;

/// <summary>
/// The "BoxCache" row: a wooden tray with seven slot holders left to right, each holding its slot
/// ("BoxPoint", the two sparkle effects, and "UnlockUI": a shutter with a padlock and, on a world
/// canvas floating over it, the "btnUnlock" button that opens the slot for an advertisement).
/// </summary>
public static class BoxCacheTemplate
{
    public const string Path = "Prefab/Prop/BoxCache";
    public const int SlotCount = 7;
    /// <summary>Slots sit this far apart: a crate lies lengthwise in its slot, scaled as in the pile.</summary>
    public const float SlotPitch = 0.52f;
    private const float SlotLength = 1.16f;

    /// <summary>How far the tray reaches towards the camera from the row's middle.</summary>
    public const float FrontReach = SlotLength / 2f + 0.08f;

    private static Material? s_tray, s_pad, s_shutter, s_padlock, s_shackle;

    // Materials and the lid controller are made on first use; a new game makes its own, so a
    // look changed in one game never shows in the next.
    static BoxCacheTemplate() => ProcessReset.Register(typeof(BoxCacheTemplate), () =>
    {
        s_tray = null;
        s_pad = null;
        s_shutter = null;
        s_padlock = null;
        s_shackle = null;
    });

    public static void Register(ResourceStore store)
    {
        if (store.Contains(Path)) return;
        store.RegisterFactory(Path, () => new ObjectTemplate("BoxCache", Build));
    }

    /// <summary>
    /// The turn a crate takes in its slot: the pile's own turn of a crate lying at 90° in its layer,
    /// so it lies lengthwise, its lid up, as it lay in the pile.
    /// </summary>
    public static Quaternion SlotTurn =>
        Euler.ToQuaternion(new Vector3(90f, 0f, 0f)) * Euler.ToQuaternion(new Vector3(0f, 0f, 90f)) * Euler.ToQuaternion(BoxTemplates.BoxEuler);

    private static SceneObject Build()
    {
        s_tray ??= Material.Matte("CacheTray", ColorF.FromHex("#9A5B2E"));
        s_pad ??= Material.Matte("CachePad", ColorF.FromHex("#F3D9A8"));
        s_shutter ??= Material.Matte("CacheShutter", ColorF.FromHex("#6B4A3A"));
        s_padlock ??= new Material("CachePadlock", ColorF.FromHex("#FFC93C")) { Gloss = 0.8f };
        s_shackle ??= new Material("CacheShackle", ColorF.FromHex("#C9CED6")) { Gloss = 0.9f };

        var root = new SceneObject("BoxCache");
        float width = SlotPitch * SlotCount + 0.12f;
        // The tray is not a slot holder: it sits under a holder of its own kind without slots.
        for (int i = 0; i < SlotCount; i++)
        {
            float x = (i - (SlotCount - 1) / 2f) * SlotPitch;
            var holder = FieldLook.Empty(root.Node, "Cache_" + i.ToString(CultureInfo.InvariantCulture), new Vector3(x, 0f, 0f));
            BuildSlot(holder);
        }
        var tray = new SceneObject("Tray", root.Node);
        Coarse(FieldLook.Mesh(tray, PrimitiveShape.RoundedCube, s_tray, new Vector3(width, 0.08f, SlotLength + 0.16f), detail: 0.04f,
            offset: new Vector3(0f, -0.04f, 0f)));
        return root;
    }

    private static void BuildSlot(Node holder)
    {
        var slot = FieldLook.Empty(holder, "Slot", Vector3.Zero);
        Coarse(FieldLook.Part(slot, "Pad", PrimitiveShape.RoundedCube, s_pad!, new Vector3(0f, 0.005f, 0f),
            new Vector3(SlotPitch - 0.07f, 0.02f, SlotLength), detail: 0.05f));
        var point = FieldLook.Empty(slot, "BoxPoint", new Vector3(0f, 0.1f, 0f));
        point.LocalRotation = SlotTurn;

        var clear = new SceneObject("FX_clear", slot).AddComponent<ParticleEffect>().UseStyle(ParticleStyle.Sparkles);
        clear.Node.LocalPosition = new Vector3(0f, 0.25f, 0f);
        clear.Colors = new[] { ColorF.FromHex("#FFE066"), ColorF.FromHex("#FFFFFF"), ColorF.FromHex("#FFB03B") };
        var unlock = new SceneObject("FX_Unlock", slot).AddComponent<ParticleEffect>().UseStyle(ParticleStyle.Sparkles);
        unlock.Node.LocalPosition = new Vector3(0f, 0.2f, 0f);
        unlock.Colors = new[] { ColorF.FromHex("#7CF29C"), ColorF.FromHex("#FFFFFF"), ColorF.FromHex("#FFE066") };

        var overlay = FieldLook.Empty(slot, "UnlockUI", Vector3.Zero);
        Coarse(FieldLook.Part(overlay, "Shutter", PrimitiveShape.RoundedCube, s_shutter!, new Vector3(0f, 0.05f, 0f),
            new Vector3(SlotPitch - 0.06f, 0.06f, SlotLength - 0.02f), detail: 0.04f));
        Coarse(FieldLook.Part(overlay, "Padlock", PrimitiveShape.RoundedCube, s_padlock!, new Vector3(0f, 0.17f, 0.1f),
            new Vector3(0.2f, 0.16f, 0.08f), detail: 0.04f));
        Coarse(FieldLook.Part(overlay, "Shackle", PrimitiveShape.Torus, s_shackle!, new Vector3(0f, 0.27f, 0.1f),
            new Vector3(0.15f, 0.15f, 0.15f), euler: new Vector3(90f, 0f, 0f), detail: 0.22f));

        var canvasGo = new SceneObject("Canvas", overlay);
        canvasGo.Node.LocalPosition = new Vector3(0f, 0.3f, -0.42f);
        canvasGo.Node.LocalScale = new Vector3(0.005f);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldSize = new Vector2(100f, 64f);
        var button = UIBuild.Button(canvasGo.Node, "btnUnlock", UIBuild.Centre, new Vector2(96f, 60f), Vector2.Zero,
            ColorF.FromHex("#3FC35A"), "AD", 30f, sprite: null);
        button.Owner.SetActive(false);
    }

    // Many crates, keys and slots share the screen, each a few dozen pixels: curves cut coarse
    // cost a tenth of the triangles and look the same at that size.
    private static MeshRenderer Coarse(MeshRenderer renderer)
    {
        renderer.Detail = MeshDetail.Coarse;
        return renderer;
    }
}
