/*
 * Checks that an angle is rounded to the display step in force, first by hand and then through the
 * running app. The table test chains unit conversion, steadying and label writing itself, without
 * booting an app. The other test switches the step in the settings panel and follows it into the
 * readout, the preferences file and a stored record. Both set a culture first, because the
 * expected texts are written with a decimal point.
 */
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.State;
using SpiritLevel.Ui;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;

namespace SpiritLevel.Tests.Display;

/// <summary>The two display steps: the standard one and the fine one, half of it in every unit.</summary>
public class DisplayStepTests
{
    private const string StepPanel = ControlPaths.SettingsContent + "/" + DisplayStepSettingsScript.ObjectName + "/";

    /// <summary>
    /// The rows sit on either side of a rounding edge. With a fine step of 0.05, 1.03° is 20.6
    /// steps and rounds to 21, shown as 1.05, while 1.02° is 20.4 steps and falls to 1.00.
    /// </summary>
    public static TheoryData<UnitMode, bool, float, string> StepTable => new()
    {
        // unit, fine, degrees, shown: 1.03° is 1.798 %, 17.98 mm/m and 0.216 in/ft
        { UnitMode.Degrees, false, 1.03f, "1.0" },
        { UnitMode.Degrees, true, 1.03f, "1.05" },
        { UnitMode.Degrees, true, 1.02f, "1.00" },
        { UnitMode.Percentage, false, 1.03f, "1.8" },
        { UnitMode.Percentage, true, 1.03f, "1.80" },
        { UnitMode.Percentage, true, 1.0f, "1.75" },
        { UnitMode.MillimetresPerMetre, false, 1.03f, "18" },
        { UnitMode.MillimetresPerMetre, true, 1.03f, "18.0" },
        { UnitMode.MillimetresPerMetre, true, 1.0f, "17.5" },
        { UnitMode.InchesPerFoot, false, 1.03f, "0.2" },
        { UnitMode.InchesPerFoot, true, 1.03f, "0.20" },
        { UnitMode.InchesPerFoot, true, 1.2f, "0.25" },
        { UnitMode.Degrees, true, 0.01f, "0.00" },
        { UnitMode.MillimetresPerMetre, true, 90f, "∞" },
    };

    [Theory]
    [MemberData(nameof(StepTable))]
    public void Each_unit_shows_its_steps(UnitMode mode, bool fine, float degrees, string shown)
    {
        using var culture = new CultureScope("");
        // A new reading has no earlier value to hold on to, so hysteresis cannot shift the
        // expected text.
        var reading = new SteadyReading();
        double step = DisplaySteps.StepOf(mode, fine);
        reading.Update(UnitConversion.Convert(mode, degrees), step);
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        new NumberLabelWriter().Write(label, reading, step, DisplaySteps.FormatOf(mode, fine));
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void The_setting_is_kept_in_the_preferences_and_a_record_keeps_the_text_it_was_shown_with()
    {
        using var culture = new CultureScope("");
        // 1.03° tells the steps apart: 1.0 in the standard one, 1.05 in the fine one.
        using var app = BootWithReading(Oracle.Tilted(Oracle.Up, 1.03f, 0f));
        Assert.Equal("1.0", app.RollText(Horizontal));
        app.Press(ControlPaths.SettingsButton);
        app.Step();
        app.Press(StepPanel + DisplayStepSettingsScript.FineToggle);
        Assert.True(app.Get<ButtonToggleScript>(StepPanel + DisplayStepSettingsScript.FineToggle).IsOn);
        Assert.False(app.Get<ButtonToggleScript>(StepPanel + DisplayStepSettingsScript.StandardToggle).IsOn);
        app.Press(ControlPaths.SettingsClose);
        app.Step(2);
        Assert.Equal("1.05", app.RollText(Horizontal));
        Assert.Contains("\"displayStep\": \"0.05\"", File.ReadAllText(Path.Combine(app.DataDir, PreferencesFile.FileName)));
        // the state files gain nothing
        Assert.Equal(DisplaySteps.Fine, PreferencesStore.Of(app.Engine)!.Saved.DisplayStep);

        // The record has to be taken before the step goes back to standard; only then does its
        // 1.05 differ from the readout's 1.0.
        app.Press(Horizontal + "RecordButton");
        PreferencesStore.Of(app.Engine)!.SetDisplayStep(DisplaySteps.Standard);
        app.Step(2);
        Assert.Equal("1.0", app.RollText(Horizontal));
        var record = app.ZeroState().RecordList[app.ZeroState().RecordListIndex - 1];
        Assert.Equal("1.05", record.MainAngle);
    }
}
