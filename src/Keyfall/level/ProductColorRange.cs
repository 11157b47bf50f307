namespace Keyfall.Level;

/// <summary>A colour range record kept beside the level records; nothing in the game makes or reads one yet.</summary>
public class ProductColorRange
{
    public int Start { get; set; }
    public int End { get; set; }
    public List<int> Range { get; set; } = new();
}
