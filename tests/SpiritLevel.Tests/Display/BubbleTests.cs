using SpiritLevel.Core;
using System.Numerics;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;
using static SpiritLevel.Tests.Display.Oracle;

namespace SpiritLevel.Tests.Display;

public class BubbleTests
{
    [Theory]
    [InlineData(17.5f, 0.5f)]
    [InlineData(-17.5f, -0.5f)]
    [InlineData(7f, 0.2f)]
    [InlineData(35f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(-40f, -1f)]
    [InlineData(0f, 0f)]
    public void Horizontal_bubble_slides_along_x_by_the_signed_roll(float roll, float expectedX)
    {
        float rad = roll * MathF.PI / 180;
        using var app = BootWithReading(new Vector3(MathF.Sin(rad), MathF.Cos(rad), 0));
        var bubble = app.MainBubble();
        Vector3 a = app.Core().CalibrateAverageAccel;
        float u = Math.Clamp(HorizontalRoll(a, Vector3.Zero, Vector3.Zero) * Sgn(a.X) / 35f, -1f, 1f);
        Assert.Equal(u, bubble.Transform.Position.X, 5);
        Assert.Equal(expectedX, bubble.Transform.Position.X, 3);
    }

    [Fact]
    public void Lying_flat_and_level_the_bubble_is_centred_and_the_angles_are_90_180_0()
    {
        using var app = BootWithReading(new Vector3(0, 0, -1));
        var driver = app.MainBubble().GetComponent<SpiritLevel.Display.BubbleDriver>()!;
        Assert.Equal(new Vector3(90, 180, 0), driver.Angle);
        Assert.Equal(0f, app.MainBubble().Transform.Position.X);
    }

    [Fact]
    public void Horizontal_bubble_keeps_its_height_and_depth()
    {
        using var app = BootWithReading(new Vector3(0, 1, 0));
        Vector3 rest = app.MainBubble().Transform.Position;
        app.SettleReading(Tilted(Up, 12, 20));
        Vector3 moved = app.MainBubble().Transform.Position;
        Assert.NotEqual(rest.X, moved.X);
        Assert.Equal((rest.Y, rest.Z), (moved.Y, moved.Z));
    }

    [Theory]
    [InlineData(17.5f, 0.5f)]
    [InlineData(-17.5f, -0.5f)]
    [InlineData(40f, 1f)]
    public void Vertical_bubble_slides_along_y_about_its_start_height(float roll, float expectedOffset)
    {
        using var app = BootWithReading(new Vector3(-1, 0, 0));
        var bubble = app.VerticalBubble();
        Vector3 rest = bubble.Transform.Position;
        float rad = roll * MathF.PI / 180;
        app.SettleReading(new Vector3(-MathF.Cos(rad), MathF.Sin(rad), 0));
        Assert.Equal("PortraitUp", app.Core().Orientation.ToStoredName());
        Vector3 a = app.Core().CalibrateAverageAccel;
        float u = Math.Clamp(VerticalRoll(a, Vector3.Zero, Vector3.Zero) * Sgn(a.Y) / 35f, -1f, 1f);
        Vector3 now = bubble.Transform.Position;
        Assert.Equal(rest.Y + u, now.Y, 5);
        Assert.Equal(expectedOffset, now.Y - rest.Y, 3);
        Assert.Equal((rest.X, rest.Z), (now.X, now.Z));
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-25f)]
    public void Vertical_bubble_turns_about_world_y_as_the_device_leans(float lean)
    {
        using var app = BootWithReading(new Vector3(-1, 0, 0));
        var bubble = app.VerticalBubble();
        Quaternion rest = bubble.Transform.Rotation;
        float rad = lean * MathF.PI / 180;
        app.SettleReading(new Vector3(-MathF.Cos(rad), 0, -MathF.Sin(rad)));
        float ay = Attitude(app.Core().CalibrateAverageAccel, vertical: true).Y;
        Assert.Equal(MathF.Abs(lean), ay, 3);
        // the start rotation turned by −αy about world y (System.Numerics turns the same way as the engine)
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -ay * MathF.PI / 180) * rest;
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, bubble.Transform.Rotation)), 4);
    }
}
