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
        var desktop = X11Display.DefaultWorkArea();
        if (desktop is not { } area) return monitor;
        var part = area.Intersect(monitor);
        return part.IsEmpty ? monitor : part;
    }
}
