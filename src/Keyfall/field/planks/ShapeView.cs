using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>Notes on a shape model which slot shows it, its shape number and the slot's place when it was laid; for inspecting a field, nothing plays by it.</summary>
public sealed class ShapeView : Component
{
    public WoodLayerView? layerView;
    public int index;
    public int layerIndex;
}
