using System.Runtime.InteropServices;

namespace SpiritLevel.Desktop.Window;

/// <summary>How much the window spends on smooth edges.</summary>
internal enum RenderQuality
{
    /// <summary>High on a graphics card, fast on a software rasterizer (found by the OpenGL renderer's name).</summary>
    Auto,

    /// <summary>Drawn at twice the window's size and filtered down.</summary>
    High,

    /// <summary>Drawn at the window's size.</summary>
    Fast,
}

/// <summary>Picks the quality the window draws with, from the OpenGL renderer it got.</summary>
internal static class RenderQualityChoice
{
    /// <summary>Renderer names of rasterizers that run on the CPU, where every pixel drawn costs CPU time.</summary>
    private static readonly string[] SoftwareRenderers =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render", "apple software renderer"];

    /// <summary>The names accepted on the command line, in the order of the enum.</summary>
    public static readonly string[] Names = ["auto", "high", "fast"];

    public static bool TryParse(string text, out RenderQuality quality)
    {
        int i = Array.IndexOf(Names, text.Trim().ToLowerInvariant());
        quality = i >= 0 ? (RenderQuality)i : RenderQuality.Auto;
        return i >= 0;
    }

    public static bool IsSoftwareRenderer(string? rendererName)
    {
        if (string.IsNullOrEmpty(rendererName)) return false;
        foreach (var name in SoftwareRenderers)
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>What <see cref="RenderQuality.Auto"/> becomes; an unknown renderer counts as a graphics card.</summary>
    public static RenderQuality Resolve(RenderQuality requested, string? rendererName) =>
        requested != RenderQuality.Auto ? requested
        : IsSoftwareRenderer(rendererName) ? RenderQuality.Fast
        : RenderQuality.High;
}

/// <summary>The name of the OpenGL renderer of the current context, asked of the system's GL library.</summary>
internal static class GlRendererName
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>Null where it cannot be asked (no such library, no current context).</summary>
    public static unsafe string? OfCurrentContext()
    {
        foreach (var library in Libraries)
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export)) continue;
            var glGetString = (delegate* unmanaged<uint, IntPtr>)export;
            IntPtr name = glGetString(GlRenderer);
            if (name != IntPtr.Zero) return Marshal.PtrToStringAnsi(name);
        }
        return null;
    }
}
