/*
 * Drives the settings window by pressing controls by path and stepping frames, then checks the
 * shown text, the accelerometer in use and the sensor id saved on disk. Opened() builds an app
 * whose device folders are empty temporary ones, StepTo() walks the source list to a choice, and
 * the tests fill in an address or port and connect. A press or typed text is followed by a step
 * before its result is read. The last two classes cover the scripted mouse wheel and the routing
 * of window keys while a text field has the keyboard.
 */
using System.Diagnostics;
using System.Text.Json;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Desktop.Sensors.Remote;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;

namespace SpiritLevel.Tests.Sensors.Remote;

/// <summary>The settings window's "Sensor" section setting up a phone or a board, against the fakes.</summary>
public class RemoteSettingsTests
{
    private const string Content = ControlPaths.SettingsContent + "/";
    private const string Section = Content + SensorSettingsScript.ObjectName;
    private const string Choice = Section + "/" + SensorSettingsScript.ChoiceName;
    private const string Next = Section + "/" + SensorSettingsScript.NextName;
    private const string Panel = Content + RemoteSensorSettingsScript.ObjectName;
    private const string Field = Panel + "/" + RemoteSensorSettingsScript.AddressGroupName + "/" + RemoteSensorSettingsScript.AddressFieldName;
    private const string FieldText = Field + "/" + TextFieldScript.TextName;
    private const string Connect = Panel + "/" + RemoteSensorSettingsScript.ConnectName;
    private const string State = Panel + "/" + RemoteSensorSettingsScript.StateName;
    /// <summary>
    /// Ends with a slash because it is used as a prefix for the controls in the group; trim the
    /// slash to get the group itself.
    /// </summary>
    private const string Serial = Panel + "/" + RemoteSensorSettingsScript.SerialGroupName + "/";

    /// <summary>The app with the machine's own list of sources (no IIO device, no controller), its settings window open.</summary>
    private static (TestApp App, DesktopSensorSources Sources) Opened(TempFolder folder, string? dataDir = null)
    {
        // The temporary sys and dev folders replace the machine's own, so hardware plugged into
        // the test machine cannot change the list that StepTo() walks. The sources are put in
        // place before Boot, and the caller must dispose both returned objects.
        var app = new TestApp(dataDir: dataDir);
        Directory.CreateDirectory(folder.File("sys"));
        Directory.CreateDirectory(folder.File("dev"));
        var sources = new DesktopSensorSources(app.Services, ISensorSources.AutomaticId, false, SimulatedDeviceOptions.Default, app.Log,
            folder.File("sys"), probeGamepads: false) { DevicesFolder = folder.File("dev") };
        app.Services.SensorSources = sources;
        app.Boot(5);
        app.Press(ControlPaths.SettingsButton);
        app.Step(30);
        return (app, sources);
    }

    private static void StepTo(TestApp app, string choice)
    {
        // Ten presses bound the walk, so a choice missing from the list ends in the assertion
        // below, which names the choice shown instead of looping forever. The walk has side
        // effects: a source that needs no setup is put to use as it is passed.
        for (int i = 0; i < 10 && app.Text(Choice) != choice; i++)
        {
            app.Press(Next);
            app.Step();
        }
        Assert.Equal(choice, app.Text(Choice));
    }

    /// <summary>
    /// The connection runs in real time and not in frames, so each pass steps one frame and then
    /// sleeps briefly. The message comes from a function so that it tells the state at the moment
    /// of failure, not at the call.
    /// </summary>
    private static void FramesUntil(TestApp app, Func<bool> done, Func<string> what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), what());
            app.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Reads the preferences file from disk, so a choice held only in memory does not pass.
    /// </summary>
    private static string SavedSensor(TestApp app) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(app.DataDir, PreferencesFile.FileName))).RootElement.GetProperty("sensor").GetString()!;

    [Fact]
    public void A_phone_is_set_up_by_a_typed_and_pasted_address_connected_and_kept()
    {
        using var folder = new TempFolder();
        using var phone = new FakeSensorServer();
        var (app, sources) = Opened(folder);
        // Disposal runs in reverse order of declaration: the sources, the app, the phone, and last
        // the folder they were given.
        using var _ = app;
        using var __ = sources;
        // stepping onto a phone uses nothing yet: it needs its address (the simulated device, stepped over, was used)
        StepTo(app, "Phone (SensorServer)");
        Assert.Equal(DesktopSensorSources.SimulatedId, sources.InUse);
        Assert.True(app.Obj(Field).ActiveInHierarchy);
        Assert.False(app.Obj(Serial.TrimEnd('/')).ActiveInHierarchy);

        // typed: only a host's characters are kept; then a paste at the caret
        app.Press(Field);
        app.Step();
        Assert.Same(app.Get<TextFieldScript>(Field), app.Engine.Ui.TextFocus);
        Assert.True(app.Engine.Ui.TypeText("127.0.0.1 /x"));
        app.Engine.Ui.EditText(EditKey.Backspace);
        app.Step();
        Assert.Equal("127.0.0.1|", app.Text(FieldText));
        ((NullServices.Clipboard)app.Services.Clipboard).Text = $":{phone.Port}\n";
        // The clipboard text ends in a line break, which the field must leave out for the address
        // to match below.
        Assert.True(app.Engine.Ui.Paste());
        app.Step();
        Assert.Equal($"127.0.0.1:{phone.Port}", app.Get<TextFieldScript>(Field).Text);

        app.Press(Connect);
        app.Step();
        // The source and the saved id are checked before waiting for the connection: Connect
        // stores the choice without needing the phone to have answered.
        var remote = Assert.IsType<RemoteAccelerometer>(app.Services.Accelerometer);
        Assert.Equal($"sensorserver:127.0.0.1:{phone.Port}", sources.InUse);
        Assert.Equal($"sensorserver:127.0.0.1:{phone.Port}", SavedSensor(app));
        FramesUntil(app, () => app.Text(State) == "Phone at 127.0.0.1: connected", () => $"state \"{app.Text(State)}\", status {remote.Status}");
        // connecting gave the keyboard back to the app's keys
        Assert.Null(app.Engine.Ui.TextFocus);

        // opened again, the section shows the phone and its address
        app.Back();
        app.Step(30);
        app.Press(ControlPaths.SettingsButton);
        app.Step(30);
        Assert.Equal("Phone (SensorServer)", app.Text(Choice));
        Assert.Equal($"127.0.0.1:{phone.Port}", app.Text(FieldText));
    }

    [Fact]
    public void An_address_that_does_not_parse_is_refused_and_the_source_kept()
    {
        using var folder = new TempFolder();
        var (app, sources) = Opened(folder);
        using var _ = app;
        using var __ = sources;
        StepTo(app, "Phone (phyphox)");
        // Taken after StepTo(), because passing the simulated device on the way changes the
        // accelerometer.
        var before = app.Services.Accelerometer;
        app.Press(Connect);
        app.Step();
        Assert.Equal("Type the phone's address first", app.Text(State));
        app.Press(Field);
        app.Step();
        // Every character here is one the field accepts; the address fails only when parsed, as a
        // port cannot exceed 65535.
        app.Engine.Ui.TypeText("127.0.0.1:99999");
        app.Engine.Ui.EditText(EditKey.Enter); // Enter connects too
        app.Step(2);
        Assert.Equal("This cannot be used: check the address or the port (the log says why)", app.Text(State));
        Assert.Same(before, app.Services.Accelerometer);
        // The refused address must not reach the file either: the id saved while stepping over the
        // simulated device is still there.
        Assert.Equal(DesktopSensorSources.SimulatedId, SavedSensor(app));
    }

    [LinuxFact]
    public void A_board_is_set_up_by_its_port_and_speed()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("dev"));
        // The terminal must exist before the app opens so that its port can be offered, hence the
        // dev folder is made here first. Opened() creates it again, which does nothing to an
        // existing folder.
        using var terminal = new PseudoTerminal(folder.File("dev/ttyUSB7"));
        var (app, sources) = Opened(folder);
        using var _ = app;
        using var __ = sources;
        StepTo(app, "Serial board");
        Assert.Equal(folder.File("dev/ttyUSB7"), app.Text(Serial + RemoteSensorSettingsScript.PortTextName));
        Assert.Equal("115200 bit/s", app.Text(Serial + RemoteSensorSettingsScript.SpeedTextName));
        // Four presses lead from 115200 to 9600, so the count depends on which speeds the list
        // holds between them and must change with it.
        for (int i = 0; i < 4; i++)
        {
            app.Press(Serial + RemoteSensorSettingsScript.PreviousSpeedName);
            app.Step();
        }
        Assert.Equal("9600 bit/s", app.Text(Serial + RemoteSensorSettingsScript.SpeedTextName));
        app.Press(Connect);
        app.Step();
        Assert.Equal($"serial:{folder.File("dev/ttyUSB7")},9600", SavedSensor(app));
        Assert.IsType<RemoteAccelerometer>(app.Services.Accelerometer);
        var clock = Stopwatch.StartNew();
        while (app.Text(State) != $"serial {folder.File("dev/ttyUSB7")}: connected")
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), app.Text(State));
            // A frame is written on every pass, since a single early one might come before the
            // port is being read.
            terminal.Write(WitMotion.Frame(0, 0, 1));
            app.Step();
            Thread.Sleep(5);
        }
    }
}

public class WheelScriptTests
{
    [Fact]
    public void A_scripted_wheel_scrolls_the_list_under_the_point_as_the_mouse_does()
    {
        using var app = new TestApp().Boot(5);
        app.Press(ControlPaths.SettingsButton);
        app.Step(30);
        var list = app.Get<ScrollRect>(ControlPaths.SettingsScroll);
        float top = list.VerticalNormalizedPosition;
        var (width, height) = app.Engine.Ui.WindowSize;
        // The middle of the window has to lie over the list, as the wheel acts on what is under
        // the point. A negative amount scrolls towards the end, so the normalized position drops
        // below its starting value.
        app.Session.Wheel(new System.Numerics.Vector2(width / 2f, height / 2f), -3);
        app.Step();
        Assert.True(list.VerticalNormalizedPosition < top, $"{list.VerticalNormalizedPosition} after {top}");
    }
}

/// <summary>
/// Sends raw window keys through WindowInput and records in hostKeys those that get past the text
/// field to the app.
/// </summary>
public class TextFieldKeyTests
{
    private const string Field = ControlPaths.SettingsContent + "/" + RemoteSensorSettingsScript.ObjectName
        + "/" + RemoteSensorSettingsScript.AddressGroupName + "/" + RemoteSensorSettingsScript.AddressFieldName;

    [Fact]
    public void While_a_field_has_the_keyboard_the_window_keys_edit_it_and_paste_and_reach_no_app_key()
    {
        using var app = new TestApp().Boot(5);
        var input = new SpiritLevel.Desktop.Window.WindowInput(app.Engine);
        var hostKeys = new List<Raylib_cs.KeyboardKey>();
        input.KeyHandler = (key, _, _) => hostKeys.Add(key);
        var field = app.Get<TextFieldScript>(Field);

        // With no field focused, H reaches the handler; this shows that the later silence comes
        // from the focus.
        input.Key(Raylib_cs.KeyboardKey.H, false, false);
        Assert.Equal([Raylib_cs.KeyboardKey.H], hostKeys);

        field.TakeKeyboard();
        app.Engine.Ui.TypeText("127.0.0.9");
        input.Key(Raylib_cs.KeyboardKey.H, false, false); // a letter typed: its character comes as text, the key goes nowhere
        input.Key(Raylib_cs.KeyboardKey.Backspace, false, false);
        input.Key(Raylib_cs.KeyboardKey.Left, false, false);
        ((NullServices.Clipboard)app.Services.Clipboard).Text = "1";
        input.Key(Raylib_cs.KeyboardKey.V, false, true);
        app.Step();
        Assert.Equal([Raylib_cs.KeyboardKey.H], hostKeys);
        Assert.Equal("127.0.01.", field.Text);

        // Enter gives the keyboard back to the app's keys
        input.Key(Raylib_cs.KeyboardKey.Enter, false, false);
        app.Step();
        Assert.Null(app.Engine.Ui.TextFocus);
        input.Key(Raylib_cs.KeyboardKey.H, false, false);
        // The whole list is compared, so this also shows that Enter was used up by the field and
        // never reached the handler.
        Assert.Equal([Raylib_cs.KeyboardKey.H, Raylib_cs.KeyboardKey.H], hostKeys);
    }
}
