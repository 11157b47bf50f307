namespace Keyfall.Level;

/// <summary>
/// One level: the box pile and the plank layers with their locks. The same object is filled by the
/// generators, written into by the views while the level is played, and saved after each change.
/// </summary>
public class LevelData
{
    public int LevelID;
    /// <summary>Orientation flag of the first shown plank layer.</summary>
    public bool IsRow;
    /// <summary>−1 a generated pyramid; 0 or more the pile template used.</summary>
    public int StackType;
    /// <summary>Per plank layer: the plank pattern used, or −1 for a randomly laid layer.</summary>
    public List<int> LayerTypeList;
    /// <summary>Plank layers → planks → locks; layer 0 is the front one.</summary>
    public List<List<List<LockData>>> LockColorList;
    /// <summary>Pile layers; 0 is the top of the pile.</summary>
    public List<LayerData> boxStack;
    /// <summary>Locks when the level was made (one per key).</summary>
    public int LockCount;

    public LevelData()
    {
        LayerTypeList = new List<int>();
        LockColorList = new List<List<List<LockData>>>();
        boxStack = new List<LayerData>();
    }

    /// <summary>Drops every plank layer, so the locks can be laid again.</summary>
    public void ClearLock()
    {
        LayerTypeList.Clear();
        foreach (var layer in LockColorList)
        {
            foreach (var plank in layer) plank.Clear();
            layer.Clear();
        }
        LockColorList.Clear();
    }
}
