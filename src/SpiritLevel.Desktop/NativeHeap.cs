using System.Runtime.InteropServices;

namespace SpiritLevel.Desktop;

/// <summary>
/// The C library's heap, which the native libraries (raylib, the GL driver) allocate from. The start-up's large
/// passing buffers (a text face's atlas is 11 MB, read, mipmapped and sent to the GPU once) would otherwise stay
/// resident after they are freed: glibc raises its threshold for mapping a large block of its own to the size of the
/// last one freed, so the next ones come from the heap, whose freed middle it keeps. So while loading, large blocks
/// get mappings of their own and go back when freed; once loading is done they come from the heap again, as the
/// rasterizer's buffers of every frame would otherwise be mapped and unmapped frame after frame. Elsewhere this does
/// nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3; // M_TRIM_THRESHOLD, M_MMAP_THRESHOLD
    private const int LoadingLargeBlock = 128 << 10, RunningLargeBlock = 32 << 20;

    /// <summary>While loading: blocks of 128 KiB and more get mappings of their own.</summary>
    public static void BeginLoading() => SetLargeBlock(LoadingLargeBlock);

    /// <summary>Loading is done: blocks up to 32 MiB come from the heap and are reused there.</summary>
    public static void EndLoading() => SetLargeBlock(RunningLargeBlock);

    private static void SetLargeBlock(int bytes)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, bytes);
            // twice the mapping threshold, as glibc's own adjustment keeps it
            mallopt(TrimThreshold, 2 * bytes);
        }
        // another C library
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);
}
