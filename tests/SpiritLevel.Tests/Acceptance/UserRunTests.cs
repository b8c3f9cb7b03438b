using System.Numerics;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Acceptance.UserSession;
using static SpiritLevel.Tests.Calibration.WizardDriver;

namespace SpiritLevel.Tests.Acceptance;

/// <summary>
/// A user's run of the built app in a real window on a private X display: every step is a click at a
/// widget's place on the screen or a key, and is checked on the screen or in the state files.
/// </summary>
[Collection(AcceptanceCollection.Name)]
public sealed class UserRunTests
{
    private const string UnitMenu = ControlPaths.UnitMenu;
    private const string UnitButton = AnglePanel + "ModeButton";
    private const string RecordButton = AnglePanel + "RecordButton";
    private const string ZeroReferenceButton = AnglePanel + "ZeroReferenceButton";
    private const string RecordListButton = ControlPaths.RecordListButton;
    private const string RecordWindow = ControlPaths.RecordList;
    private const string SettingsWindow = ControlPaths.SettingsWindow;
    private const string SettingsList = SettingsWindow + "/ScrollView";
    private const string CalibrateOpenButton = SettingsList + "/Viewport/Content/CalibrateOpenButton";
    private const string Wizard = ControlPaths.Wizard;
    private const string CalibrateButton = Wizard + "/CalibratePanel/CalibrateButton";
    private const string SkipButton = Wizard + "/CalibratePanel/SkipButton";
    private const string WizardText = Wizard + "/CalibrateTextPanel/CalibrateText";

    private readonly PrivateDisplay display;

    public UserRunTests(PrivateDisplay display)
    {
        this.display = display;
    }

    private UserSession Start(params string[] args) => UserSession.Start(display, args);

    public static TheoryData<string, string, string> Windows => new()
    {
        { "unit menu", UnitButton, UnitMenu + "/Panel/CloseButton" },
        { "settings", SettingsButton, SettingsWindow + "/CloseButton" },
        { "record list", RecordListButton, RecordWindow + "/CloseButton" },
        { "alert editor", ControlPaths.AlertButton, ControlPaths.AlertEditorClose },
    };

    [UserRunTheory]
    [MemberData(nameof(Windows))]
    public void A_window_opens_over_the_dimmed_main_screen_and_its_close_button_brings_the_screen_back(string name, string opener, string close)
    {
        using var user = Start();
        if (opener == RecordListButton) TakeRecord(user, 1);

        Assert.True(user.Undimmed(user.App.Capture()), "the main screen should start bright");
        user.Click(opener);
        user.WaitDimmed("the " + name);
        user.Click(close);
        user.WaitUndimmed("the " + name);
    }

    [UserRunFact]
    public void A_unit_chosen_in_the_unit_menu_is_in_the_settings_file_after_closing_the_menu()
    {
        using var user = Start();
        user.App.WaitFor(() => File.Exists(Path.Combine(user.DataDir, "orvx10.gd")), "the settings file written at start");
        Assert.Equal("DegToggle", user.ReadStateFiles().SavedGame.Mode);

        user.Click(UnitButton);
        user.WaitDimmed("the unit menu");
        // the menu closes after the choice
        user.Click(UnitMenu + "/Panel/ModePanel/PercentageToggle");
        user.WaitUndimmed("the unit menu");

        user.App.WaitFor(() => user.ReadStateFiles().SavedGame.Mode == "PercentageToggle", "the settings file holding the percent unit");
    }

    /// <summary>Tilts the device a little further (Right arrow) and takes a record; waits until the file holds it.</summary>
    private static void TakeRecord(UserSession user, int expectedCount)
    {
        user.App.Key("Right");
        user.App.Key("Right");
        user.Click(RecordButton);
        user.App.WaitFor(() => user.ReadStateFiles().Saved2Game.RecordListIndex == expectedCount, $"record {expectedCount} in the second state file");
    }

    [UserRunFact]
    public void Three_records_taken_and_the_newest_deleted_from_the_list_leave_the_two_older_ones_in_the_file()
    {
        using var user = Start();
        for (int k = 1; k <= 3; k++) TakeRecord(user, k);
        var taken = user.ReadStateFiles().Saved2Game.RecordList.Take(3).Select(r => r.MainAngle).ToList();
        Assert.Equal(3, taken.Distinct().Count());

        user.Click(RecordListButton);
        user.WaitDimmed("the record list");
        // the list shows the newest record on top
        user.Click(RecordWindow + "/ScrollView/Viewport/Content/Record0Panel/DeleteButton");
        user.App.WaitFor(() => user.ReadStateFiles().Saved2Game.RecordListIndex == 2, "the deletion in the second state file");

        var kept = user.ReadStateFiles().Saved2Game.RecordList;
        Assert.Equal(taken.Take(2), kept.Take(2).Select(r => r.MainAngle));
        Assert.Equal("", kept[2].MainAngle);
        user.Click(RecordWindow + "/CloseButton");
        user.WaitUndimmed("the record list");
    }

    [UserRunFact]
    public void A_zero_reference_set_on_the_landscape_left_edge_is_in_the_second_state_file()
    {
        using var user = Start();
        user.StandOnLandscapeLeftEdge();
        Assert.False(user.ReadStateFiles().Saved2Game.IsEnabledRefLandscapeLeft);

        user.Click(ZeroReferenceButton);

        user.App.WaitFor(() => user.ReadStateFiles().Saved2Game.IsEnabledRefLandscapeLeft, "the landscape-left zero reference in the second state file");
        // the reference is the settled reading of the device standing on that edge
        AssertClose(Reading(LandscapeLeft), user.ReadStateFiles().Saved2Game.ZeroReferenceLandscapeLeftVector, 1e-3f);
    }

    private static bool CalibrateEnabled(UserSession user, Screenshot s)
    {
        var c = user.Patch(s, CalibrateButton);
        return c.R > 180 && c.B < 100;
    }

    private static bool CalibrateDisabled(UserSession user, Screenshot s) => user.Patch(s, CalibrateButton).R < 150;

    private static bool WizardTextHidden(UserSession user, Screenshot s) => user.Patch(s, WizardText).LightShare < 0.002f;

    /// <summary>
    /// Presses Calibrate once its instruction has faded in and stands still, and waits until the wizard
    /// has taken its samples: the next instruction starts to fade in (from nothing) only after that.
    /// </summary>
    private static void Measure(UserSession user, string step)
    {
        user.WaitStill(user.Map.Centre(WizardText), user.Map.Size(WizardText), $"the instruction for {step}");
        user.App.WaitForScreen(s => CalibrateEnabled(user, s), $"Calibrate enabled for {step}");
        user.App.Click(user.Map.Centre(CalibrateButton));
        user.App.WaitForScreen(s => CalibrateDisabled(user, s), $"Calibrate disabled while measuring {step}");
        user.App.WaitForScreen(s => WizardTextHidden(user, s), $"the instruction after {step} starting to fade in");
    }

    [UserRunFact]
    public void The_wizard_walked_with_the_simulated_device_stores_the_measured_pairs_in_the_settings_file()
    {
        // on a surface tilted by a degree each placement and its turned twin read differently
        using var user = Start("--sim-surface", SurfaceTilt);
        user.Click(SettingsButton);
        user.WaitDimmed("the settings window");
        user.App.Scroll(user.Map.Centre(SettingsList), 30);
        user.Map.ScrollToEnd(SettingsList);
        user.Click(CalibrateOpenButton);

        // it lies flat already: measure, turn it round (T), measure again
        Measure(user, "lying flat");
        user.App.Key("t");
        Measure(user, "lying flat, turned");
        // stand it on its landscape-left edge (2), measure, turn, measure
        user.App.Key("2");
        Measure(user, "on the landscape-left edge");
        user.App.Key("t");
        Measure(user, "on the landscape-left edge, turned");
        // leave the other three edges out; the map's wizard skips to the same step first, as the wizard
        // lays its buttons out anew for each step
        user.Map.Press(SkipButton);
        user.Map.Press(SkipButton);
        foreach (var edge in new[] { "LandscapeRight", "PortraitUp", "PortraitDown" })
        {
            user.App.WaitForScreen(s => user.PlateButtonEnabled(s, SkipButton), $"Skip enabled for {edge}");
            user.Click(SkipButton);
        }

        // the wizard ends where it started, in the settings window, which writes the file as it closes
        user.App.WaitForScreen(s => user.Patch(s, SettingsWindow + "/CloseButton").Brightness > 70, "the settings window again after the wizard");
        user.Click(SettingsWindow + "/CloseButton");
        user.WaitUndimmed("the settings window");
        user.App.WaitFor(() => user.ReadStateFiles().SavedGame.CalibrateFaceUpVector is { } v && ((Vector3)v).Length() > 0.5f, "the calibrations in the settings file");
        var saved = user.ReadStateFiles().SavedGame;
        AssertClose(Expected("FaceUp", edge: false), saved.CalibrateFaceUpVector, 1e-3f);
        AssertClose(Expected("LandscapeLeft", edge: true), saved.CalibrateLandscapeLeftVector, 1e-3f);
        Assert.Equal(Vector3.Zero, (Vector3)saved.CalibrateLandscapeRightVector);
        Assert.Equal(Vector3.Zero, (Vector3)saved.CalibratePortraitUpVector);
        Assert.Equal(Vector3.Zero, (Vector3)saved.CalibratePortraitDownVector);
    }

    [UserRunFact]
    public void Escape_in_the_wizard_cancels_it_back_to_the_settings_window_and_the_app_runs_on()
    {
        using var user = Start();
        user.Click(SettingsButton);
        user.WaitDimmed("the settings window");
        user.App.Scroll(user.Map.Centre(SettingsList), 30);
        user.Map.ScrollToEnd(SettingsList);
        user.Click(CalibrateOpenButton);
        user.App.WaitForScreen(s => CalibrateEnabled(user, s), "the wizard's first step");

        user.App.Key("Escape");

        user.App.WaitForScreen(s => user.Patch(s, SettingsWindow + "/CloseButton").Brightness > 70, "the settings window again after Escape");
        Assert.False(user.App.HasExited, "Escape in the wizard must not quit");
        user.Click(SettingsWindow + "/CloseButton");
        user.WaitUndimmed("the settings window");
        Assert.False(user.App.HasExited);
    }

    private const string SurfaceTilt = "1";

    /// <summary>What the wizard derives for a pose of the simulated device on the tilted surface (not tilted by keys, no noise).</summary>
    private static Vector3 Expected(string pose, bool edge)
    {
        var device = new SimulatedDevice(SimulatedDeviceOptions.Parse(SurfaceTilt, null));
        device.SetPose(pose);
        device.BeginFrame(0);
        Vector3 first = device.Current;
        device.TurnAround();
        device.BeginFrame(0);
        return ExpectedCalibration(Reading(first), Reading(device.Current), edge);
    }

    // the middle of each coloured bar of the test pattern, high enough to miss the level and its readout
    private static readonly (string Name, Vector2 Canvas, PatchColour Colour)[] Bars =
    [
        ("yellow", new(175, 342), new(235, 235, 16, 0)),
        ("cyan", new(275, 342), new(16, 235, 235, 0)),
        ("green", new(375, 342), new(16, 235, 16, 0)),
        ("magenta", new(475, 342), new(235, 16, 235, 0)),
        ("red", new(575, 342), new(235, 16, 16, 0)),
        ("blue", new(675, 342), new(16, 16, 235, 0)),
    ];

    private static bool ShowsBars(Screenshot s) => Bars.All(b => Near(s.Patch(b.Canvas, new Vector2(8, 8)), b.Colour));

    private static bool Near(PatchColour a, PatchColour b) =>
        Math.Abs(a.R - b.R) < 60 && Math.Abs(a.G - b.G) < 60 && Math.Abs(a.B - b.B) < 60;

    [UserRunFact]
    public void The_camera_button_puts_the_test_pattern_behind_the_level()
    {
        using var user = Start("--camera", "test-pattern");
        var before = user.App.Capture();
        Assert.False(ShowsBars(before), "the colour bars show before the camera is on: " +
            string.Join(", ", Bars.Select(b => $"{b.Name} {before.Patch(b.Canvas, new Vector2(8, 8))}")));

        user.Click(ControlPaths.CameraButton);

        user.App.WaitForScreen(ShowsBars, "the test pattern's colour bars");
    }

    [UserRunFact]
    public void Two_presses_of_Escape_quit_the_app_with_exit_code_0()
    {
        using var user = Start();
        user.QuitWithEscape();
        Assert.Equal(0, user.App.WaitForExit(TimeSpan.FromSeconds(10)));
    }
}
