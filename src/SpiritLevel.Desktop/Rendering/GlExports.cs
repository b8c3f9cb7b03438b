using System.Runtime.InteropServices;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// The OpenGL functions the system's GL library exports itself (the 1.x core every platform's library gives without
/// an extension loader), for the few calls raylib does not make for us. They act on the calling thread's current
/// context, raylib's.
/// </summary>
internal static class GlExports
{
    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>The function's address, or zero where no GL library gives it.</summary>
    public static IntPtr Find(string name)
    {
        foreach (var library in Libraries)
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var export))
                return export;
        return IntPtr.Zero;
    }
}
