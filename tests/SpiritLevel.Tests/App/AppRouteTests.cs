using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.App;

public class AppRouteTests
{
    private const string SettingsButton = ControlPaths.SettingsButton;
    private const string SettingsWindow = ControlPaths.SettingsWindow;

    [Fact]
    public void A_route_made_on_the_start_up_screen_reaches_the_controller_once_the_main_screen_runs()
    {
        using var app = new TestApp();
        var route = new AppRoute(app.Engine);
        Assert.Null(route.Controller);
        Assert.Null(route.Core);
        Assert.NotNull(route.Language);

        app.Boot();
        Assert.Same(app.Get<InitGame>(InitGame.ObjectName), route.Controller);
        Assert.Same(app.Get<Accel3D>(InitGame.ObjectName), route.Core);
    }

    [Fact]
    public void A_route_keeps_what_it_found_when_the_controller_can_no_longer_be_found_by_name()
    {
        using var app = new TestApp().Boot();
        var route = new AppRoute(app.Engine);
        var controller = route.Controller;
        var core = route.Core;
        Assert.NotNull(controller);
        Assert.NotNull(core);

        app.Obj(InitGame.ObjectName).Name = "Renamed";
        Assert.Null(app.Engine.Find(InitGame.ObjectName));
        Assert.Same(controller, route.Controller);
        Assert.Same(core, route.Core);
        Assert.Null(new AppRoute(app.Engine).Controller);
    }

    [Fact]
    public void A_window_that_has_shown_once_keeps_its_route_when_the_controller_is_no_longer_found_by_name()
    {
        // a component resolves its route on first use; from then on nothing looks the controller up again
        using var app = new TestApp().Boot(2);
        var controller = app.Get<InitGame>(InitGame.ObjectName);
        OpenAndCloseSettings(app, controller);

        app.Obj(InitGame.ObjectName).Name = "Renamed";
        app.Step(5);
        OpenAndCloseSettings(app, controller);
    }

    private static void OpenAndCloseSettings(TestApp app, InitGame controller)
    {
        app.Press(SettingsButton);
        app.Step(2);
        Assert.True(app.Obj(SettingsWindow).ActiveSelf);
        Assert.True(controller.WindowOpen);

        app.Back();
        app.Step(2);
        Assert.False(app.Obj(SettingsWindow).ActiveSelf);
        Assert.False(controller.WindowOpen);
    }
}
