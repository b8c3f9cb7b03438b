using System.Numerics;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Records;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;

namespace SpiritLevel.Tests.Display;

/// <summary>A sensor that gives (almost) nothing must not read as a level surface.</summary>
public class NoSignalTests
{
    private const string Notice = Horizontal + AnglePanelScript.NoSignalPanelName;
    private const string VerticalNotice = Vertical + AnglePanelScript.NoSignalPanelName;
    private static readonly Vector3 Tilted = Oracle.Tilted(new Vector3(0, 1, 0), 2.5f, 1.5f);

    [Theory]
    [InlineData(SystemLanguage.English, "No signal from the sensor")]
    [InlineData(SystemLanguage.Spanish, "No hay señal del sensor")]
    [InlineData(SystemLanguage.Italian, "Nessun segnale dal sensore")]
    public void A_dead_sensor_shows_no_signal_after_a_second_and_a_reading_again_when_it_returns(SystemLanguage language, string text)
    {
        using var culture = new CultureScope("");
        var good = SampleFor(Tilted);
        using var app = new TestApp(good, language: language).Boot(40);
        string roll = app.RollText(Horizontal), pitch = app.PitchText(Horizontal);

        app.Settle(0, 0, 0, frames: 50);
        Assert.False(app.Obj(Notice).ActiveSelf);
        Assert.False(app.Core().NoSignal);

        app.Step(20);
        Assert.True(app.Core().NoSignal);
        Assert.True(app.Obj(Notice).ActiveSelf);
        Assert.Equal(text, app.Text(Notice + "/NoSignalText"));
        Assert.Equal(AnglePanelScript.NoSignalReadout, app.RollText(Horizontal));
        Assert.Equal(AnglePanelScript.NoSignalReadout, app.PitchText(Horizontal));
        Assert.Equal(AnglePanelScript.NoSignalReadout, app.RollText(Vertical));
        Assert.True(app.Obj(VerticalNotice).ActiveSelf);

        app.Settle(good.X, good.Y, good.Z, frames: 1);
        Assert.False(app.Core().NoSignal);
        Assert.False(app.Obj(Notice).ActiveSelf);
        app.Step(40);
        Assert.Equal(roll, app.RollText(Horizontal));
        Assert.Equal(pitch, app.PitchText(Horizontal));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.1f, -0.1f, 0.05f, true)]
    [InlineData(0f, -0.199f, 0f, true)]
    [InlineData(0f, -0.2f, 0f, false)]
    [InlineData(0f, -0.3f, 0f, false)]
    [InlineData(0f, -5f, 0f, false)]
    [InlineData(0f, -1e25f, 0f, false)]
    public void Samples_far_shorter_than_one_g_are_no_signal(float x, float y, float z, bool noSignal)
    {
        using var app = new TestApp(new Vector3(x, y, z)).Boot(90);
        Assert.Equal(noSignal, app.Core().NoSignal);
        Assert.Equal(noSignal, app.Obj(Notice).ActiveSelf);
        Assert.Equal(noSignal, app.RollText(Horizontal) == AnglePanelScript.NoSignalReadout);
    }

    [Fact]
    public void No_record_is_taken_of_a_dead_sensor()
    {
        using var app = new TestApp(Vector3.Zero).Boot(90);
        app.Press(RecordsFixture.RecordButton);
        app.Step();
        Assert.Empty(app.StoredRecords());
        Assert.False(app.Obj(RecordsFixture.ListButton).ActiveSelf);
    }

    [Fact]
    public void A_dead_sensor_does_not_sound_the_level_alert()
    {
        using var app = new TestApp(Vector3.Zero).Boot(90);
        const string editor = ControlPaths.AlertEditor;
        app.Press(ControlPaths.AlertButton);
        app.Press(editor + "/ZeroPanel/CheckToggle");
        app.Press(editor + "/CloseButton");
        Assert.True(app.Get<Toggle>(editor + "/ZeroPanel/CheckToggle").IsOn);
        app.Step(180);
        Assert.Equal(0, app.Get<AudioSource>(ControlPaths.HorizontalSoundPlayer).PlayCount);
    }

    [Fact]
    public void The_dump_of_a_headless_run_says_no_signal()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-nosignal-").FullName;
        try
        {
            string dump = Path.Combine(dir, "dump.json");
            int code = SpiritLevel.Desktop.Cli.Run(["--headless", "--frames", "90", "--sensor", "const:0,0,0", "--data-dir", dir, "--dump", dump],
                TextWriter.Null, TextWriter.Null);
            Assert.Equal(0, code);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
            Assert.True(doc.RootElement.GetProperty("core").GetProperty("noSignal").GetBoolean());
            var texts = doc.RootElement.GetProperty("objects").EnumerateArray()
                .Where(o => o.GetProperty("path").GetString() == Horizontal + "AngleText")
                .Select(o => o.GetProperty("text").GetString());
            Assert.Equal([AnglePanelScript.NoSignalReadout], texts);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
