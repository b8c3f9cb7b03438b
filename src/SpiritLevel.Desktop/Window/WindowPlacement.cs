using SpiritLevel.State;

namespace SpiritLevel.Desktop.Window;

/// <summary>A rectangle of the desktop in screen pixels (x right, y down).</summary>
internal readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public ScreenRect Intersect(ScreenRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int w = Math.Min(Right, other.Right) - x, h = Math.Min(Bottom, other.Bottom) - y;
        return w > 0 && h > 0 ? new ScreenRect(x, y, w, h) : default;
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

    /// <summary>The remembered place, if it is usable on these monitors; null otherwise.</summary>
    public static WindowPlacement? Restore(SavedWindow? saved, IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight, int maxSide)
    {
        if (saved is null || saved.Width < minWidth || saved.Height < minHeight || saved.Width > maxSide || saved.Height > maxSide)
            return null;
        // the strip just above the window's inside, where the title bar is
        var titleBar = new ScreenRect(saved.X, saved.Y - TitleBarAllowance, saved.Width, TitleBarAllowance);
        foreach (var monitor in monitors)
        {
            var seen = titleBar.Intersect(monitor);
            if (seen.Height == TitleBarAllowance && seen.Width >= Math.Min(GrabbableWidth, saved.Width))
                return new WindowPlacement(saved.X, saved.Y, saved.Width, saved.Height, saved.FullScreen);
        }
        return null;
    }
}
