using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>Turning a widget at once to the upright angle of an orientation.</summary>
internal static class WidgetTurn
{
    /// <summary>Sets the widget's turn for the orientation; one without an angle (lying flat, or none yet) leaves it.</summary>
    public static bool Snap(RectTransform rect, Orientation? orientation)
    {
        if (orientation.WidgetAngle() is not { } angle) return false;
        rect.RotationZ = angle;
        return true;
    }

    /// <summary>
    /// The quit notice's step: follow the current orientation of the core at once, with no type gate
    /// (upright while the controls stay upright). Does nothing until the core is known.
    /// </summary>
    public static void SnapToCurrentOrientation(AppRoute route, RectTransform rect, Accel3D? accel, ref Orientation? currentOrientation)
    {
        if (accel is null) return;
        Orientation target = ControlsTurn.LayoutOrientation(route, accel.Orientation);
        if (currentOrientation == target) return;
        currentOrientation = target;
        Snap(rect, currentOrientation);
    }
}
