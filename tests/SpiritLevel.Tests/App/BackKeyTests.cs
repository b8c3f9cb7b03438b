using SpiritLevel.App;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.App;

public class BackKeyTests
{
    [Theory]
    [InlineData(30, true)]    // 0.5 s
    [InlineData(60, true)]    // 1.0 s
    [InlineData(90, false)]   // 1.5 s: the notice shows twice
    public void Two_presses_within_1_3_seconds_quit(int framesBetween, bool quits)
    {
        using var app = new TestApp().Boot();
        var controller = app.Get<InitGame>(ControlPaths.InitGame);
        var notice = app.Obj(ControlPaths.QuitPanel);
        app.Back();
        Assert.True(notice.ActiveInHierarchy);
        app.Step(framesBetween - 1);
        app.Back();
        Assert.Equal(quits, app.Session.Quit);
        if (!quits)
        {
            Assert.True(notice.ActiveInHierarchy);
            Assert.Equal(1, controller.ExitCount);
        }
    }

    [Fact]
    public void The_press_frame_already_counts_against_the_time()
    {
        using var app = new TestApp(step: 0.2f).Boot();
        app.Back();
        Assert.Equal(1.1f, app.Get<InitGame>(ControlPaths.InitGame).QuitTime, 5);
    }

    [Fact]
    public void The_notice_goes_away_when_the_time_runs_out()
    {
        using var app = new TestApp().Boot();
        app.Back();
        app.Step(78); // 79 frames of 1/60 s pass 1.3 s
        Assert.False(app.Obj(ControlPaths.QuitPanel).ActiveInHierarchy);
        Assert.Equal(0, app.Get<InitGame>(ControlPaths.InitGame).ExitCount);
    }

    [Fact]
    public void A_press_while_a_window_is_open_neither_shows_the_notice_nor_counts()
    {
        using var app = new TestApp().Boot();
        var controller = app.Get<InitGame>(ControlPaths.InitGame);
        controller.WindowOpen = true;
        app.Back();
        app.Back();
        Assert.False(app.Session.Quit);
        Assert.False(app.Obj(ControlPaths.QuitPanel).ActiveInHierarchy);
        Assert.Equal(0, controller.ExitCount);
    }
}
