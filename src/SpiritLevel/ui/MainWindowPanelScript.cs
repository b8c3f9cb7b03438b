using System.Numerics;

namespace SpiritLevel.Ui;

/// <summary>The horizontal level's window, shown on the long edges.</summary>
internal sealed class MainWindowPanelScript : LevelWindowScript
{
    protected override PlacementRow Placement => PlacementTable.MainWindow;
    protected override bool ServesLandscape => true;
    protected override bool ForgetsOrientationWhileCalibrating => true;

    /// <summary>The long level lies across the middle of the frame, room left for the camera's swing when it lies flat.</summary>
    protected override Vector2 LevelContent => new(0.92f, 0.42f);
}
