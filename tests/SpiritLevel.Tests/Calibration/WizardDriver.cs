using System.Numerics;
using SpiritLevel.Calibration;
using SpiritLevel.Core;
using SpiritLevel.Tests.Settings;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Settings.SettingsApp;

namespace SpiritLevel.Tests.Calibration;

/// <summary>Walks the calibration wizard of a running <see cref="TestApp"/>.</summary>
internal static class WizardDriver
{
    /// <summary>A step that is exact in binary, so the wizard's strict time limits fall on known frames.</summary>
    public const float ExactStep = 1f / 64;

    public static readonly string[] StepOrientations =
    [
        "FaceUp", "FaceUp", "LandscapeLeft", "LandscapeLeft",
        "LandscapeRight", "LandscapeRight", "PortraitUp", "PortraitUp",
        "PortraitDown", "PortraitDown",
    ];

    public const string ZeroQuestion = SettingsApp.Window + "/" + SpiritLevel.Layout.CalibrationLayout.ZeroQuestionName;

    public static CalibrationWizardView Wizard(this TestApp app) => app.Get<CalibrationWizardView>(ControlPaths.Wizard);

    /// <summary>
    /// Opens the settings window and from it the wizard, answering "Calibrate" to the question it asks first while a
    /// zero reference is in force; the wizard has set up step 0 when this returns.
    /// </summary>
    public static CalibrationWizardView OpenWizard(this TestApp app)
    {
        app.OpenSettings();
        app.Press(CalibrateOpenButton);
        if (app.Obj(ZeroQuestion).ActiveSelf) app.Press(ZeroQuestion + "/Panel/ConfirmButton");
        var wizard = app.Wizard();
        Assert.True(wizard.GameObject.ActiveInHierarchy, "the wizard did not open");
        Assert.Equal(CalibrationPhase.Waiting, wizard.Run.Phase);
        return wizard;
    }

    /// <summary>Rests the phone on <paramref name="sample"/>, presses Calibrate and runs until the wizard leaves the step.</summary>
    public static void MeasureStep(this TestApp app, Vector3 sample)
    {
        var wizard = app.Wizard();
        int step = wizard.Run.Step;
        app.Settle(sample);
        Assert.True(app.Interactable(CalibrateButton), $"Calibrate should be enabled on step {step} with the phone in {app.Core().Orientation}");
        app.Press(CalibrateButton);
        for (int guard = 0; wizard.Run.Step == step && guard < 2000; guard++) app.Step();
        Assert.Equal(step + 1, wizard.Run.Step);
    }

    /// <summary>Skips from the current (even) step.</summary>
    public static void Skip(this TestApp app)
    {
        int step = app.Wizard().Run.Step;
        Assert.True(app.Interactable(SkipButton), $"Skip should be enabled on step {step}");
        app.Press(SkipButton);
        app.Step();
    }

    /// <summary>The filtered reading the core takes from a raw sample: x and y change sign.</summary>
    public static Vector3 Reading(Vector3 raw) => new(-raw.X, -raw.Y, raw.Z);

    /// <summary>The calibration the core derives from a pair of readings (an edge's pair loses its z first).</summary>
    public static Vector3 ExpectedCalibration(Vector3 first, Vector3 second, bool edge)
    {
        Vector3 a = first, b = second;
        if (edge)
        {
            a.Z = 0;
            b.Z = 0;
        }
        return Vector3.Normalize(a + b);
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
