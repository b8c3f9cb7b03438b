using System.Runtime.InteropServices;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Window;

/// <summary>
/// The RandR rotation of the output under the window's centre, asked of the X server once a second on a thread and
/// a connection of its own (Xwayland reports the compositor's output transform there). Where there is no X server
/// or no RandR, it is not made, and the sample stays in the panel's axes.
/// </summary>
internal sealed unsafe partial class X11ScreenRotation : IScreenRotation, IDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    private readonly IntPtr display;
    private readonly ManualResetEventSlim stop = new(false);
    private readonly Thread thread;
    private volatile int quarterTurns;
    private volatile int centreX, centreY;

    private X11ScreenRotation(IntPtr display)
    {
        this.display = display;
        thread = new Thread(Poll) { IsBackground = true, Name = "screen rotation" };
        thread.Start();
    }

    public int QuarterTurns => quarterTurns;

    /// <summary>Null without an X display, or when Xlib or RandR cannot be loaded.</summary>
    public static X11ScreenRotation? TryStart(ILog log)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (XRRQueryExtension(display, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11ScreenRotation(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"screen rotation: RandR is not available ({e.Message}); samples stay in the screen's own axes");
            return null;
        }
    }

    /// <summary>Where the window's centre is on the desktop, in screen pixels; the frame thread says it each frame.</summary>
    public void WindowCentre(int x, int y)
    {
        centreX = x;
        centreY = y;
    }

    private void Poll()
    {
        while (!stop.IsSet)
        {
            quarterTurns = Read(centreX, centreY);
            stop.Wait(Interval);
        }
    }

    private int Read(int x, int y)
    {
        IntPtr root = XDefaultRootWindow(display);
        ScreenResources* resources = XRRGetScreenResourcesCurrent(display, root);
        if (resources == null) return 0;
        try
        {
            for (int i = 0; i < resources->CrtcCount; i++)
            {
                CrtcInfo* crtc = XRRGetCrtcInfo(display, resources, resources->Crtcs[i]);
                if (crtc == null) continue;
                try
                {
                    if (crtc->Mode == 0 || x < crtc->X || y < crtc->Y || x >= crtc->X + crtc->Width || y >= crtc->Y + crtc->Height) continue;
                    // RR_Rotate_0, _90, _180, _270 are the bits 1, 2, 4, 8 (reflections above them are left out)
                    return (crtc->Rotation & 0xF) switch { 2 => 1, 4 => 2, 8 => 3, _ => 0 };
                }
                finally
                {
                    XRRFreeCrtcInfo(crtc);
                }
            }
            return 0;
        }
        finally
        {
            XRRFreeScreenResources(resources);
        }
    }

    public void Dispose()
    {
        stop.Set();
        if (thread.Join(TimeSpan.FromSeconds(2)))
        {
            XCloseDisplay(display);
            stop.Dispose();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenResources
    {
        public nuint Timestamp;
        public nuint ConfigTimestamp;
        public int CrtcCount;
        public nuint* Crtcs;
        public int OutputCount;
        public nuint* Outputs;
        public int ModeCount;
        public IntPtr Modes;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct CrtcInfo
    {
        public nuint Timestamp;
        public int X, Y;
        public uint Width, Height;
        public nuint Mode;
        public ushort Rotation;
        public int OutputCount;
        public nuint* Outputs;
        public ushort Rotations;
        public int PossibleCount;
        public nuint* Possible;
    }

    private const string X11 = "libX11.so.6";
    private const string Xrandr = "libXrandr.so.2";

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(Xrandr)] private static partial int XRRQueryExtension(IntPtr display, out int eventBase, out int errorBase);
    [LibraryImport(Xrandr)] private static partial ScreenResources* XRRGetScreenResourcesCurrent(IntPtr display, IntPtr window);
    [LibraryImport(Xrandr)] private static partial void XRRFreeScreenResources(ScreenResources* resources);
    [LibraryImport(Xrandr)] private static partial CrtcInfo* XRRGetCrtcInfo(IntPtr display, ScreenResources* resources, nuint crtc);
    [LibraryImport(Xrandr)] private static partial void XRRFreeCrtcInfo(CrtcInfo* info);
}
