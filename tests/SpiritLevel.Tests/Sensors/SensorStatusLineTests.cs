using System.Numerics;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;

namespace SpiritLevel.Tests.Sensors;

public class SensorStatusLineTests
{
    private const string Line = ControlPaths.OnCanvas + SensorStatusLineScript.ObjectName;
    private const string NoSignalPanel = ControlPaths.AnglePanel + "/" + AnglePanelScript.NoSignalPanelName;

    private static string Shown(TestApp app) =>
        app.Obj(Line + "/" + SensorStatusLineScript.PlateName).ActiveInHierarchy ? app.Get<SensorStatusLineScript>(Line).Shown : "";

    [Fact]
    public void A_live_sensor_shows_no_line()
    {
        using var app = new TestApp(new Vector3(0, 0, -1)).Boot(5);
        Assert.Equal("", Shown(app));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Constant sample, no sensor")]
    [InlineData(SystemLanguage.Spanish, "Muestra constante, sin sensor")]
    public void A_constant_sample_says_so(SystemLanguage language, string text)
    {
        using var app = new TestApp(language: language);
        app.Services.Accelerometer = new ConstantAccelerometer(new Vector3(0, 0, -1));
        app.Boot(5);
        Assert.Equal(text, Shown(app));
    }

    [Fact]
    public void A_replayed_trace_names_its_file()
    {
        using var folder = new TempFolder();
        File.WriteAllLines(folder.File("walk.csv"), [TraceRecorder.Header, "0,0,0,-1"]);
        using var app = new TestApp();
        app.Services.Accelerometer = new ReplayAccelerometer(folder.File("walk.csv"));
        app.Boot(5);
        Assert.Equal("Replaying walk.csv", Shown(app));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "The accelerometer is in use by the desktop's automatic screen rotation. Lock the screen rotation to use it here.")]
    [InlineData(SystemLanguage.Spanish, "La rotación automática de pantalla del escritorio usa el acelerómetro. Bloquea la rotación para usarlo aquí.")]
    [InlineData(SystemLanguage.Italian, "L'accelerometro è in uso dalla rotazione automatica dello schermo. Blocca la rotazione per usarlo qui.")]
    public void A_busy_sensor_names_the_cause_and_the_way_out_and_the_readout_shows_no_reading(SystemLanguage language, string text)
    {
        var reader = new ScriptedReader();
        using var source = new WorkerAccelerometer("iio:device0", true, reader, new MemoryLog(), new ManualClock()) { RetryInterval = TimeSpan.Zero };
        reader.First(ReadOutcome.Busy);
        source.Start();
        reader.AwaitRead();
        reader.AwaitRead();
        using var app = new TestApp(language: language);
        app.Services.Accelerometer = source;
        app.Boot(5);
        Assert.Equal(text, Shown(app));
        Assert.True(app.Obj(NoSignalPanel).ActiveInHierarchy);
        Assert.Equal(AnglePanelScript.NoSignalReadout, app.Text(ControlPaths.AngleText));

        reader.Give(ReadOutcome.Sample, new Vector3(0, 0, -1));
        app.Step();
        Assert.Equal("", Shown(app));
        Assert.False(app.Obj(NoSignalPanel).ActiveInHierarchy);
    }

    [Fact]
    public void A_stale_sensor_leaves_the_saying_to_the_no_signal_plate()
    {
        var reader = new ScriptedReader();
        var clock = new ManualClock();
        using var source = new WorkerAccelerometer("iio:device0", true, reader, new MemoryLog(), clock);
        reader.First(ReadOutcome.Sample, new Vector3(0, 0, -1));
        source.Start();
        using var app = new TestApp();
        app.Services.Accelerometer = source;
        app.Boot(5);
        Assert.False(app.Obj(NoSignalPanel).ActiveInHierarchy);
        clock.Advance(TimeSpan.FromSeconds(2));
        app.Step();
        Assert.True(app.Obj(NoSignalPanel).ActiveInHierarchy);
        Assert.Equal("", Shown(app));
    }
}
