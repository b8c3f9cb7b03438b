using System.Numerics;
using SpiritLevel.CameraBackground;
using SpiritLevel.Display;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Ui;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.CameraBackground;

/// <summary>A camera whose picture does not start must leave the level as it was and say so.</summary>
public class CameraFailureTests
{
    private const string MessagePanel = ControlPaths.MessagePanel;
    private const string Failed = "The camera could not be started. Another program may be using it.";
    private static readonly Vector3 LandscapeLeft = new(0, -1, 0);

    private static CameraApp Boot(FakeCameraFeed feed) =>
        new CameraApp(LandscapeLeft, feed: feed).Boot();

    private static void AssertSwitchedOff(CameraApp app)
    {
        Assert.False(app.Webcam.IsPlaying);
        Assert.False(app.Canvas.ActiveSelf);
        Assert.False(app.Engine.Find(WebcamBG.LevelModelName)!.GetComponent<TransparencyObject>()!.IsTransparent);
        Assert.Same(Sprites.CameraNormal, app.Get<Image>(CameraApp.CameraButton).Sprite);
    }

    private static void AssertTold(CameraApp app)
    {
        Assert.True(app.Obj(MessagePanel).ActiveSelf);
        Assert.Equal(Failed, app.Get<TextLabel>(MessagePanel + "/" + MessagePanelScript.DescriptionTextName).Text);
    }

    [Fact]
    public void A_camera_another_program_holds_switches_nothing_and_the_user_is_told_each_time()
    {
        var feed = new FakeCameraFeed(("webcam", false)) { Busy = true };
        using var app = Boot(feed);
        for (int press = 0; press < 2; press++)
        {
            app.Press(CameraApp.CameraButton);
            app.Step(2);
            AssertSwitchedOff(app);
            AssertTold(app);
        }

        // the message goes by itself; once the camera is free the next press works
        app.Step((int)(MessagePanelScript.ShowSeconds * 60) + 2);
        Assert.False(app.Obj(MessagePanel).ActiveSelf);
        feed.Busy = false;
        app.Press(CameraApp.CameraButton);
        app.Step(2);
        Assert.True(app.Webcam.IsPlaying);
        Assert.True(app.Canvas.ActiveSelf);
        Assert.False(app.Obj(MessagePanel).ActiveSelf);
    }

    [Fact]
    public void A_camera_that_opens_but_sends_no_picture_is_switched_off_after_a_while()
    {
        var feed = new FakeCameraFeed(("webcam", false)) { PictureWidth = 16 };
        using var app = Boot(feed);
        app.Press(CameraApp.CameraButton);
        int limit = (int)(WebcamBG.PictureStartSeconds * 60);
        app.Step(limit - 10);
        Assert.True(app.Webcam.IsPlaying);
        Assert.False(app.Obj(MessagePanel).ActiveSelf);

        app.Step(20);
        AssertSwitchedOff(app);
        AssertTold(app);
        Assert.Contains(app.Log.Lines, l => l.Contains("gave no picture"));
    }

    [Fact]
    public void A_picture_that_arrives_in_time_stays_on()
    {
        var feed = new FakeCameraFeed(("webcam", false)) { PictureWidth = 16 };
        using var app = Boot(feed);
        app.Press(CameraApp.CameraButton);
        app.Step(60);
        feed.PictureWidth = 320;
        app.Step((int)(WebcamBG.PictureStartSeconds * 60) * 2);
        Assert.True(app.Webcam.IsPlaying);
        Assert.True(app.Canvas.ActiveSelf);
        Assert.False(app.Obj(MessagePanel).ActiveSelf);
    }

    [Fact]
    public void Without_a_back_camera_a_press_says_so()
    {
        using var app = Boot(new FakeCameraFeed(("front", true)));
        app.Press(CameraApp.CameraButton);
        app.Step();
        AssertSwitchedOff(app);
        AssertTold(app);
    }
}
