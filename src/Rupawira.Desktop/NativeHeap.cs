using System.Runtime.InteropServices;

namespace Rupawira.Desktop;

/// The C heap's handling of large blocks. Raylib and the software renderer allocate the shared card's 8 MB
/// read-back and picture textures with malloc. glibc raises its threshold for giving a block its own mapping each
/// time such a block is freed, after which blocks of that size come from the main heap, which fragments and never
/// shrinks: a long session grew by megabytes a quiz. A fixed threshold keeps large blocks in mappings of their
/// own, returned to the system when freed.
public static class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    private const int LargeBlockBytes = 256 * 1024;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int Mallopt(int parameter, int value);

    /// Call once, early; does nothing where the C library is not glibc.
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { Mallopt(M_MMAP_THRESHOLD, LargeBlockBytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
