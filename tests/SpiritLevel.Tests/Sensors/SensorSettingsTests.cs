using System.Numerics;
using System.Text.Json;
using SpiritLevel.Desktop;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;

namespace SpiritLevel.Tests.Sensors;

/// <summary>A host's sources as the settings window sees them; it records the switches asked of it.</summary>
internal sealed class FakeSensorSources(params SensorSourceEntry[] found) : ISensorSources
{
    public List<string> Used { get; } = new();
    public IReadOnlyList<SensorSourceEntry> Found() => found;
    public string InUse { get; set; } = ISensorSources.AutomaticId;
    public bool ChosenOnCommandLine { get; init; }

    public bool TryUse(string id)
    {
        Used.Add(id);
        InUse = id;
        return true;
    }
}

public class SensorSettingsTests
{
    private const string Panel = ControlPaths.SettingsContent + "/" + SensorSettingsScript.ObjectName;

    private const string Choice = Panel + "/" + SensorSettingsScript.ChoiceName;
    private const string Next = Panel + "/" + SensorSettingsScript.NextName;
    private const string Previous = Panel + "/" + SensorSettingsScript.PreviousName;

    private static readonly SensorSourceEntry[] Convertible =
    [
        new("iio:iio:device1", "iio:device1 (bmi323)", "display"),
        new("iio:iio:device0", "iio:device0 (bmi323)", "base"),
        new("sim", "simulated device"),
    ];

    private static TestApp Opened(FakeSensorSources sources)
    {
        var app = new TestApp();
        app.Services.SensorSources = sources;
        app.Boot(5);
        app.Press(ControlPaths.SettingsButton);
        app.Step(30);
        return app;
    }

    [Fact]
    public void The_section_shows_the_source_in_use_and_steps_through_those_found_by_name_and_place()
    {
        var sources = new FakeSensorSources(Convertible) { InUse = "iio:iio:device1" };
        using var app = Opened(sources);
        Assert.Equal("iio:device1 (bmi323), in the screen", app.Text(Choice));
        Assert.Equal("In use: test, live", app.Text(Panel + "/" + SensorSettingsScript.InUseName));
        Assert.False(app.Obj(Panel + "/" + SensorSettingsScript.CommandLineNoteName).ActiveSelf);

        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            app.Press(Next);
            app.Step();
            seen.Add(app.Text(Choice));
        }
        Assert.Equal(["iio:device0 (bmi323), in the base", "simulated device", "Automatic (the screen's own sensor first)", "iio:device1 (bmi323), in the screen"], seen);
        app.Press(Previous);
        app.Step();
        Assert.Equal("Automatic (the screen's own sensor first)", app.Text(Choice));
    }

    [Fact]
    public void Choosing_a_source_uses_it_at_once_and_keeps_it_in_the_preferences_file()
    {
        var sources = new FakeSensorSources(Convertible);
        using var app = Opened(sources);
        Assert.Equal("Automatic (the screen's own sensor first)", app.Text(Choice));
        app.Press(Next);
        app.Step();
        app.Press(Next);
        app.Step();
        Assert.Equal(["iio:iio:device1", "iio:iio:device0"], sources.Used);
        Assert.Equal("iio:iio:device0", SavedPreferences.Peek(app.DataDir).Sensor);

        // automatic is kept as no choice at all
        app.Press(Previous);
        app.Step();
        app.Press(Previous);
        app.Step();
        Assert.Null(SavedPreferences.Peek(app.DataDir).Sensor);
        Assert.Equal(ISensorSources.AutomaticId, sources.InUse);
    }

    [Fact]
    public void With_a_sensor_from_the_command_line_a_choice_is_kept_for_the_next_start_and_said_so()
    {
        var sources = new FakeSensorSources(Convertible) { ChosenOnCommandLine = true, InUse = "sim" };
        using var app = Opened(sources);
        Assert.True(app.Obj(Panel + "/" + SensorSettingsScript.CommandLineNoteName).ActiveSelf);
        app.Press(Next);
        app.Step();
        Assert.Empty(sources.Used);
        Assert.Equal("iio:iio:device1", SavedPreferences.Peek(app.DataDir).Sensor);
        Assert.Equal("iio:device1 (bmi323), in the screen", app.Text(Choice));
    }

    [Fact]
    public void The_machines_sources_come_display_first_and_a_switch_replaces_the_source_in_use()
    {
        using var sysfs = new FakeSysfs();
        sysfs.FlatAccelerometer("iio:device0");
        sysfs.Write("iio:device0", "label", "accel-base\n");
        sysfs.FlatAccelerometer("iio:device1");
        sysfs.UdevProperties("iio:device1", "234:1", ("ACCEL_LOCATION", "display"));
        var log = new MemoryLog();
        var services = TestServices.Create(new StoragePaths(sysfs.Root, sysfs.Root), accelerometer: new ConstantAccelerometer(new Vector3(0, 0, -1)));
        using var sources = new DesktopSensorSources(services, "const:0,0,-1", false, SimulatedDeviceOptions.Default, log, sysfs.Root, probeGamepads: false);

        Assert.Equal(
            [("iio:iio:device1", "display"), ("iio:iio:device0", "base"), ("sim", "")],
            sources.Found().Select(e => (e.Id, e.Place)));

        Assert.True(sources.TryUse("iio:iio:device0"));
        var iio = Assert.IsType<IioAccelerometer>(services.Accelerometer);
        Assert.False(iio.TurnsWithScreen);
        Assert.Equal("iio:iio:device0", sources.InUse);

        Assert.False(sources.TryUse("iio:iio:device7"));
        Assert.Same(iio, services.Accelerometer);
        Assert.Contains(log.Lines, l => l.StartsWith("warn:") && l.Contains("iio:device7"));
    }

    [Fact]
    public void A_sensor_chosen_in_the_settings_is_used_at_the_next_start_unless_the_command_line_names_one()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, PreferencesFile.FileName), "{ \"sensor\": \"const:0,-1,0\" }");
        string dump = folder.File("dump.json");
        var err = new StringWriter();
        Assert.True(Cli.Run(["--headless", "--frames", "40", "--data-dir", folder.Path, "--dump", dump], new StringWriter(), err) == 0, err.ToString());
        Assert.Contains("\"text\": \"Constant sample, no sensor\"", File.ReadAllText(dump));

        Assert.Equal(0, Cli.Run(["--headless", "--frames", "40", "--sensor", "sim", "--data-dir", folder.Path, "--dump", dump], new StringWriter(), new StringWriter()));
        Assert.Contains("\"text\": \"Simulated device\"", File.ReadAllText(dump));
    }
}
