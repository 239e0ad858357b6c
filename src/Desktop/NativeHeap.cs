using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// How the C library's allocator hands out the native memory the window library, the graphics driver
/// and the image decoder ask for.
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>
    /// Blocks of 128 KB and more (decoded pictures, glyph bitmaps, the driver's staging copies) are mapped
    /// on their own and unmapped when freed. Left to itself the allocator raises that threshold to the
    /// largest block freed so far, so after the first picture has been decoded and uploaded every later
    /// one is carved out of the shared heap, whose freed pages stay resident for the rest of the run.
    /// </summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(MmapThreshold, 128 * 1024); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not the GNU C library: its own rules apply
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
