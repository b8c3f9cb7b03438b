using SpiritLevel.Desktop.Window;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Acceptance;

/// <summary>The work area read from a window manager's root window property, on an X server of the test's own.</summary>
public sealed class WorkAreaTests : IDisposable
{
    private readonly XvfbServer? server = WorkAreaFactAttribute.Why is null ? new XvfbServer(exitWithLastClient: false) : null;

    public void Dispose() => server?.Dispose();

    private string Display => server!.Name;

    [WorkAreaFact]
    public void The_published_work_area_is_read_and_a_missing_or_empty_one_reads_as_none()
    {
        using var connection = X11Display.Open(Display);
        Assert.NotNull(connection);
        Assert.Null(connection.WorkArea());

        SetWorkArea("0,40,1280,760");
        Assert.Equal(new ScreenRect(0, 40, 1280, 760), connection.WorkArea());

        SetWorkArea("0,0,0,0");
        Assert.Null(connection.WorkArea());
    }

    private void SetWorkArea(string values) =>
        Tools.Run("xprop", ["-root", "-f", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", values], Display);
}

/// <summary>Needs Xvfb to serve a display and xprop to set the property; skipped, saying why, without them.</summary>
public sealed class WorkAreaFactAttribute : FactAttribute
{
    public static readonly string? Why = OperatingSystem.IsLinux()
        ? string.Join(", ", new[] { "Xvfb", "xprop" }.Where(p => DisplayNeeds.FindOnPath(p) is null)) is { Length: > 0 } missing
            ? $"{DisplayNeeds.Prefix}: not on PATH: {missing} (packages xvfb, x11-utils)" : null
        : $"{DisplayNeeds.Prefix}: X11 is read on Linux only";

    public WorkAreaFactAttribute() => Skip = Why;
}
