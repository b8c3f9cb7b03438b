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
/// </summary>
public sealed class CalibrateProccessWindowScript : Component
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

    private readonly record struct Step(string Orientation, Action<PhoneAnimScript> Animate, string TextKey, bool Wide);

    private static readonly Step[] Steps =
    [
        new(Orientations.FaceUp, static p => p.SetFaceUp0(), "calibrate_1", true),
        new(Orientations.FaceUp, static p => p.SetFaceUp180(), "calibrate_2", true),
        new(Orientations.LandscapeLeft, static p => p.SetLandscapeLeft0(), "calibrate_3", true),
        new(Orientations.LandscapeLeft, static p => p.SetLandscapeLeft180(), "calibrate_4", true),
        new(Orientations.LandscapeRight, static p => p.SetLandscapeRight0(), "calibrate_5", true),
        new(Orientations.LandscapeRight, static p => p.SetLandscapeRight180(), "calibrate_6", true),
        new(Orientations.PortraitUp, static p => p.SetPortraitUp0(), "calibrate_7", false),
        new(Orientations.PortraitUp, static p => p.SetPortraitUp180(), "calibrate_8", false),
        new(Orientations.PortraitDown, static p => p.SetPortraitDown0(), "calibrate_9", false),
        new(Orientations.PortraitDown, static p => p.SetPortraitDown180(), "calibrate_10", false),
    ];

    /// <summary>The orientation step <paramref name="step"/> measures (0 to 9).</summary>
    public static string RequiredOrientation(int step) => Steps[step].Orientation;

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

    // found at start
    public Accel3D? accel;
    public InitGame? initGameScript;
    public CameraManager? camaraManager;
    public MainWindowPanelScript? mainWindowPanelScript;
    public VerticalWindowPanelScript? verticalWindowPanelScript;
    public PhoneAnimScript? phoneAnimScript;
    public Button? calibrateButton;
    public Button? skipButton;
    public Toggle? calibrateToggle;
    public TextLabel? calibrateText;
    public TextEffectScript? calibrateTextEffectScript;

    public Vector3[] calibrateVectorArray = new Vector3[StepCount];
    public List<Vector3> calibrateVectorList = new();
    public int calibrateStep;
    public string[] textArray = new string[StepCount];
    public State state;
    public bool isInit;

    public float preproccessingTime = 1f;
    public float elapsedPreproccessingTime;
    public float proccessingTime = 2f;
    public float elapsedProccessingTime;
    public float pauseTime;
    public float elapsedPauseTime;
    public float finishTime = 3f;
    public float elapsedFinishTime;

    public float elapsedEffectTime;
    public bool dirOn;

    public int animationCicleCount;
    public bool IsEnabledRecordShowButton;

    /// <summary>Room for the samples of one measurement at a high frame rate, so measuring does not grow the list.</summary>
    private const int SampleCapacity = 512;

    protected override void OnEnable()
    {
        initGameScript = Engine.Find("InitGame")?.GetComponent<InitGame>();
        calibrateVectorArray = new Vector3[StepCount];
        calibrateStep = 0;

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

        if (initGameScript is not null) initGameScript.Calibrating = true;

        IsEnabledRecordShowButton = RecordShowButton is { ActiveSelf: true };
        RecordShowButton?.SetActive(false);

        var lockButton = OrientationLockButton?.GetComponent<OrientationLockButtonScript>();
        if (lockButton is { IsEnabled: true }) lockButton.OnClick();
        OrientationLockButton?.SetActive(false);

        var typeGroup = OrientationTogglePanel?.GetComponent<OrientationToggleGroupScript>();
        if (typeGroup is not null) typeGroup.OrientationType = OrientationTypes.Automatic;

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
        accel = Engine.Find("InitGame")?.GetComponent<Accel3D>();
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
        for (int i = 0; i < StepCount; i++) textArray[i] = LocalizationManager.Lookup(Engine, Steps[i].TextKey);
        isInit = false;
    }

    protected override void Update()
    {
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
                ActivateEffect();
                elapsedPreproccessingTime += dt;
                if (elapsedPreproccessingTime > preproccessingTime)
                {
                    elapsedProccessingTime = 0f;
                    calibrateVectorList.Clear();
                    state = State.CALIBRATE_PROCCESSING;
                }
                break;
            case State.CALIBRATE_PROCCESSING:
                ActivateEffect();
                if (accel is not null) calibrateVectorList.Add(accel.AverageAccel);
                elapsedProccessingTime += dt;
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
                    state = calibrateStep == StepCount ? State.CALIBRATE_FINISHING : State.CALIBRATE_INIT;
                }
                break;
            case State.CALIBRATE_FINISHING:
                accel?.SetCalibrate(calibrateVectorArray);
                SetButtonsInteractable(false);
                if (calibrateText is not null) calibrateText.Text = LocalizationManager.Lookup(Engine, FinishedTextKey);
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

        if (calibrateText is not null) calibrateText.Text = textArray[calibrateStep];
        calibrateTextEffectScript?.FadeIn();

        DisableEffect(false);
        LayOutPanels(step.Wide || ControlsTurn.StayUpright(Engine));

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
                textPanel.SizeDelta = new Vector2(784, 77);
                textPanel.SetAnchors(new Vector2(0.5f, 1f));
                textPanel.AnchoredPosition = new Vector2(0, -43);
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
                textPanel.SizeDelta = new Vector2(475, 120);
                textPanel.SetAnchors(new Vector2(0f, 0.5f));
                textPanel.AnchoredPosition = new Vector2(62, 0);
                textPanel.RotationZ = 90;
            }
            if (buttonPanel is not null)
            {
                buttonPanel.SetAnchors(new Vector2(1f, 0.5f));
                buttonPanel.AnchoredPosition = new Vector2(-53, 0);
                buttonPanel.RotationZ = 90;
            }
        }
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

    /// <summary>Enables Calibrate exactly while the core detects the current step's orientation.</summary>
    public void ValidateOrientation()
    {
        if (calibrateStep is < 0 or >= StepCount || calibrateButton is null || accel is null) return;
        calibrateButton.Interactable = string.Equals(accel.Orientation, Steps[calibrateStep].Orientation, StringComparison.Ordinal);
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
        accel ??= Engine.Find("InitGame")?.GetComponent<Accel3D>();
        accel?.ResetCalibrate();
        ResetZeroReferences();
    }

    /// <summary>Hands back to the settings window (which is open again) and restores the buttons the wizard hid.</summary>
    public void Close()
    {
        if (initGameScript is not null)
        {
            initGameScript.Calibrating = false;
            initGameScript.WindowOpen = true;
        }
        SettingsWindowPanel?.SetActive(true);
        SettingsButtonPanel?.SetActive(true);
        camaraManager?.UpdateOrientation();
        mainWindowPanelScript?.SetOrientation(Orientations.LandscapeLeft);
        verticalWindowPanelScript?.SetOrientation(Orientations.LandscapeLeft);
        GameObject.SetActive(false);
        if (IsEnabledRecordShowButton) RecordShowButton?.SetActive(true);
        OrientationLockButton?.SetActive(true);
    }
}
