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
        m.Extrude(MeshBuild.RoundedRect(1.1f, 0.95f, 0.22f, steps: 2), 0.5f, Matrix4x4.Identity);
        var hole = MeshBuild.Arc(new Vector2(0, 0.07f), 0.09f, -70f * MathF.PI / 180f, 250f * MathF.PI / 180f, 5)
            .Append(new Vector2(-0.055f, -0.15f)).Append(new Vector2(0.055f, -0.15f)).ToArray();
        // A flat dark mark a hair in front of the face: at a few dozen pixels a keyhole has no depth to show.
        m.Face(hole, Matrix4x4.CreateTranslation(0, -0.02f, -0.256f), ColorLooks.Keyhole);
    });

    /// <summary>
    /// Padlock shackle: an arch 0.68 wide round its centre, legs 0.3 long below it, 0.12 thick.
    /// Sits at the body's centre + (0, 0.5, 0) when locked, so the legs reach into the body.
    /// </summary>
    public static MeshHandle Shackle => MeshBuild.Merged("Field/Shackle", m =>
    {
        const float outer = 0.34f, inner = 0.22f, leg = 0.3f;
        var outline = new List<Vector2> { new(outer, -leg) };
        outline.AddRange(MeshBuild.Arc(Vector2.Zero, outer, 0f, MathF.PI, 6));
        outline.Add(new Vector2(-outer, -leg));
        outline.Add(new Vector2(-inner, -leg));
        outline.AddRange(MeshBuild.Arc(Vector2.Zero, inner, MathF.PI, 0f, 4));
        outline.Add(new Vector2(inner, -leg));
        m.Extrude(outline, 0.12f, Matrix4x4.Identity);
    });

    /// <summary>Crate body: 0.8 × 0.62 × 0.8, centred, with its dark inside just under the lid.</summary>
    public static MeshHandle CrateBody => MeshBuild.Merged("Field/CrateBody", m =>
    {
        // Its four upright edges rounded (the top ones hide under the lid): a rounded square seen
        // from above, made into a block 0.62 tall.
        m.Extrude(MeshBuild.RoundedRect(0.8f, 0.8f, 0.07f, steps: 2), 0.62f, Matrix4x4.CreateRotationX(MathF.PI / 2f));
        m.AddRoundedBox(new Vector3(0, 0.308f, 0), new Vector3(0.64f, 0.02f, 0.64f), 0f, tint: ColorLooks.Inside);
    });

    /// <summary>Crate lid, its origin on the hinge along the back top edge: closed, it covers a body whose top is 0.31 below the hinge.</summary>
    public static MeshHandle CrateLid => MeshBuild.Merged("Field/CrateLid", m =>
        m.AddRoundedBox(new Vector3(0, 0.08f, -0.42f), new Vector3(0.86f, 0.16f, 0.86f), 0.06f));

    /// <summary>
    /// Key, a flat slab 0.12 thick facing −z: a ring bow on top (0.5 across), a shaft, a bit to the
    /// right; 0.5 wide and 1.07 tall, the bow's centre at (0, 0.42).
    /// </summary>
    public static MeshHandle Key => MeshBuild.Merged("Field/Key", m =>
    {
        const float outer = 0.25f, inner = 0.14f, depth = 0.12f;
        var bow = Matrix4x4.CreateTranslation(0, 0.42f, 0);
        // The ring in two halves, since an outline cannot have a hole.
        for (int half = 0; half < 2; half++)
        {
            float from = half * MathF.PI;
            var ring = MeshBuild.Arc(Vector2.Zero, outer, from, from + MathF.PI, 6)
                .Concat(MeshBuild.Arc(Vector2.Zero, inner, from + MathF.PI, from, 4)).ToArray();
            m.Extrude(ring, depth, bow);
        }
        Vector2[] shaft = { new(-0.05f, 0.3f), new(-0.05f, -0.4f), new(0.22f, -0.4f), new(0.22f, -0.23f), new(0.05f, -0.23f), new(0.05f, 0.3f) };
        m.Extrude(shaft, depth, Matrix4x4.Identity);
    });

    /// <summary>A plank <paramref name="length"/> long along x, 0.42 tall, 0.3 deep: the grain runs its length.</summary>
    public static MeshHandle Plank(float length) =>
        MeshBuild.Merged("Field/Plank " + length.ToString("0.##", CultureInfo.InvariantCulture),
            // Its cross-section, rounded along its length, made into a board with sawn ends.
            m => m.Extrude(MeshBuild.RoundedRect(0.3f, 0.42f, 0.05f, steps: 2), length, Matrix4x4.CreateRotationY(MathF.PI / 2f)));
}
