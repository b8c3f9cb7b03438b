using System.Numerics;
using System.Text.Json;
using SpiritLevel.Desktop;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.App;

public class WatchTests
{
    private static readonly DateTimeOffset At = new(2026, 12, 24, 14, 5, 9, 250, TimeSpan.FromHours(1));

    // raw sample: rolled about 2.5° and pitched about 1.7° on the landscape-left edge
    private static TestApp Tilted() => new TestApp(new Vector3(0.0436f, -0.999f, 0.03f)).Boot(40);

    [Fact]
    public void The_watch_line_is_timed_and_signed_by_the_arrows_of_the_level_in_use()
    {
        using var culture = new Display.LevelApp.CultureScope("");
        using var app = Tilted();
        string line = Readout.Describe(app.Engine, At);
        Assert.Equal("2026-12-24T14:05:09.250+01:00 LandscapeLeft  horizontal main     -2.5 left  second     -1.7 down °", line);
        // the sign is the side of the lit arrow
        Assert.True(app.Get<SpiritLevel.Platform.Image>(Readout.HorizontalPanel + "/LeftDirImage").Color.A > 0.5f, "the left arrow is lit");
    }

    [Fact]
    public void A_zero_reference_in_force_marks_the_line_and_the_json()
    {
        using var culture = new Display.LevelApp.CultureScope("");
        using var app = Tilted();
        app.Press(Readout.HorizontalPanel + "/ZeroReferenceButton");
        app.Settle(0.0610f, -0.998f, 0.03f);
        string line = Readout.Describe(app.Engine, At);
        Assert.EndsWith(" R", line);
        Assert.Contains("main     -1.0 left", line);
        using var json = JsonDocument.Parse(Readout.Json(app.Engine, At));
        Assert.True(json.RootElement.GetProperty("mainRelative").GetBoolean());
        Assert.True(json.RootElement.GetProperty("secondRelative").GetBoolean());
    }

    [Fact]
    public void The_json_line_carries_numbers_sides_unit_and_level()
    {
        using var culture = new Display.LevelApp.CultureScope("de-DE");
        using var app = Tilted();
        using var json = JsonDocument.Parse(Readout.Json(app.Engine, At));
        var root = json.RootElement;
        Assert.Equal("2026-12-24T14:05:09.250+01:00", root.GetProperty("time").GetString());
        Assert.Equal("LandscapeLeft", root.GetProperty("orientation").GetString());
        Assert.Equal("horizontal", root.GetProperty("level").GetString());
        Assert.Equal(-2.5, root.GetProperty("main").GetDouble());
        Assert.Equal("2,5", root.GetProperty("mainText").GetString());
        Assert.Equal("left", root.GetProperty("mainSide").GetString());
        Assert.Equal(-1.7, root.GetProperty("second").GetDouble());
        Assert.Equal("down", root.GetProperty("secondSide").GetString());
        Assert.Equal("°", root.GetProperty("unit").GetString());
        Assert.False(root.GetProperty("mainRelative").GetBoolean());
        Assert.DoesNotContain('\n', Readout.Json(app.Engine, At));
    }

    [Fact]
    public void A_reading_shown_as_infinity_is_null_in_the_json_and_keeps_its_text()
    {
        using var app = new TestApp(new Vector3(0, -1, 0)).Boot(40);
        app.Followed().Unit.SetStored("MilimeterPerMeterToggle");
        app.Press(ControlPaths.LockButton);
        app.Settle(-1, 0, 0);
        using var json = JsonDocument.Parse(Readout.Json(app.Engine, At));
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("main").ValueKind);
        Assert.Equal("∞", json.RootElement.GetProperty("mainText").GetString());
        Assert.Matches(@" main +[+-]∞ (right|left) ", Readout.Describe(app.Engine, At));
    }

    [Fact]
    public void Json_goes_with_watch_only()
    {
        var error = new StringWriter();
        Assert.Equal(2, Cli.Run(["--headless", "--frames", "3", "--json"], new StringWriter(), error));
        Assert.Contains("--json goes with --watch", error.ToString());
    }
}
