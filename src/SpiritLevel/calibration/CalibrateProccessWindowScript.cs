using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Calibration;

/// <summary>
/// The calibration wizard: ten steps, each resting orientation measured twice (the second time turned
/// through 180 degrees on the same spot). A step waits for its orientation, then after the Calibrate press
/// waits 1 s, averages the uncalibrated reading for 2 s and pauses 2 s. At the end the ten directions go to
/// the measuring core, a closing text shows for 3 s and the settings window comes back.
/// A step whose device leaves the step's orientation while it measures is measured again. Cancel (or the
/// back key) closes the wizard before the end and gives back all that opening it changed.
/// </summary>
internal sealed class CalibrateProccessWindowScript : AppComponent
{
    public enum State
    {
        CALIBRATE_INIT = 0,
        CALIBRATE_STARTING = 1,
        CALIBRATE_PRE_PROCCESSING = 2,
        CALIBRATE_PROCCESSING = 3,
        CALIBRATE_ENDING_PROCCESSING = 4,
        CALIBRATE_FINISHING = 5,
        CALIBRATE_FINISHED = 6,
    }

    public const int StepCount = 10;
    public const string FinishedTextKey = "calibrate_11";

    /// <summary>Said at the end when every step was skipped: nothing was measured, and nothing is changed.</summary>
    public const string NothingTextKey = "calibrate_nothing";
    public const string StepTextKey = "calibrate_step";
    public const string TurnKeyTextKey = "calibrate_turn_key";
    public const string KeepStillTextKey = "calibrate_keep_still";

    private readonly record struct Step(Orientation Orientation, Action<PhoneAnimScript> Animate, string TextKey, bool Wide);

    private static readonly Step[] Steps =
    [
        new(Orientation.FaceUp, static p => p.SetFaceUp0(), "calibrate_1", true),
        new(Orientation.FaceUp, static p => p.SetFaceUp180(), "calibrate_2", true),
        new(Orientation.LandscapeLeft, static p => p.SetLandscapeLeft0(), "calibrate_3", true),
        new(Orientation.LandscapeLeft, static p => p.SetLandscapeLeft180(), "calibrate_4", true),
        new(Orientation.LandscapeRight, static p => p.SetLandscapeRight0(), "calibrate_5", true),
        new(Orientation.LandscapeRight, static p => p.SetLandscapeRight180(), "calibrate_6", true),
        new(Orientation.PortraitUp, static p => p.SetPortraitUp0(), "calibrate_7", false),
        new(Orientation.PortraitUp, static p => p.SetPortraitUp180(), "calibrate_8", false),
        new(Orientation.PortraitDown, static p => p.SetPortraitDown0(), "calibrate_9", false),
        new(Orientation.PortraitDown, static p => p.SetPortraitDown180(), "calibrate_10", false),
    ];

    /// <summary>The orientation the current step shows and waits for, while it waits for Calibrate; null otherwise.</summary>
    internal Orientation? AwaitedOrientation => state == State.CALIBRATE_STARTING && calibrateStep is >= 0 and < StepCount ? Steps[calibrateStep].Orientation : null;

    /// <summary>Whether a step is the first of its pair, from which the orientation may be skipped.</summary>
    public static bool SkipAllowed(int step) => step % 2 == 0;

    // set in the layout
    public SceneObject? CalibrateStateOnToggle;
    public SceneObject? CalibrateText;
    public SceneObject? CalibrateButton;
    public SceneObject? SkipButton;
    public SceneObject? Phone;
    public SceneObject? CameraManagerObj;
    public SceneObject? SettingsWindowPanel;
    public SceneObject? SettingsButtonPanel;
    public SceneObject? MainWindowPanel;
    public SceneObject? VerticalWindowPanel;
    public SceneObject? CalibratePanel;
    public SceneObject? CalibrateTextPanel;
    public SceneObject? RecordShowButton;
    public SceneObject? OrientationLockButton;
    public SceneObject? ZeroReferenceButton;
    public SceneObject? VerticalZeroReferenceButton;
    public SceneObject? OrientationTogglePanel;
    public SceneObject? CancelButton;
    public SceneObject? StepText;
    public SceneObject? KeyHintText;
    public SceneObject? ProgressBar;
    public SceneObject? ProgressFill;

    /// <summary>The camera that shows the phone picture; it is drawn in the room the two panels leave.</summary>
    public Camera? PhoneCamera;

    // found at start
    private Accel3D? accel;
    private CameraManager? camaraManager;
    private MainWindowPanelScript? mainWindowPanelScript;
    private VerticalWindowPanelScript? verticalWindowPanelScript;
    private PhoneAnimScript? phoneAnimScript;
    private Button? calibrateButton;
    private Button? skipButton;
    private Toggle? calibrateToggle;
    private TextLabel? calibrateText;
    private TextEffectScript? calibrateTextEffectScript;
    private Button? cancelButton;
    private TextLabel? stepText;
    private TextLabel? keyHintText;

    public Vector3[] calibrateVectorArray = new Vector3[StepCount];
    public List<Vector3> calibrateVectorList = new();
    public int calibrateStep;
    private string[] textArray = new string[StepCount];
    public State state;
    private bool isInit;

    private float preproccessingTime = 1f;
    private float elapsedPreproccessingTime;
    private float proccessingTime = 2f;
    private float elapsedProccessingTime;
    private float pauseTime;
    private float elapsedPauseTime;
    private float finishTime = 3f;
    private float elapsedFinishTime;

    private float elapsedEffectTime;
    private bool dirOn;

    public int animationCicleCount;
    private bool IsEnabledRecordShowButton;

    /// <summary>The step was begun again because the device moved while it measured; the instruction says so until the step is done.</summary>
    private bool measurementDisturbed;

    private readonly string[] stepTexts = new string[StepCount];
    private string turnKeyText = "";
    private string keepStillText = "";
    private EntryState? entry;

    /// <summary>What opening the wizard changes, as it was before: Cancel gives it back.</summary>
    private sealed record EntryState(string OrientationType, bool Locked, Orientation Orientation, Orientation BaseOrientation,
        ZeroReferenceController.ReferenceSnapshot? Horizontal, ZeroReferenceController.ReferenceSnapshot? Vertical);

    /// <summary>The instruction plate across the top (steps lying flat and on the long edges) and turned along the left side.</summary>
    public static readonly Vector2 WideTextPanelSize = new(784, 112);
    private static readonly Vector2 SideTextPanelSize = new(470, 176);

    /// <summary>Room for the samples of one measurement at a high frame rate, so measuring does not grow the list.</summary>
    private const int SampleCapacity = 512;

    protected override void OnEnable()
    {
        entry = TakeEntryState();
        calibrateVectorArray = new Vector3[StepCount];
        calibrateStep = 0;
        measurementDisturbed = false;

        pauseTime = 0f;
        elapsedPauseTime = 0f;
        finishTime = 3f;
        elapsedFinishTime = 0f;
        preproccessingTime = 1f;
        elapsedPreproccessingTime = 0f;
        proccessingTime = 2f;
        elapsedProccessingTime = 0f;

        phoneAnimScript = Phone?.GetComponent<PhoneAnimScript>();
        state = State.CALIBRATE_INIT;
        phoneAnimScript?.SetIdle();

        if (Route.Controller is { } controller) controller.Calibrating = true;

        IsEnabledRecordShowButton = RecordShowButton is { ActiveSelf: true };
        RecordShowButton?.SetActive(false);

        var lockButton = OrientationLockButton?.GetComponent<OrientationLockButtonScript>();
        if (lockButton is { IsEnabled: true }) lockButton.OnClick();
        OrientationLockButton?.SetActive(false);

        var typeGroup = OrientationTogglePanel?.GetComponent<OrientationToggleGroupScript>();
        if (typeGroup is not null) typeGroup.OrientationType = OrientationType.Automatic.ToStoredName();

        ResetZeroReferences();
    }

    /// <summary>Clears both levels' zero references, in the core and in their controllers, and saves them.</summary>
    private void ResetZeroReferences()
    {
        ZeroReferenceButton?.GetComponent<ZeroReferenceScript>()?.ResetState();
        VerticalZeroReferenceButton?.GetComponent<VerticalZeroReferenceScript>()?.ResetState();
    }

    protected override void Start()
    {
        accel = Route.Core;
        camaraManager = CameraManagerObj?.GetComponent<CameraManager>();
        calibrateButton = CalibrateButton?.GetComponent<Button>();
        skipButton = SkipButton?.GetComponent<Button>();
        mainWindowPanelScript = MainWindowPanel?.GetComponent<MainWindowPanelScript>();
        verticalWindowPanelScript = VerticalWindowPanel?.GetComponent<VerticalWindowPanelScript>();
        calibrateToggle = CalibrateStateOnToggle?.GetComponent<Toggle>();
        if (calibrateToggle is not null) calibrateToggle.Interactable = false;
        calibrateText = CalibrateText?.GetComponent<TextLabel>();
        calibrateTextEffectScript = CalibrateText?.GetComponent<TextEffectScript>();
        calibrateVectorList = new List<Vector3>(SampleCapacity);
        for (int i = 0; i < StepCount; i++) textArray[i] = Route.Text(Steps[i].TextKey);
        cancelButton = CancelButton?.GetComponent<Button>();
        stepText = StepText?.GetComponent<TextLabel>();
        keyHintText = KeyHintText?.GetComponent<TextLabel>();
        string stepFormat = Route.Text(StepTextKey);
        for (int i = 0; i < StepCount; i++) stepTexts[i] = LocalizationManager.Fill(stepFormat, Number(i + 1), Number(StepCount));
        // only a device turned by a key gets the key named; a real one is turned by hand
        turnKeyText = Engine.Services.SensorTurnKey is { } key ? LocalizationManager.Fill(Route.Text(TurnKeyTextKey), key) : "";
        keepStillText = Route.Text(KeepStillTextKey);
        isInit = false;
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (Engine.Input.BackKeyDown)
        {
            Cancel();
            return;
        }
        if (!isInit)
        {
            state = State.CALIBRATE_INIT;
            isInit = true;
            SetUpStep();
            return;
        }
        float dt = DeltaTime;
        switch (state)
        {
            case State.CALIBRATE_INIT:
                SetUpStep();
                break;
            case State.CALIBRATE_STARTING:
                ValidateOrientation();
                if (animationCicleCount > 0)
                {
                    AnimateStep();
                    animationCicleCount--;
                }
                break;
            case State.CALIBRATE_PRE_PROCCESSING:
                SetButtonsInteractable(false);
                if (!InStepOrientation())
                {
                    RestartDisturbedStep();
                    break;
                }
                ActivateEffect();
                elapsedPreproccessingTime += dt;
                ShowProgress(elapsedPreproccessingTime);
                if (elapsedPreproccessingTime > preproccessingTime)
                {
                    elapsedProccessingTime = 0f;
                    calibrateVectorList.Clear();
                    state = State.CALIBRATE_PROCCESSING;
                }
                break;
            case State.CALIBRATE_PROCCESSING:
                if (!InStepOrientation())
                {
                    RestartDisturbedStep();
                    break;
                }
                ActivateEffect();
                if (accel is not null) calibrateVectorList.Add(accel.AverageAccel);
                elapsedProccessingTime += dt;
                ShowProgress(preproccessingTime + elapsedProccessingTime);
                if (elapsedProccessingTime > proccessingTime)
                {
                    DisableEffect(true);
                    calibrateVectorArray[calibrateStep] = MeanDirection(calibrateVectorList);
                    pauseTime = 2f;
                    elapsedPauseTime = 0f;
                    state = State.CALIBRATE_ENDING_PROCCESSING;
                }
                break;
            case State.CALIBRATE_ENDING_PROCCESSING:
                calibrateTextEffectScript?.FadeOut();
                elapsedPauseTime += dt;
                if (elapsedPauseTime > pauseTime)
                {
                    calibrateStep++;
                    measurementDisturbed = false;
                    state = calibrateStep == StepCount ? State.CALIBRATE_FINISHING : State.CALIBRATE_INIT;
                }
                break;
            case State.CALIBRATE_FINISHING:
                bool measured = MeasuredAny();
                // skipping every step gives back what opening changed, as Cancel does
                if (measured) accel?.SetCalibrate(calibrateVectorArray);
                else GiveBackEntryState();
                SetButtonsInteractable(false);
                // the measurements are in: from here the wizard only closes
                if (cancelButton is not null) cancelButton.Interactable = false;
                if (stepText is not null) stepText.Text = "";
                if (keyHintText is not null) keyHintText.Text = "";
                ProgressBar?.SetActive(false);
                if (calibrateText is not null) calibrateText.Text = Route.Text(measured ? FinishedTextKey : NothingTextKey);
                calibrateTextEffectScript?.FadeIn();
                state = State.CALIBRATE_FINISHED;
                break;
            case State.CALIBRATE_FINISHED:
                elapsedFinishTime += dt;
                if (elapsedFinishTime > finishTime) Close();
                break;
        }
    }

    /// <summary>The direction of the summed samples (in list order); zero when the sum has (almost) no length.</summary>
    public static Vector3 MeanDirection(List<Vector3> samples)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < samples.Count; i++) sum += samples[i];
        return Geometry.Normalize(sum);
    }

    private void SetUpStep()
    {
        if (calibrateStep is < 0 or >= StepCount) return;
        var step = Steps[calibrateStep];
        calibrateVectorList.Clear();

        SetButtonsInteractable(true);
        if (skipButton is not null) skipButton.Interactable = SkipAllowed(calibrateStep);

        if (calibrateText is not null) calibrateText.Text = measurementDisturbed ? keepStillText + " " + textArray[calibrateStep] : textArray[calibrateStep];
        calibrateTextEffectScript?.FadeIn();
        if (stepText is not null) stepText.Text = stepTexts[calibrateStep];
        // the second placement of each pair is the turned one
        if (keyHintText is not null) keyHintText.Text = SkipAllowed(calibrateStep) ? "" : turnKeyText;
        if (cancelButton is not null) cancelButton.Interactable = true;
        ProgressBar?.SetActive(false);

        DisableEffect(false);
        LayOutPanels(step.Wide || ControlsTurn.StayUpright(Route));

        state = State.CALIBRATE_STARTING;
        animationCicleCount = 4;
        // a press that arrives before the next frame must not find Calibrate enabled in the wrong orientation
        ValidateOrientation();
    }

    private void LayOutPanels(bool wide)
    {
        var textPanel = CalibrateTextPanel?.RectTransform;
        var buttonPanel = CalibratePanel?.RectTransform;
        if (wide)
        {
            if (textPanel is not null)
            {
                textPanel.SizeDelta = WideTextPanelSize;
                textPanel.SetAnchors(new Vector2(0.5f, 1f));
                textPanel.AnchoredPosition = new Vector2(0, -6 - WideTextPanelSize.Y / 2);
                textPanel.RotationZ = 0;
            }
            if (buttonPanel is not null)
            {
                buttonPanel.SetAnchors(new Vector2(0.5f, 0f));
                buttonPanel.AnchoredPosition = new Vector2(0, 55);
                buttonPanel.RotationZ = 0;
            }
        }
        else
        {
            if (textPanel is not null)
            {
                textPanel.SizeDelta = SideTextPanelSize;
                textPanel.SetAnchors(new Vector2(0f, 0.5f));
                textPanel.AnchoredPosition = new Vector2(6 + SideTextPanelSize.Y / 2, 0);
                textPanel.RotationZ = 90;
            }
            if (buttonPanel is not null)
            {
                buttonPanel.SetAnchors(new Vector2(1f, 0.5f));
                buttonPanel.AnchoredPosition = new Vector2(-53, 0);
                buttonPanel.RotationZ = 90;
            }
        }
        if (PhoneCamera is not null && textPanel is not null && buttonPanel is not null)
            PhoneCamera.ViewArea = RoomBetween(textPanel, buttonPanel, wide);
    }

    /// <summary>The part of the canvas between the instructions and the buttons, as fractions of it, so the picture keeps clear of both.</summary>
    private RectF RoomBetween(RectTransform textPanel, RectTransform buttonPanel, bool wide)
    {
        const float gap = 4f;
        Vector2 canvas = GameObject.Scene?.Engine?.Ui.CanvasSize ?? new Vector2(CanvasRoot.ReferenceWidth, CanvasRoot.ReferenceHeight);
        RectF text = CanvasBounds(textPanel), buttons = CanvasBounds(buttonPanel);
        RectF room = wide
            ? new RectF(0, buttons.Y + buttons.Height + gap, canvas.X, text.Y - buttons.Y - buttons.Height - 2 * gap)
            : new RectF(text.X + text.Width + gap, 0, buttons.X - text.X - text.Width - 2 * gap, canvas.Y);
        if (room.Width <= 0 || room.Height <= 0) return Camera.FullView;
        return new RectF(room.X / canvas.X, room.Y / canvas.Y, room.Width / canvas.X, room.Height / canvas.Y);
    }

    private static RectF CanvasBounds(RectTransform rect)
    {
        var local = rect.LocalRect;
        var m = rect.CanvasMatrix;
        Vector2 a = Vector2.Transform(local.Min, m), b = Vector2.Transform(local.Max, m);
        Vector2 c = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), m), d = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min, max - min);
    }

    private void AnimateStep()
    {
        if (phoneAnimScript is null) return;
        if (calibrateStep is >= 0 and < StepCount) Steps[calibrateStep].Animate(phoneAnimScript);
        else phoneAnimScript.SetIdle();
    }

    private void SetButtonsInteractable(bool interactable)
    {
        if (calibrateButton is not null) calibrateButton.Interactable = interactable;
        if (skipButton is not null) skipButton.Interactable = interactable;
    }

    private bool InStepOrientation() =>
        accel is null || calibrateStep is < 0 or >= StepCount || accel.Orientation == Steps[calibrateStep].Orientation;

    /// <summary>The device left the step's orientation while it measured: the samples are dropped and the step begins again.</summary>
    private void RestartDisturbedStep()
    {
        calibrateVectorList.Clear();
        elapsedPreproccessingTime = 0f;
        elapsedProccessingTime = 0f;
        measurementDisturbed = true;
        SetUpStep();
    }

    /// <summary>Fills the progress bar for <paramref name="elapsed"/> seconds of the wait and the sampling together.</summary>
    private void ShowProgress(float elapsed)
    {
        if (ProgressBar is null || ProgressFill?.RectTransform is not { } fill) return;
        if (!ProgressBar.ActiveSelf) ProgressBar.SetActive(true);
        float share = Math.Clamp(elapsed / (preproccessingTime + proccessingTime), 0f, 1f);
        fill.AnchorMax = new Vector2(share, 1f);
    }

    /// <summary>Enables Calibrate exactly while the core detects the current step's orientation.</summary>
    public void ValidateOrientation()
    {
        if (calibrateStep is < 0 or >= StepCount || calibrateButton is null || accel is null) return;
        calibrateButton.Interactable = accel.Orientation == Steps[calibrateStep].Orientation;
    }

    /// <summary>The Calibrate button: the wait before sampling begins.</summary>
    public void SetCalibrate()
    {
        state = State.CALIBRATE_PRE_PROCCESSING;
        elapsedPreproccessingTime = 0f;
    }

    /// <summary>The Skip button: leaves this orientation's pair at zero and goes on to the next orientation.</summary>
    public void SkipCalibrate()
    {
        int step = calibrateStep;
        calibrateStep += 2;
        measurementDisturbed = false;
        state = step == 8 ? State.CALIBRATE_FINISHING : State.CALIBRATE_INIT;
    }

    /// <summary>Blinks the indicator, changing every 0.2 s.</summary>
    public void ActivateEffect()
    {
        elapsedEffectTime += DeltaTime;
        if (elapsedEffectTime > 0.2f)
        {
            if (calibrateToggle is not null) calibrateToggle.IsOn = !dirOn;
            dirOn = !dirOn;
            elapsedEffectTime = 0f;
        }
    }

    public void DisableEffect(bool state)
    {
        if (calibrateToggle is not null) calibrateToggle.IsOn = state;
    }

    /// <summary>
    /// Forgets every calibration and both zero references; works before the wizard ever opened. The
    /// controllers forget their references with the core: a controller that kept its tag over the
    /// core's cleared vectors would subtract the reference angle a second time.
    /// </summary>
    public void Reset()
    {
        accel ??= Route.Core;
        accel?.ResetCalibrate();
        ResetZeroReferences();
    }

    /// <summary>
    /// Cancel and the back key: closes the wizard and gives back what opening it changed (the orientation type,
    /// both zero references and their file, the orientation lock), with no calibration taken. Once the
    /// measurements are handed over, the closing text is only cut short.
    /// </summary>
    public void Cancel()
    {
        if (state is State.CALIBRATE_FINISHING or State.CALIBRATE_FINISHED || entry is null)
        {
            Close();
            return;
        }
        GiveBackEntryState();
        Close();
    }

    /// <summary>Whether any orientation was measured (a skipped pair leaves its first vector zero).</summary>
    private bool MeasuredAny()
    {
        for (int i = 0; i < StepCount; i += 2)
            if (calibrateVectorArray[i] != Vector3.Zero) return true;
        return false;
    }

    /// <summary>Whether opening the wizard now would clear a zero reference in force.</summary>
    public bool ClearsZeroReferences() => Route.Store?.Saved2Game is { } zero
        && (zero.IsEnabledRefLandscapeLeft || zero.IsEnabledRefLandscapeRight || zero.IsEnabledRefPortraitUp || zero.IsEnabledRefPortraitDown);

    /// <summary>Gives back what opening the wizard changed: the orientation type, both zero references and their file, the lock.</summary>
    private void GiveBackEntryState()
    {
        if (entry is null) return;
        var before = entry;
        entry = null;
        var typeGroup = OrientationTogglePanel?.GetComponent<OrientationToggleGroupScript>();
        if (typeGroup is not null) typeGroup.OrientationType = before.OrientationType;
        if (before.Horizontal is { } horizontal) ZeroReferenceButton?.GetComponent<ZeroReferenceScript>()?.Restore(horizontal);
        if (before.Vertical is { } vertical) VerticalZeroReferenceButton?.GetComponent<VerticalZeroReferenceScript>()?.Restore(vertical);
        var lockButton = OrientationLockButton?.GetComponent<OrientationLockButtonScript>();
        if (before.Locked && lockButton is { IsEnabled: false })
        {
            accel?.RestoreOrientation(before.Orientation, before.BaseOrientation);
            // the lock takes hold while no window is open, which the wizard's closing ends
            lockButton.OnClick();
        }
    }

    private EntryState TakeEntryState()
    {
        accel ??= Route.Core;
        var typeGroup = OrientationTogglePanel?.GetComponent<OrientationToggleGroupScript>();
        var lockButton = OrientationLockButton?.GetComponent<OrientationLockButtonScript>();
        return new EntryState(typeGroup?.OrientationType ?? OrientationType.Automatic.ToStoredName(), lockButton is { IsEnabled: true },
            accel?.Orientation ?? Orientation.LandscapeLeft, accel?.BaseOrientation ?? Orientation.LandscapeLeft,
            ZeroReferenceButton?.GetComponent<ZeroReferenceScript>()?.Snapshot(),
            VerticalZeroReferenceButton?.GetComponent<VerticalZeroReferenceScript>()?.Snapshot());
    }

    /// <summary>Hands back to the settings window (which is open again) and restores the buttons the wizard hid.</summary>
    public void Close()
    {
        if (Route.Controller is { } controller)
        {
            controller.Calibrating = false;
            controller.WindowOpen = true;
        }
        SettingsWindowPanel?.SetActive(true);
        SettingsButtonPanel?.SetActive(true);
        camaraManager?.UpdateOrientation();
        mainWindowPanelScript?.SetOrientation(Orientation.LandscapeLeft);
        verticalWindowPanelScript?.SetOrientation(Orientation.LandscapeLeft);
        entry = null;
        GameObject.SetActive(false);
        if (IsEnabledRecordShowButton) RecordShowButton?.SetActive(true);
        OrientationLockButton?.SetActive(true);
    }
}
