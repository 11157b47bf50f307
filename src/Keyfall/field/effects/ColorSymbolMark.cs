using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Level;

namespace Keyfall.Field;

/// <summary>
/// The symbol on one lock, crate or key: it draws its colour's symbol while the symbols are on
/// (<see cref="ColorSymbols.Shown"/>) and nothing otherwise. Pieces are pooled and take a new
/// colour each time they are dealt out, so the view hands the mark its colour in SetData; a mark
/// that is in play follows the switch at once, a parked one when it comes back.
/// </summary>
public sealed class ColorSymbolMark : Component
{
    private MeshRenderer? _renderer;
    private MeshRenderer? _backing;
    private bool _onGold;
    private ColorF? _ground;

    /// <summary>The colour shown; <see cref="ColorType.None"/> until the piece is given one.</summary>
    public ColorType Colour { get; private set; }

    /// <summary>The renderer that draws the symbol.</summary>
    public MeshRenderer? Renderer => _renderer;

    internal void Init(MeshRenderer renderer, bool onGold, MeshRenderer? backing)
    {
        _renderer = renderer;
        _onGold = onGold;
        _backing = backing;
    }

    /// <summary>The material the symbol is drawn in now, its ink chosen for the piece's look.</summary>
    public Material? Ink => _renderer?.SharedMaterial;

    /// <summary>
    /// Shows the symbol of <paramref name="colorID"/> (a <see cref="ColorType"/> number); any other
    /// id shows none. Its ink suits the colour's own look until the view says the piece looks
    /// otherwise (<see cref="SetGround"/>).
    /// </summary>
    public void SetColour(int colorID)
    {
        Colour = ColorSymbols.Of((ColorType)colorID) is null ? ColorType.None : (ColorType)colorID;
        _ground = null;
        Apply();
    }

    /// <summary>
    /// The piece now looks <paramref name="ground"/> (a lock greyed while it cannot take a key, a
    /// crate darkened while covered): the symbol takes the ink that stands out more on that.
    /// </summary>
    public void SetGround(ColorF ground)
    {
        if (_ground == ground) return;
        _ground = ground;
        Apply();
    }

    internal void Apply()
    {
        if (_renderer is null) return;
        if (ColorSymbols.Of(Colour) is not { } shape)
        {
            _renderer.Enabled = false;
            if (_backing is not null) _backing.Enabled = false;
            return;
        }
        _renderer.Mesh = ColorSymbols.Mesh(shape);
        var ground = _ground ?? (_onGold ? ColorLooks.Gold : ColorLooks.Of(Colour));
        _renderer.SharedMaterial = ColorSymbols.Ink(ColorSymbols.InkOn(ground));
        _renderer.Enabled = ColorSymbols.Shown;
        if (_backing is not null) _backing.Enabled = ColorSymbols.Shown;
    }

    protected override void OnEnable()
    {
        ColorSymbols.Live(this, true);
        Apply();
    }

    protected override void OnDisable() => ColorSymbols.Live(this, false);

    protected override void OnDestroy() => ColorSymbols.Live(this, false);
}
