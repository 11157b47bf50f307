using System.Numerics;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.UI;

namespace Keyfall.Field;

/// <summary>
/// The "MinusLock" mark shown beside the lock counter when a lock opens: a bold "-1" that pops in,
/// rises and shrinks away within the mark's lifetime.
/// </summary>
public static class MinusLockTemplate
{
    public const string Path = "Prefab/Particle/MinusLock";
    private static AnimatorController? s_rise;

    // Made on first use; a new game makes its own, as the other field templates do.
    static MinusLockTemplate() => ProcessReset.Register(typeof(MinusLockTemplate), () => s_rise = null);

    public static void Register(ResourceStore store)
    {
        if (store.Contains(Path)) return;
        store.RegisterFactory(Path, () => new ObjectTemplate("MinusLock", Build));
    }

    private static SceneObject Build()
    {
        var rect = new SceneObject("MinusLock").AddComponent<Keyfall.Engine.UI.UIRect>().Place(UIBuild.Centre, new Vector2(120f, 80f));
        rect.Owner.AddComponent<FlyMinusLockProxy>();
        var label = UIBuild.Rect(rect.Node, "Label", UIBuild.Centre, new Vector2(120f, 80f));
        UIBuild.Text(label, "-1", 64f, ColorF.FromHex("#FF4D4D"), bold: true);
        float t = FlyMinusLockProxy.ANIM_TIME;
        s_rise ??= new AnimatorController("MinusLockRise").AddState("Rise", new AnimationClip("MinusLockRise", t)
            .Position("Label", (0f, Vector3.Zero), (t, new Vector3(0f, 90f, 0f)))
            .Scale("Label", (0f, new Vector3(0.3f)), (0.15f, new Vector3(1.25f)), (0.3f, Vector3.One), (t * 0.75f, Vector3.One), (t, Vector3.Zero)),
            entry: true);
        rect.Owner.AddComponent<Animator>().Controller = s_rise;
        return rect.Owner;
    }
}
