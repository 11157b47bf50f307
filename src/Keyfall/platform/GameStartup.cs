using Keyfall.Core;
using Keyfall.Engine.Scene;

namespace Keyfall.Platform;

/// <summary>The start-up scene: the one object that carries <see cref="Launch"/>.</summary>
public static class GameStartup
{
    public const string StartupObjectName = "Launch";

    /// <summary>
    /// Makes the start-up object in the current world. Launch prepares the process at once and
    /// starts the game on the next frame.
    /// </summary>
    public static SceneObject CreateStartupObject()
    {
        var go = new SceneObject(StartupObjectName);
        go.AddComponent<Launch>();
        return go;
    }
}
