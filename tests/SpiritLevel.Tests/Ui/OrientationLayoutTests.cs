using SpiritLevel.Core;
using System.Numerics;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

public class OrientationLayoutTests
{
    // Where each placed button belongs, as the user sees it: settings top-right, lock beside it.
    public static TheoryData<string, Vector2, Vector2, float, Vector2, Vector2, float> ButtonCells => new()
    {
        { "LandscapeRight", new(0, 0), new(44, 47), 180, new(0, 0), new(128, 47), 180 },
        { "PortraitUp", new(0, 1), new(44, -47), 90, new(0, 1), new(44, -128), 90 },
        { "PortraitDown", new(1, 0), new(-44, 47), -90, new(1, 0), new(-44, 128), -90 },
    };

    [Fact]
    public void At_start_the_horizontal_window_and_the_buttons_sit_in_their_landscape_places()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(2);
        var main = app.Rect(MainWindow);
        Assert.True(IsShown(main));
        Assert.True(IsHidden(app.Rect(VerticalWindow)));
        AssertPlaced(main, new(0.5f, 0), new(0, 66), 0);
        AssertPlaced(app.Rect(SettingsButton), new(1, 1), new(-44, -47), 0);
        AssertPlaced(app.Rect(LockButton), new(1, 1), new(-128, -47), 0);
        AssertPlaced(app.Rect(TorchButton), new(1, 1), new(-212, -47), 0);
        AssertPlaced(app.Rect(RecordListButton), new(0, 1), new(44, -47), 0);
        Assert.False(app.Obj(TorchButton).ActiveSelf);
        Assert.False(app.Obj(RecordListButton).ActiveSelf);
    }

    [Fact]
    public void Standing_the_phone_upright_swaps_the_windows_in_the_frame_the_core_reports_it()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        var main = app.Rect(MainWindow);
        var vertical = app.Rect(VerticalWindow);

        app.SetSample(1, 0, 0);
        for (int i = 0; i < 60 && app.Core().Orientation != Orientation.PortraitUp; i++)
        {
            app.Step();
            if (app.Core().Orientation == Orientation.PortraitUp) break;
            Assert.True(IsShown(main));
            Assert.True(IsHidden(vertical));
        }

        Assert.Equal("PortraitUp", app.Core().Orientation.ToStoredName());
        Assert.True(IsHidden(main));
        Assert.True(IsShown(vertical));
        AssertPlaced(vertical, new(1, 0.5f), new(-60, 0), 90);
        AssertPlaced(app.Rect(SettingsButton), new(0, 1), new(44, -47), 90);
        AssertPlaced(app.Rect(LockButton), new(0, 1), new(44, -128), 90);
    }

    [Theory]
    [MemberData(nameof(ButtonCells))]
    public void Every_placed_button_jumps_to_its_cell_in_the_frame_of_the_change(string orientation,
        Vector2 settingsAnchor, Vector2 settingsOffset, float settingsAngle, Vector2 lockAnchor, Vector2 lockOffset, float lockAngle)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        var s = SampleFor(orientation);
        app.SetSample(s.X, s.Y, s.Z);

        Assert.True(app.StepUntilCoreReports(orientation));

        AssertPlaced(app.Rect(SettingsButton), settingsAnchor, settingsOffset, settingsAngle);
        AssertPlaced(app.Rect(LockButton), lockAnchor, lockOffset, lockAngle);
    }

    [Theory]
    [InlineData("LandscapeRight", true, 0.5f, 1f, 0f, -66f, 180f)]
    [InlineData("PortraitDown", false, 0f, 0.5f, 60f, 0f, -90f)]
    public void The_window_of_the_level_in_use_is_shown_and_placed_for_its_edge(string orientation, bool horizontalShown,
        float ax, float ay, float x, float y, float angle)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Settle(orientation);

        var shown = app.Rect(horizontalShown ? MainWindow : VerticalWindow);
        var hidden = app.Rect(horizontalShown ? VerticalWindow : MainWindow);
        Assert.True(IsShown(shown));
        Assert.True(IsHidden(hidden));
        AssertPlaced(shown, new(ax, ay), new(x, y), angle);
    }

    [Theory]
    [InlineData("LandscapeRight")]
    [InlineData("PortraitDown")]
    public void Lying_flat_changes_no_window_and_no_button(string edge)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Settle(edge);
        string[] paths = [MainWindow, VerticalWindow, SettingsButton, LockButton];
        var before = paths.Select(p => Placement(app.Rect(p))).ToArray();

        app.Settle("FaceUp");

        Assert.Equal("FaceUp", app.Core().Orientation.ToStoredName());
        Assert.Equal(before, paths.Select(p => Placement(app.Rect(p))).ToArray());
    }

    [Theory]
    [InlineData("PortraitUp")]
    [InlineData("PortraitDown")]
    [InlineData("FaceUp")]
    [InlineData("LandscapeRight")]
    public void Under_the_horizontal_type_the_vertical_window_never_shows(string orientation)
    {
        using var app = BootWith("LandscapeLeft", s => s.OrientationType = "HorizontalToggle");
        app.Settle(orientation);

        Assert.True(IsHidden(app.Rect(VerticalWindow)));
        Assert.True(IsShown(app.Rect(MainWindow)));
    }

    [Fact]
    public void Under_the_horizontal_type_the_buttons_keep_their_landscape_places_when_stood_upright()
    {
        using var app = BootWith("LandscapeLeft", s => s.OrientationType = "HorizontalToggle");
        app.Settle("PortraitUp");

        Assert.Equal("LandscapeLeft", app.Core().Orientation.ToStoredName());
        AssertPlaced(app.Rect(SettingsButton), new(1, 1), new(-44, -47), 0);
        AssertPlaced(app.Rect(LockButton), new(1, 1), new(-128, -47), 0);
        AssertPlaced(app.Rect(MainWindow), new(0.5f, 0), new(0, 66), 0);
    }

    [Fact]
    public void Under_the_vertical_type_the_horizontal_window_never_shows()
    {
        using var app = BootWith("LandscapeLeft", s => s.OrientationType = "VerticalToggle");
        Assert.True(IsHidden(app.Rect(MainWindow)));
        Assert.True(IsShown(app.Rect(VerticalWindow)));

        app.Settle("PortraitDown");
        app.Settle("LandscapeRight");

        Assert.True(IsHidden(app.Rect(MainWindow)));
        AssertPlaced(app.Rect(VerticalWindow), new(0, 0.5f), new(60, 0), -90);
    }

    [Fact]
    public void A_left_over_portrait_orientation_is_gated_out_under_the_horizontal_type()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Followed().OrientationType.SetStored("HorizontalToggle");
        string[] paths = [MainWindow, VerticalWindow, SettingsButton, LockButton];
        var before = paths.Select(p => Placement(app.Rect(p))).ToArray();

        app.Get<MainWindowPanelScript>(MainWindow).SetOrientation(Orientation.PortraitUp);
        app.Get<SettingsButtonPanelScript>(SettingsButton).SetOrientation(Orientation.PortraitUp);
        app.Get<OrientationLockButtonScript>(LockButton).SetOrientation(Orientation.PortraitUp);

        Assert.Equal(before, paths.Select(p => Placement(app.Rect(p))).ToArray());
        Assert.True(IsShown(app.Rect(MainWindow)));
    }

    [Fact]
    public void An_orientation_type_outside_the_vocabulary_changes_nothing()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        string[] paths = [MainWindow, VerticalWindow, SettingsButton, LockButton];
        var before = paths.Select(p => Placement(app.Rect(p))).ToArray();

        app.Followed().OrientationType.SetStored("Sideways");
        foreach (var p in new[] { MainWindow, VerticalWindow }) app.Get<LevelWindowScript>(p).SetOrientation(Orientation.PortraitUp);
        app.Get<SettingsButtonPanelScript>(SettingsButton).SetOrientation(Orientation.PortraitUp);

        Assert.Equal(before, paths.Select(p => Placement(app.Rect(p))).ToArray());
    }

    [Fact]
    public void A_pushed_orientation_lays_out_at_once_and_the_followed_one_returns_on_the_next_frame()
    {
        using var app = new TestApp(SampleFor("PortraitUp")).Boot(40);
        var settings = app.Rect(SettingsButton);
        AssertPlaced(settings, new(0, 1), new(44, -47), 90);

        app.Get<SettingsButtonPanelScript>(SettingsButton).SetOrientation(Orientation.LandscapeLeft);
        AssertPlaced(settings, new(1, 1), new(-44, -47), 0);

        app.Step();
        AssertPlaced(settings, new(0, 1), new(44, -47), 90);
    }

    [Fact]
    public void While_calibrating_both_windows_and_the_settings_button_hide()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Controller().Calibrating = true;
        app.Step();

        Assert.True(IsHidden(app.Rect(MainWindow)));
        Assert.True(IsHidden(app.Rect(VerticalWindow)));
        Assert.False(app.Obj(SettingsButton).ActiveSelf);
        Assert.Equal("", app.Get<MainWindowPanelScript>(MainWindow).currentOrientation?.ToStoredName() ?? "");

        app.Controller().Calibrating = false;
        app.Step();
        Assert.True(IsShown(app.Rect(MainWindow)));
    }
}
