using System.Text.Json;
using SpiritLevel.Desktop;
using SpiritLevel.Display;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.App;

/// <summary>Start-up is complete before the main screen's first frame: commands of frame 0 act like those of any frame.</summary>
public class FirstFrameScriptTests
{
    public static TheoryData<string, string> Presses => new()
    {
        // the control pressed, the object its press shows
        { ControlPaths.SettingsButton, ControlPaths.SettingsWindow },
        { ControlPaths.ModeButton, ControlPaths.UnitMenu },
        { ControlPaths.AlertButton, ControlPaths.AlertEditor },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_in_frame_0_of_a_script_acts_in_frame_0(string control, string shown)
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-frame0-").FullName;
        try
        {
            string script = Path.Combine(dir, "press.txt");
            string dump = Path.Combine(dir, "frame0.json");
            File.WriteAllLines(script, [$"0 press {control}", $"0 dump {dump}"]);
            var error = new StringWriter();
            int code = Cli.Run(["--headless", "--frames", "3", "--sensor", "const:0,-1,0", "--data-dir", dir, "--script", script], TextWriter.Null, error);
            Assert.True(code == 0, error.ToString());
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal(0, doc.RootElement.GetProperty("frame").GetInt32());
            var target = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == shown);
            Assert.True(target.GetProperty("active").GetBoolean(), $"{shown} is not shown after the press in frame 0");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_main_screen_is_there_when_start_up_returns()
    {
        using var app = new TestApp().Boot(0);
        Assert.Equal(0, app.Session.MainFrames);
        app.Press(ControlPaths.HoldButton);
        Assert.True(app.Get<AnglePanelScript>(ControlPaths.AnglePanel).IsHeld);
    }
}
