using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Audio;

/// <summary>
/// Gives the sound device its upkeep once per frame, after every component and routine of the
/// frame has had its say, so voices started this frame count this frame's time. The first audio
/// player of a world adds it.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    public void LateUpdate()
    {
        var world = World.Current;
        world?.Backend.Audio.Update(world.Time.UnscaledDeltaTime);
    }
}
