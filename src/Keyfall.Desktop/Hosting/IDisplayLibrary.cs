namespace Keyfall.Desktop.Hosting;

/// <summary>
/// The few X11 and GLX calls the display probe makes, behind a seam so the probe's answers can be
/// checked on a machine with no display. Handles are native pointers; 0 means the call failed.
/// A missing library shows as <see cref="DllNotFoundException"/>.
/// </summary>
internal interface IDisplayLibrary
{
    nint OpenDisplay(string name);
    void CloseDisplay(nint display);
    /// <summary>Whether the display's server offers GLX (OpenGL for X).</summary>
    bool HasGlx(nint display);
    /// <summary>A double-buffered RGBA visual with a depth buffer on the display's default screen, or 0.</summary>
    nint ChooseVisual(nint display);
    void FreeVisual(nint visual);
    /// <summary>An OpenGL context for the visual, or 0 (an X error while making it counts as a failure).</summary>
    nint CreateContext(nint display, nint visual);
    void DestroyContext(nint display, nint context);
}
