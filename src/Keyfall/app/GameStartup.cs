using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.App;

/// <summary>The start-up scene: the object that carries <see cref="Launch"/> and the main camera.</summary>
public static class GameStartup
{
    public const string StartupObjectName = "Launch";
    public const string CameraObjectName = "Main Camera";

    // The camera looks down on the room's table from the player's side, the way a phone held
    // upright frames the planks above and the pile below.
    public static readonly Vector3 CameraPosition = new(0f, 8.5f, -13f);
    public static readonly Vector3 CameraEuler = new(33f, 0f, 0f);

    /// <summary>
    /// Makes the start-up scene in the current world. Launch prepares the process at once and
    /// starts the game on the next frame.
    /// </summary>
    public static SceneObject CreateStartupObject()
    {
        if (Camera.Main is null) CreateMainCamera();
        var go = new SceneObject(StartupObjectName);
        go.AddComponent<Launch>();
        return go;
    }

    private static void CreateMainCamera()
    {
        var cam = new SceneObject(CameraObjectName) { Tag = Camera.MainTag };
        cam.Node.Position = CameraPosition;
        cam.Node.EulerAngles = CameraEuler;
        var c = cam.AddComponent<Camera>();
        // The warm room's wall shows behind the field wherever the room does not reach.
        c.Background = RoomPalettes.Warm.Wall;
        cam.DontDestroy = true;
    }
}
