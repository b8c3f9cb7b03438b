namespace SpiritLevel.Ui;

/// <summary>The horizontal level's window, shown on the long edges.</summary>
internal sealed class MainWindowPanelScript : LevelWindowScript
{
    protected override PlacementRow Placement => PlacementTable.MainWindow;
    protected override bool ServesLandscape => true;
    protected override bool ForgetsOrientationWhileCalibrating => true;
}
