using System.Numerics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in canvas units with y up:
/// anchors (fractions of the parent), a pivot (fraction of itself), a size delta (size beyond
/// the anchors' span) and an anchored position (pivot offset from the anchors' reference point).
/// The anchored position is the node's local x and y, and the node's local scale scales the
/// element around its pivot, so moving or scaling the node (tweens included) moves the element.
/// A node under a canvas without a UIRect fills its parent and is placed by its local position.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get => new(Node.LocalPosition.X, Node.LocalPosition.Y);
        set => Node.LocalPosition = new Vector3(value.X, value.Y, Node.LocalPosition.Z);
    }

    /// <summary>Anchors on one point of the parent, with a fixed size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 size, Vector2? position = null, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = position ?? Vector2.Zero;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>The element's rectangle relative to its own pivot, in its own units (y up).</summary>
    public RectF Rect => UILayout.LocalRect(Node);

    /// <summary>The element's size in its own units.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Where the element is on the screen now, in pixels (top-left origin, y down).</summary>
    public RectF ScreenRect => UILayout.ScreenRect(Node);
}
