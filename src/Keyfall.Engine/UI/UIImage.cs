using System.Numerics;
using Keyfall.Engine.Rendering;

namespace Keyfall.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite (or, without one, a plain rectangle) in a colour. Sliced images stretch between the
/// sprite's borders; filled images show only the part given by the fill amount, from the fill
/// origin (0 = left or bottom, 1 = right or top).
/// </summary>
public sealed class UIImage : UIGraphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }

    /// <summary>
    /// A filled image whose sprite has borders keeps them: the filled part is drawn as the whole
    /// sliced sprite, so a rounded bar stays rounded at any amount instead of being cut.
    /// </summary>
    public bool FillKeepsBorders { get; set; }

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>Sets the sprite by its path in the resource store ("Atlas/UI/btn"); a missing one leaves none.</summary>
    public bool SetSprite(string path)
    {
        Sprite = World.Resources.Load<Sprite>(path);
        return Sprite is not null;
    }

    /// <summary>Sizes the element to the sprite's pixel size (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SizeDelta = new Vector2(Sprite.Width, Sprite.Height) -
            (RectTransform.AnchorMax - RectTransform.AnchorMin) * ParentSize();
    }

    private Vector2 ParentSize()
    {
        var parent = Node.Parent;
        if (parent is null) return Vector2.Zero;
        var r = UILayout.LocalRect(parent);
        return new Vector2(r.Width, r.Height);
    }

    internal bool KeepsBorders => Type == ImageType.Filled && FillKeepsBorders && Sprite is { HasBorder: true };

    /// <summary>The drawn part of the element's screen rectangle and of the sprite, after the fill.</summary>
    internal bool FilledPart(RectF screen, out RectF rect, out RectF uv)
    {
        rect = screen;
        uv = RectF.Unit;
        if (Type != ImageType.Filled) return true;
        float f = _fill;
        if (f <= 0f) return false;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = screen.Width * f;
            if (FillOrigin == 1) { rect = screen with { X = screen.Right - w, Width = w }; uv = new RectF(1 - f, 0, f, 1); }
            else { rect = screen with { Width = w }; uv = new RectF(0, 0, f, 1); }
        }
        else
        {
            float h = screen.Height * f;
            // Screen y grows downwards and sprite rows start at the top, so "from the bottom" keeps the lower part.
            if (FillOrigin == 1) { rect = screen with { Height = h }; uv = new RectF(0, 0, 1, f); }
            else { rect = screen with { Y = screen.Bottom - h, Height = h }; uv = new RectF(0, 1 - f, 1, f); }
        }
        // A bar that keeps its borders draws the whole sprite, sliced, into the filled part.
        if (KeepsBorders) uv = RectF.Unit;
        return true;
    }
}
