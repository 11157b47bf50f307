using System.Numerics;

namespace Keyfall.Engine.Input;

/// <summary>What the backend reports of the pointer for one frame (screen pixels, y down).</summary>
public readonly record struct PointerSample(Vector2 Position, bool Down, bool Present = true);

/// <summary>
/// The pointer as the game sees it this frame: position, held, and the press and release edges.
/// Presses are given to the UI first; a press the UI does not take may become a tap in the scene.
/// </summary>
public sealed class InputState
{
    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; private set; }
    /// <summary>Set by the UI when it took the current press, so the scene does not see it.</summary>
    public bool PressTakenByUi { get; set; }
    public int TouchCount => IsDown ? 1 : 0;

    /// <summary>
    /// While set, the pointer comes from this script (a bot, a replay) rather than straight from
    /// the device; it then takes the same way as a player's: UI hit test first, then taps in the scene.
    /// </summary>
    public IPointerScript? Script { get; set; }

    internal void Poll(PointerSample s)
    {
        bool was = IsDown;
        Position = s.Position;
        IsDown = s.Down && s.Present;
        PressedThisFrame = IsDown && !was;
        ReleasedThisFrame = !IsDown && was;
        if (PressedThisFrame)
        {
            PressPosition = Position;
            PressTakenByUi = false;
        }
    }
}
