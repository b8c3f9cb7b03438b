using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Desktop;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;

namespace SpiritLevel.Tests.Core;

/// <summary>Samples a broken or overflowing sensor gives: the reading must survive them.</summary>
public class BadSampleTests
{
    private static readonly Vector3 Tilted = Display.Oracle.Tilted(new Vector3(0, 1, 0), 2.5f, 1.5f);

    public static TheoryData<float, float, float> NonFiniteSamples => new()
    {
        { float.PositiveInfinity, -1, 0 },
        { 0, float.NegativeInfinity, 0 },
        { float.NaN, -1, 0 },
        { 0, -1, float.NaN },
        { float.PositiveInfinity, float.NegativeInfinity, float.NaN },
    };

    [Theory]
    [MemberData(nameof(NonFiniteSamples))]
    public void A_non_finite_sample_is_dropped_and_the_last_good_one_held(float x, float y, float z)
    {
        using var culture = new CultureScope("");
        using var app = BootWithReading(Tilted);
        string roll = app.RollText(Horizontal), pitch = app.PitchText(Horizontal);
        Vector3 before = app.Core().AverageAccel;

        app.Settle(x, y, z, frames: 5);
        Assert.Equal(before, app.Core().AverageAccel);
        Assert.Equal(roll, app.RollText(Horizontal));
        Assert.Equal(pitch, app.PitchText(Horizontal));

        // the signal comes back and moves the reading again
        app.SettleReading(new Vector3(0, 1, 0));
        Assert.Equal("0.0", app.RollText(Horizontal));
        Assert.Equal("0.0", app.PitchText(Horizontal));
        Assert.Equal(5, app.Engine.Sensor.Glitches);
        Assert.Single(app.Log.Lines, l => l.Contains("sensor glitch"));
    }

    [Fact]
    public void Glitches_that_come_and_go_are_logged_once()
    {
        using var app = BootWithReading(Tilted);
        var good = SampleFor(Tilted);
        for (int i = 0; i < 20; i++)
        {
            app.Settle(float.PositiveInfinity, 0, 0, frames: 1);
            app.Settle(good.X, good.Y, good.Z, frames: 3);
        }
        Assert.Equal(20, app.Engine.Sensor.Glitches);
        Assert.Single(app.Log.Lines, l => l.Contains("sensor glitch"));
        Assert.True(float.IsFinite(app.Core().AverageAccel.Length()));
    }

    [Fact]
    public void Before_any_good_sample_the_held_sample_is_zero()
    {
        using var app = new TestApp(new Vector3(float.NaN, 0, 0)).Boot(3);
        Assert.Equal(Vector3.Zero, app.Engine.Sensor.Current);
        Assert.Equal(Vector3.Zero, app.Core().AverageAccel);
    }

    [Theory]
    [InlineData(0, -1e25f, 0, 0, 1, 0)]
    [InlineData(3e30f, 0, 0, -1, 0, 0)]
    [InlineData(0, 0, -float.MaxValue, 0, 0, -1)]
    public void A_huge_finite_sample_reads_as_its_direction(float x, float y, float z, float ex, float ey, float ez)
    {
        using var h = new CoreHarness(new Vector3(x, y, z));
        h.Step(2);
        Assert.Equal(new Vector3(ex, ey, ez), h.Core.AverageAccel);
    }

    [Fact]
    public void The_hint_panel_tells_of_a_glitch()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-hint-").FullName;
        try
        {
            var options = Options.Parse(["--headless", "--frames", "1", "--sensor", "const:0,-1,0", "--data-dir", dir]);
            using var environment = AppEnvironment.Create(options, new FixedStepClock(1f / 60), new MemoryLog());
            var sample = new SensorSample();
            var session = environment.NewSession();
            session.RunStartup();
            session.Step();
            var hint = new KeyHelp(environment, sample, visible: true);
            hint.Update(session);
            Assert.DoesNotContain(hint.Right, row => row.Text == SensorSample.GlitchText);

            sample.Take(new SettableAccelerometer(new Vector3(0, float.NaN, 0)), new MemoryLog());
            hint.Update(session);
            Assert.Contains(hint.Right, row => row.Text == SensorSample.GlitchText);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
