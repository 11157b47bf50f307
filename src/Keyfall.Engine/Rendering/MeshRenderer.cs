using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// Draws one mesh on its object: a registered <see cref="Mesh"/> (merged or extruded by the game's
/// templates) or, while none is set, a primitive <see cref="Shape"/>. The mesh has its own
/// placement inside the object (offset, rotation, scale) so a template can size a plank body or a
/// lid without an extra child.
/// The materials are shared references: assigning one never copies it, so changing a shared
/// material changes every renderer that holds it. A primitive has one surface and shows the first
/// material; the rest of the list travels with it so a template can swap whole sets the way a
/// many-part model would. Only an enabled renderer on an active object is drawn.
/// </summary>
public sealed class MeshRenderer : Component, ISlotted
{
    private Material[] _materials = Array.Empty<Material>();

    /// <summary>Where this renderer sits in the render system's list (-1 while not drawn).</summary>
    internal int DrawSlot = -1;
    int ISlotted.Slot { get => DrawSlot; set => DrawSlot = value; }

    private PrimitiveShape _shape = PrimitiveShape.Cube;
    private float _shapeParam;
    private MeshDetail _detail;
    private MeshHandle? _mesh;

    /// <summary>The primitive drawn while no registered mesh is set; setting it drops a set mesh.</summary>
    public PrimitiveShape Shape
    {
        get => _shape;
        set { _shape = value; UsePrimitive(); }
    }

    /// <summary>Shape detail: the torus's tube ratio, the cone's top radius, the rounded cube's corner.</summary>
    public float ShapeParam
    {
        get => _shapeParam;
        set { _shapeParam = value; UsePrimitive(); }
    }

    /// <summary>How finely the primitive's curves are cut.</summary>
    public MeshDetail Detail
    {
        get => _detail;
        set { _detail = value; UsePrimitive(); }
    }

    /// <summary>
    /// The mesh drawn: a registered one, or the primitive's (looked up once per change). Setting
    /// null goes back to the primitive.
    /// </summary>
    public MeshHandle Mesh
    {
        get => _mesh ??= MeshLibrary.Primitive(_shape, _shapeParam, _detail);
        set => _mesh = value;
    }

    private void UsePrimitive() => _mesh = null;

    public Vector3 MeshOffset { get; set; }
    public Quaternion MeshRotation { get; set; } = Quaternion.Identity;
    public Vector3 MeshScale { get; set; } = Vector3.One;

    public Vector3 MeshEulerAngles
    {
        get => Euler.FromQuaternion(MeshRotation);
        set => MeshRotation = Euler.ToQuaternion(value);
    }

    /// <summary>The mesh's placement inside the object (row-vector convention, like the nodes).</summary>
    public Matrix4x4 MeshMatrix => Trs.Compose(MeshOffset, MeshRotation, MeshScale);

    /// <summary>Where the mesh is drawn: its own placement, then the object's.</summary>
    public Matrix4x4 WorldMatrix => MeshMatrix * Node.WorldMatrix;

    /// <summary>The first material (the one drawn); setting it replaces only the first entry.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value is null)
            {
                _materials = _materials.Length > 1 ? _materials[1..] : Array.Empty<Material>();
                return;
            }
            if (_materials.Length == 0) _materials = new[] { value };
            else
            {
                var copy = (Material[])_materials.Clone();
                copy[0] = value;
                _materials = copy;
            }
        }
    }

    /// <summary>All materials, as a copy of the list; assign a new array to swap the whole set.</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])_materials.Clone();
        set => _materials = value is null ? Array.Empty<Material>() : Array.FindAll(value, m => m is not null);
    }

    public int MaterialCount => _materials.Length;

    internal bool TryGetDraw(out MeshDraw draw)
    {
        var m = _materials.Length > 0 ? _materials[0] : null;
        if (m is null)
        {
            draw = default;
            return false;
        }
        draw = new MeshDraw
        {
            Mesh = Mesh,
            World = WorldMatrix,
            Color = m.DrawColor,
            Unlit = m.Unlit,
            Gloss = m.Gloss,
            Grain = m.Grain,
        };
        return true;
    }

    protected override void OnEnable() => World.GetSystem<SceneRenderSystem>().Add(this);
    protected override void OnDisable() => World.FindSystem<SceneRenderSystem>()?.Remove(this);
}
