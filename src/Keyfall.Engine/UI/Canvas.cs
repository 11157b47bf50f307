using System.Numerics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.UI;

/// <summary>
/// A surface that UI elements are laid out on. A screen canvas covers the whole screen and is
/// scaled so the layout authored for the reference resolution fits: with match factor m (0 =
/// follow the width, 1 = follow the height) the scale is 2^lerp(log2(W / refW), log2(H / refH), m).
/// Screen canvases draw over the 3D scene in ascending sort order (ties in the order they were
/// shown). A world canvas floats at its node's place in the scene, drawn before the screen ones;
/// its size is in canvas units and one unit is the node's world scale in scene units.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    private float _match;
    /// <summary>0 follows the screen width, 1 the height; values between blend the two in log space.</summary>
    public float MatchWidthOrHeight { get => _match; set => _match = Math.Clamp(value, 0f, 1f); }

    /// <summary>Drawn in the scene at the node's position instead of over the screen.</summary>
    public bool WorldSpace { get; set; }
    /// <summary>A world canvas's size in canvas units.</summary>
    public Vector2 WorldSize { get; set; } = new(100f, 100f);

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public static float ScaleFor(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / reference.X);
        float lh = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>Screen pixels per canvas unit now (for a world canvas, at its distance from the camera).</summary>
    public float ScaleFactor => Placement.PixelsPerUnit;

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => WorldSpace ? WorldSize : ScreenSize(ScreenScale);

    private float ScreenScale => ScaleFor(World.ScreenWidth, World.ScreenHeight, ReferenceResolution, _match);

    private Vector2 ScreenSize(float scale) => new(World.ScreenWidth / scale, World.ScreenHeight / scale);

    internal CanvasPlacement Placement
    {
        get
        {
            if (!WorldSpace)
            {
                float s = ScreenScale;
                return new CanvasPlacement(new Vector2(0, World.ScreenHeight), s, ScreenSize(s));
            }
            var cam = Camera.Main;
            if (cam is null || !cam.IsActiveAndEnabled) return new CanvasPlacement(Vector2.Zero, 0f, WorldSize);
            var centre = cam.WorldToScreenPoint(Node.Position);
            if (centre.Z <= cam.NearClip) return new CanvasPlacement(Vector2.Zero, 0f, WorldSize);
            var edge = cam.WorldToScreenPoint(Node.Position + Node.Right * Node.LossyScale.X);
            float ppu = Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(edge.X, edge.Y));
            var c = new Vector2(centre.X, centre.Y);
            return new CanvasPlacement(c + new Vector2(-WorldSize.X / 2f * ppu, WorldSize.Y / 2f * ppu), ppu, WorldSize);
        }
    }

    internal int ShownOrder;

    protected override void OnEnable() => World.GetSystem<UISystem>().AddCanvas(this);
}
