using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;

namespace SpiritLevel.Desktop.Window;

/// <summary>
/// What a window is placed by: every monitor, the work area of the one it opens on, and that monitor's content scale
/// (2 on a display the desktop draws at twice the usual density).
/// </summary>
internal sealed record DesktopScreen(IReadOnlyList<ScreenRect> Monitors, ScreenRect WorkArea, float ContentScale);

/// <summary>The monitors of the desktop and the work area of one, once the window system is up.</summary>
internal static class DesktopScreens
{
    public static IReadOnlyList<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var position = Raylib.GetMonitorPosition(i);
            var rect = new ScreenRect((int)position.X, (int)position.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (!rect.IsEmpty) list.Add(rect);
        }
        return list;
    }

    /// <summary>The part of the monitor not taken by panels and docks, as far as the desktop says; the whole monitor otherwise.</summary>
    public static ScreenRect WorkArea(ScreenRect monitor)
    {
        var desktop = X11WorkArea.Read();
        if (desktop is not { } area) return monitor;
        var part = area.Intersect(monitor);
        return part.IsEmpty ? monitor : part;
    }
}

/// <summary>
/// The work area an X11 window manager publishes on the root window (_NET_WORKAREA, the first desktop's).
/// Null where there is no X display, no such library, or no window manager that sets it.
/// </summary>
internal static partial class X11WorkArea
{
    private const string Library = "libX11.so.6";
    private const long XaCardinal = 6;

    public static ScreenRect? Read()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            return ReadFromDisplay();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static unsafe ScreenRect? ReadFromDisplay()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) return null;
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
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Library)]
    private static partial int XFree(nint data);
}
