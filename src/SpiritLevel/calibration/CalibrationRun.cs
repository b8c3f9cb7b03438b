using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;

namespace SpiritLevel.Calibration;

/// <summary>Where a calibration run stands.</summary>
internal enum CalibrationPhase
{
    /// <summary>The current step is to be set up on the next frame.</summary>
    SettingUp,

    /// <summary>The step is set up and waits for its orientation and the Calibrate press.</summary>
    Waiting,

    /// <summary>The wait after the press, before sampling begins.</summary>
    Preparing,

    /// <summary>The uncalibrated reading is taken every frame.</summary>
    Sampling,

    /// <summary>The step is measured; a pause before the next.</summary>
    Pausing,

    /// <summary>Every step is done or skipped: the next frame hands over what was measured.</summary>
    Finishing,

    /// <summary>Handed over; the closing text stands until the run is done.</summary>
    Finished,
}

/// <summary>What a frame of the run asks the view to show, besides the buttons and the lamp (which follow the run at every frame).</summary>
internal enum CalibrationFrame
{
    /// <summary>Nothing beyond the buttons and the lamp.</summary>
    None,

    /// <summary>A step was set up, or begun again: its texts and panels, the progress bar away.</summary>
    StepSetUp,

    /// <summary>The phone model is to be told the step's pose.</summary>
    PoseDue,

    /// <summary>A step waits before sampling or samples: the progress bar shows <see cref="CalibrationRun.Progress"/>.</summary>
    Measuring,

    /// <summary>The pause after a measurement: the instruction fades out.</summary>
    Pausing,

    /// <summary>The end with something measured: the placements go to the core, the closing text shows.</summary>
    HandedOver,

    /// <summary>The end with every step skipped: the snapshot is given back, the closing text shows.</summary>
    NothingMeasured,

    /// <summary>The closing text has stood its time: the wizard closes.</summary>
    Done,
}

/// <summary>
/// What opening the calibration wizard changes, as it was before: the orientation type, the orientation lock with
/// the orientation it held, and both levels' zero references. Cancel gives it back, and so does a run whose every step was skipped.
/// </summary>
internal sealed record SettingsSnapshot(string OrientationType, bool Locked, Orientation Orientation, Orientation BaseOrientation,
    ZeroReferenceController.ReferenceSnapshot Horizontal, ZeroReferenceController.ReferenceSnapshot Vertical);

/// <summary>
/// One run of the calibration wizard, without a scene: ten steps, each resting orientation measured twice (the second
/// time turned through 180 degrees on the same spot). A step waits for its orientation; after the Calibrate press it
/// waits <see cref="WaitSeconds"/>, averages the uncalibrated reading for <see cref="SampleSeconds"/> and pauses
/// <see cref="PauseSeconds"/>. A step whose device leaves the step's orientation while it waits or samples is begun again.
/// At the end the placements are handed over, and the closing text stands <see cref="ClosingSeconds"/>.
/// Each limit is passed strictly: a frame that brings the time to exactly the limit does not end it.
/// The caller feeds every frame's time, orientation and reading to <see cref="Advance"/> and shows what it returns.
/// </summary>
internal sealed class CalibrationRun
{
    public const int StepCount = 10;
    public const float WaitSeconds = 1f;
    public const float SampleSeconds = 2f;
    public const float PauseSeconds = 2f;
    public const float ClosingSeconds = 3f;

    /// <summary>The lamp changes on the first frame past this while a step waits or samples.</summary>
    public const float BlinkSeconds = 0.2f;

    /// <summary>The first frames of a set-up step that tell the phone model the step's pose.</summary>
    public const int PoseFrames = 4;

    public const string FinishedTextKey = "calibrate_11";

    /// <summary>Said at the end when every step was skipped: nothing was measured, and nothing is changed.</summary>
    public const string NothingTextKey = "calibrate_nothing";

    private readonly record struct StepInfo(Orientation Orientation, PhonePlacement Pose, string TextKey, bool Wide);

    private static readonly StepInfo[] Steps =
    [
        new(Orientation.FaceUp, PhonePlacement.FaceUp0, "calibrate_1", true),
        new(Orientation.FaceUp, PhonePlacement.FaceUp180, "calibrate_2", true),
        new(Orientation.LandscapeLeft, PhonePlacement.LandscapeLeft0, "calibrate_3", true),
        new(Orientation.LandscapeLeft, PhonePlacement.LandscapeLeft180, "calibrate_4", true),
        new(Orientation.LandscapeRight, PhonePlacement.LandscapeRight0, "calibrate_5", true),
        new(Orientation.LandscapeRight, PhonePlacement.LandscapeRight180, "calibrate_6", true),
        new(Orientation.PortraitUp, PhonePlacement.PortraitUp0, "calibrate_7", false),
        new(Orientation.PortraitUp, PhonePlacement.PortraitUp180, "calibrate_8", false),
        new(Orientation.PortraitDown, PhonePlacement.PortraitDown0, "calibrate_9", false),
        new(Orientation.PortraitDown, PhonePlacement.PortraitDown180, "calibrate_10", false),
    ];

    /// <summary>Room for the samples of one measurement at a high frame rate, so measuring does not grow the list.</summary>
    private const int SampleCapacity = 512;

    private readonly Vector3[] placements = new Vector3[StepCount];
    private readonly List<Vector3> samples = new(SampleCapacity);
    private float waited, sampled, paused, closing;
    private float sinceBlink;
    private bool blinkOn;
    private bool givenBack;

    /// <summary>Whether a step is the first of its pair, from which the orientation may be skipped.</summary>
    public static bool SkipAllowed(int step) => step % 2 == 0;

    /// <summary>The orientation step <paramref name="step"/> measures.</summary>
    public static Orientation OrientationOf(int step) => Steps[step].Orientation;

    /// <summary>The pose the phone model shows for step <paramref name="step"/>.</summary>
    public static PhonePlacement PoseOf(int step) => Steps[step].Pose;

    /// <summary>The language key of step <paramref name="step"/>'s instruction.</summary>
    public static string TextKeyOf(int step) => Steps[step].TextKey;

    /// <summary>Whether step <paramref name="step"/>'s instruction lies across the top (lying flat and on the long edges) rather than along the side.</summary>
    public static bool IsWide(int step) => Steps[step].Wide;

    public CalibrationPhase Phase { get; private set; }

    /// <summary>The current step, 0 to 9; <see cref="StepCount"/> once every step is done.</summary>
    public int Step { get; private set; }

    /// <summary>The step was begun again because the device moved while it measured; the instruction says so until the step is done.</summary>
    public bool Disturbed { get; private set; }

    /// <summary>The share of the wait and the sampling together that has passed, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>The indicator: off while a step waits for the press, blinking while it measures, lit once it is measured.</summary>
    public bool IndicatorLit { get; private set; }

    /// <summary>How many of the set-up step's first frames are still to tell the phone model its pose.</summary>
    public int PoseFramesLeft { get; private set; }

    /// <summary>The snapshot taken as the run began.</summary>
    public SettingsSnapshot? Snapshot { get; private set; }

    /// <summary>The mean direction measured at each step; zero for a step not measured (a skipped pair leaves both zero).</summary>
    public IReadOnlyList<Vector3> Placements => placements;

    /// <summary>The samples of the measurement under way.</summary>
    public IReadOnlyList<Vector3> Samples => samples;

    /// <summary>Whether any orientation was measured (a skipped pair leaves its first placement zero).</summary>
    public bool MeasuredAny
    {
        get
        {
            for (int i = 0; i < StepCount; i += 2)
                if (placements[i] != Vector3.Zero) return true;
            return false;
        }
    }

    /// <summary>The orientation the current step shows and waits for, while it waits for Calibrate; null otherwise.</summary>
    public Orientation? AwaitedOrientation => Phase == CalibrationPhase.Waiting && Step is >= 0 and < StepCount ? Steps[Step].Orientation : null;

    /// <summary>Calibrate is offered exactly while the step waits and the device is in the step's orientation.</summary>
    public bool CalibrateOffered(Orientation orientation) => AwaitedOrientation == orientation;

    /// <summary>Skip is offered while the first step of a pair waits.</summary>
    public bool SkipOffered => Phase == CalibrationPhase.Waiting && SkipAllowed(Step);

    /// <summary>Cancel is offered until the measurements are handed over.</summary>
    public bool CancelOffered => Phase != CalibrationPhase.Finished;

    /// <summary>The closing text's language key.</summary>
    public string ClosingTextKey => MeasuredAny ? FinishedTextKey : NothingTextKey;

    /// <summary>
    /// Begins a run at step 0 with nothing measured, keeping <paramref name="snapshot"/> to give back. The lamp keeps
    /// its rhythm from the run before: it is one lamp.
    /// </summary>
    public void Begin(SettingsSnapshot snapshot)
    {
        Snapshot = snapshot;
        givenBack = false;
        Array.Clear(placements);
        samples.Clear();
        Step = 0;
        Disturbed = false;
        waited = sampled = paused = closing = 0f;
        Phase = CalibrationPhase.SettingUp;
    }

    /// <summary>One frame: <paramref name="deltaTime"/> seconds passed, the device is in <paramref name="orientation"/> and reads <paramref name="reading"/>.</summary>
    public CalibrationFrame Advance(float deltaTime, Orientation orientation, Vector3 reading)
    {
        switch (Phase)
        {
            case CalibrationPhase.SettingUp:
                return SetUpStep();
            case CalibrationPhase.Waiting:
                if (PoseFramesLeft == 0) return CalibrationFrame.None;
                PoseFramesLeft--;
                return CalibrationFrame.PoseDue;
            case CalibrationPhase.Preparing:
                if (!InStepOrientation(orientation)) return RestartStep();
                Blink(deltaTime);
                waited += deltaTime;
                Progress = Share(waited);
                if (waited > WaitSeconds)
                {
                    sampled = 0f;
                    samples.Clear();
                    Phase = CalibrationPhase.Sampling;
                }
                return CalibrationFrame.Measuring;
            case CalibrationPhase.Sampling:
                if (!InStepOrientation(orientation)) return RestartStep();
                Blink(deltaTime);
                samples.Add(reading);
                sampled += deltaTime;
                Progress = Share(WaitSeconds + sampled);
                if (sampled > SampleSeconds)
                {
                    IndicatorLit = true;
                    placements[Step] = MeanDirection(samples);
                    paused = 0f;
                    Phase = CalibrationPhase.Pausing;
                }
                return CalibrationFrame.Measuring;
            case CalibrationPhase.Pausing:
                paused += deltaTime;
                if (paused > PauseSeconds)
                {
                    Step++;
                    Disturbed = false;
                    Phase = Step == StepCount ? CalibrationPhase.Finishing : CalibrationPhase.SettingUp;
                }
                return CalibrationFrame.Pausing;
            case CalibrationPhase.Finishing:
                Phase = CalibrationPhase.Finished;
                return MeasuredAny ? CalibrationFrame.HandedOver : CalibrationFrame.NothingMeasured;
            default:
                closing += deltaTime;
                return closing > ClosingSeconds ? CalibrationFrame.Done : CalibrationFrame.None;
        }
    }

    /// <summary>The Calibrate press: the wait before sampling begins.</summary>
    public void Calibrate()
    {
        Phase = CalibrationPhase.Preparing;
        waited = 0f;
    }

    /// <summary>The Skip press: leaves this orientation's pair at zero and goes on to the next orientation.</summary>
    public void Skip()
    {
        int step = Step;
        Step += 2;
        Disturbed = false;
        Phase = step == StepCount - 2 ? CalibrationPhase.Finishing : CalibrationPhase.SettingUp;
    }

    /// <summary>
    /// Cancel: the snapshot to give back, once; null once the measurements are handed over (or about to be), when
    /// the closing text is only cut short.
    /// </summary>
    public SettingsSnapshot? Cancel()
    {
        if (Phase is CalibrationPhase.Finishing or CalibrationPhase.Finished || givenBack) return null;
        givenBack = true;
        return Snapshot;
    }

    /// <summary>The direction of the summed samples (in list order); zero when the sum has (almost) no length.</summary>
    public static Vector3 MeanDirection(IReadOnlyList<Vector3> samples)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < samples.Count; i++) sum += samples[i];
        return Geometry.Normalize(sum);
    }

    private CalibrationFrame SetUpStep()
    {
        if (Step is < 0 or >= StepCount) return CalibrationFrame.None;
        samples.Clear();
        IndicatorLit = false;
        Phase = CalibrationPhase.Waiting;
        PoseFramesLeft = PoseFrames;
        return CalibrationFrame.StepSetUp;
    }

    /// <summary>The device left the step's orientation while it measured: the samples are dropped and the step begins again.</summary>
    private CalibrationFrame RestartStep()
    {
        waited = 0f;
        sampled = 0f;
        Disturbed = true;
        return SetUpStep();
    }

    private bool InStepOrientation(Orientation orientation) =>
        Step is < 0 or >= StepCount || orientation == Steps[Step].Orientation;

    private void Blink(float deltaTime)
    {
        sinceBlink += deltaTime;
        if (sinceBlink > BlinkSeconds)
        {
            blinkOn = !blinkOn;
            IndicatorLit = blinkOn;
            sinceBlink = 0f;
        }
    }

    private static float Share(float elapsed) => Math.Clamp(elapsed / (WaitSeconds + SampleSeconds), 0f, 1f);
}
