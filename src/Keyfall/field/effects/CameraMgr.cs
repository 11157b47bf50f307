using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// Fits the main camera's field of view to the screen shape once at start-up, and switches the
/// camera off while the shop covers the field (the shop says so on the bus).
/// </summary>
public sealed class CameraMgr : Singleton<CameraMgr>
{
    public Camera? m_camera;

    public void Init()
    {
        m_camera = Camera.Main;
        if (m_camera is null) Log.Warning("CameraMgr found no main camera");
        RefreshAOV();
        InitMsg();
    }

    /// <summary>Wider screens need a narrower view to frame the same room; tall phones a wider one.</summary>
    public void RefreshAOV()
    {
        if (m_camera is null) return;
        var world = World.Current;
        if (world is null || world.ScreenHeight <= 0) return;
        float aspect = world.ScreenWidth / (float)world.ScreenHeight;
        m_camera.FieldOfView = FieldOfViewFor(aspect);
    }

    /// <summary>Degrees of vertical view for a width ÷ height ratio (compared in double, so 0.7 itself falls to the lower band).</summary>
    public static float FieldOfViewFor(float aspect)
    {
        double a = aspect;
        if (a > 0.7) return 25f;
        if (a > 0.5) return 26f;
        return 32f;
    }

    public void InitMsg() => Send.RegisterMsg(SendType.ChangeMainCameraState, OnChangeMainCameraState);

    public void ClearMsg() => Send.UnregisterMsg(SendType.ChangeMainCameraState, OnChangeMainCameraState);

    public void Clear() => ClearMsg();

    /// <summary>[0] bool: true shows the 3D field, false hides it.</summary>
    public void OnChangeMainCameraState(object[] _objs)
    {
        if (!Payload.TryGet(_objs, 0, SendType.ChangeMainCameraState, out bool on)) return;
        if (m_camera is null || m_camera.IsDestroyed) return;
        m_camera.Enabled = on;
    }
}
