using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Calibration;

/// <summary>
/// The calibration wizard's view: each frame it feeds its <see cref="CalibrationRun"/> the time and the core's
/// reading and shows where the run stands. Opening it takes a <see cref="SettingsSnapshot"/> and then releases the
/// orientation lock, sets the automatic orientation type and clears both zero references; Cancel (or the back key)
/// closes the wizard before the end and gives the snapshot back. The widgets are the layout's, set once.
/// </summary>
internal sealed class CalibrationWizardView : AppComponent
{
    public const string StepTextKey = "calibrate_step";
    public const string TurnKeyTextKey = "calibrate_turn_key";
    public const string KeepStillTextKey = "calibrate_keep_still";

    public required Accel3D Core { get; init; }
    public required TextLabel Instruction { get; init; }
    public required TextEffectScript InstructionFade { get; init; }
    public required TextLabel StepText { get; init; }
    public required TextLabel KeyHintText { get; init; }
    public required RectTransform TextPanel { get; init; }
    public required SceneObject ProgressBar { get; init; }
    public required RectTransform ProgressFill { get; init; }
    public required RectTransform ButtonPanel { get; init; }
    public required Toggle Indicator { get; init; }
    public required Button CalibrateButton { get; init; }
    public required Button SkipButton { get; init; }
    public required Button CancelButton { get; init; }
    public required PhoneAnimScript Phone { get; init; }

    /// <summary>The camera that shows the phone picture; it is drawn in the room the two panels leave.</summary>
    public required Camera PhoneCamera { get; init; }

    // what the wizard hides, changes and gives back around it
    public required CameraManager Cameras { get; init; }
    public required SceneObject SettingsWindowPanel { get; init; }
    public required SceneObject SettingsButtonPanel { get; init; }
    public required LevelWindowScript HorizontalWindow { get; init; }
    public required LevelWindowScript VerticalWindow { get; init; }
    public required SceneObject RecordShowButton { get; init; }
    public required OrientationLockButtonScript OrientationLock { get; init; }
    public required OrientationToggleGroupScript OrientationTypeGroup { get; init; }
    public required ZeroReferenceController HorizontalReference { get; init; }
    public required ZeroReferenceController VerticalReference { get; init; }

    /// <summary>Where the wizard stands; a new run begins each time it opens.</summary>
    public CalibrationRun Run { get; } = new();

    private readonly string[] instructions = new string[CalibrationRun.StepCount];
    private readonly string[] stepTexts = new string[CalibrationRun.StepCount];
    private string turnKeyText = "";
    private string keepStillText = "";
    private bool recordButtonWasShown;

    protected override void OnEnable()
    {
        Run.Begin(TakeSnapshot());
        Phone.Show(PhonePlacement.Idle);

        if (Route.Controller is { } controller) controller.Calibrating = true;

        recordButtonWasShown = RecordShowButton.ActiveSelf;
        RecordShowButton.SetActive(false);

        if (OrientationLock.IsEnabled) OrientationLock.OnClick();
        OrientationLock.GameObject.SetActive(false);

        OrientationTypeGroup.OrientationType = OrientationType.Automatic.ToStoredName();

        ResetZeroReferences();
    }

    /// <summary>Clears both levels' zero references, in the core and in their controllers, and saves them.</summary>
    private void ResetZeroReferences()
    {
        HorizontalReference.ResetState();
        VerticalReference.ResetState();
    }

    protected override void Start()
    {
        for (int i = 0; i < CalibrationRun.StepCount; i++) instructions[i] = Route.Text(CalibrationRun.TextKeyOf(i));
        string stepFormat = Route.Text(StepTextKey);
        for (int i = 0; i < CalibrationRun.StepCount; i++)
            stepTexts[i] = LocalizationManager.Fill(stepFormat, Number(i + 1), Number(CalibrationRun.StepCount));
        // only a device turned by a key gets the key named; a real one is turned by hand
        turnKeyText = Engine.Services.SensorTurnKey is { } key ? LocalizationManager.Fill(Route.Text(TurnKeyTextKey), key) : "";
        keepStillText = Route.Text(KeepStillTextKey);
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (Engine.Input.BackKeyDown)
        {
            Cancel();
            return;
        }
        switch (Run.Advance(DeltaTime, Core.Orientation, Core.AverageAccel))
        {
            case CalibrationFrame.StepSetUp:
                ShowStep();
                break;
            case CalibrationFrame.PoseDue:
                Phone.Show(CalibrationRun.PoseOf(Run.Step));
                break;
            case CalibrationFrame.Measuring:
                if (!ProgressBar.ActiveSelf) ProgressBar.SetActive(true);
                ProgressFill.AnchorMax = new Vector2(Run.Progress, 1f);
                break;
            case CalibrationFrame.Pausing:
                InstructionFade.FadeOut();
                break;
            case CalibrationFrame.HandedOver:
                Core.SetCalibrate([.. Run.Placements]);
                ShowEnd();
                break;
            case CalibrationFrame.NothingMeasured:
                // skipping every step gives back what opening changed, as Cancel does
                if (Run.Snapshot is { } snapshot) GiveBack(snapshot);
                ShowEnd();
                break;
            case CalibrationFrame.Done:
                Close();
                return;
        }
        CalibrateButton.Interactable = Run.CalibrateOffered(Core.Orientation);
        SkipButton.Interactable = Run.SkipOffered;
        CancelButton.Interactable = Run.CancelOffered;
        if (Indicator.IsOn != Run.IndicatorLit) Indicator.IsOn = Run.IndicatorLit;
    }

    private void ShowStep()
    {
        int step = Run.Step;
        Instruction.Text = Run.Disturbed ? keepStillText + " " + instructions[step] : instructions[step];
        InstructionFade.FadeIn();
        StepText.Text = stepTexts[step];
        // the second placement of each pair is the turned one
        KeyHintText.Text = CalibrationRun.SkipAllowed(step) ? "" : turnKeyText;
        ProgressBar.SetActive(false);
        LayOutPanels(CalibrationRun.IsWide(step) || ControlsTurn.StayUpright(Route));
    }

    /// <summary>The measurements are in: from here the wizard only closes, its closing text alone on the plate.</summary>
    private void ShowEnd()
    {
        StepText.Text = "";
        KeyHintText.Text = "";
        ProgressBar.SetActive(false);
        Instruction.Text = Route.Text(Run.ClosingTextKey);
        InstructionFade.FadeIn();
    }

    private void LayOutPanels(bool wide)
    {
        WizardPanels.Place(TextPanel, ButtonPanel, wide);
        Vector2 canvas = Engine.Ui.CanvasSize;
        PhoneCamera.ViewArea = WizardPanels.RoomBetween(TextPanel, ButtonPanel, wide, canvas);
    }

    /// <summary>
    /// Forgets every calibration and both zero references; works before the wizard ever opened. The
    /// controllers forget their references with the core: a controller that kept its tag over the
    /// core's cleared vectors would subtract the reference angle a second time.
    /// </summary>
    public void Reset()
    {
        Core.ResetCalibrate();
        ResetZeroReferences();
    }

    /// <summary>
    /// Cancel and the back key: closes the wizard and gives back what opening it changed (the orientation type,
    /// both zero references and their file, the orientation lock), with no calibration taken. Once the
    /// measurements are handed over, the closing text is only cut short.
    /// </summary>
    public void Cancel()
    {
        if (Run.Cancel() is { } snapshot) GiveBack(snapshot);
        Close();
    }

    /// <summary>Whether opening the wizard now would clear a zero reference in force.</summary>
    public bool ClearsZeroReferences() => Route.Store?.Saved2Game is { } zero
        && (zero.IsEnabledRefLandscapeLeft || zero.IsEnabledRefLandscapeRight || zero.IsEnabledRefPortraitUp || zero.IsEnabledRefPortraitDown);

    private SettingsSnapshot TakeSnapshot() => new(OrientationTypeGroup.OrientationType, OrientationLock.IsEnabled,
        Core.Orientation, Core.BaseOrientation, HorizontalReference.Snapshot(), VerticalReference.Snapshot());

    /// <summary>Gives back what opening the wizard changed: the orientation type, both zero references and their file, the lock.</summary>
    private void GiveBack(SettingsSnapshot before)
    {
        OrientationTypeGroup.OrientationType = before.OrientationType;
        HorizontalReference.Restore(before.Horizontal);
        VerticalReference.Restore(before.Vertical);
        if (before.Locked && !OrientationLock.IsEnabled)
        {
            Core.RestoreOrientation(before.Orientation, before.BaseOrientation);
            // the lock takes hold while no window is open, which the wizard's closing ends
            OrientationLock.OnClick();
        }
    }

    /// <summary>Hands back to the settings window (which is open again) and restores the buttons the wizard hid.</summary>
    public void Close()
    {
        if (Route.Controller is { } controller)
        {
            controller.Calibrating = false;
            controller.WindowOpen = true;
        }
        SettingsWindowPanel.SetActive(true);
        SettingsButtonPanel.SetActive(true);
        Cameras.UpdateOrientation();
        HorizontalWindow.SetOrientation(Orientation.LandscapeLeft);
        VerticalWindow.SetOrientation(Orientation.LandscapeLeft);
        GameObject.SetActive(false);
        if (recordButtonWasShown) RecordShowButton.SetActive(true);
        OrientationLock.GameObject.SetActive(true);
    }
}
