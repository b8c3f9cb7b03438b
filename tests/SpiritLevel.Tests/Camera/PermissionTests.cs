using System.Numerics;
using SpiritLevel.CameraBackground;
using SpiritLevel.Desktop.CameraFeeds;
using SpiritLevel.Desktop.Services;
using SpiritLevel.Platform.Services;
using Xunit;

namespace SpiritLevel.Tests.CameraBackground;

public sealed class PermissionTests
{
    private static readonly Vector3 LandscapeLeft = new(0, -1, 0);

    [Fact]
    public void The_first_press_only_asks_and_the_granted_permission_starts_the_picture_without_another_press()
    {
        var permissions = new GrantOnQuery(grantFrom: 2);
        using var app = new CameraApp(LandscapeLeft, permissions: permissions).Boot();

        app.Press(CameraApp.CameraButton);

        Assert.Equal(1, permissions.Requests);
        Assert.True(app.Webcam.IsPlaying);
        Assert.False(app.Webcam.PermissionRequest);
        app.Step(5);
        Assert.True(app.Webcam.IsPlaying);
        Assert.Equal(1, permissions.Requests);
    }

    [Fact]
    public void A_refusal_leaves_the_request_pending_and_the_next_press_asks_again()
    {
        var permissions = new GrantOnQuery(grantFrom: int.MaxValue);
        using var app = new CameraApp(LandscapeLeft, permissions: permissions).Boot();

        app.Press(CameraApp.CameraButton);
        app.Step(10);
        Assert.True(app.Webcam.PermissionRequest);
        Assert.False(app.Webcam.IsPlaying);
        Assert.False(app.Canvas.ActiveSelf);

        app.Press(CameraApp.CameraButton);
        Assert.Equal(2, permissions.Requests);
        Assert.False(app.Webcam.IsPlaying);
    }

    [Fact]
    public void A_permission_granted_while_a_window_is_open_is_used_up_without_starting_the_picture()
    {
        var permissions = new GrantOnQuery(grantFrom: 3);
        using var app = new CameraApp(LandscapeLeft, permissions: permissions).Boot();
        app.Press(CameraApp.CameraButton);
        Assert.True(app.Webcam.PermissionRequest);
        app.Controller.WindowOpen = true;
        app.Step();
        Assert.False(app.Webcam.PermissionRequest);
        Assert.False(app.Webcam.IsPlaying);
    }

    [Fact]
    public void The_desktop_asks_for_nothing_and_grants_every_permission()
    {
        var permissions = new DesktopPermissions();
        Assert.True(permissions.HasUserAuthorizedPermission(WebcamBG.CameraPermission));
        permissions.RequestUserPermission(WebcamBG.CameraPermission);
        Assert.True(permissions.HasUserAuthorizedPermission(WebcamBG.CameraPermission));
        Assert.True(permissions.HasUserAuthorizedPermission("android.permission.INTERNET"));
    }

    [Fact]
    public void The_test_pattern_always_starts()
    {
        using var feed = DesktopCameraFeed.TestPattern(new MemoryLog());
        var device = Assert.Single(feed.Devices);
        Assert.Equal(new CameraDevice(TestPatternSource.DeviceName, false), device);
        var picture = feed.Create(device.Name, 320, 240, 1);
        picture.Start();
        Assert.True(picture.IsPlaying);
    }
}
