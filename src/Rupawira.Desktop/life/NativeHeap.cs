using System.Runtime.InteropServices;

namespace Rupawira.Desktop;

/// The C heap's handling of large blocks. Raylib and the software renderer allocate the shared card's 8 MB
/// read-back and picture textures with malloc. glibc raises its threshold for giving a block its own mapping each
/// time such a block is freed, after which blocks of that size come from the main heap, which fragments and never
/// shrinks: a long session grew by megabytes a quiz. A fixed threshold keeps large blocks in mappings of their
/// own, returned to the system when freed.
/// Fixing that threshold also fixes the one for shrinking the top of the heap, at 128 KiB. The software renderer
/// allocates and frees most of a megabyte under every frame's batch draw, so the heap top was handed back and
/// taken again each frame (thousands of brk calls and a hundred page faults a frame). It is set well above that;
/// `ReleaseFreePages`, run now and then, still hands back what stays free.
/// Smaller blocks come from a heap per thread that has used malloc (some sixty here: workers, the software
/// renderer's threads), and each keeps the pages of its busiest moment after they are freed, so the resident size
/// crept up a little every quiz as one thread or another had a busy moment. Handing free pages back now and then
/// keeps it flat.
public static class NativeHeap
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;
    private const int LargeBlockBytes = 256 * 1024;
    private const int KeptTopBytes = 4 * 1024 * 1024;
    private static volatile bool _noTrim;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int Mallopt(int parameter, int value);

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint keep);

    /// Gives the free pages of every C heap back to the system. It takes a few milliseconds and holds each heap
    /// for a moment, so call it on a worker; does nothing where the C library is not glibc.
    public static void ReleaseFreePages()
    {
        if (_noTrim || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noTrim = true; }
    }

    /// Call once, early; does nothing where the C library is not glibc.
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(M_MMAP_THRESHOLD, LargeBlockBytes);
            Mallopt(M_TRIM_THRESHOLD, KeptTopBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
