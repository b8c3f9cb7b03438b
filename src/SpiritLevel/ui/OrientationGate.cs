using SpiritLevel.Core;

namespace SpiritLevel.Ui;

/// <summary>Which orientations an orientation type lets a placed widget be laid out for.</summary>
internal static class OrientationGate
{
    public static bool Admits(OrientationType? orientationType, Orientation? orientation) => orientationType switch
    {
        OrientationType.Horizontal => orientation.IsLandscape(),
        OrientationType.Vertical => orientation.IsPortrait(),
        OrientationType.Automatic => orientation.IsEdge(),
        _ => false,
    };
}
