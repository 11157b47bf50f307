using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// The "key": a gold key with a round bow, a shaft and two teeth, lying flat (its shaft along x,
/// thin along z) under a holder whose child "key" carries the look.
/// </summary>
public static class KeyTemplate
{
    public const string Path = "Prefab/Prop/key";
    private static Material? s_gold, s_bit;

    // Materials and the lid controller are made on first use; a new game makes its own, so a
    // look changed in one game never shows in the next.
    static KeyTemplate() => ProcessReset.Register(typeof(KeyTemplate), () =>
    {
        s_gold = null;
        s_bit = null;
    });

    public static void Register(ResourceStore store)
    {
        if (store.Contains(Path)) return;
        store.RegisterFactory(Path, () => new ObjectTemplate("key", Build));
    }

    private static SceneObject Build()
    {
        s_gold ??= new Material("KeyGold", ColorF.FromHex("#FFC93C")) { Gloss = 0.85f };
        s_bit ??= new Material("KeyGoldDeep", ColorF.FromHex("#E09A1E")) { Gloss = 0.7f };
        var root = new SceneObject("key");
        var look = new SceneObject("key", root.Node).Node;
        look.LocalScale = new Vector3(1.25f);
        Coarse(FieldLook.Part(look, "Bow", PrimitiveShape.Torus, s_gold, new Vector3(-0.075f, 0f, 0f), new Vector3(0.085f, 0.03f, 0.085f),
            euler: new Vector3(90f, 0f, 0f), detail: 0.4f));
        Coarse(FieldLook.Part(look, "Shaft", PrimitiveShape.Cube, s_gold, new Vector3(0.02f, 0f, 0f), new Vector3(0.12f, 0.022f, 0.022f)));
        Coarse(FieldLook.Part(look, "Tooth_0", PrimitiveShape.Cube, s_bit, new Vector3(0.06f, 0.02f, 0f), new Vector3(0.018f, 0.03f, 0.02f)));
        Coarse(FieldLook.Part(look, "Tooth_1", PrimitiveShape.Cube, s_bit, new Vector3(0.035f, 0.018f, 0f), new Vector3(0.014f, 0.024f, 0.02f)));
        // The symbol of the crate's colour on a gold tag over the bow: the key is gold whatever
        // its colour, so the symbol is what tells where it is going. Turned to stand upright
        // while the key lies in its open crate, where the player looks at it longest.
        ColorSymbols.AttachTag(look, "Symbol", new Vector3(-0.085f, 0f, -0.015f - 0.008f), 0.1f, 0.14f, 0.01f, s_gold,
            euler: new Vector3(0f, 0f, 180f));
        return root;
    }

    // Many crates, keys and slots share the screen, each a few dozen pixels: curves cut coarse
    // cost a tenth of the triangles and look the same at that size.
    private static MeshRenderer Coarse(MeshRenderer renderer)
    {
        renderer.Detail = MeshDetail.Coarse;
        return renderer;
    }
}
