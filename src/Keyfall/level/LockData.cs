namespace Keyfall.Level;

/// <summary>One lock on a plank.</summary>
public class LockData
{
    public int ColorID;
    /// <summary>0 closed, 1 opened.</summary>
    public int lockState;
}
