using Keyfall.Engine.Timing;

namespace Keyfall.Core;

/// <summary>
/// A background load of the game's scene. The game has one scene and it is always resident, so
/// the load is done one frame after it was asked for: progress reads 0 in the frame of the
/// request and 1 from the next frame on.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly long _startFrame;

    public SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
        _startFrame = Time.FrameCount;
    }

    public string SceneName { get; }

    /// <summary>Load progress 0..1.</summary>
    public float progress => Time.FrameCount > _startFrame ? 1f : 0f;

    public bool isDone => progress >= 1f;
}
