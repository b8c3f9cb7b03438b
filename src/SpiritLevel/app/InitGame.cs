using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.App;

/// <summary>
/// The app controller of the main screen: restores the saved calibrations, zero references and
/// settings when the screen starts, keeps the flags through which windows keep out of each
/// other's way, and quits on a second back press within 1.3 s.
/// </summary>
public sealed class InitGame : AppComponent
{
    internal const string ObjectName = "InitGame";
    internal const float QuitWindowSeconds = 1.3f;

    /// <summary>The widgets whose saved state is restored at start, and the quit notice; linked once the screen is built.</summary>
    internal ControllerLinks? Links { get; set; }

    internal SceneObject? WebCamCanvas;

    private ControllerLinks links = null!;

    private Accel3D? accel;
    private int exitCount;
    private float quitTime;

    /// <summary>The calibration wizard is showing.</summary>
    public bool Calibrating { get; set; }

    /// <summary>A window is showing; other controls do nothing meanwhile.</summary>
    public bool WindowOpen { get; set; }

    internal int ExitCount => exitCount;
    internal float QuitTime => quitTime;

    protected override void Start()
    {
        links = Links ?? throw new InvalidOperationException("The layout links the controller to the screen's widgets before the screen starts.");
        accel ??= Route.Core;
        var store = Route.Store ?? throw new InvalidOperationException("The state store must exist before the main screen starts.");
        if (accel is not null)
        {
            var settings = store.SavedGame;
            accel.CalibrateFaceUpVector = settings.CalibrateFaceUpVector;
            accel.CalibrateLandscapeLeftVector = settings.CalibrateLandscapeLeftVector;
            accel.CalibrateLandscapeRightVector = settings.CalibrateLandscapeRightVector;
            accel.CalibratePortraitUpVector = settings.CalibratePortraitUpVector;
            accel.CalibratePortraitDownVector = settings.CalibratePortraitDownVector;

            var zero = store.Saved2Game;
            accel.ZeroReferenceLandscapeLeftVector = zero.ZeroReferenceLandscapeLeftVector;
            accel.ZeroReferenceLandscapeRightVector = zero.ZeroReferenceLandscapeRightVector;
            accel.ZeroReferenceLandscapeFaceUpVector = zero.ZeroReferenceLandscapeFaceUpVector;
            accel.ZeroReferencePortraitUpVector = zero.ZeroReferencePortraitUpVector;
            accel.ZeroReferencePortraitDownVector = zero.ZeroReferencePortraitDownVector;
            accel.ZeroReferencePortraitFaceUpVector = zero.ZeroReferencePortraitFaceUpVector;
        }
        SavedSettingsRestorer.Restore(links, store);
        WindowOpen = false;
        // The vendor SDK's dependency check has no counterpart on the desktop.
    }

    protected override void Update()
    {
        // the calibration wizard takes the back key as its Cancel
        if (!WindowOpen && !Calibrating && Engine.Input.BackKeyDown)
        {
            exitCount++;
            if (exitCount == 1)
            {
                quitTime = QuitWindowSeconds;
                links.QuitPanel.SetActive(true);
            }
            if (exitCount == 2)
            {
                links.QuitPanel.SetActive(false);
                Engine.Quit();
            }
        }
        if (exitCount == 1) quitTime -= DeltaTime;
        if (quitTime < 0)
        {
            exitCount = 0;
            links.QuitPanel.SetActive(false);
        }
        CameraPermissionPoll.Check(this);
    }
}

/// <summary>What the controller restores the saved settings into when the screen starts, and the notice its back key shows.</summary>
internal sealed class ControllerLinks
{
    public required Ui.ModeToggleGroupScript UnitChoice { get; init; }
    public required Ui.ColorToggleGroupScript ColorChoice { get; init; }
    public required Ui.OrientationToggleGroupScript OrientationChoice { get; init; }
    public required Ui.ScreenOnSettingsScript ScreenOn { get; init; }
    public required Alerts.BeepScript Beep { get; init; }
    public required Alerts.AngleSoundWindowScript Alerts { get; init; }
    public required Ui.SettingsButtonPanelScript SettingsButton { get; init; }

    /// <summary>The zero references of the horizontal and the vertical level.</summary>
    public required Calibration.ZeroReferenceController HorizontalZeroReference { get; init; }
    public required Calibration.ZeroReferenceController VerticalZeroReference { get; init; }

    public required SceneObject RecordListButton { get; init; }
    public required SceneObject QuitPanel { get; init; }
}
