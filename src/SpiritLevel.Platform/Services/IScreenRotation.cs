using System.Numerics;

namespace SpiritLevel.Platform.Services;

/// <summary>
/// How far the desktop has turned the picture on the screen under the window (RandR's rotation of the output;
/// Xwayland mirrors the compositor's output transform there), in quarter turns counter-clockwise, 0 to 3.
/// </summary>
public interface IScreenRotation
{
    int QuarterTurns { get; }
}

public static class ScreenRotations
{
    /// <summary>
    /// A sample of a sensor built into the screen, in the panel's own axes, turned into the window's: the window's
    /// axes are the panel's turned by the output's rotation, so the sample turns the other way.
    /// </summary>
    public static Vector3 IntoWindowAxes(Vector3 panel, int quarterTurns) => (quarterTurns & 3) switch
    {
        1 => new Vector3(panel.Y, -panel.X, panel.Z),
        2 => new Vector3(-panel.X, -panel.Y, panel.Z),
        3 => new Vector3(-panel.Y, panel.X, panel.Z),
        _ => panel,
    };
}
