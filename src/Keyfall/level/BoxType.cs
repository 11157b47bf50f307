namespace Keyfall.Level;

/// <summary>Box sizes; the value is the number of keys a box holds (and of locks made for it).</summary>
public enum BoxType
{
    Small = 3,
    Medium = 5,
    Large = 7,
}
