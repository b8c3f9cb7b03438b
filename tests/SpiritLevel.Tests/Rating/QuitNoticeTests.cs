using System.Numerics;
using SpiritLevel.Tests.Support;
using Xunit;

namespace SpiritLevel.Tests.Rating;

public sealed class QuitNoticeTests
{
    private const string Notice = ControlPaths.QuitPanel;

    [Theory]
    [InlineData(0, -1, 0, 0f)]
    [InlineData(0, 1, 0, 180f)]
    [InlineData(1, 0, 0, 90f)]
    [InlineData(-1, 0, 0, -90f)]
    public void The_quit_notice_is_upright_for_the_edge_the_device_stands_on(float x, float y, float z, float angle)
    {
        using var app = new TestApp(new Vector3(x, y, z)).Boot(40);
        app.Back();
        var notice = app.Obj(Notice);
        Assert.True(notice.ActiveSelf);
        Assert.Equal(0f, DegreesApart(angle, notice.RectTransform!.RotationZ), 3);
    }

    [Fact]
    public void Lying_the_device_flat_does_not_turn_the_notice()
    {
        using var app = new TestApp(new Vector3(0, 1, 0)).Boot(40);
        app.Back();
        app.Settle(0, 0, -1, frames: 100);
        Assert.False(app.Obj(Notice).ActiveSelf);
        app.Back();
        Assert.True(app.Obj(Notice).ActiveSelf);
        Assert.Equal(0f, DegreesApart(180, app.Obj(Notice).RectTransform!.RotationZ), 3);
        app.Step(10);
        Assert.Equal(0f, DegreesApart(180, app.Obj(Notice).RectTransform!.RotationZ), 3);
    }

    private static float DegreesApart(float a, float b)
    {
        float d = ((a - b) % 360 + 360) % 360;
        return MathF.Min(d, 360 - d);
    }
}
