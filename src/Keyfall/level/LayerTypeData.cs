namespace Keyfall.Level;

/// <summary>The pile templates shipped with the game: templates → pile layers → boxes.</summary>
public class LayerTypeData
{
    /// <summary>Loaded with the file; no level is built from it.</summary>
    public List<List<List<BoxData>>> NormalBasketLayerTypeList = new();
    /// <summary>Complete pile layouts for the levels that use a template.</summary>
    public List<List<List<BoxData>>> SpecialBasketLayerTypeList = new();
}
