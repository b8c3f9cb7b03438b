using SpiritLevel.Core;

namespace SpiritLevel.Ui;

/// <summary>Which orientations an orientation type lets a placed widget be laid out for.</summary>
internal static class OrientationGate
{
    public static bool Admits(string orientationType, string orientation) => orientationType switch
    {
        OrientationTypes.Horizontal => Orientations.IsLandscape(orientation),
        OrientationTypes.Vertical => Orientations.IsPortrait(orientation),
        OrientationTypes.Automatic => Orientations.IsEdge(orientation),
        _ => false,
    };
}
