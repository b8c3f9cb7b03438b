using System.Runtime.InteropServices;

namespace SpiritLevel.Desktop.Window;

/// <summary>
/// A connection of our own to an X display, and the little the host asks of X outside GLFW: whether a display takes
/// a connection before the window opens, and the work area the window manager publishes.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private const string Library = "libX11.so.6";
    private const long XaCardinal = 6;

    private IntPtr display;

    private X11Display(IntPtr display) => this.display = display;

    /// <summary>
    /// A connection to the display of that name, asked again a few times over half a second: a server takes no
    /// connection while it resets after its last client left. Null when it still takes none.
    /// </summary>
    /// <remarks>
    /// Held while the window opens: an X server resets (or, started with -terminate, exits) when its last client
    /// leaves, and a window opened in that moment finds no display.
    /// </remarks>
    public static X11Display? OpenPatiently(string name)
    {
        for (int attempt = 1; ; attempt++)
        {
            if (Open(name) is { } display) return display;
            if (attempt == 10) return null;
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// A connection to the display of that name (":0", "host:1.0"; null for the one DISPLAY names); null when it takes
    /// none or there is no X client library.
    /// </summary>
    public static X11Display? Open(string? name)
    {
        try
        {
            IntPtr display = XOpenDisplay(name);
            return display == IntPtr.Zero ? null : new X11Display(display);
        }
        catch (Exception e) when (IsMissingLibrary(e))
        {
            // without libX11 GLFW cannot open an X window either
            return null;
        }
    }

    /// <summary>
    /// The work area of the display DISPLAY names, as its window manager publishes it; null where there is no X
    /// display, no X client library, or no window manager that sets it.
    /// </summary>
    public static ScreenRect? DefaultWorkArea()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        using var connection = Open(null);
        return connection?.WorkArea();
    }

    /// <summary>
    /// The work area the window manager publishes on the root window (_NET_WORKAREA, the first desktop's): the screen
    /// less panels and docks. Null when no window manager sets it.
    /// </summary>
    public unsafe ScreenRect? WorkArea()
    {
        ObjectDisposedException.ThrowIf(display == IntPtr.Zero, this);
        try
        {
            nint atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0) return null;
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, (nint)XaCardinal,
                out _, out int format, out nuint items, out _, out nint data);
            if (data == 0) return null;
            try
            {
                // format-32 properties come as C longs
                if (status != 0 || format != 32 || items < 4) return null;
                var values = new ReadOnlySpan<nint>((void*)data, 4);
                var rect = new ScreenRect((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
                return rect.IsEmpty ? null : rect;
            }
            finally
            {
                XFree(data);
            }
        }
        catch (Exception e) when (IsMissingLibrary(e))
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    private static bool IsMissingLibrary(Exception e) => e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException;

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    private static partial nint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(IntPtr display, nint window, nint property, nint offset, nint length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Library)]
    private static partial int XFree(nint data);
}
