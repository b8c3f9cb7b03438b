using SpiritLevel.Core;
using System.Numerics;
using SpiritLevel.Calibration;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Settings.SettingsApp;

namespace SpiritLevel.Tests.Settings;

public sealed class OrientationLampTests
{
    // 0.125 s is exact in binary, so "more than 0.3 s" is three frames
    private const float Step = 0.125f;

    /// <summary>The lamp's state on each frame from the one on which the core first reports <paramref name="orientation"/>.</summary>
    private static List<bool> LampFrom(TestApp app, string lamp, Vector3 sample, string orientation, int frames)
    {
        app.SetSample(sample.X, sample.Y, sample.Z);
        for (int guard = 0; app.Core().Orientation.ToStoredName() != orientation; guard++)
        {
            Assert.True(guard < 100, $"the core never reported {orientation}");
            app.Step();
        }
        var states = new List<bool> { app.IsOn(lamp) };
        for (int i = 1; i < frames; i++)
        {
            app.Step();
            states.Add(app.IsOn(lamp));
        }
        return states;
    }

    // off, on, off, on, off, on, three frames each, then lit
    private static readonly bool[] Blink =
        [false, false, false, true, true, true, false, false, false, true, true, true, false, false, false, true, true, true, true, true];

    [Theory]
    [InlineData("LandscapeRightLamp", "LandscapeRight")]
    [InlineData("FaceUpLamp", "FaceUp")]
    [InlineData("PortraitLamp", "PortraitUp")]
    [InlineData("LandscapeLeftLamp", "LandscapeLeft")]
    public void A_lamp_blinks_three_times_on_entering_its_orientation_and_then_stays_lit(string lamp, string orientation)
    {
        using var app = Boot(orientation == "LandscapeLeft" ? PortraitDown : LandscapeLeft, step: Step);
        app.OpenSettings();
        app.Step(2);
        Assert.False(app.IsOn(Lamps + "/" + lamp));
        Assert.Equal(Blink, LampFrom(app, Lamps + "/" + lamp, RawSample(orientation), orientation, Blink.Length));
    }

    [Fact]
    public void The_long_bottom_edge_lamp_stays_dark_on_the_top_edge_and_leaving_puts_a_lamp_out_at_once()
    {
        using var app = Boot(LandscapeLeft, step: Step);
        app.OpenSettings();
        app.Step(20);
        Assert.True(app.IsOn(Lamps + "/LandscapeLeftLamp"));

        var states = LampFrom(app, Lamps + "/LandscapeLeftLamp", LandscapeRight, "LandscapeRight", 20);
        Assert.All(states, Assert.False);
    }

    [Fact]
    public void The_vertical_lamp_blinks_again_when_the_phone_turns_from_one_short_edge_to_the_other()
    {
        using var app = Boot(PortraitUp, step: Step);
        app.OpenSettings();
        app.Step(20);
        Assert.True(app.IsOn(Lamps + "/PortraitLamp"));
        Assert.Equal(Blink, LampFrom(app, Lamps + "/PortraitLamp", PortraitDown, "PortraitDown", Blink.Length));
    }

    [Theory]
    [InlineData("FaceUp")]
    [InlineData("LandscapeLeft")]
    [InlineData("LandscapeRight")]
    [InlineData("PortraitUp")]
    [InlineData("PortraitDown")]
    [InlineData("Sideways")]
    public void A_calibration_indicator_shows_whether_its_orientation_has_a_calibration(string orientation)
    {
        using var app = Boot(LandscapeLeft);
        var indicatorObject = SceneObject.Widget("Indicator");
        app.Obj(ControlPaths.Canvas).AddChild(indicatorObject);
        indicatorObject.AddComponent(new Toggle { Interactable = false });
        var indicator = indicatorObject.AddComponent(new CalibrateToggleState { Orientation = Orientations.TryParseStored(orientation, out var known) ? known : null });
        app.Step(2);
        Assert.False(app.IsOn(ControlPaths.OnCanvas + "Indicator"));

        // an unknown orientation shows the face-up calibration
        var core = app.Core();
        var v = new Vector3(0.02f, 0.01f, 0.99f);
        switch (orientation)
        {
            case "LandscapeLeft": core.Calibration[Orientation.LandscapeLeft] = v; break;
            case "LandscapeRight": core.Calibration[Orientation.LandscapeRight] = v; break;
            case "PortraitUp": core.Calibration[Orientation.PortraitUp] = v; break;
            case "PortraitDown": core.Calibration[Orientation.PortraitDown] = v; break;
            default: core.Calibration[Orientation.FaceUp] = v; break;
        }
        app.Step();
        Assert.True(app.IsOn(ControlPaths.OnCanvas + "Indicator"));
        Assert.Equal(v, indicator.calibrateOrientation);
    }
}
