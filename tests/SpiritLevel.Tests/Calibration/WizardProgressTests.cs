using System.Numerics;
using SpiritLevel.Calibration;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Calibration.WizardDriver;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Settings.SettingsApp;
using WizardState = SpiritLevel.Calibration.CalibrationPhase;

namespace SpiritLevel.Tests.Calibration;

/// <summary>What the wizard tells along the way: the step counter, the progress of a measurement, the turning key, a disturbed step.</summary>
public sealed class WizardProgressTests
{
    private const string StepText = WizardStepText;
    private const string KeyHint = WizardKeyHint;
    private const string Progress = WizardProgress;
    private const string ProgressFill = WizardProgress + "/Fill";

    private static TestApp BootWith(Vector3 sample, string? turnKey = null, SystemLanguage language = SystemLanguage.English) =>
        new TestApp(sample, step: ExactStep, language: language, sensorTurnKey: turnKey).Boot(40);

    public static TheoryData<SystemLanguage, string> Counters => new()
    {
        { SystemLanguage.English, "Step {0} of 10" },
        { SystemLanguage.Spanish, "Paso {0} de 10" },
        { SystemLanguage.Italian, "Passo {0} di 10" },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void Every_step_says_which_of_the_ten_it_is_and_the_turned_ones_name_the_simulated_device_key(SystemLanguage language, string counter)
    {
        using var app = BootWith(FaceUp, turnKey: "T", language: language);
        var wizard = app.OpenWizard();
        for (int step = 0; step < 10; step++)
        {
            app.Step();
            Assert.Equal(step, wizard.Run.Step);
            Assert.Equal(string.Format(counter, step + 1), app.Text(StepText));
            string hint = app.Text(KeyHint);
            if (step % 2 == 1) Assert.Contains("T", hint);
            else Assert.Equal("", hint);
            app.MeasureStep(RawSample(StepOrientations[step]));
        }
        // the closing text stands alone
        app.Step();
        Assert.Equal(WizardState.Finished, wizard.Run.Phase);
        Assert.Equal("", app.Text(StepText));
        Assert.Equal("", app.Text(KeyHint));
    }

    [Theory]
    [InlineData("sim", "T")]
    [InlineData("const:0,-1,0", null)]
    public void The_host_names_the_turning_key_for_the_simulated_device_only(string sensor, string? key)
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-turn-key-").FullName;
        try
        {
            var options = SpiritLevel.Desktop.Options.Parse(["--headless", "--frames", "1", "--sensor", sensor, "--data-dir", dir]);
            using var environment = SpiritLevel.Desktop.AppEnvironment.Create(options, new FixedStepClock(1f / 60), new MemoryLog());
            Assert.Equal(key, environment.Services.SensorTurnKey);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_sensor_turned_by_hand_gets_no_key_named()
    {
        using var app = BootWith(FaceUp);
        app.OpenWizard();
        app.MeasureStep(FaceUp);
        app.Step();
        Assert.Equal("Step 2 of 10", app.Text(StepText));
        Assert.Equal("", app.Text(KeyHint));
    }

    [Fact]
    public void The_progress_bar_shows_only_while_a_step_waits_and_samples_and_fills_over_the_three_seconds()
    {
        using var app = BootWith(FaceUp);
        var wizard = app.OpenWizard();
        Assert.False(app.Obj(Progress).ActiveSelf);
        app.Press(CalibrateButton);
        var fill = app.Obj(ProgressFill).RectTransform!;
        // 1/64 s a frame: 96 frames are half of the 1 s wait and the 2 s of sampling
        app.Step(96);
        Assert.True(app.Obj(Progress).ActiveInHierarchy);
        Assert.Equal(WizardState.Sampling, wizard.Run.Phase);
        Assert.Equal(0.5f, fill.AnchorMax.X, 3);
        float last = fill.AnchorMax.X;
        while (wizard.Run.Phase == WizardState.Sampling)
        {
            app.Step();
            Assert.True(fill.AnchorMax.X >= last);
            last = fill.AnchorMax.X;
        }
        Assert.Equal(1f, last);
        // the next step's set-up takes it away again
        while (wizard.Run.Step == 0) app.Step();
        app.Step();
        Assert.False(app.Obj(Progress).ActiveSelf);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void Leaving_the_step_orientation_while_measuring_drops_the_samples_and_begins_the_step_again(int framesBeforeMoving)
    {
        using var app = BootWith(FaceUp);
        var wizard = app.OpenWizard();
        app.Press(CalibrateButton);
        app.Step(framesBeforeMoving);
        Assert.True(wizard.Run.Phase is WizardState.Preparing or WizardState.Sampling);
        // knocked onto its edge for a moment
        app.Settle(LandscapeLeft, frames: 40);
        Assert.Equal(0, wizard.Run.Step);
        Assert.Equal(WizardState.Waiting, wizard.Run.Phase);
        Assert.Equal(Vector3.Zero, wizard.Run.Placements[0]);
        Assert.False(app.Interactable(CalibrateButton));
        Assert.False(app.Obj(Progress).ActiveSelf);
        string text = Flat(app.Text(WizardText));
        Assert.StartsWith(Flat(app.Localized(CalibrationWizardView.KeepStillTextKey)), text);
        Assert.EndsWith(Flat(app.Localized("calibrate_1")), text);

        // back flat and still, the step is measured from clean samples only
        app.Settle(FaceUp, frames: 40);
        app.MeasureStep(FaceUp);
        AssertClose(Reading(FaceUp), wizard.Run.Placements[0]);
        app.Step();
        Assert.Equal(Flat(app.Localized("calibrate_2")), Flat(app.Text(WizardText)));
    }
}
