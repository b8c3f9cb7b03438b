namespace SpiritLevel.Desktop.Window;

/// <summary>There is no display to open a window on (or the display refused the window).</summary>
internal sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}

/// <summary>Checks for a display before the native window code gets a chance to abort the process.</summary>
internal static class DisplayCheck
{
    /// <summary>
    /// On Linux a window needs DISPLAY (X11) or WAYLAND_DISPLAY; without either, GLFW fails deep in native
    /// code. A DISPLAY that accepts no connection is refused too: GLFW gives up on it and raylib then goes on
    /// into the graphics calls and crashes the process. Returns null when a window can be tried, else the
    /// reason it cannot.
    /// </summary>
    /// <param name="acceptsConnection">whether the X display of that name takes a connection now</param>
    public static string? WhyNoDisplay(Func<string, string?> environment, Func<string, bool> acceptsConnection)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? "neither DISPLAY nor WAYLAND_DISPLAY is set" : null;
        return acceptsConnection(display) ? null : $"the X display {display} (DISPLAY) accepts no connection";
    }

    /// <summary>
    /// Throws <see cref="NoDisplayException"/> when no window can be opened. Returns the connection to the X display
    /// that was checked, to be held until the window has its own (null where none was made).
    /// </summary>
    public static IDisposable? EnsureDisplay()
    {
        X11Display? held = null;
        string? reason = WhyNoDisplay(Environment.GetEnvironmentVariable, name => (held = X11Display.OpenPatiently(name)) is not null);
        if (reason is not null) throw new NoDisplayException($"no display: {reason}");
        return held;
    }
}
