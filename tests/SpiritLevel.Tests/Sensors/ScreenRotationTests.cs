using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Sensors;

/// <summary>What the host would say of the desktop's turn of the screen under the window.</summary>
internal sealed class FakeScreenRotation : IScreenRotation
{
    public int QuarterTurns { get; set; }
}

public class ScreenRotationTests
{
    // the output turned a quarter counter-clockwise puts the picture's top at the panel's left edge: the device's
    // left side is up then, and the window's down is the panel's right
    [Theory]
    [InlineData(0, 1f, 0f, 1f, 0f)]
    [InlineData(1, 1f, 0f, 0f, -1f)]
    [InlineData(2, 1f, 0f, -1f, 0f)]
    [InlineData(3, 1f, 0f, 0f, 1f)]
    [InlineData(1, 0f, -1f, -1f, 0f)]
    public void A_panel_sample_turns_into_the_windows_axes(int turns, float px, float py, float wx, float wy)
    {
        Assert.Equal(new Vector3(wx, wy, -0.5f), ScreenRotations.IntoWindowAxes(new Vector3(px, py, -0.5f), turns));
    }

    [Theory]
    [InlineData(true, 0, "PortraitUp", 90f)]
    [InlineData(true, 1, "LandscapeLeft", 0f)]
    [InlineData(false, 1, "PortraitUp", 0f)]
    public void When_the_desktop_turned_the_screen_the_device_reads_upright_in_the_window_and_the_controls_are_not_turned_again(
        bool builtIntoScreen, int turns, string orientation, float settingsButtonTurn)
    {
        // the device stands on its left side: the panel's own axes read (1, 0, 0)
        using var app = new TestApp(new Vector3(1, 0, 0));
        app.Sensor.TurnsWithScreen = builtIntoScreen;
        app.Services.ScreenRotation = new FakeScreenRotation { QuarterTurns = turns };
        app.Boot(40);
        Assert.Equal(orientation, app.Get<Accel3D>(ControlPaths.InitGame).Orientation.ToStoredName());
        Assert.True(SameAngle(app.Rect(SettingsButton).RotationZ, settingsButtonTurn), $"settings button turned {app.Rect(SettingsButton).RotationZ}");
    }
}
