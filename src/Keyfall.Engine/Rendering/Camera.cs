using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its node's forward (+z) with a vertical field of view.
/// The enabled camera tagged "MainCamera" (else the first enabled one) draws the 3D scene; a
/// disabled main camera hides the scene. Screen points are pixels, origin top-left, y down.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;
    public ColorF Background { get; set; } = ColorF.FromHex("#3B2A22");

    /// <summary>The main camera: tagged "MainCamera" and on an active object, else any active camera.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            if (world is null) return null;
            // Asked every frame by the renderer: walk the objects by index so nothing is allocated.
            Camera? any = null;
            var objects = world.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                var c = o.GetComponent<Camera>();
                if (c is null) continue;
                if (o.Tag == MainTag) return c;
                any ??= c;
            }
            return any;
        }
    }

    private float Aspect => World.ScreenHeight <= 0 ? 1f : World.ScreenWidth / (float)World.ScreenHeight;

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float w = Math.Max(1, World.ScreenWidth), h = Math.Max(1, World.ScreenHeight);
        float nx = 2f * screen.X / w - 1f;
        float ny = 1f - 2f * screen.Y / h;
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Node.Forward + Node.Right * (nx * t * Aspect) + Node.Up * (ny * t);
        return new Ray(Node.Position, Vector3.Normalize(dir));
    }

    /// <summary>Screen pixels of a world point; z is the distance along the view (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = world - Node.Position;
        float z = Vector3.Dot(v, Node.Forward);
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float x = Vector3.Dot(v, Node.Right) / (safeZ * t * Aspect);
        float y = Vector3.Dot(v, Node.Up) / (safeZ * t);
        return new Vector3((x + 1f) / 2f * World.ScreenWidth, (1f - y) / 2f * World.ScreenHeight, z);
    }

    /// <summary>What the renderer needs to draw from this camera.</summary>
    public CameraView View => new()
    {
        Position = Node.Position,
        Forward = Node.Forward,
        Up = Node.Up,
        FieldOfView = FieldOfView,
        Near = NearClip,
        Far = FarClip,
    };

    protected override void OnEnable() => World.GetSystem<CameraSystem>();
}

/// <summary>Puts the main camera (if enabled) into the frame's draw list.</summary>
public sealed class CameraSystem : IWorldSystem
{
    public void Render(DrawList list)
    {
        var cam = Camera.Main;
        if (cam is null || !cam.IsActiveAndEnabled) return;
        list.CameraEnabled = true;
        list.Camera = cam.View;
        list.Background = cam.Background;
    }
}
