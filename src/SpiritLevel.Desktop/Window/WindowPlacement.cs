using SpiritLevel.State;

namespace SpiritLevel.Desktop.Window;

/// <summary>A rectangle of the desktop in screen pixels (x right, y down).</summary>
internal readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long Right => (long)X + Width;
    public long Bottom => (long)Y + Height;

    public ScreenRect Intersect(ScreenRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        long w = Math.Min(Right, other.Right) - x, h = Math.Min(Bottom, other.Bottom) - y;
        return w > 0 && h > 0 ? new ScreenRect(x, y, (int)w, (int)h) : default;
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>Where the window opens: its inside's position and size in screen pixels, and whether it fills the screen.</summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen = false)
{
    public SavedWindow ToSaved() => new() { X = X, Y = Y, Width = Width, Height = Height, FullScreen = FullScreen };
}

/// <summary>
/// Choosing the window's first place. A remembered place is taken again while enough of its title bar lies on a
/// monitor to grab it; otherwise the window opens at the default size, shrunk to fit the work area (the screen
/// less panels and docks) with room for the window manager's frame, and centred in it.
/// </summary>
internal static class WindowPlacementRules
{
    /// <summary>Room for the frame a window manager draws round the window's inside: the title bar above, borders beside.</summary>
    public const int TitleBarAllowance = 40, BorderAllowance = 8;

    /// <summary>Of the work area, the share a first window takes at most.</summary>
    public const float MaxShare = 0.9f;

    /// <summary>Pixels of the title bar that must lie on some monitor for a remembered place to be used.</summary>
    public const int GrabbableWidth = 100;

    public static WindowPlacement FirstPlacement(ScreenRect workArea, int defaultWidth, int defaultHeight, int minWidth, int minHeight)
    {
        float room = MathF.Min(
            (workArea.Width - 2 * BorderAllowance) * MaxShare / defaultWidth,
            (workArea.Height - TitleBarAllowance - BorderAllowance) * MaxShare / defaultHeight);
        float scale = Math.Clamp(room, 0f, 1f);
        int width = Math.Max(minWidth, (int)MathF.Round(defaultWidth * scale));
        int height = Math.Max(minHeight, (int)MathF.Round(defaultHeight * scale));
        int x = workArea.X + (workArea.Width - width) / 2;
        int y = workArea.Y + TitleBarAllowance + Math.Max(0, (workArea.Height - TitleBarAllowance - height) / 2);
        return new WindowPlacement(x, y, width, height);
    }

    /// <summary>
    /// The remembered place, if it is usable on these monitors, with a size no larger than the work area allows (a
    /// preferences file may say anything); null otherwise. Edges are worked out in 64 bits: a place near the ends of
    /// the 32-bit range must not wrap round onto the screen.
    /// </summary>
    public static WindowPlacement? Restore(SavedWindow? saved, IReadOnlyList<ScreenRect> monitors, ScreenRect workArea, int minWidth, int minHeight, int maxSide)
    {
        if (saved is null || saved.Width < minWidth || saved.Height < minHeight || saved.Width > maxSide || saved.Height > maxSide)
            return null;
        if (!TitleBarCanBeGrabbed(saved.X, saved.Y, saved.Width, monitors)) return null;
        int width = Math.Max(minWidth, Math.Min(saved.Width, workArea.Width - 2 * BorderAllowance));
        int height = Math.Max(minHeight, Math.Min(saved.Height, workArea.Height - TitleBarAllowance - BorderAllowance));
        if (width == saved.Width && height == saved.Height)
            return new WindowPlacement(saved.X, saved.Y, width, height, saved.FullScreen);
        // shrunk to the work area: kept inside it, frame and all
        long x = Math.Clamp(saved.X, workArea.X + BorderAllowance, Math.Max(workArea.X + BorderAllowance, workArea.Right - BorderAllowance - width));
        long y = Math.Clamp(saved.Y, workArea.Y + TitleBarAllowance, Math.Max(workArea.Y + TitleBarAllowance, workArea.Bottom - BorderAllowance - height));
        return new WindowPlacement((int)x, (int)y, width, height, saved.FullScreen);
    }

    private static bool TitleBarCanBeGrabbed(int x, int y, int width, IReadOnlyList<ScreenRect> monitors)
    {
        // the strip just above the window's inside, where the title bar is
        long barLeft = x, barRight = (long)x + width, barTop = (long)y - TitleBarAllowance, barBottom = y;
        foreach (var monitor in monitors)
        {
            long seenWidth = Math.Min(barRight, monitor.Right) - Math.Max(barLeft, monitor.X);
            if (barTop >= monitor.Y && barBottom <= monitor.Bottom && seenWidth >= Math.Min(GrabbableWidth, width)) return true;
        }
        return false;
    }
}
