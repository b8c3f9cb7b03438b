using System.Numerics;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Display;
using SpiritLevel.Layout;
using SpiritLevel.Records;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;

namespace SpiritLevel.Tests.Display;

/// <summary>The steady display rule on seeded noisy runs: few changes at a standing tilt, a step shown soon, arrows that agree with the number.</summary>
public class SteadyReadoutTests
{
    private const float Dim = 20f / 255f;

    public static TheoryData<double, bool, float> SteadyCases => new()
    {
        // noise in g, fine step, tilt: on a rounding boundary and a fifth of a step off it
        { 0.005, false, 1.05f },
        { 0.005, false, 1.07f },
        { 0.005, true, 1.025f },
        { 0.005, true, 1.035f },
        { 0.002, false, 1.05f },
        { 0.002, false, 1.07f },
        { 0.002, true, 1.025f },
        { 0.002, true, 1.035f },
    };

    [Theory]
    [MemberData(nameof(SteadyCases))]
    public void A_standing_tilt_seldom_changes_the_shown_angle_and_a_degree_step_shows_within_0_6_s(double noise, bool fine, float tilt)
    {
        var device = new SimulatedDevice(SimulatedDeviceOptions.Default with { NoiseStdDev = (float)noise, Seed = 1 }, DevicePose.LandscapeLeft);
        var run = ReadoutSteadiness.Measure(device, d => device.Tilt(d, 0), TestApp.AssetsDir, noise, tilt, fine);
        // the run shows the step asked for: "1.0" or "1.05" (every reading, from the tip onwards, lies below 2.1°)
        Assert.All(run.Shown, text => Assert.Equal(fine ? 4 : 3, text.Length));
        Assert.InRange(run.FlickerRate(), 0, 0.05);
        // at 0.005 g the filtered angle itself comes within a step later than 0.6 s in about one seeded run in ten (the
        // benchmark lists them); this seed is not one of those, and the next check holds the rule to the filter in any run
        Assert.InRange(run.SettlingSeconds(), 0, 0.6);
        // the rule adds no lag of its own to the filter's: the step shows no later than the filtered angle comes within a step
        Assert.True(run.SettlingSeconds() <= run.FilteredSettlingSeconds(), $"{run.SettlingSeconds()} s against the filter's {run.FilteredSettlingSeconds()} s");
        // plain rounding of the same frames flickers more, and so does the hysteresis without the longer average
        Assert.True(run.Replayed(0, averageFrames: 0).FlickerRate() > run.FlickerRate());
        Assert.True(run.Replayed(SteadyReading.Hysteresis, averageFrames: 0).FlickerRate() > run.FlickerRate());
    }

    [Fact]
    public void Wandering_within_the_band_is_averaged_and_a_move_beyond_it_is_followed_in_its_frame()
    {
        var steady = new SteadyReading();
        var alone = new SteadyReading();
        for (int i = 0; i < 100; i++)
        {
            steady.Update(1.0, 0.1, SteadyReading.FollowDegrees);
            alone.Update(1.0, 0.1);
        }
        int changes = 0, changesAlone = 0;
        for (int i = 0; i < 200; i++)
        {
            // 0.12° apart around 1.03°: past the hysteresis either way, well inside the follow band
            double value = i % 2 == 0 ? 1.09 : 0.97;
            long before = steady.Steps, beforeAlone = alone.Steps;
            steady.Update(value, 0.1, SteadyReading.FollowDegrees);
            alone.Update(value, 0.1);
            if (steady.Steps != before) changes++;
            if (alone.Steps != beforeAlone) changesAlone++;
        }
        Assert.Equal(0, changes);
        Assert.Equal(10, steady.Steps);
        // the hysteresis alone flips with every frame
        Assert.Equal(200, changesAlone);
        steady.Update(1.32, 0.1, SteadyReading.FollowDegrees);
        Assert.Equal(13, steady.Steps);
        steady.Update(2.0, 0.1, SteadyReading.FollowDegrees);
        Assert.Equal(20, steady.Steps);
    }

    public static TheoryData<string, Vector3> Edges => new()
    {
        { Horizontal, Oracle.Up },
        { Vertical, Oracle.Left },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Every_frame_of_a_noisy_run_across_level_the_arrows_agree_with_the_shown_numbers(string panelPath, Vector3 ideal)
    {
        using var app = BootWithReading(ideal);
        var panel = app.Get<AnglePanelScript>(panelPath.TrimEnd('/'));
        var noise = new GaussianNoise(7);
        var sides = new List<(Side Roll, Side Pitch)>();
        var watched = new List<string>();
        for (int frame = 0; frame < 1800; frame++)
        {
            // a slow sway through level on both angles, under 0.005 g of noise
            float sway = 0.4f * MathF.Sin(frame * 0.01f);
            var s = SampleFor(Oracle.Tilted(ideal, sway, -sway * 0.7f));
            app.SetSample(s.X + Noise(noise), s.Y + Noise(noise), s.Z + Noise(noise));
            app.Step();
            AssertPair(app, panelPath, panel.RollText, panel.RollSide, "RightDirImage", "LeftDirImage", frame);
            AssertPair(app, panelPath, panel.PitchText, panel.PitchSide, "UpDirImage", "DownDirImage", frame);
            sides.Add((panel.RollSide, panel.PitchSide));
            // what --watch prints for the level in use
            watched.Add(Measurement.OfReading(app.Engine, DateTime.UnixEpoch)!.MainSideName);
        }
        for (int i = 1; i < watched.Count; i++)
            Assert.False(watched[i] != "" && watched[i - 1] != "" && watched[i] != watched[i - 1], $"the watched side flipped at frame {i}");
        // a side changes only through a frame showing zero
        for (int i = 1; i < sides.Count; i++)
        {
            Assert.False(sides[i].Roll != Side.None && sides[i - 1].Roll != Side.None && sides[i].Roll != sides[i - 1].Roll, $"roll flipped at frame {i}");
            Assert.False(sides[i].Pitch != Side.None && sides[i - 1].Pitch != Side.None && sides[i].Pitch != sides[i - 1].Pitch, $"pitch flipped at frame {i}");
        }
        Assert.Contains(sides, p => p.Roll == Side.Positive);
        Assert.Contains(sides, p => p.Roll == Side.Negative);
    }

    private static float Noise(GaussianNoise noise) => (float)(noise.NextGaussian() * 0.005);

    private static void AssertPair(TestApp app, string panelPath, string text, Side side, string first, string second, int frame)
    {
        float a = app.Alpha(panelPath + first), b = app.Alpha(panelPath + second);
        bool zero = UnitConversion.ShowsZero(text);
        Assert.True(zero == (side == Side.None), $"frame {frame}: {text} with side {side}");
        if (zero) Assert.True(a == Dim && b == Dim, $"frame {frame}: an arrow lit over {text}");
        // the arrow of the other side is never lit (the side's own one is dim every other step of a blink)
        else if (side == Side.Positive) Assert.True(b == Dim, $"frame {frame}: {second} lit over {text} to the {first} side");
        else Assert.True(a == Dim, $"frame {frame}: {first} lit over {text} to the {second} side");
    }
}
