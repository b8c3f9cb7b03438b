using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Ui;

namespace SpiritLevel.Tests.Rendering;

public class FocusRingContrastTests
{
    /// <summary>Whatever lies around the focused control, one band of its ring stands out from it by at least 3:1.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.149f, 0.165f, 0.188f)] // a window's plate
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.3f, 0.6f, 0.3f)]
    [InlineData(0.9f, 0.85f, 0.2f)]       // amber, a bright camera picture
    [InlineData(1f, 1f, 1f)]
    public void One_band_of_the_ring_stands_out_from_any_background(float r, float g, float b)
    {
        var around = new Color(r, g, b);
        double best = Math.Max(MessagePanelLookTests.Contrast(FocusRingPainter.Inner, around), MessagePanelLookTests.Contrast(FocusRingPainter.Outer, around));
        Assert.True(best >= 3, $"{best:0.00}:1 against {around}");
    }

    [Fact]
    public void Its_two_bands_stand_out_from_each_other()
    {
        Assert.True(MessagePanelLookTests.Contrast(FocusRingPainter.Inner, FocusRingPainter.Outer) >= 3);
    }
}
