using System.Numerics;
using SpiritLevel.Core;

namespace SpiritLevel.Tests.Core;

public class Accel3DTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_average_starts_with_the_first_sample_and_then_covers_the_last_thirty()
    {
        using var h = new CoreHarness(new Vector3(0, -1, 0));
        h.Step();
        Near(new Vector3(0, 1, 0), h.Core.AverageAccel);

        // 10 frames of a second direction: the mean of 1 + 10 samples
        h.Feed(new Vector3(-1, 0, 0), 10);
        Near(new Vector3(10f / 11, 1f / 11, 0), h.Core.AverageAccel);

        // after 40 frames of it the divisor is 30 and the first direction has left the window
        h.Feed(new Vector3(-1, 0, 0), 30);
        Near(new Vector3(1, 0, 0), h.Core.AverageAccel);
    }

    [Fact]
    public void A_sample_too_short_to_normalize_enters_the_window_as_zero()
    {
        using var h = new CoreHarness(new Vector3(0, 0, -2));
        h.Step();
        h.Feed(new Vector3(0, 0, 0.00001f), 1);
        // (0,0,-1) and (0,0,0) averaged over two samples
        Near(new Vector3(0, 0, -0.5f), h.Core.AverageAccel);
    }

    [Fact]
    public void Samples_are_normalized_before_averaging()
    {
        using var h = new CoreHarness(new Vector3(0, 0, -9.81f));
        h.Step();
        Near(new Vector3(0, 0, -1), h.Core.AverageAccel);
    }

    [Fact]
    public void Face_up_keeps_the_last_edge_as_base_orientation()
    {
        using var h = new CoreHarness(new Vector3(1, 0, 0));
        h.Step(40);
        Assert.Equal(Orientation.PortraitUp, h.Core.Orientation);
        h.Feed(new Vector3(0, 0, -1), 40);
        Assert.Equal(Orientation.FaceUp, h.Core.Orientation);
        Assert.Equal(Orientation.PortraitUp, h.Core.BaseOrientation);
        Assert.True(h.Core.FaceUp);
    }

    [Theory]
    [InlineData("AutomaticToggle", "LandscapeLeft")]
    [InlineData("HorizontalToggle", "LandscapeLeft")]
    [InlineData("VerticalToggle", "PortraitUp")]
    [InlineData("SomethingElse", "PortraitUp")]
    public void The_start_orientation_follows_the_orientation_type(string type, string expected)
    {
        // a device tilted between edges matches no rule, so the start value stays
        using var h = new CoreHarness(new Vector3(0.6f, 0.6f, -0.5f), type);
        h.Step(40);
        Assert.Equal(expected, h.Core.Orientation.ToStoredName());
        Assert.Equal(expected, h.Core.BaseOrientation.ToStoredName());
    }

    [Theory]
    [InlineData("HorizontalToggle", 1f, 0f, 0f, "LandscapeRight")]   // stood on a short edge: keeps the last landscape
    [InlineData("HorizontalToggle", 0f, 0f, -1f, "LandscapeRight")]  // laid flat: likewise
    [InlineData("VerticalToggle", 0f, 1f, 0f, "PortraitDown")]
    [InlineData("VerticalToggle", 0f, 0f, -1f, "PortraitDown")]
    public void A_fixed_type_ignores_positions_outside_its_pair(string type, float x, float y, float z, string expected)
    {
        var start = type == "HorizontalToggle" ? new Vector3(0, 1, 0) : new Vector3(-1, 0, 0);
        using var h = new CoreHarness(start, type);
        h.Step(40);
        Assert.Equal(expected, h.Core.Orientation.ToStoredName());
        h.Feed(new Vector3(x, y, z), 40);
        Assert.Equal(expected, h.Core.Orientation.ToStoredName());
    }

    [Theory]
    [InlineData(false, "LandscapeRight")] // the float nearest 0.7071 lies just below it: not yet an edge
    [InlineData(true, "LandscapeLeft")]   // the first reading past it
    public void An_edge_needs_a_component_of_at_least_0_7071_in_double_precision(bool pastTheLimit, string expected)
    {
        // corrected y = -raw y, the rest of the unit vector out of the screen; raw y climbs float by float from
        // below 0.7071 until the settled reading is the one wanted (it climbs to it from -1, so none came above it)
        bool Wanted(float y) => pastTheLimit ? y > 0.7071 : y == 0.7071f;
        CoreHarness? h = null;
        for (int k = -8; k <= 8 && !(h is not null && Wanted(h.Core.CalibrateAverageAccel.Y)); k++)
        {
            h?.Dispose();
            h = new CoreHarness(new Vector3(0, 1, 0));
            h.Step(40);
            Assert.Equal(Orientation.LandscapeRight, h.Core.Orientation);
            float raw = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(0.7071f) + k);
            h.Feed(new Vector3(0, -raw, MathF.Sqrt(1 - raw * raw)), 40);
        }
        using var settled = h!;
        float reading = settled.Core.CalibrateAverageAccel.Y;
        Assert.True(Wanted(reading), $"no raw sample near 0.7071 settled where wanted (last reading {reading:R})");
        Assert.True(reading < 0.70711f, $"reading {reading:R} is not at the limit");
        Assert.Equal(expected, settled.Core.Orientation.ToStoredName());
    }

    [Theory]
    [InlineData(-1f, -1f, "LandscapeLeft")]  // y and +x both past the limit
    [InlineData(1f, -1f, "LandscapeLeft")]   // y and -x
    [InlineData(-1f, 1f, "LandscapeRight")]  // -y and +x
    [InlineData(1f, 1f, "LandscapeRight")]   // -y and -x
    public void Where_a_landscape_and_a_portrait_rule_both_hold_the_landscape_rule_wins(float rawX, float rawY, string expected)
    {
        using var h = new CoreHarness(new Vector3(0, 0, -1));
        h.Step(40);
        // a diagonal on the screen plane: both corrected components are 1/sqrt(2), just past 0.7071
        h.Feed(Vector3.Normalize(new Vector3(rawX, rawY, 0)), 40);
        Assert.True(MathF.Abs(h.Core.CalibrateAverageAccel.X) >= 0.7071f && MathF.Abs(h.Core.CalibrateAverageAccel.Y) >= 0.7071f);
        Assert.Equal(expected, h.Core.Orientation.ToStoredName());
    }

    [Theory]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(31)]
    [InlineData(60)]
    public void The_average_covers_exactly_the_last_thirty_samples(int newSamples)
    {
        using var h = new CoreHarness(new Vector3(0, -1, 0));
        h.Step(60);
        h.Feed(new Vector3(-1, 0, 0), newSamples);
        // corrected: the first direction reads +y, the second +x, each weighted by its share of the last thirty
        float share = Math.Min(newSamples, 30) / 30f;
        Near(new Vector3(share, 1 - share, 0), h.Core.AverageAccel);
    }

    [Fact]
    public void The_lock_freezes_the_orientation_but_not_the_filter()
    {
        using var h = new CoreHarness(new Vector3(0, -1, 0));
        h.Step(40);
        h.Core.LockOrientation = true;
        h.Feed(new Vector3(1, 0, 0), 40);
        Assert.Equal(Orientation.LandscapeLeft, h.Core.Orientation);
        Near(new Vector3(-1, 0, 0), h.Core.AverageAccel);
        h.Core.LockOrientation = false;
        h.Step();
        Assert.Equal(Orientation.PortraitUp, h.Core.Orientation);
    }
}
