using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SpiritLevel.Bench;

/// <summary>
/// Watches the X display for the updates new top-level windows receive, taken the same way for every program: each
/// window made on the display gets a damage report of every rectangle drawn into it, and the watch keeps the time of
/// the first and of the last. The first is not always a picture: a bare raylib window gets a full-window update 1-3 ms
/// after it is mapped, before it has drawn anything. For a program that draws one frame and ends, the last update is
/// the end of that frame's arrival in its window. While this is open the probe is also a client of the display, so
/// the server never resets between two runs (as on a desktop, where some client is always connected).
/// </summary>
internal sealed unsafe partial class FirstPictureWatch : IDisposable
{
    private const string X11 = "libX11.so.6", Damage = "libXdamage.so.1";
    private const long SubstructureNotifyMask = 1L << 19;
    private const int CreateNotify = 16, XDamageNotify = 0, XDamageReportRawRectangles = 0;
    private const short PollIn = 1;

    private readonly nint display;
    private readonly int damageEvent;
    private readonly Thread reader;
    private volatile bool stopping;
    private long firstAt, lastAt;

    private FirstPictureWatch(nint display, int damageEvent)
    {
        this.display = display;
        this.damageEvent = damageEvent;
        XSetErrorHandler(&IgnoreError);
        XSelectInput(display, XDefaultRootWindow(display), (nint)SubstructureNotifyMask);
        XFlush(display);
        reader = new Thread(Read) { IsBackground = true, Name = "first picture watch" };
        reader.Start();
    }

    /// <summary>A watch on the display of DISPLAY; null where there is none or it has no damage extension.</summary>
    public static FirstPictureWatch? Open()
    {
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            if (XDamageQueryExtension(display, out int eventBase, out _) != 0) return new FirstPictureWatch(display, eventBase);
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Forgets the updates seen; call just before starting the program to watch.</summary>
    public void Reset()
    {
        Interlocked.Exchange(ref firstAt, 0);
        Interlocked.Exchange(ref lastAt, 0);
    }

    /// <summary>The <see cref="Stopwatch"/> timestamp of the first update since <see cref="Reset"/>; 0 while there is none.</summary>
    public long FirstUpdateAt => Interlocked.Read(ref firstAt);

    /// <summary>The <see cref="Stopwatch"/> timestamp of the last update since <see cref="Reset"/>; 0 while there is none.</summary>
    public long LastUpdateAt => Interlocked.Read(ref lastAt);

    private void Read()
    {
        var xEvent = stackalloc nint[24];
        var wait = new PollFd { Fd = XConnectionNumber(display), Events = PollIn };
        while (!stopping)
        {
            if (XPending(display) == 0)
            {
                Poll(&wait, 1, 100);
                continue;
            }
            XNextEvent(display, xEvent);
            int type = *(int*)xEvent;
            if (type == CreateNotify)
            {
                // the new window is the sixth word of the event; windows that take no drawing refuse a report, which is ignored
                XDamageCreate(display, xEvent[5], XDamageReportRawRectangles);
                XFlush(display);
            }
            else if (type == damageEvent + XDamageNotify)
            {
                long now = Stopwatch.GetTimestamp();
                Interlocked.CompareExchange(ref firstAt, now, 0);
                Interlocked.Exchange(ref lastAt, now);
                // raw reports need no acknowledging, and are freed with their windows
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        reader.Join();
        XCloseDisplay(display);
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc", EntryPoint = "poll")]
    private static partial int Poll(PollFd* fds, nuint count, int timeoutMs);

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nint window, nint mask);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, nint* xEvent);

    [LibraryImport(X11)]
    private static partial int XConnectionNumber(nint display);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(Damage)]
    private static partial int XDamageQueryExtension(nint display, out int eventBase, out int errorBase);

    [LibraryImport(Damage)]
    private static partial nint XDamageCreate(nint display, nint drawable, int level);
}
