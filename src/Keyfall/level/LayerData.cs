namespace Keyfall.Level;

/// <summary>One pile layer. The generators put all its boxes into one list, and the pile reads only the first.</summary>
public class LayerData
{
    public List<List<BoxData>> boxDatas;

    public LayerData()
    {
        boxDatas = new List<List<BoxData>>();
    }
}
