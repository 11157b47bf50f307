namespace Keyfall.Engine.Input;

/// <summary>
/// A pointer driven by code instead of a hand: a bot that plays, a replay of a recorded game.
/// Set on <see cref="InputState.Script"/>, it is asked once a frame, with either backend.
/// </summary>
public interface IPointerScript
{
    /// <summary>
    /// The pointer for this frame. <paramref name="device"/> is what the backend reports; a script
    /// with nothing to do this frame hands it back, so the player's own pointer still works.
    /// </summary>
    PointerSample Next(PointerSample device);
}
