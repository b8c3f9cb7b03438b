using SpiritLevel.App;
using SpiritLevel.Core;

namespace SpiritLevel.Ui;

/// <summary>
/// Whether windows, buttons and texts turn with the device or stay upright in the landscape layout (a monitor
/// that does not turn with a controller lying on the table). The level in use follows the device either way.
/// </summary>
internal static class ControlsTurn
{
    /// <summary>The orientation the controls are laid out for while they stay upright.</summary>
    public const Orientation UprightOrientation = Orientation.LandscapeLeft;

    /// <summary>
    /// True while the controls stay upright; an app without preferences turns them, as a phone does. The route keeps
    /// the preferences, and the answer is read from them each time, so a change in the settings window applies at once.
    /// </summary>
    public static bool StayUpright(AppRoute route) => route.Preferences is { TurnControlsWithDevice: false };

    /// <summary>The orientation to lay the controls out for when the device rests in <paramref name="deviceOrientation"/>.</summary>
    public static Orientation LayoutOrientation(AppRoute route, Orientation deviceOrientation) =>
        StayUpright(route) ? UprightOrientation : deviceOrientation;
}
