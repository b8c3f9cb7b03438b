using System.Runtime.InteropServices;

namespace SpiritLevel.Desktop;

/// <summary>
/// The C library's heap, which the native libraries (raylib, the GL driver) allocate from. The start-up's large
/// passing buffers (a text face's atlas is 11 MB, read, mipmapped and sent to the GPU once) would otherwise stay
/// resident after they are freed: glibc raises its threshold for mapping a large block of its own to the size of the
/// last one freed, so the next ones come from the heap, whose free middle it keeps. Elsewhere this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int DefaultMmapThreshold = 128 * 1024;

    /// <summary>Blocks of 128 KiB and more get mappings of their own, given back as soon as they are freed.</summary>
    public static void MapLargeBlocks() => Try(() => mallopt(MmapThreshold, DefaultMmapThreshold));

    /// <summary>Hands the free pages of every arena back to the system (once the start-up's buffers are gone).</summary>
    public static void GiveBackFreePages() => Try(() => malloc_trim(0));

    private static void Try(Func<int> call)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            call();
        }
        // another C library (musl has neither call)
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
