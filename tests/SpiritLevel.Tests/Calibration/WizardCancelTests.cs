using SpiritLevel.Core;
using System.Numerics;
using SpiritLevel.Calibration;
using SpiritLevel.Display;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Calibration.WizardDriver;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Settings.SettingsApp;
using WizardState = SpiritLevel.Calibration.CalibrationPhase;

namespace SpiritLevel.Tests.Calibration;

/// <summary>Leaving the calibration wizard before its end, by its Cancel button or the back key.</summary>
public sealed class WizardCancelTests
{
    private const string CancelButton = WizardCancelButton;
    private const string HorizontalReference = ControlPaths.ZeroReferenceButton;
    private const string VerticalReference = ControlPaths.VerticalZeroReferenceButton;

    /// <summary>What opening the wizard changes, read from the app and the second state file.</summary>
    private sealed record Observed(string OrientationType, bool TypeToggleLit, bool Locked, Orientation Orientation, Orientation BaseOrientation,
        string HorizontalTag, string VerticalTag, Vector3 LeftVector, Vector3 FaceUpVector, Vector3 InForce, Vector3 Angle,
        Vector3 PortraitUpVector, byte[] ReferenceFile, Vector3 FaceUpCalibration, Vector3 LeftCalibration, bool LockShown, bool RecordListShown)
    {
        public static Observed Of(TestApp app)
        {
            var core = app.Core();
            return new Observed(app.Settings().OrientationType, app.Get<ButtonToggleScript>(TypePanel + "/HorizontalToggle").IsOn,
                app.Get<OrientationLockButtonScript>(LockButton).IsEnabled && core.LockOrientation, core.Orientation, core.BaseOrientation,
                app.Get<ZeroReferenceController>(HorizontalReference).ReferenceOrientation, app.Get<ZeroReferenceController>(VerticalReference).ReferenceOrientation,
                core.ZeroReferences[ReferencePosition.LandscapeLeft], core.ZeroReferences[ReferencePosition.LandscapeFaceUp], core.ZeroReferences.Landscape.InForce, core.ZeroReferences.Landscape.Angle,
                core.ZeroReferences[ReferencePosition.PortraitUp], File.ReadAllBytes(Path.Combine(app.DataDir, "orvx2v1.gd")),
                core.Calibration[Orientation.FaceUp], core.Calibration[Orientation.LandscapeLeft], app.Obj(LockButton).ActiveSelf, app.Obj(RecordListButton).ActiveSelf);
        }
    }

    /// <summary>
    /// Both zero references set (portrait up, then the left edge), the type set to horizontal, the lock on
    /// while standing on the left edge, a record button shown: everything opening the wizard undoes.
    /// </summary>
    private static TestApp Prepared()
    {
        var app = Boot(PortraitUp, step: ExactStep);
        app.Press(VerticalReference);
        // taken on a tilted surface, so the reference shows in the reading
        app.Settle(LandscapeLeft + new Vector3(0.05f, 0, 0));
        app.Press(HorizontalReference);
        app.OpenSettings();
        app.Press(TypePanel + "/HorizontalToggle");
        app.Press(CloseButton);
        app.Press(LockButton);
        app.Obj(RecordListButton).SetActive(true);
        app.Step();
        return app;
    }

    public static TheoryData<string> Ways => new() { "Cancel button", "back key" };

    private static void Leave(TestApp app, string way)
    {
        if (way == "back key") app.Back();
        else app.Press(CancelButton);
        app.Step();
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Leaving_while_a_step_measures_gives_back_all_that_opening_changed(string way)
    {
        using var app = Prepared();
        var before = Observed.Of(app);
        Assert.NotEqual("", before.HorizontalTag);
        Assert.NotEqual("", before.VerticalTag);
        Assert.True(before.Locked);

        var wizard = app.OpenWizard();
        Assert.NotEqual(before.ReferenceFile, File.ReadAllBytes(Path.Combine(app.DataDir, "orvx2v1.gd")));
        // lying flat, the first placement measured, the second half measured
        app.MeasureStep(FaceUp);
        app.Step();
        app.Press(CalibrateButton);
        app.Step(100);
        Assert.Equal(WizardState.Sampling, wizard.Run.Phase);

        Leave(app, way);

        Assert.False(wizard.GameObject.ActiveSelf);
        Assert.True(app.Obj(Window).ActiveInHierarchy, "the settings window it was opened from is back");
        Assert.True(app.Controller().WindowOpen);
        Assert.False(app.Controller().Calibrating);
        Assert.False(app.Obj(QuitPanel).ActiveSelf);
        var after = Observed.Of(app);
        // lying flat now, but the lock gives back the edge it held
        Assert.Equal(before with { ReferenceFile = [] }, after with { ReferenceFile = [] });
        Assert.Equal(before.ReferenceFile, after.ReferenceFile);

        // nothing was taken over: the file written as the settings close holds no calibration
        app.Press(CloseButton);
        Assert.Equal(Vector3.Zero, (Vector3)app.SettingsFile().CalibrateFaceUpVector);
        Assert.Equal("HorizontalToggle", app.SettingsFile().OrientationType);
    }

    [Fact]
    public void With_a_zero_reference_in_force_the_wizard_asks_first_and_No_leaves_everything_as_it_was()
    {
        using var app = Prepared();
        var before = Observed.Of(app);
        app.OpenSettings();
        app.Press(CalibrateOpenButton);

        Assert.True(app.Obj(ZeroQuestion).ActiveSelf);
        Assert.Equal(app.Localized("calibrate_clears_zero"), app.Text(ZeroQuestion + "/Panel/Text"));
        Assert.False(app.Wizard().GameObject.ActiveSelf);
        app.Back();
        app.Step();

        Assert.False(app.Obj(ZeroQuestion).ActiveSelf);
        Assert.True(app.Obj(Window).ActiveInHierarchy, "No leaves the settings window open");
        Assert.False(app.Wizard().GameObject.ActiveSelf);
        Assert.Equal(before, Observed.Of(app) with { ReferenceFile = before.ReferenceFile });
        Assert.Equal(before.ReferenceFile, Observed.Of(app).ReferenceFile);
    }

    [Fact]
    public void A_wizard_whose_every_step_was_skipped_gives_back_all_that_opening_changed()
    {
        using var app = Prepared();
        var before = Observed.Of(app);
        var wizard = app.OpenWizard();
        for (int pair = 0; pair < 5; pair++) app.Skip();
        Assert.Equal(WizardState.Finished, wizard.Run.Phase);
        Assert.Equal(app.Localized(CalibrationRun.NothingTextKey), app.Text(WizardText));

        app.Step(200);

        Assert.False(wizard.GameObject.ActiveSelf);
        var after = Observed.Of(app);
        Assert.Equal(before with { ReferenceFile = [] }, after with { ReferenceFile = [] });
        Assert.Equal(before.ReferenceFile, after.ReferenceFile);
    }

    [Fact]
    public void A_reference_given_back_applies_again_on_its_edge()
    {
        using var app = Prepared();
        app.Press(LockButton);
        app.Settle(LandscapeLeft);
        string withReference = app.Text(AngleText);
        Assert.NotEqual("0.0", withReference);
        app.OpenWizard();
        app.Press(CancelButton);
        app.Press(CloseButton);
        app.Step(2);
        // the same reading again: the steady readout shows it as before, or as the neighbouring step when the angle
        // lies on a rounding boundary and came back from another value
        double before = double.Parse(withReference, System.Globalization.CultureInfo.CurrentCulture);
        double after = double.Parse(app.Text(AngleText), System.Globalization.CultureInfo.CurrentCulture);
        Assert.InRange(after, before - 0.1001, before + 0.1001);
    }

    [Fact]
    public void The_back_key_in_the_wizard_neither_shows_the_quit_notice_nor_quits_and_a_second_one_closes_the_settings()
    {
        using var app = Boot(LandscapeLeft, step: ExactStep);
        app.OpenWizard();
        app.Back();
        app.Step();
        Assert.False(app.Obj(QuitPanel).ActiveSelf);
        Assert.True(app.Obj(Window).ActiveInHierarchy);
        app.Back();
        app.Step();
        Assert.False(app.Obj(Window).ActiveSelf);
        Assert.False(app.Obj(QuitPanel).ActiveSelf);
        Assert.False(app.Engine.QuitRequested);
    }

    [Fact]
    public void Once_the_measurements_are_handed_over_Cancel_is_off_and_the_back_key_only_cuts_the_closing_text_short()
    {
        using var app = Boot(FaceUp, step: ExactStep);
        var wizard = app.OpenWizard();
        app.MeasureStep(FaceUp);
        app.MeasureStep(FaceUp);
        app.Step();
        for (int s = 0; s < 4; s++) app.Skip();
        Assert.Equal(WizardState.Finished, wizard.Run.Phase);
        Assert.False(app.Interactable(CancelButton));
        Vector3 taken = app.Core().Calibration[Orientation.FaceUp];
        Assert.True(taken.Length() > 0.5f);

        app.Back();
        app.Step();
        Assert.False(wizard.GameObject.ActiveSelf);
        Assert.Equal(taken, app.Core().Calibration[Orientation.FaceUp]);
    }

    private const string QuitPanel = ControlPaths.QuitPanel;
    private const string AngleText = ControlPaths.AngleText;
}
