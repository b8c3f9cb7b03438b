using System.Runtime.InteropServices;

namespace SpiritLevel.Desktop.Window;

/// <summary>Asks an X display for a connection, and closes it again at once.</summary>
public static partial class X11Display
{
    /// <summary>Whether the display of that name (":0", "host:1.0") takes a connection; false without the X client library.</summary>
    public static bool AcceptsConnection(string name)
    {
        try
        {
            IntPtr display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            // without libX11 GLFW cannot open an X window either
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
