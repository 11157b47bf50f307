namespace Keyfall.Level;

/// <summary>
/// One box of the pile. The views write the live state into it (keys left, place after a refresh),
/// so the saved record resumes the level where it stopped.
/// </summary>
public class BoxData
{
    public int BoxID;
    /// <summary>Carried through JSON as it is; nothing reads it.</summary>
    public float length;
    public int ColorID;
    public BoxType BoxType;
    /// <summary>Place inside the pile layer: x along the row, y across the rows.</summary>
    public SerializableVector3 Pos;
    public float localScale;
    public float RotationZ;
    /// <summary>−1 in the pile with all keys; n ≥ 1 in a cache slot with n keys left; 0 spent.</summary>
    public int remainKey;

    public BoxData()
    {
        remainKey = -1;
    }
}
