using System.Runtime.InteropServices;

namespace SpiritLevel.Tests.Rendering;

/// <summary>
/// Minimises and restores a window on an X display the way a window manager does: by setting the window's
/// WM_STATE property to IconicState or NormalState, which the window's toolkit watches. A bare Xvfb has no window
/// manager to do it. The window is found by its exact title.
/// </summary>
public static partial class X11WindowState
{
    private const int IconicState = 3, NormalState = 1;
    private const int PropModeReplace = 0;

    /// <summary>Sets the window's state; false when no display or no window of that title is found.</summary>
    public static bool SetMinimised(string title, bool minimised)
    {
        IntPtr display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return false;
        try
        {
            IntPtr window = Find(display, XDefaultRootWindow(display), title);
            if (window == IntPtr.Zero) return false;
            IntPtr wmState = XInternAtom(display, "WM_STATE", false);
            nint[] data = [minimised ? IconicState : NormalState, 0];
            XChangeProperty(display, window, wmState, wmState, 32, PropModeReplace, data, data.Length);
            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static IntPtr Find(IntPtr display, IntPtr window, string title)
    {
        if (XFetchName(display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            string? found = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (found == title) return window;
        }
        if (XQueryTree(display, window, out _, out _, out IntPtr children, out int count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                IntPtr hit = Find(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), title);
                if (hit != IntPtr.Zero) return hit;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    private const string Lib = "libX11.so.6";

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, nint[] data, int elements);

    [LibraryImport(Lib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [LibraryImport(Lib)]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out int count);

    [LibraryImport(Lib)]
    private static partial int XFree(IntPtr data);
}
