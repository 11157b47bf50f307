namespace Keyfall.Level;

/// <summary>The colours of boxes, keys and locks. <c>None</c> is never given to a box or a lock.</summary>
public enum ColorType
{
    None = 0,
    Green = 1,
    Pink = 2,
    Purple = 3,
    LightBlue = 4,
    Brown = 5,
    Red = 6,
    Teal = 7,
    Blue = 8,
    Yellow = 9,
}
