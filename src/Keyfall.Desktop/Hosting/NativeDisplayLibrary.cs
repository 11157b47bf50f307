using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Keyfall.Desktop.Hosting;

/// <summary>The display probe's calls made for real, through libX11 and libGL.</summary>
internal sealed unsafe partial class NativeDisplayLibrary : IDisplayLibrary
{
    private const string X11 = "libX11.so.6";
    private const string GL = "libGL.so.1";
    private const int GlxRgba = 4, GlxDoubleBuffer = 5, GlxDepthSize = 12, None = 0;

    public static NativeDisplayLibrary Instance { get; } = new();

    // Set by the X error handler while a context is being made; the probe runs on the main thread only.
    private static bool s_xError;

    public nint OpenDisplay(string name) => XOpenDisplay(name);

    public void CloseDisplay(nint display) => XCloseDisplay(display);

    public bool HasGlx(nint display) => glXQueryExtension(display, out _, out _) != 0;

    public nint ChooseVisual(nint display)
    {
        int* attributes = stackalloc int[] { GlxRgba, GlxDoubleBuffer, GlxDepthSize, 16, None };
        return glXChooseVisual(display, XDefaultScreen(display), attributes);
    }

    public void FreeVisual(nint visual) => XFree(visual);

    public nint CreateContext(nint display, nint visual)
    {
        // Xlib's own handler for a protocol error ends the process; while the context is made, an
        // error is only noted, so a server that refuses says so in words.
        s_xError = false;
        var previous = XSetErrorHandler(&NoteXError);
        try
        {
            nint context = glXCreateContext(display, visual, 0, 1);
            XSync(display, 0);
            if (!s_xError) return context;
            if (context != 0) glXDestroyContext(display, context);
            return 0;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    public void DestroyContext(nint display, nint context) => glXDestroyContext(display, context);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NoteXError(nint display, nint errorEvent)
    {
        s_xError = true;
        return 0;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(GL)]
    private static partial int glXQueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport(GL)]
    private static partial nint glXChooseVisual(nint display, int screen, int* attributes);

    [LibraryImport(GL)]
    private static partial nint glXCreateContext(nint display, nint visual, nint shareList, int direct);

    [LibraryImport(GL)]
    private static partial void glXDestroyContext(nint display, nint context);
}
