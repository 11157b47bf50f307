using System.Numerics;
using Keyfall.Engine.Mathx;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// The primitive shapes the renderer knows how to draw. Each fits the unit cube centred on its
/// origin, y up: see <see cref="PrimitiveMesh"/> for the exact sizes and what the shape detail means.
/// </summary>
public enum PrimitiveShape { Cube, Sphere, Cylinder, Capsule, Torus, Cone, Plane, Quad, RoundedCube }

/// <summary>
/// One mesh to draw this frame: a registered mesh placed by a world matrix, with its material's
/// look. Draws of one mesh and one look are drawn together, so their order in the list does not
/// matter, except for see-through ones, which are drawn after the rest in list order.
/// </summary>
public struct MeshDraw
{
    public MeshHandle Mesh;
    public Matrix4x4 World;
    public ColorF Color;
    /// <summary>0 = fully lit, 1 = drawn in its flat colour (glow, effects).</summary>
    public float Unlit;
    /// <summary>0 = matte (wood, cloth), 1 = glossy (plastic, metal): the strength of the highlight.</summary>
    public float Gloss;
    /// <summary>0 = a plain surface, 1 = full wood grain along the mesh's own x axis.</summary>
    public float Grain;
}

/// <summary>Where the 3D scene is seen from.</summary>
public struct CameraView
{
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;
    public float FieldOfView; // vertical, degrees
    public float Near;
    public float Far;
}

public enum UIDrawKind { Rect, Sprite, Text }

/// <summary>One 2D element in screen pixels (top-left origin, y down), drawn in list order.</summary>
public struct UIDraw
{
    public UIDrawKind Kind;
    /// <summary>Axis-aligned destination before rotation, in screen pixels.</summary>
    public RectF Rect;
    /// <summary>Rotation in degrees (clockwise on screen) around <see cref="Pivot"/> (screen pixels).</summary>
    public float Rotation;
    public Vector2 Pivot;
    public ColorF Color;
    public Sprite? Sprite;
    /// <summary>Part of the sprite to draw, in 0..1 of its size (fill amounts crop this).</summary>
    public RectF Uv;
    /// <summary>Nine-slice the sprite using its borders, with this scale on the borders.</summary>
    public bool Sliced;
    public float SliceScale;
    /// <summary>One line of text; its top-left at Rect's corner, sized FontSize pixels.</summary>
    public string? Text;
    public float FontSize;
    /// <summary>Optional clip rectangle in screen pixels.</summary>
    public RectF? Clip;
}

/// <summary>A rectangle with float coordinates.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
    public static readonly RectF Unit = new(0, 0, 1, 1);
}

/// <summary>
/// Everything to draw in one frame, filled by the engine's systems and handed to the backend:
/// the camera and lights, the meshes, then the UI elements in drawing order.
/// </summary>
public sealed class DrawList
{
    public ColorF Background = ColorF.FromHex("#3B2A22");
    public bool CameraEnabled;
    public CameraView Camera;
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public static readonly ColorF DefaultLightColor = new(1f, 0.96f, 0.9f);
    public static readonly ColorF DefaultAmbient = new(0.45f, 0.42f, 0.4f);

    public Vector3 LightDirection = DefaultLightDirection;
    public ColorF LightColor = DefaultLightColor;
    public ColorF Ambient = DefaultAmbient;
    public readonly List<MeshDraw> Meshes = new();
    public readonly List<UIDraw> UI = new();

    /// <summary>Back to the warm default light, for a frame without a light of its own.</summary>
    public void ResetLight()
    {
        LightDirection = DefaultLightDirection;
        LightColor = DefaultLightColor;
        Ambient = DefaultAmbient;
    }

    public void Clear()
    {
        CameraEnabled = false;
        Meshes.Clear();
        UI.Clear();
    }
}
