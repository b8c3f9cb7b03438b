using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

public class UnitMenuTests
{
    private static void AssertOnlyToggleOn(TestApp app, string? on)
    {
        foreach (var name in UnitToggles)
        {
            var toggle = app.Get<ButtonToggleScript>(Toggle(name));
            var image = app.Get<Image>(Toggle(name));
            Assert.Equal(name == on, toggle.IsOn);
            Assert.Same(name == on ? Sprites.ToggleOn : Sprites.ToggleOff, image.Sprite);
        }
    }

    // a menu closes after a choice, as desktop menus do, so the choice is saved at once
    [Fact]
    public void Choosing_a_unit_switches_the_toggles_and_the_mode_closes_the_menu_and_saves()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Press(ModeButton);
        Assert.True(app.Obj(UnitMenu).ActiveSelf);
        Assert.True(app.Controller().WindowOpen);
        app.Step();

        app.Press(Toggle("InchPerFootToggle"));

        AssertOnlyToggleOn(app, "InchPerFootToggle");
        Assert.Equal("InchPerFootToggle", app.LiveSettings().Mode);
        Assert.False(app.Obj(UnitMenu).ActiveSelf);
        Assert.False(app.Controller().WindowOpen);
        Assert.Equal("InchPerFootToggle", app.SettingsFile().Mode);
    }

    [Fact]
    public void The_back_key_closes_the_menu_and_does_not_start_quitting()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Press(ModeButton);
        app.Step();

        app.Back();

        Assert.False(app.Obj(UnitMenu).ActiveSelf);
        Assert.False(app.Controller().WindowOpen);
        Assert.Equal(0, app.Controller().ExitCount);
    }

    /// <summary>A click at a canvas point through the pointer path the window uses, then the frame that runs it.</summary>
    private static void ClickAt(TestApp app, System.Numerics.Vector2 canvasPoint)
    {
        app.Engine.Ui.PointerDown(canvasPoint);
        app.Engine.Ui.PointerUp(canvasPoint);
        app.Step();
    }

    [Fact]
    public void A_click_beside_the_menu_closes_it_and_a_click_on_its_plate_does_not()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Press(ModeButton);
        app.Step(20);

        var plate = app.Obj(UnitMenu + "/Panel").RectTransform!;
        var inside = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(plate.LocalRect.X + 6, plate.LocalRect.Y + 6), plate.CanvasMatrix);
        ClickAt(app, inside);
        Assert.True(app.Obj(UnitMenu).ActiveSelf);

        ClickAt(app, new System.Numerics.Vector2(10, 10));
        Assert.False(app.Obj(UnitMenu).ActiveSelf);
        Assert.False(app.Controller().WindowOpen);
        Assert.Equal(0, app.Controller().ExitCount);
    }

    [Fact]
    public void The_vertical_window_mode_button_opens_the_same_menu()
    {
        using var app = new TestApp(SampleFor("PortraitUp")).Boot(40);
        app.Press(VerticalModeButton);
        Assert.True(app.Obj(UnitMenu).ActiveSelf);
        Assert.True(app.Controller().WindowOpen);
    }

    [Fact]
    public void A_mode_naming_no_toggle_is_stored_and_changes_no_toggle()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        var group = app.Get<ModeToggleGroupScript>(ModePanel);
        group.OnActiveToggleChanged("MilimeterPerMeterToggle");

        group.OnActiveToggleChanged("FurlongPerFortnight");

        Assert.Equal("FurlongPerFortnight", app.LiveSettings().Mode);
        AssertOnlyToggleOn(app, "MilimeterPerMeterToggle");
    }

    [Fact]
    public void Writing_the_mode_stores_it_and_lights_its_toggle()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        var group = app.Get<ModeToggleGroupScript>(ModePanel);

        group.Mode = "PercentageToggle";

        Assert.Equal("PercentageToggle", group.Mode);
        Assert.Equal("PercentageToggle", app.LiveSettings().Mode);
        AssertOnlyToggleOn(app, "PercentageToggle");
    }

    [Theory]
    [InlineData(ModeButton)]
    [InlineData(LockButton)]
    [InlineData(SettingsButton)]
    public void While_another_window_is_open_an_opener_or_the_lock_changes_nothing(string control)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Controller().WindowOpen = true;
        var lockImage = app.Get<Image>(LockButton);

        app.Press(control);

        Assert.False(app.Obj(UnitMenu).ActiveSelf);
        Assert.True(app.Controller().WindowOpen);
        Assert.False(app.Core().LockOrientation);
        Assert.False(app.Get<OrientationLockButtonScript>(LockButton).IsEnabled);
        Assert.Same(Sprites.LockNormal, lockImage.Sprite);
    }

    [Fact]
    public void The_settings_button_without_a_settings_window_leaves_the_window_flag_alone()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Get<SettingsButtonPanelScript>(SettingsButton).SettingsWindowPanel = null;
        app.Press(SettingsButton);
        Assert.False(app.Controller().WindowOpen);
    }

    [Fact]
    public void The_settings_button_opens_the_settings_window()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Press(SettingsButton);
        Assert.True(app.Controller().WindowOpen);
        Assert.True(app.Obj(ControlPaths.SettingsWindow).ActiveInHierarchy);
    }

    [Fact]
    public void A_window_button_opens_its_window_once_and_not_over_another()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        var canvas = app.Obj(ControlPaths.Canvas);
        var window = SceneObject.Widget("TestWindow");
        canvas.AddChild(window);
        window.SetActive(false);
        var buttonObj = SceneObject.Widget("TestWindowButton");
        canvas.AddChild(buttonObj);
        var script = buttonObj.AddComponent(new ButtonScript { WindowPanel = window });
        app.Step();

        app.Controller().WindowOpen = true;
        script.OnClick();
        Assert.False(window.ActiveSelf);

        app.Controller().WindowOpen = false;
        script.OnClick();
        Assert.True(window.ActiveSelf);
        Assert.True(app.Controller().WindowOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_closes_a_message_panel_without_touching_the_window_flag(bool windowOpen)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        var panel = app.Obj(MessagePanel);
        panel.SetActive(true);
        app.Get<MessagePanelScript>(MessagePanel).SetMessage("hello");
        Assert.Equal("hello", app.Text(MessagePanel + "/DescriptionText"));
        app.Controller().WindowOpen = windowOpen;
        app.Step();

        app.Back();

        Assert.False(panel.ActiveSelf);
        Assert.Equal(windowOpen, app.Controller().WindowOpen);
    }
}
