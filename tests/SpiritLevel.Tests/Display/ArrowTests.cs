using SpiritLevel.Core;
using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;

namespace SpiritLevel.Tests.Display;

public class ArrowTests
{
    private const float Lit = 200f / 255f, Dim = 20f / 255f;

    /// <summary>
    /// A pair of arrows frame by frame, worked out the plain way: each frame the float timer grows by
    /// the step and, compared as a double, a step is taken when it passes 0.4 (the right arrow's
    /// steps first, then the left one's); once both counts are spent the steady look shows.
    /// </summary>
    private static List<(float Right, float Left)> SimulatePair(float step, int frames, float time, int rightCount, int leftCount,
        bool on, (float, float) start, (float, float) steady)
    {
        var list = new List<(float, float)>();
        var current = start;
        for (int i = 0; i < frames; i++)
        {
            time += step;
            if ((double)time > 0.4)
            {
                if (rightCount >= 1) { current = (on ? Dim : Lit, Dim); rightCount--; time = 0; on = !on; }
                else if (leftCount >= 1) { current = (Dim, on ? Dim : Lit); leftCount--; time = 0; on = !on; }
            }
            if (rightCount == 0 && leftCount == 0) current = steady;
            list.Add(current);
        }
        return list;
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.1f)]
    public void Roll_arrow_blinks_three_times_when_the_tilt_changes_side(float step)
    {
        using var app = BootWithReading(Oracle.Reading(-0.05f, 1, 0), step: step);
        string right = Horizontal + "RightDirImage", left = Horizontal + "LeftDirImage";
        Assert.Equal(Lit, app.Alpha(left));
        Assert.Equal(Dim, app.Alpha(right));

        var s = SampleFor(Oracle.Reading(0.05f, 1, 0));
        app.SetSample(s.X, s.Y, s.Z);
        // find the first frame in which the readout shows a tilt to the right side
        int guard = 0;
        while (true)
        {
            app.Step();
            bool crossed = app.Core().CalibrateRefAverageAccel.X > 0 && app.RollText(Horizontal) != "0.0";
            if (crossed) break;
            Assert.True(++guard < 60, "the reading never crossed level");
            Assert.Equal(Dim, app.Alpha(right));
        }
        int frames = (int)MathF.Ceiling(3.2f / step);
        // the change itself starts the timer at 0.41, already past the step
        var expected = SimulatePair(step, frames, 0.41f - step, 6, 0, on: true, start: (Dim, Lit), steady: (Lit, Dim));
        var seen = new List<(float, float)> { (app.Alpha(right), app.Alpha(left)) };
        for (int i = 1; i < frames; i++)
        {
            app.Step();
            seen.Add((app.Alpha(right), app.Alpha(left)));
        }
        Assert.Equal(expected, seen);
        // six steps: dim, lit, dim, lit, dim, lit, then lit for good; the left one dim throughout
        Assert.Equal(new[] { Dim, Lit, Dim, Lit, Dim, Lit }, Collapse(seen.Select(p => p.Item1)));
        Assert.All(seen, p => Assert.Equal(Dim, p.Item2));
    }

    [Fact]
    public void The_double_comparison_makes_a_tenth_of_a_second_step_blink_every_fourth_frame()
    {
        var frames = SimulatePair(0.1f, 9, 0.41f - 0.1f, 6, 0, on: true, start: (Dim, Lit), steady: (Lit, Dim));
        // 0.1f added four times is the float nearest 0.4, a hair above the double 0.4
        Assert.Equal(new[] { Dim, Dim, Dim, Dim, Lit, Lit, Lit, Lit, Dim }, frames.Select(p => p.Right));
    }

    [Fact]
    public void Vertical_roll_arrows_blink_twelve_steps_after_start()
    {
        // tilted, so the roll shows a tilt: over a zero no arrow lights, the greeting included
        using var app = new TestApp(SampleFor(Oracle.Tilted(new Vector3(-1, 0, 0), -2f, 0f)));
        app.Boot(0);
        string right = Vertical + "RightDirImage", left = Vertical + "LeftDirImage";
        var rightSeen = new List<float>();
        var leftSeen = new List<float>();
        for (int i = 0; i < 330; i++)
        {
            app.Step();
            rightSeen.Add(app.Alpha(right));
            leftSeen.Add(app.Alpha(left));
        }
        Assert.Equal("PortraitUp", app.Core().Orientation.ToStoredName());
        var expected = SimulatePair(1f / 60, 330, 0f, 6, 6, on: false, start: (Dim, Dim), steady: (Lit, Dim));
        Assert.Equal(expected, rightSeen.Zip(leftSeen).ToList());
        // right first: lit, dim, lit, dim, lit, dim; then the left one the same way; then the right one lit for good
        int rightDone = expected.FindIndex(p => p.Item2 == Lit);
        Assert.Equal(new[] { Dim, Lit, Dim, Lit, Dim, Lit, Dim }, Collapse(rightSeen.Take(rightDone)));
        Assert.Equal(new[] { Dim, Lit, Dim, Lit, Dim, Lit, Dim }, Collapse(leftSeen));
        int lastStep = Enumerable.Range(1, expected.Count - 1).Last(i => expected[i] != expected[i - 1]);
        Assert.InRange((lastStep + 1) / 60f, 4.6f, 5.2f);
    }

    [Fact]
    public void Pitch_arrows_light_towards_the_raised_side_and_swap_with_face_up()
    {
        using var app = BootWithReading(Oracle.Reading(0, 1, -0.1f));
        string up = Horizontal + "UpDirImage", down = Horizontal + "DownDirImage";
        Assert.Equal(Lit, app.Alpha(up));
        Assert.Equal(Dim, app.Alpha(down));
        // a z change from −0.1 to +0.1 with no y change makes down blink, then down stays lit
        app.SettleReading(Oracle.Reading(0, 1, 0.1f), 200);
        Assert.Equal(Dim, app.Alpha(up));
        Assert.Equal(Lit, app.Alpha(down));
    }

    [Fact]
    public void Landscape_right_swaps_the_roll_pictures()
    {
        using var app = BootWithReading(Oracle.Reading(0.2f, 1, 0));
        Assert.Equal(Lit, app.Alpha(Horizontal + "RightDirImage"));
        app.SettleReading(Oracle.Reading(0.2f, -1, 0), 200);
        Assert.Equal("LandscapeRight", app.Core().Orientation.ToStoredName());
        Assert.Equal(Lit, app.Alpha(Horizontal + "LeftDirImage"));
        Assert.Equal(Dim, app.Alpha(Horizontal + "RightDirImage"));
    }

    [Fact]
    public void Entering_the_hold_stops_a_blink_on_the_steady_look()
    {
        using var app = BootWithReading(Oracle.Reading(-0.05f, 1, 0));
        string right = Horizontal + "RightDirImage", left = Horizontal + "LeftDirImage";
        app.SettleReading(Oracle.Reading(0.05f, 1, 0), 20);
        // the crossing started the right arrow's blink: it shows lit, then dim again, where the hold comes
        var looks = new List<float> { app.Alpha(right) };
        for (int i = 0; i < 120 && !(looks.Contains(Lit) && looks[^1] == Dim); i++)
        {
            app.Step();
            looks.Add(app.Alpha(right));
        }
        Assert.True(looks.Contains(Lit) && looks[^1] == Dim, $"no blink ran: {string.Join(" ", Collapse(looks))}");

        app.Press(Horizontal + "HoldButton");
        // without the hold the blink would run on for about two more seconds
        for (int i = 0; i < 150; i++)
        {
            Assert.Equal(Lit, app.Alpha(right));
            Assert.Equal(Dim, app.Alpha(left));
            app.Step();
        }
    }

    [Theory]
    [InlineData("PortraitUp", -1f, true)]
    [InlineData("PortraitDown", 1f, false)]
    public void Vertical_pitch_arrows_light_towards_the_raised_side_on_either_short_edge(string edge, float x, bool tracksUpFlag)
    {
        // corrected x carries gravity on a short edge; z is the lean towards or away from the user
        using var app = BootWithReading(Oracle.Reading(x, 0, -0.1f));
        app.Step(400);
        Assert.Equal(edge, app.Core().Orientation.ToStoredName());
        string up = Vertical + "UpDirImage", down = Vertical + "DownDirImage";
        var panel = app.Get<SpiritLevel.Display.AnglePanelScript>(Vertical.TrimEnd('/'));
        Assert.Equal((Lit, Dim), (app.Alpha(up), app.Alpha(down)));
        Assert.True(panel.upRelDir);

        app.SettleReading(Oracle.Reading(x, 0, 0.1f), 400);
        Assert.Equal((Dim, Lit), (app.Alpha(up), app.Alpha(down)));
        // the kept up flag follows a change of side only on the first short edge
        Assert.Equal(!tracksUpFlag, panel.upRelDir);

        app.SettleReading(Oracle.Reading(x, 0, -0.1f), 400);
        Assert.Equal((Lit, Dim), (app.Alpha(up), app.Alpha(down)));
        Assert.True(panel.upRelDir);
    }

    [Fact]
    public void Arrows_carry_the_green_tint()
    {
        using var app = BootWithReading(Oracle.Reading(0.1f, 1, 0));
        foreach (var name in new[] { "RightDirImage", "LeftDirImage", "UpDirImage", "DownDirImage" })
        {
            Color c = app.Get<Image>(Horizontal + name).Color;
            Assert.Equal((158f / 255f, 1f, 150f / 255f), (c.R, c.G, c.B));
        }
    }

    private static (float Right, float Left, float Up, float Down) Arrows(TestApp app, string panel) => (
        app.Alpha(panel + "RightDirImage"), app.Alpha(panel + "LeftDirImage"),
        app.Alpha(panel + "UpDirImage"), app.Alpha(panel + "DownDirImage"));

    [Theory]
    // coming down from 3°, a tilt of 0.01° shows 0.0°, 0.0 %, 0 mm/m and 0.0 in/ft, one of 0.15° 0.2°, 0.3 % and 3 mm/m:
    // only a reading that shows a tilt lights an arrow
    [InlineData("DegToggle", 0.01f, false)]
    [InlineData("PercentageToggle", 0.01f, false)]
    [InlineData("MilimeterPerMeterToggle", 0.01f, false)]
    [InlineData("DegToggle", 0.15f, true)]
    [InlineData("PercentageToggle", 0.15f, true)]
    [InlineData("MilimeterPerMeterToggle", 0.15f, true)]
    [InlineData("InchPerFootToggle", 0.01f, false)]
    public void An_arrow_is_lit_only_while_the_reading_it_points_for_shows_a_tilt(string mode, float degrees, bool lit)
    {
        using var app = BootWithReading(Oracle.Tilted(Oracle.Up, 3, 3));
        app.Followed().Unit.SetStored(mode);
        app.SettleReading(Oracle.Tilted(Oracle.Up, degrees, degrees));
        var arrows = Arrows(app, Horizontal);
        Assert.Equal(lit ? Lit : Dim, MathF.Max(arrows.Right, arrows.Left));
        Assert.Equal(Dim, MathF.Min(arrows.Right, arrows.Left));
        Assert.Equal(lit ? Lit : Dim, MathF.Max(arrows.Up, arrows.Down));
        Assert.Equal(Dim, MathF.Min(arrows.Up, arrows.Down));
    }

    [Theory]
    [InlineData(ControlPaths.AnglePanel + "/", 0f, 1f, 0f)]
    [InlineData(ControlPaths.VerticalAnglePanel + "/", -1f, 0f, 0f)]
    public void Back_at_level_after_a_tilt_every_arrow_is_off(string panel, float x, float y, float z)
    {
        var level = new System.Numerics.Vector3(x, y, z);
        using var app = BootWithReading(level);
        app.Step(200);
        app.SettleReading(Oracle.Tilted(level, 7, -4));
        app.SettleReading(Oracle.Tilted(level, -3, 5));
        // the moving average rarely lands on an exact 0 again
        app.SettleReading(level, 200);
        Assert.Equal("0.0", app.RollText(panel));
        Assert.Equal("0.0", app.PitchText(panel));
        Assert.Equal((Dim, Dim, Dim, Dim), Arrows(app, panel));
    }

    [Fact]
    public void Leaving_a_hold_across_a_level_that_reads_zero_does_not_blink()
    {
        using var app = BootWithReading(Oracle.Tilted(Oracle.Up, -0.02f, 0));
        Assert.Equal("0.0", app.RollText(Horizontal));
        app.Press(Horizontal + "HoldButton");
        app.SettleReading(Oracle.Tilted(Oracle.Up, 0.02f, 0));
        app.Press(Horizontal + "HoldButton");
        for (int i = 0; i < 60; i++)
        {
            app.Step();
            Assert.Equal("0.0", app.RollText(Horizontal));
            Assert.Equal(Dim, app.Alpha(Horizontal + "RightDirImage"));
            Assert.Equal(Dim, app.Alpha(Horizontal + "LeftDirImage"));
        }
    }

    private static List<float> Collapse(IEnumerable<float> values)
    {
        var list = new List<float>();
        foreach (var v in values)
            if (list.Count == 0 || list[^1] != v) list.Add(v);
        return list;
    }
}
