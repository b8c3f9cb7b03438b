using SpiritLevel.Ui;

namespace SpiritLevel.Alerts;

/// <summary>
/// Keeps the alert button beside the record-list button, one place further along the top edge as the user
/// sees it, for the last edge orientation. It steps aside (scale 0) while the calibration wizard shows.
/// </summary>
internal sealed class AngleSoundButtonPlacement : PlacedWidgetScript
{
    protected override PlacementRow Placement => PlacementTable.AlertButton;
    protected override bool FollowsBaseOrientation => true;

    protected override void Update()
    {
        if (!StepAsideWhileCalibrating(Route.Controller)) UpdateScreenOrientation();
    }
}
