using SpiritLevel.Core;
using SpiritLevel.Display;
using System.Numerics;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

public class OrientationLayoutTests
{
    [Fact]
    public void At_start_the_horizontal_window_and_the_buttons_sit_in_their_landscape_places()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(2);
        var main = app.Rect(MainWindow);
        Assert.True(IsShown(main));
        Assert.True(IsHidden(app.Rect(VerticalWindow)));
        AssertInCell(main, PlacementTable.MainWindow, "LandscapeLeft");
        AssertInCell(app.Rect(SettingsButton), PlacementTable.SettingsButton, "LandscapeLeft");
        AssertInCell(app.Rect(LockButton), PlacementTable.OrientationLockButton, "LandscapeLeft");
        AssertInCell(app.Rect(TorchButton), PlacementTable.TorchButton, "LandscapeLeft");
        AssertInCell(app.Rect(RecordListButton), PlacementTable.RecordListButton, "LandscapeLeft");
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
        AssertInCell(vertical, PlacementTable.VerticalWindow, "PortraitUp");
        AssertInCell(app.Rect(SettingsButton), PlacementTable.SettingsButton, "PortraitUp");
        AssertInCell(app.Rect(LockButton), PlacementTable.OrientationLockButton, "PortraitUp");
    }

    [Theory]
    [InlineData("LandscapeRight")]
    [InlineData("PortraitUp")]
    [InlineData("PortraitDown")]
    public void Every_placed_button_jumps_to_its_cell_in_the_frame_of_the_change(string orientation)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        var s = SampleFor(orientation);
        app.SetSample(s.X, s.Y, s.Z);

        Assert.True(app.StepUntilCoreReports(orientation));

        AssertInCell(app.Rect(SettingsButton), PlacementTable.SettingsButton, orientation);
        AssertInCell(app.Rect(LockButton), PlacementTable.OrientationLockButton, orientation);
    }

    [Theory]
    [InlineData("LandscapeRight", true)]
    [InlineData("PortraitDown", false)]
    public void The_window_of_the_level_in_use_is_shown_and_placed_for_its_edge(string orientation, bool horizontalShown)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Settle(orientation);

        var shown = app.Rect(horizontalShown ? MainWindow : VerticalWindow);
        var hidden = app.Rect(horizontalShown ? VerticalWindow : MainWindow);
        Assert.True(IsShown(shown));
        Assert.True(IsHidden(hidden));
        AssertInCell(shown, horizontalShown ? PlacementTable.MainWindow : PlacementTable.VerticalWindow, orientation);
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
        AssertInCell(app.Rect(SettingsButton), PlacementTable.SettingsButton, "LandscapeLeft");
        AssertInCell(app.Rect(LockButton), PlacementTable.OrientationLockButton, "LandscapeLeft");
        AssertInCell(app.Rect(MainWindow), PlacementTable.MainWindow, "LandscapeLeft");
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
        AssertInCell(app.Rect(VerticalWindow), PlacementTable.VerticalWindow, "PortraitDown");
    }

    [Fact]
    public void A_left_over_portrait_orientation_is_gated_out_under_the_horizontal_type()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Followed().OrientationType.SetStored("HorizontalToggle");
        string[] paths = [MainWindow, VerticalWindow, SettingsButton, LockButton];
        var before = paths.Select(p => Placement(app.Rect(p))).ToArray();

        app.Get<LevelWindowScript>(MainWindow).SetOrientation(Orientation.PortraitUp);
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
        AssertInCell(settings, PlacementTable.SettingsButton, "PortraitUp");

        app.Get<SettingsButtonPanelScript>(SettingsButton).SetOrientation(Orientation.LandscapeLeft);
        AssertInCell(settings, PlacementTable.SettingsButton, "LandscapeLeft");

        app.Step();
        AssertInCell(settings, PlacementTable.SettingsButton, "PortraitUp");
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
        Assert.Equal("", app.Get<LevelWindowScript>(MainWindow).currentOrientation?.ToStoredName() ?? "");

        app.Controller().Calibrating = false;
        app.Step();
        Assert.True(IsShown(app.Rect(MainWindow)));
    }
}
