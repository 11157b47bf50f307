using System.Runtime.InteropServices;
using Keyfall.Engine.Logging;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// Keeps the C heap from shrinking and growing again every frame. A software OpenGL (Mesa's, as
/// under Xvfb) allocates and frees several megabytes for each frame's vertices; with glibc's
/// defaults each free hands the top of the heap back to the system and the next frame faults it
/// in again page by page, which on the dense field took half of the main thread's time. Kept,
/// the memory is simply reused. Only glibc on Linux has these knobs; elsewhere nothing changes.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3; // glibc's M_TRIM_THRESHOLD, M_TOP_PAD, M_MMAP_THRESHOLD

    /// <summary>Sets the heap to keep what it has; answers whether glibc took the settings.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // Free memory is kept up to 256 MiB, the heap grows 16 MiB at a time, and blocks up
            // to glibc's largest threshold (32 MiB) come from the heap rather than their own mapping.
            bool ok = mallopt(TrimThreshold, 256 << 20) == 1 & mallopt(TopPad, 16 << 20) == 1 & mallopt(MmapThreshold, 32 << 20) == 1;
            if (!ok) Log.Warning("The C heap kept some of its defaults; drawing may be slower on a software renderer");
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // not glibc (musl, say): its allocator has its own ways
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
