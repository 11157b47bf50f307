using System.Globalization;
using System.Numerics;
using Keyfall.Engine.Rendering;

namespace Keyfall.Field;

/// <summary>
/// The meshes of the field's parts, each registered once: a padlock's body (with its keyhole) and
/// its shackle, a crate's body (with its dark inside) and its lid, a key, and a plank of a given
/// length. They are cut coarse: on a busy field each covers a few dozen pixels, and a few hundred
/// of them are drawn at once. Parts that move against each other (the shackle, the lid) are meshes
/// of their own; everything else of a piece is merged.
/// </summary>
public static class FieldMeshes
{
    /// <summary>Padlock body: 1.1 wide, 0.95 tall, 0.5 deep, centred; the keyhole on its front (−z) face.</summary>
    public static MeshHandle PadlockBody => MeshBuild.Merged("Field/PadlockBody", m =>
    {
        m.Extrude(MeshBuild.RoundedRect(1.1f, 0.95f, 0.22f), 0.5f, Matrix4x4.Identity);
        var hole = MeshBuild.Arc(new Vector2(0, 0.07f), 0.09f, -70f * MathF.PI / 180f, 250f * MathF.PI / 180f, 10)
            .Append(new Vector2(-0.055f, -0.15f)).Append(new Vector2(0.055f, -0.15f)).ToArray();
        m.Extrude(hole, 0.03f, Matrix4x4.CreateTranslation(0, -0.02f, -0.26f), ColorLooks.Keyhole);
    });

    /// <summary>
    /// Padlock shackle: an arch 0.68 wide round its centre, legs 0.3 long below it, 0.12 thick.
    /// Sits at the body's centre + (0, 0.5, 0) when locked, so the legs reach into the body.
    /// </summary>
    public static MeshHandle Shackle => MeshBuild.Merged("Field/Shackle", m =>
    {
        const float outer = 0.34f, inner = 0.22f, leg = 0.3f;
        var outline = new List<Vector2> { new(outer, -leg) };
        outline.AddRange(MeshBuild.Arc(Vector2.Zero, outer, 0f, MathF.PI, 8));
        outline.Add(new Vector2(-outer, -leg));
        outline.Add(new Vector2(-inner, -leg));
        outline.AddRange(MeshBuild.Arc(Vector2.Zero, inner, MathF.PI, 0f, 8));
        outline.Add(new Vector2(inner, -leg));
        m.Extrude(outline, 0.12f, Matrix4x4.Identity);
    });

    /// <summary>Crate body: 0.8 × 0.62 × 0.8, centred, with its dark inside just under the lid.</summary>
    public static MeshHandle CrateBody => MeshBuild.Merged("Field/CrateBody", m =>
    {
        m.AddRoundedBox(Vector3.Zero, new Vector3(0.8f, 0.62f, 0.8f), 0.07f);
        m.AddRoundedBox(new Vector3(0, 0.308f, 0), new Vector3(0.64f, 0.02f, 0.64f), 0f, tint: ColorLooks.Inside);
    });

    /// <summary>Crate lid, its origin on the hinge along the back top edge: closed, it covers a body whose top is 0.31 below the hinge.</summary>
    public static MeshHandle CrateLid => MeshBuild.Merged("Field/CrateLid", m =>
        m.AddRoundedBox(new Vector3(0, 0.08f, -0.42f), new Vector3(0.86f, 0.16f, 0.86f), 0.06f));

    /// <summary>Key: a ring bow on top, a shaft, a bit to the right; about 0.5 wide and 1.1 tall.</summary>
    public static MeshHandle Key => MeshBuild.Merged("Field/Key", m =>
    {
        m.Add(PrimitiveShape.Torus, new Vector3(0, 0.42f, 0), new Vector3(0.5f), new Vector3(-90, 0, 0), 0.3f);
        m.Add(PrimitiveShape.Cylinder, new Vector3(0, -0.1f, 0), new Vector3(0.12f, 0.6f, 0.12f));
        m.AddRoundedBox(new Vector3(0.12f, -0.3f, 0), new Vector3(0.2f, 0.14f, 0.1f), 0.03f);
    });

    /// <summary>A plank <paramref name="length"/> long along x, 0.42 tall, 0.3 deep: the grain runs its length.</summary>
    public static MeshHandle Plank(float length) =>
        MeshBuild.Merged("Field/Plank " + length.ToString("0.##", CultureInfo.InvariantCulture),
            m => m.AddRoundedBox(Vector3.Zero, new Vector3(length, 0.42f, 0.3f), 0.05f));
}
