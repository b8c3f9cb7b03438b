using System.Text.Json;
using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Desktop;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

/// <summary>The controls kept upright in the landscape layout while the level in use still follows the device.</summary>
public class UprightControlsTests
{
    private const string Settings = ControlPaths.SettingsWindow;
    private const string TurnControlsToggle = Settings + "/ScrollView/Viewport/Content/TurnControlsToggle";
    private const string QuitPanel = ControlPaths.QuitPanel;
    private const string MessagePanel = ControlPaths.MessagePanel;
    private const string AlertButton = ControlPaths.AlertButton;
    private const string CameraButton = ControlPaths.CameraButton;

    /// <summary>The app on a sensor that moves on its own (a game controller): its controls stay upright by default.</summary>
    private static TestApp Detached(string orientation = "LandscapeLeft")
    {
        var app = new TestApp(SampleFor(orientation));
        app.Sensor.TurnsWithScreen = false;
        return app.Boot(40);
    }

    private static void AssertLandscapeLayout(TestApp app)
    {
        AssertInCell(app.Rect(SettingsButton), PlacementTable.SettingsButton, "LandscapeLeft");
        AssertInCell(app.Rect(LockButton), PlacementTable.OrientationLockButton, "LandscapeLeft");
        AssertInCell(app.Rect(AlertButton), PlacementTable.AlertButton, "LandscapeLeft");
        AssertInCell(app.Rect(CameraButton), PlacementTable.CameraButton, "LandscapeLeft");
    }

    private static int ActiveCamera(TestApp app) => app.Get<CameraManager>(CameraManager.ObjectName).ActiveCamera;

    // lying flat comes after a short edge, so it must keep the vertical level that edge chose
    [Theory]
    [InlineData("LandscapeLeft", "LandscapeLeft", true)]
    [InlineData("LandscapeRight", "LandscapeRight", true)]
    [InlineData("PortraitUp", "PortraitUp", false)]
    [InlineData("PortraitDown", "PortraitDown", false)]
    [InlineData("PortraitUp", "FaceUp", false)]
    public void Controls_windows_and_the_quit_notice_stay_upright_while_the_level_in_use_follows_the_device(
        string before, string orientation, bool horizontalInUse)
    {
        using var app = Detached();
        app.Settle(before);
        app.Settle(orientation);
        Assert.Equal(orientation, app.Core().Orientation.ToStoredName());

        AssertLandscapeLayout(app);
        var levelWindow = app.Rect(horizontalInUse ? MainWindow : VerticalWindow);
        Assert.True(IsShown(levelWindow));
        Assert.True(IsHidden(app.Rect(horizontalInUse ? VerticalWindow : MainWindow)));
        // upright, either level window takes the horizontal window's landscape cell
        AssertInCell(levelWindow, PlacementTable.MainWindow, "LandscapeLeft");
        Assert.Equal(horizontalInUse ? 1 : 2, ActiveCamera(app));

        app.Press(SettingsButton);
        app.Step(30);
        Assert.True(SameAngle(app.Rect(Settings).RotationZ, 0), $"settings window turned {app.Rect(Settings).RotationZ}");
        app.Back();
        app.Back();
        Assert.True(app.Obj(QuitPanel).ActiveSelf);
        Assert.True(SameAngle(app.Rect(QuitPanel).RotationZ, 0), $"quit notice turned {app.Rect(QuitPanel).RotationZ}");
    }

    // shown on one edge, the device then turned to the next while the message is up
    [Theory]
    [InlineData(true, "LandscapeLeft", "PortraitUp")]
    [InlineData(true, "PortraitDown", "LandscapeRight")]
    [InlineData(true, "PortraitUp", "FaceUp")]
    [InlineData(false, "PortraitUp", "PortraitDown")]
    [InlineData(false, "LandscapeRight", "LandscapeLeft")]
    public void The_message_panel_turns_as_the_quit_notice_does(bool turnsWithDevice, string shownOn, string turnedTo)
    {
        using var app = new TestApp(SampleFor(shownOn));
        app.Sensor.TurnsWithScreen = turnsWithDevice;
        app.Boot(40);
        float? AngleOf(string o) => Orientations.TryParseStored(o, out var known) ? known.WidgetAngle() : null;
        float Expected(string o) => turnsWithDevice ? AngleOf(o) ?? AngleOf(shownOn)!.Value : 0f;

        // with no camera, the camera button says so in the message panel
        app.Press(CameraButton);
        app.Step(1);
        Assert.True(app.Obj(MessagePanel).ActiveSelf);
        Assert.True(SameAngle(app.Rect(MessagePanel).RotationZ, Expected(shownOn)), $"message turned {app.Rect(MessagePanel).RotationZ} on {shownOn}");
        app.Settle(turnedTo, 30);
        Assert.True(app.Obj(MessagePanel).ActiveSelf);
        Assert.True(SameAngle(app.Rect(MessagePanel).RotationZ, Expected(turnedTo)), $"message turned {app.Rect(MessagePanel).RotationZ} on {turnedTo}");
    }

    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 0f)]
    public void The_sensor_decides_the_default(bool sensorTurnsWithScreen, float settingsButtonTurn)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft"));
        app.Sensor.TurnsWithScreen = sensorTurnsWithScreen;
        app.Boot(40);
        app.Settle("PortraitUp");
        Assert.True(SameAngle(app.Rect(SettingsButton).RotationZ, settingsButtonTurn));
        Assert.False(File.Exists(Path.Combine(app.DataDir, PreferencesFile.FileName)), "a default is not written down");
    }

    [Fact]
    public void The_settings_toggle_turns_the_controls_at_once_and_is_saved_in_the_preferences_file_only()
    {
        using var app = new TestApp(SampleFor("PortraitUp")).Boot(40);
        byte[] stateFile = File.ReadAllBytes(app.DataDir + StateStore.GameStateFileName);
        app.Press(SettingsButton);
        Assert.True(app.Get<Toggle>(TurnControlsToggle).IsOn);

        app.Press(TurnControlsToggle);
        app.Step(30);
        Assert.True(SameAngle(app.Rect(Settings).RotationZ, 0), "the open window turns upright");
        app.Press(Settings + "/CloseButton");
        app.Step(2);
        AssertLandscapeLayout(app);
        AssertInCell(app.Rect(VerticalWindow), PlacementTable.MainWindow, "LandscapeLeft");

        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.DataDir, PreferencesFile.FileName)));
        Assert.False(saved.RootElement.GetProperty("turnControlsWithDevice").GetBoolean());
        // closing rewrote the settings state file as it was: the choice is no member of it
        Assert.Equal(stateFile, File.ReadAllBytes(app.DataDir + StateStore.GameStateFileName));

        using var again = new TestApp(SampleFor("PortraitUp"), dataDir: app.DataDir).Boot(40);
        AssertLandscapeLayout(again);

        again.Press(SettingsButton);
        Assert.False(again.Get<Toggle>(TurnControlsToggle).IsOn);
        again.Press(TurnControlsToggle);
        again.Press(Settings + "/CloseButton");
        again.Step(2);
        AssertInCell(again.Rect(SettingsButton), PlacementTable.SettingsButton, "PortraitUp");
    }

    [Fact]
    public void On_a_short_edge_the_calibration_wizard_keeps_its_instructions_upright()
    {
        using var app = Detached();
        app.Press(SettingsButton);
        app.Press(Settings + "/ScrollView/Viewport/Content/CalibrateOpenButton");
        for (int i = 0; i < 6; i++) app.Press(ControlPaths.WizardSkipButton);
        app.Settle("PortraitUp", 80);
        Assert.True(SameAngle(app.Rect(ControlPaths.WizardTextPanel).RotationZ, 0));
        Assert.True(SameAngle(app.Rect(ControlPaths.WizardPanel).RotationZ, 0));
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_and_the_defaults_apply()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-prefs-").FullName;
        string file = Path.Combine(dir, PreferencesFile.FileName);
        File.WriteAllText(file, "{ \"turnControlsWithDevice\": maybe");
        var log = new MemoryLog();

        var preferences = new PreferencesFile(dir, log, FixedWallClock.AtDefault()).Load();

        Assert.Null(preferences.TurnControlsWithDevice);
        Assert.False(File.Exists(file));
        string kept = Assert.Single(Directory.GetFiles(dir, PreferencesFile.FileName + ".damaged-*"));
        Assert.Equal("{ \"turnControlsWithDevice\": maybe", File.ReadAllText(kept));
        Assert.Contains(log.Lines, l => l.Contains("kept it as", StringComparison.Ordinal));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("off", 0f)]
    [InlineData("on", 90f)]
    public void The_command_line_choice_holds_for_the_run_and_is_not_saved(string choice, float settingsButtonTurn)
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-turn-").FullName;
        string dump = Path.Combine(dir, "dump.json");
        int code = Cli.Run(["--headless", "--frames", "60", "--sensor", "const:1,0,0", "--turn-controls", choice,
            "--data-dir", dir, "--dump", dump], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var button = doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == SettingsButton);
        Assert.True(SameAngle((float)button.GetProperty("rotationZ").GetDouble(), settingsButtonTurn));
        Assert.False(File.Exists(Path.Combine(dir, PreferencesFile.FileName)));
        Directory.Delete(dir, true);
    }

    // Only a sensor built into the screen turns the controls with it unless the user says otherwise.
    [Theory]
    [InlineData("the display's accelerometer", "accel-display", 90f)]
    [InlineData("an accelerometer of no known place", null, 90f)]
    [InlineData("a convertible's base accelerometer", "accel-base", 0f)]
    [InlineData("the simulated device", "sim", 0f)]
    [InlineData("a constant sample", "const:1,0,0", 0f)]
    public void Without_a_choice_only_a_sensor_built_into_the_screen_turns_the_controls(string what, string? label, float settingsButtonTurn)
    {
        using var sysfs = new SpiritLevel.Tests.Sensors.FakeSysfs();
        string device = sysfs.Device("iio:device0", ("in_accel_x_raw", "1000"), ("in_accel_y_raw", "0"), ("in_accel_z_raw", "0"),
            ("in_accel_scale", "0.00980665"));
        string sensor = label switch
        {
            "sim" => "sim",
            ['c', ..] => label,
            _ => "iio:" + device,
        };
        if (label is ['a', ..]) sysfs.Write("iio:device0", "label", label + "\n");
        string dir = Directory.CreateTempSubdirectory("spirit-level-turn-").FullName;
        string dump = Path.Combine(dir, "dump.json");
        var script = Path.Combine(dir, "pose.txt");
        // the simulated device is stood on its left side as the others read
        File.WriteAllLines(script, ["0 pose PortraitUp"]);
        var err = new StringWriter();
        int code = Cli.Run(["--headless", "--frames", "60", "--sensor", sensor, "--data-dir", dir, "--dump", dump,
            .. (sensor == "sim" ? new[] { "--script", script } : [])], new StringWriter(), err);
        Assert.True(code == 0, err.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("PortraitUp", doc.RootElement.GetProperty("core").GetProperty("orientation").GetString());
        var button = doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == SettingsButton);
        Assert.True(SameAngle((float)button.GetProperty("rotationZ").GetDouble(), settingsButtonTurn), what);
        Directory.Delete(dir, true);
    }
}
