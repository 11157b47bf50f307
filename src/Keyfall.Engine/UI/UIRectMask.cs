using Keyfall.Engine.Scene;

namespace Keyfall.Engine.UI;

/// <summary>Clips everything below this element to its rectangle, for drawing and for presses (scroll lists).</summary>
public sealed class UIRectMask : Component
{
}
