using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Reliability;

using SpiritLevel.State;

/// <summary>The invariants of the long runs catch what they claim to: they hold on a fresh app and fail on each break.</summary>
public class AppInvariantsTests
{
    [Theory]
    [InlineData(StateStore.GameStateFileName)]
    [InlineData(StateStore.Game2StateFileName)]
    [InlineData(StateStore.Game3StateFileName)]
    public void A_state_file_that_vanished_is_a_violation(string fileName)
    {
        using var app = new TestApp().Boot(1);
        var invariants = new AppInvariants(app);
        Assert.Null(invariants.Violation());

        File.Delete(app.DataDir + fileName);

        Assert.Equal($"{fileName.TrimStart('/')} has vanished", invariants.Violation());
    }

    [Theory]
    [InlineData("NaN", false)]
    [InlineData("Infinity", false)]
    [InlineData(SpiritLevel.Display.UnitConversion.Infinity, true)]
    [InlineData("-Infinity", false)]
    [InlineData("", false)]
    [InlineData(AnglePanelDash, true)]
    [InlineData("12.5", true)]
    [InlineData("-0.0", true)]
    public void A_readout_must_show_a_finite_number_the_no_signal_dash_or_the_slope_infinity(string text, bool holds)
    {
        using var app = new TestApp().Boot(1);
        var invariants = new AppInvariants(app);
        app.Get<TextLabel>(AppInvariants.ReadoutPaths[1]).Text = text;
        Assert.Equal(holds, invariants.Violation() is null);
    }

    private const string AnglePanelDash = SpiritLevel.Display.AnglePanelScript.NoSignalReadout;
}
