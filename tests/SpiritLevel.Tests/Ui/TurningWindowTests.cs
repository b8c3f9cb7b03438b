using SpiritLevel.Core;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

public class TurningWindowTests
{
    /// <summary>Opens the unit menu once and closes it, so its component has started and knows the core.</summary>
    private static void OpenAndCloseOnce(TestApp app)
    {
        app.Press(ModeButton);
        app.Step(2);
        app.Press(UnitMenuClose);
        Assert.False(app.Obj(UnitMenu).ActiveSelf);
    }

    [Theory]
    [InlineData("PortraitUp", 90f)]
    [InlineData("PortraitDown", -90f)]
    [InlineData("LandscapeRight", 180f)]
    public void An_open_menu_turns_smoothly_and_rests_on_the_target_a_third_of_a_second_later(string orientation, float target)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Press(ModeButton);
        app.Step(3);
        var menu = app.Rect(UnitMenu);
        Assert.True(SameAngle(menu.RotationZ, 0));

        var s = SampleFor(orientation);
        app.SetSample(s.X, s.Y, s.Z);
        int guard = 0;
        while (app.Core().BaseOrientation.ToStoredName() != orientation && guard++ < 60) app.Step();
        // The change frame starts the turn with a share of 0.
        Assert.True(SameAngle(menu.RotationZ, 0));
        double changedAt = app.Engine.Time.TimeAsDouble;

        // Each frame covers the share 3 × (seconds since the change) of what is left.
        double left = 1;
        for (int frame = 1; frame <= 30; frame++)
        {
            app.Step();
            double share = Math.Clamp(3 * (app.Engine.Time.TimeAsDouble - changedAt), 0, 1);
            left *= 1 - share;
            float expected = (float)(target * (1 - left));
            // Which way a half turn goes is the interpolation's own choice.
            float actual = target == 180f ? MathF.Abs(menu.RotationZ) : menu.RotationZ;
            Assert.True(SameAngle(actual, expected, 0.05f), $"frame {frame}: {menu.RotationZ}, expected {expected}");
            if (frame <= 10) Assert.False(SameAngle(menu.RotationZ, target, 0.5f), $"arrived early, frame {frame}");
            if (frame >= 20) Assert.True(SameAngle(menu.RotationZ, target), $"frame {frame}: {menu.RotationZ}");
        }
    }

    [Fact]
    public void Opened_on_the_right_edge_the_menu_shows_turned_by_180_from_its_first_frame()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        OpenAndCloseOnce(app);
        app.Settle("LandscapeRight");

        app.Press(ModeButton);

        var menu = app.Rect(UnitMenu);
        for (int frame = 0; frame < 25; frame++)
        {
            Assert.True(SameAngle(menu.RotationZ, 180), $"frame {frame}: {menu.RotationZ}");
            app.Step();
        }
    }

    [Fact]
    public void The_first_opening_keeps_its_turn_until_the_menu_starts_and_then_turns()
    {
        using var app = new TestApp(SampleFor("LandscapeRight")).Boot(40);

        app.Press(ModeButton);
        var menu = app.Rect(UnitMenu);
        Assert.True(SameAngle(menu.RotationZ, 0));

        app.Step(25);
        Assert.True(SameAngle(menu.RotationZ, 180));
    }

    [Fact]
    public void Lying_flat_does_not_turn_an_open_menu()
    {
        using var app = new TestApp(SampleFor("PortraitDown")).Boot(40);
        OpenAndCloseOnce(app);
        app.Press(ModeButton);
        app.Step(25);
        var menu = app.Rect(UnitMenu);
        Assert.True(SameAngle(menu.RotationZ, -90));

        app.Settle("FaceUp");

        Assert.Equal("FaceUp", app.Core().Orientation.ToStoredName());
        Assert.True(SameAngle(menu.RotationZ, -90));
    }

    [Fact]
    public void The_menu_keeps_its_orientation_between_openings_and_snaps_on_opening()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        OpenAndCloseOnce(app);
        app.Settle("PortraitUp");
        var script = app.Get<ModeMenuScript>(UnitMenu);
        Assert.Equal("LandscapeLeft", script.currentOrientation?.ToStoredName());

        app.Press(ModeButton);

        Assert.Equal("PortraitUp", script.currentOrientation?.ToStoredName());
        Assert.True(SameAngle(app.Rect(UnitMenu).RotationZ, 90));
        Assert.Equal(3f, script.speed);
    }
}
