namespace Keyfall.Level;

/// <summary>
/// Fixed facts per box size: the model variant and the length the box takes along its pile row.
/// The tables run over the values 3 to 7; 4 and 6 have no model and take no room.
/// </summary>
public static class BoxTypeTable
{
    private static readonly float[] s_lengths = { 0.59f, 0f, 0.76f, 0f, 1.34f };
    private static readonly float[] s_halfLengths = { 0.295f, 0f, 0.38f, 0f, 0.67f };

    public static float GetLength(BoxType type)
    {
        int i = (int)type - 3;
        return i >= 0 && i < s_lengths.Length ? s_lengths[i] : 0f;
    }

    public static float GetHalfLength(BoxType type)
    {
        int i = (int)type - 3;
        return i >= 0 && i < s_halfLengths.Length ? s_halfLengths[i] : 0f;
    }

    /// <summary>0 small, 1 medium, 2 for anything else (the large model).</summary>
    public static int GetBoxID(BoxType type) => type switch
    {
        BoxType.Small => 0,
        BoxType.Medium => 1,
        _ => 2,
    };
}
