using System.Numerics;
using SpiritLevel.Calibration;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Settings;
using SpiritLevel.Ui;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Calibration.WizardDriver;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Settings.SettingsApp;
using WizardState = SpiritLevel.Calibration.CalibrationPhase;

namespace SpiritLevel.Tests.Calibration;

public sealed class CalibrationWizardTests
{
    /// <summary>The raw samples of one placement pair on a surface tilted by 1 degree, with the sensor turned 2 degrees in the case.</summary>
    private static (Vector3 First, Vector3 Second) PlacementPair(string orientation)
    {
        Vector3 r = RawSample(orientation);
        // any direction across the resting axis; a half turn about that axis reverses it
        Vector3 across = Vector3.Normalize(Vector3.Cross(r, new Vector3(0.3f, 0.5f, 0.8f)));
        float tilt = MathF.Tan(1f * MathF.PI / 180f);
        var misalign = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f * MathF.PI / 180f);
        return (Vector3.Transform(Vector3.Normalize(r + tilt * across), misalign),
                Vector3.Transform(Vector3.Normalize(r - tilt * across), misalign));
    }

    [Fact]
    public void A_full_run_measures_ten_placements_and_hands_five_calibrations_to_the_settings_file()
    {
        using var app = Boot(LandscapeLeft, step: ExactStep);
        var wizard = app.OpenWizard();
        var expected = new Vector3[5];
        for (int k = 0; k < 5; k++)
        {
            string orientation = StepOrientations[2 * k];
            var (first, second) = PlacementPair(orientation);
            app.MeasureStep(first);
            Assert.False(app.Interactable(SkipButton), "Skip is for the first placement of a pair only");
            app.MeasureStep(second);
            expected[k] = ExpectedCalibration(Reading(first), Reading(second), edge: k > 0);
        }

        // the closing text, for just over 3 s
        Assert.Equal(WizardState.Finishing, wizard.Run.Phase);
        app.Step();
        Assert.Equal(WizardState.Finished, wizard.Run.Phase);
        Assert.Equal(Flat(app.Localized("calibrate_11")), Flat(app.Text(WizardText)));
        Assert.False(app.Interactable(CalibrateButton));
        Assert.False(app.Interactable(SkipButton));
        // the finishing frame counted none of the 3 s; 192 frames of 1/64 s are exactly 3 s, which is not more
        app.Step(192);
        Assert.True(app.Obj(ControlPaths.Wizard).ActiveSelf);
        app.Step();
        Assert.False(app.Obj(ControlPaths.Wizard).ActiveSelf);

        Assert.True(app.Obj(Window).ActiveInHierarchy);
        Assert.True(app.Controller().WindowOpen);
        Assert.False(app.Controller().Calibrating);

        var core = app.Core();
        Vector3[] inCore = [core.Calibration[Orientation.FaceUp], core.Calibration[Orientation.LandscapeLeft], core.Calibration[Orientation.LandscapeRight], core.Calibration[Orientation.PortraitUp], core.Calibration[Orientation.PortraitDown]];
        for (int k = 0; k < 5; k++) AssertClose(expected[k], inCore[k]);

        // the file holds them once the settings window closes
        Assert.Equal(Vector3.Zero, (Vector3)app.SettingsFile().CalibrateFaceUpVector);
        app.Press(CloseButton);
        var file = ReadSettingsFile(app.DataDir);
        Vector3[] saved = [file.CalibrateFaceUpVector, file.CalibrateLandscapeLeftVector, file.CalibrateLandscapeRightVector, file.CalibratePortraitUpVector, file.CalibratePortraitDownVector];
        for (int k = 0; k < 5; k++) AssertClose(expected[k], saved[k]);
        for (int k = 1; k < 5; k++) Assert.Equal(0f, saved[k].Z);

        // every indicator in the window shows its orientation calibrated
        app.OpenSettings();
        app.Step();
        foreach (string name in new[] { "FaceUpState", "LandscapeLeftState", "LandscapeRightState", "PortraitUpState", "PortraitDownState" })
            Assert.True(app.IsOn(CalibrationStates + "/" + name), name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    public void Skip_on_the_first_step_of_a_pair_goes_to_the_next_orientation_and_leaves_the_pair_zero(int step)
    {
        using var app = Boot(LandscapeLeft, step: ExactStep);
        var wizard = app.OpenWizard();
        for (int s = 0; s < step; s += 2) app.Skip();
        Assert.Equal(step, wizard.Run.Step);
        Assert.Equal(Flat(app.Localized($"calibrate_{step + 1}")), Flat(app.Text(WizardText)));

        app.Skip();
        Assert.Equal(step + 2, wizard.Run.Step);
        Assert.Equal(Vector3.Zero, wizard.Run.Placements[step]);
        Assert.Equal(Vector3.Zero, wizard.Run.Placements[step + 1]);
        if (step < 8)
        {
            Assert.Equal(WizardState.Waiting, wizard.Run.Phase);
            Assert.Equal(Flat(app.Localized($"calibrate_{step + 3}")), Flat(app.Text(WizardText)));
        }
        else
        {
            // every pair before was skipped too, so nothing was calibrated, and the wizard says so
            Assert.Equal(WizardState.Finished, wizard.Run.Phase);
            Assert.Equal(Flat(app.Localized(CalibrationRun.NothingTextKey)), Flat(app.Text(WizardText)));
        }
    }

    [Fact]
    public void Skipping_every_orientation_keeps_the_old_calibrations_and_says_nothing_was_calibrated()
    {
        using var app = Boot(LandscapeLeft, step: ExactStep);
        var old = Vector3.Normalize(new Vector3(0.02f, 1, 0));
        app.Core().Calibration[Orientation.LandscapeLeft] = old;
        var wizard = app.OpenWizard();
        for (int s = 0; s < 5; s++) app.Skip();

        Assert.Equal(WizardState.Finished, wizard.Run.Phase);
        Assert.Equal(Flat(app.Localized(CalibrationRun.NothingTextKey)), Flat(app.Text(WizardText)));
        Assert.Equal(old, app.Core().Calibration[Orientation.LandscapeLeft]);
        Assert.Equal(Vector3.Zero, app.Core().Calibration[Orientation.FaceUp]);
        // the last skip's frame ran the finishing state, the frame after it counted 1/64 s
        app.Step(191);
        Assert.True(wizard.GameObject.ActiveSelf);
        app.Step();
        Assert.False(wizard.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Calibrate_is_enabled_exactly_while_the_step_orientation_is_detected(int step)
    {
        using var app = Boot(LandscapeLeft, step: ExactStep);
        var wizard = app.OpenWizard();
        for (int s = 0; s + 1 < step; s += 2) app.Skip();
        if (step % 2 == 1) app.MeasureStep(RawSample(StepOrientations[step - 1]));
        Assert.Equal(step, wizard.Run.Step);
        Assert.Equal(SkipAllowedOn(step), app.Interactable(SkipButton));

        string required = StepOrientations[step];
        foreach (string orientation in new[] { "FaceUp", "LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown" })
        {
            app.Settle(RawSample(orientation));
            Assert.Equal(orientation, app.Core().Orientation.ToStoredName());
            Assert.Equal(orientation == required, app.Interactable(CalibrateButton));
        }

        // a press in the wrong orientation starts nothing
        string wrong = required == "FaceUp" ? "LandscapeLeft" : "FaceUp";
        app.Settle(RawSample(wrong));
        app.Press(CalibrateButton);
        Assert.Equal(WizardState.Waiting, wizard.Run.Phase);
    }

    private static bool SkipAllowedOn(int step) => step % 2 == 0;

    [Fact]
    public void Calibrate_is_not_left_enabled_for_a_press_in_the_frame_after_a_step_is_set_up()
    {
        using var app = Boot(LandscapeLeft, step: ExactStep);
        var wizard = app.OpenWizard();
        // set up on the frame the wizard opened, with the phone on its edge and step 0 wanting it flat
        Assert.Equal("LandscapeLeft", app.Core().Orientation.ToStoredName());
        Assert.False(app.Interactable(CalibrateButton));
        Assert.Equal(WizardState.Waiting, wizard.Run.Phase);
    }

    [Fact]
    public void A_measurement_waits_one_second_samples_for_more_than_two_and_blinks_the_indicator_meanwhile()
    {
        using var app = Boot(FaceUp, step: ExactStep);
        var wizard = app.OpenWizard();
        app.Settle(FaceUp);
        app.Press(CalibrateButton);
        Assert.Equal(WizardState.Preparing, wizard.Run.Phase);

        var indicator = app.Get<Toggle>(Indicator);
        var changes = new List<(int Frame, bool On)>();
        bool last = indicator.IsOn;
        int frame = 1;
        // the press frame was the first of the wait
        for (; wizard.Run.Phase == WizardState.Preparing; frame++)
        {
            Assert.False(app.Interactable(CalibrateButton));
            Assert.False(app.Interactable(SkipButton));
            app.Step();
            if (indicator.IsOn != last) changes.Add((frame, last = indicator.IsOn));
        }
        // 65 frames of 1/64 s are the first to pass 1 s
        Assert.Equal(65, frame);
        Assert.Empty(wizard.Run.Samples);

        for (; wizard.Run.Phase == WizardState.Sampling; frame++)
        {
            Assert.False(app.Interactable(CalibrateButton));
            app.Step();
            if (indicator.IsOn != last) changes.Add((frame, last = indicator.IsOn));
        }
        // exactly 2 s of sampling (128 frames) does not end it; the frame that passes 2 s is included
        Assert.Equal(129, wizard.Run.Samples.Count);
        Assert.Equal(WizardState.Pausing, wizard.Run.Phase);
        Assert.True(indicator.IsOn);
        AssertClose(new Vector3(0, 0, -1), wizard.Run.Placements[0]);

        // a change on the first frame past 0.2 s, every 13 frames of 1/64 s
        Assert.True(changes.Count >= 14, $"only {changes.Count} changes");
        for (int i = 1; i < changes.Count - 1; i++)
        {
            Assert.Equal(13, changes[i].Frame - changes[i - 1].Frame);
            Assert.NotEqual(changes[i].On, changes[i - 1].On);
        }

        // buttons stay disabled through the pause, until the next step is set up
        while (wizard.Run.Phase == WizardState.Pausing)
        {
            Assert.False(app.Interactable(SkipButton));
            app.Step();
        }
        Assert.Equal(1, wizard.Run.Step);
        Assert.Equal(WizardState.SettingUp, wizard.Run.Phase);
        app.Step();
        Assert.Equal(WizardState.Waiting, wizard.Run.Phase);
        Assert.True(app.Interactable(CalibrateButton));
        Assert.False(app.Interactable(SkipButton));
        Assert.False(indicator.IsOn);
    }

    [Fact]
    public void Opening_releases_the_lock_sets_automatic_clears_the_zero_references_and_hides_the_lock_and_record_buttons()
    {
        using var app = Boot(LandscapeLeft, step: ExactStep);
        app.OpenSettings();
        app.Press(TypePanel + "/HorizontalToggle");
        app.Press(CloseButton);
        app.Press(ControlPaths.ZeroReferenceButton);
        Assert.Equal("LandscapeLeft", app.Get<ZeroReferenceController>(ControlPaths.ZeroReferenceButton).ReferenceOrientation);
        app.Press(LockButton);
        Assert.True(app.Core().LockOrientation);
        app.Obj(RecordListButton).SetActive(true);

        var wizard = app.OpenWizard();
        Assert.True(app.Controller().Calibrating);
        Assert.False(app.Controller().WindowOpen);
        Assert.False(app.Core().LockOrientation);
        Assert.False(app.Get<OrientationLockButtonScript>(LockButton).IsEnabled);
        Assert.Equal("AutomaticToggle", app.Settings().OrientationType);
        Assert.True(app.Get<ButtonToggleScript>(TypePanel + "/AutomaticToggle").IsOn);
        Assert.Equal("", app.Get<ZeroReferenceController>(ControlPaths.ZeroReferenceButton).ReferenceOrientation);
        Assert.Equal(Vector3.Zero, app.Core().ZeroReferences[ReferencePosition.LandscapeLeft]);
        Assert.False(app.Obj(LockButton).ActiveSelf);
        Assert.False(app.Obj(RecordListButton).ActiveSelf);
        Assert.False(app.Obj(Window).ActiveSelf);

        // the 3D view shows the phone through the wizard's camera, the windows and settings button are away
        app.Step();
        var cameras = app.Get<CameraManager>("CameraManager");
        Assert.Equal(3, cameras.ActiveCamera);
        Assert.True(wizard.Phone.GameObject.ActiveInHierarchy);
        Assert.False(app.Obj(SettingsButton).ActiveSelf);
        Assert.Equal(Vector3.Zero, app.Obj(MainWindow).Transform.LocalScale);

        for (int s = 0; s < 5; s++) app.Skip();
        app.Step(200);
        Assert.False(wizard.GameObject.ActiveSelf);
        Assert.True(app.Obj(LockButton).ActiveSelf);
        Assert.True(app.Obj(RecordListButton).ActiveSelf);
        Assert.True(app.Obj(SettingsButton).ActiveSelf);
        Assert.True(app.Obj(Window).ActiveSelf);
        Assert.True(app.Controller().WindowOpen);
        Assert.Equal(1, cameras.ActiveCamera);
        Assert.False(wizard.Phone.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 1, 0), app.Obj(MainWindow).Transform.LocalScale);
    }

    [Fact]
    public void Closing_leaves_a_record_button_hidden_that_was_hidden_and_restarts_at_step_zero_next_time()
    {
        using var app = Boot(LandscapeLeft, step: ExactStep);
        var wizard = app.OpenWizard();
        app.Skip();
        Assert.Equal(2, wizard.Run.Step);
        for (int s = 0; s < 4; s++) app.Skip();
        app.Step(200);
        Assert.False(app.Obj(RecordListButton).ActiveSelf);
        Assert.True(app.Obj(LockButton).ActiveSelf);

        app.Press(CloseButton);
        wizard = app.OpenWizard();
        Assert.Equal(0, wizard.Run.Step);
        Assert.All(wizard.Run.Placements, v => Assert.Equal(Vector3.Zero, v));
        Assert.Equal(Flat(app.Localized("calibrate_1")), Flat(app.Text(WizardText)));
    }

    [Fact]
    public void Reset_clears_the_calibrations_without_the_wizard_ever_having_opened()
    {
        using var app = Boot(LandscapeLeft);
        var core = app.Core();
        core.Calibration[Orientation.LandscapeLeft] = new Vector3(0.03f, 1, 0);
        core.Calibration[Orientation.FaceUp] = new Vector3(0.01f, 0, -1);
        core.ZeroReferences[ReferencePosition.PortraitUp] = new Vector3(-1, 0.02f, 0);
        app.OpenSettings();
        app.Press(CalibrateResetButton);
        app.Press(ResetQuestion + "/Panel/ConfirmButton");

        Assert.Equal(Vector3.Zero, core.Calibration[Orientation.LandscapeLeft]);
        Assert.Equal(Vector3.Zero, core.Calibration[Orientation.FaceUp]);
        Assert.Equal(Vector3.Zero, core.ZeroReferences[ReferencePosition.PortraitUp]);
        Assert.Equal(Vector3.Zero, (Vector3)app.Settings().CalibrateLandscapeLeftVector);
        Assert.False(app.Obj(ControlPaths.Wizard).ActiveSelf);
        Assert.True(app.Obj(Window).ActiveSelf);
    }

    private const string ResetQuestion = Window + "/ResetConfirmPanel";

    public static TheoryData<string> NoAnswers => new() { "Cancel", "back key", "closing the settings" };

    [Theory]
    [MemberData(nameof(NoAnswers))]
    public void Forget_all_calibrations_asks_first_and_any_answer_but_yes_keeps_them(string answer)
    {
        using var app = Boot(LandscapeLeft);
        var core = app.Core();
        core.Calibration[Orientation.LandscapeLeft] = new Vector3(0.03f, 1, 0);
        app.OpenSettings();
        app.Press(CalibrateResetButton);
        Assert.True(app.Obj(ResetQuestion).ActiveInHierarchy, "the question shows");
        Assert.Equal(new Vector3(0.03f, 1, 0), core.Calibration[Orientation.LandscapeLeft]);
        Assert.Equal(Flat(app.Localized("reset_confirm")), Flat(app.Text(ResetQuestion + "/Panel/Text")));

        switch (answer)
        {
            case "Cancel": app.Press(ResetQuestion + "/Panel/CancelButton"); break;
            case "back key": app.Back(); app.Step(); break;
            default: app.Press(CloseButton); break;
        }

        Assert.False(app.Obj(ResetQuestion).ActiveSelf);
        Assert.Equal(new Vector3(0.03f, 1, 0), core.Calibration[Orientation.LandscapeLeft]);
        // the back key answers the question only: the settings window stays
        Assert.Equal(answer != "closing the settings", app.Obj(Window).ActiveSelf);
    }

    [Fact]
    public void The_phone_model_is_told_each_step_pose_and_goes_idle_when_the_wizard_opens()
    {
        using var app = Boot(FaceUp, step: ExactStep);
        var wizard = app.OpenWizard();
        var animator = wizard.Phone.GetComponent<Animator>()!;
        Assert.Equal("PhoneIdle", animator.CurrentStateName);
        app.Step();
        Assert.Equal("PhoneFaceUp0", animator.CurrentStateName);
        app.Step(10);
        Assert.Equal(0, wizard.Run.PoseFramesLeft);
        Assert.True(animator.InTransition);

        app.Skip();
        Assert.Equal("PhoneLandscapeLeft0", animator.CurrentStateName);
        app.MeasureStep(LandscapeLeft);
        app.Step(2);
        Assert.Equal("PhoneLandscapeLeft180", animator.CurrentStateName);
    }
}
