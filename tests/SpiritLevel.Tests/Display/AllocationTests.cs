using SpiritLevel.Tests.Support;
using System.Numerics;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using static SpiritLevel.Tests.Display.LevelApp;

namespace SpiritLevel.Tests.Display;

[Collection(SpiritLevel.Tests.Support.AllocationCollection.Name)]
public class AllocationTests
{
    /// <summary>Bytes allocated by 200 frames whose sample wanders by less than the readouts show.</summary>
    private static long BytesOver200Frames(SpiritLevel.Tests.Support.TestApp app, Vector3 reading)
    {
        Vector3 sample = SampleFor(reading);
        void Wander(int i) => app.Sensor.Current = sample + new Vector3(MathF.Sin(i * 0.37f), MathF.Cos(i * 0.23f), MathF.Sin(i * 0.11f)) * 2e-6f;
        for (int i = 0; i < 400; i++)
        {
            Wander(i);
            app.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 400; i < 600; i++)
        {
            Wander(i);
            app.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(0.05f, 1f, 0.02f, "DegToggle", false)]
    [InlineData(-0.3f, 0.95f, -0.1f, "MilimeterPerMeterToggle", false)]
    [InlineData(-1f, 0.1f, 0.05f, "InchPerFootToggle", false)]
    [InlineData(0.1f, -0.05f, -1f, "PercentageToggle", false)]
    // with the trend shown, which takes a point every tenth of a second
    [InlineData(0.05f, 1f, 0.02f, "DegToggle", true)]
    [InlineData(-1f, 0.1f, 0.05f, "InchPerFootToggle", true)]
    public void The_main_screen_frame_allocates_nothing_in_steady_state(float x, float y, float z, string mode, bool trend)
    {
        var reading = Vector3.Normalize(new Vector3(x, y, z));
        using var app = BootWithReading(reading);
        app.Followed().Unit.SetStored(mode);
        if (trend) SpiritLevel.State.PreferencesStore.Of(app.Engine)!.SetShowTrend(true);
        app.Press(HorizontalZeroButton);
        Assert.Equal(0, BytesOver200Frames(app, reading));
    }

    [Fact]
    public void Writing_the_same_digits_keeps_the_label_text_and_allocates_nothing()
    {
        var label = new TextLabel();
        var writer = new NumberLabelWriter();
        var reading = new SteadyReading();
        reading.Update(12.54, 0.1);
        writer.Write(label, reading, 0.1, "F1");
        string first = label.Text;
        reading.Update(12.51, 0.1);
        writer.Write(label, reading, 0.1, "F1");
        Assert.Same(first, label.Text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            reading.Update(12.5 + (i % 4) * 0.01, 0.1);
            writer.Write(label, reading, 0.1, "F1");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, label.Text);
        reading.Update(12.6, 0.1);
        writer.Write(label, reading, 0.1, "F1");
        Assert.Equal(12.6.ToString("F1", System.Globalization.CultureInfo.CurrentCulture), label.Text);
    }
}
