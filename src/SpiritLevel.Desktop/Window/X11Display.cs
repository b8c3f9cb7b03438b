using System.Runtime.InteropServices;

namespace SpiritLevel.Desktop.Window;

/// <summary>
/// A connection of our own to an X display, held while the window opens: an X server resets (or, started with
/// -terminate, exits) when its last client leaves, and a window opened in that moment finds no display.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private IntPtr display;

    private X11Display(IntPtr display) => this.display = display;

    /// <summary>
    /// A connection to the display of that name, asked again a few times over half a second: a server takes no
    /// connection while it resets after its last client left. Null when it still takes none.
    /// </summary>
    public static X11Display? OpenPatiently(string name)
    {
        for (int attempt = 1; ; attempt++)
        {
            if (Open(name) is { } display) return display;
            if (attempt == 10) return null;
            Thread.Sleep(50);
        }
    }

    /// <summary>A connection to the display of that name (":0", "host:1.0"); null when it takes none or there is no X client library.</summary>
    public static X11Display? Open(string name)
    {
        try
        {
            IntPtr display = XOpenDisplay(name);
            return display == IntPtr.Zero ? null : new X11Display(display);
        }
        catch (DllNotFoundException)
        {
            // without libX11 GLFW cannot open an X window either
            return null;
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
