namespace Keyfall.Level;

/// <summary>
/// Fixed facts per box size: the model variant and the length the box takes along its pile row.
/// The tables run over the values 3 to 7; 4 and 6 have no model and take no room.
/// </summary>
public static class BoxTypeTable
{
    private static readonly float[] s_lengths = { 0.59f, 0f, 0.76f, 0f, 1.34f };

    public static float GetLength(BoxType type)
    {
        int i = (int)type - 3;
        return i >= 0 && i < s_lengths.Length ? s_lengths[i] : 0f;
    }

    /// <summary>Half the length, for centring a row; halving a float is exact, so 0.59 gives 0.295 to the bit.</summary>
    public static float GetHalfLength(BoxType type) => GetLength(type) / 2f;

    /// <summary>0 small, 1 medium, 2 for anything else (the large model).</summary>
    public static int GetBoxID(BoxType type) => type switch
    {
        BoxType.Small => 0,
        BoxType.Medium => 1,
        _ => 2,
    };
}
