using SpiritLevel.Core;
using System.Numerics;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Layout;
using SpiritLevel.Ui;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Settings.SettingsApp;

namespace SpiritLevel.Tests.Settings;

public sealed class SettingsWindowTests
{
    public static TheoryData<string, float> EdgeAngles => new()
    {
        { "LandscapeLeft", 0f },
        { "LandscapeRight", 180f },
        { "PortraitUp", 90f },
        { "PortraitDown", -90f },
    };

    [Theory]
    [MemberData(nameof(EdgeAngles))]
    public void Opens_upright_for_the_base_orientation_with_its_list_at_the_top(string orientation, float angle)
    {
        using var app = Boot(RawSample(orientation));
        app.OpenSettings();
        AssertAngle(angle, app.Turn(Window));
        Assert.True(app.Controller().WindowOpen);

        var scroll = app.Get<ScrollRect>(ScrollView);
        Assert.True(scroll.ScrollRange > 50, "the list should be longer than its view, or scrolling proves nothing");
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        // scrolled down and closed, it opens at the top again
        scroll.ScrollBy(scroll.ScrollRange);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        app.Press(CloseButton);
        app.OpenSettings();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Turns_to_a_new_edge_within_a_third_of_a_second_and_stays_put_when_laid_flat()
    {
        using var app = Boot(LandscapeLeft);
        app.OpenSettings();
        app.Settle(PortraitUp, 25);
        Assert.Equal("PortraitUp", app.Core().BaseOrientation.ToStoredName());
        app.Step(21);
        AssertAngle(90f, app.Turn(Window));

        app.Settle(FaceUp);
        Assert.Equal("FaceUp", app.Core().Orientation.ToStoredName());
        AssertAngle(90f, app.Turn(Window));
    }

    [Theory]
    [InlineData("HorizontalToggle")]
    [InlineData("VerticalToggle")]
    [InlineData("AutomaticToggle")]
    public void Choosing_a_type_changes_the_live_settings_at_once_and_the_file_when_the_window_closes(string type)
    {
        using var app = Boot(LandscapeLeft);
        app.OpenSettings();
        app.Press(TypePanel + "/" + (type == "HorizontalToggle" ? "VerticalToggle" : "HorizontalToggle"));
        app.Press(CloseButton);
        string before = app.SettingsFile().OrientationType;

        app.OpenSettings();
        app.Press(TypePanel + "/" + type);
        Assert.Equal(type, app.Settings().OrientationType);
        foreach (string name in OrientationTypes.StoredNames)
            Assert.Equal(name == type, app.Get<ButtonToggleScript>(TypePanel + "/" + name).IsOn);
        Assert.Equal(before, app.SettingsFile().OrientationType);

        app.Press(CloseButton);
        Assert.Equal(type, app.SettingsFile().OrientationType);
        Assert.False(app.Controller().WindowOpen);
        Assert.False(app.Obj(Window).ActiveSelf);
    }

    [Theory]
    [InlineData("YellowToggle", 1f, 0.6902f, 0f)]
    [InlineData("DarkRedToggle", 1f, 0.102f, 0f)]
    [InlineData("GrayToggle", 0.5373f, 0.5373f, 0.5373f)]
    public void Choosing_a_colour_paints_the_bubble_at_once_and_reaches_the_file_when_the_window_closes(string color, float r, float g, float b)
    {
        using var app = Boot(LandscapeLeft);
        app.OpenSettings();
        string other = color == "GrayToggle" ? "YellowToggle" : "GrayToggle";
        app.Press(ColorPanel + "/" + other);
        app.Press(CloseButton);

        app.OpenSettings();
        app.Press(ColorPanel + "/" + color);
        var material = app.Obj("Level").Find("Bubble")!.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(new Color(r, g, b, 1f), material.Color);
        foreach (string name in BubbleColors.StoredNames)
            Assert.Equal(name == color, app.Get<ButtonToggleScript>(ColorPanel + "/" + name).IsOn);
        Assert.Equal(color, app.Settings().BubbleColor);
        Assert.Equal(other, app.SettingsFile().BubbleColor);

        app.Press(CloseButton);
        Assert.Equal(color, app.SettingsFile().BubbleColor);
    }

    public static TheoryData<string, string, Orientation, string> TypeChanges => new()
    {
        // phone, type chosen, orientation laid out for, the level window that shows
        { "LandscapeLeft", "VerticalToggle", Orientation.PortraitUp, VerticalWindow },
        { "PortraitUp", "HorizontalToggle", Orientation.LandscapeLeft, MainWindow },
        { "LandscapeRight", "AutomaticToggle", Orientation.LandscapeRight, MainWindow },
        { "PortraitDown", "AutomaticToggle", Orientation.PortraitDown, VerticalWindow },
    };

    [Theory]
    [MemberData(nameof(TypeChanges))]
    public void Closing_lays_every_following_part_out_for_the_type_in_force(string phone, string type, Orientation laidOutFor, string shownWindow)
    {
        using var app = Boot(RawSample(phone));
        app.OpenSettings();
        app.Press(TypePanel + "/" + type);
        app.Press(CloseButton);

        string hiddenWindow = shownWindow == MainWindow ? VerticalWindow : MainWindow;
        Assert.Equal(new Vector3(1, 1, 0), app.Obj(shownWindow).Transform.LocalScale);
        Assert.Equal(Vector3.Zero, app.Obj(hiddenWindow).Transform.LocalScale);

        float angle = laidOutFor.WidgetAngle()!.Value;
        foreach (var (path, row) in new[] { (shownWindow, shownWindow == MainWindow ? PlacementTable.MainWindow : PlacementTable.VerticalWindow),
                     (SettingsButton, PlacementTable.SettingsButton), (LockButton, PlacementTable.OrientationLockButton) })
        {
            Assert.True(row.TryGet(laidOutFor, out var place));
            var rect = app.Obj(path).RectTransform!;
            Assert.Equal(place.Anchor, rect.AnchorMin);
            Assert.Equal(place.Offset, rect.AnchoredPosition);
            AssertAngle(angle, rect.RotationZ);
        }

        // the other buttons that follow the orientation go with them
        foreach (string path in new[] { ControlPaths.CameraButton, ControlPaths.AlertButton })
            AssertAngle(angle, app.Turn(path));

        bool landscape = laidOutFor.IsLandscape();
        var cameras = app.Get<CameraManager>("CameraManager");
        Assert.Equal(landscape ? 1 : 2, cameras.ActiveCamera);
    }

    [Fact]
    public void The_back_key_closes_the_window_like_its_close_control()
    {
        using var app = Boot(LandscapeLeft);
        app.OpenSettings();
        app.Press(TypePanel + "/VerticalToggle");
        app.Back();

        Assert.False(app.Obj(Window).ActiveSelf);
        Assert.False(app.Controller().WindowOpen);
        Assert.Equal("VerticalToggle", app.SettingsFile().OrientationType);
        Assert.Equal(Vector3.Zero, app.Obj(MainWindow).Transform.LocalScale);
        // the same back press does not also count towards quitting
        Assert.Equal(0, app.Controller().ExitCount);
    }

    [Fact]
    public void Screen_on_writes_the_file_at_once_and_hands_sleep_back_to_the_system()
    {
        var sleep = new RecordingScreenSleep();
        using var app = Boot(LandscapeLeft, screenSleep: sleep);
        Assert.Equal([true], sleep.Calls);
        Assert.True(app.IsOn(ScreenOnToggle));

        app.OpenSettings();
        app.Press(ScreenOnToggle);
        Assert.Equal([true, false], sleep.Calls);
        Assert.False(app.Settings().ScreenOn);
        Assert.False(app.SettingsFile().ScreenOn);
        Assert.True(app.Obj(Window).ActiveSelf);

        app.Press(ScreenOnToggle);
        Assert.Equal([true, false, true], sleep.Calls);
        Assert.True(app.SettingsFile().ScreenOn);
    }

    [Fact]
    public void The_beep_toggle_sits_in_the_window()
    {
        using var app = Boot(LandscapeLeft);
        Assert.NotNull(app.Obj(BeepToggle).GetComponent<Toggle>());
        Assert.Same(app.Obj(BeepToggle), ((SavedSettingsRestorer)app.Controller().Links!.SavedSettings).Beep.GameObject);
    }

    [Fact]
    public void Settings_controls_do_nothing_while_the_window_is_shut()
    {
        using var app = Boot(LandscapeLeft);
        var toggle = app.Get<Selectable>(TypePanel + "/VerticalToggle");
        Assert.False(toggle.Press());
        Assert.Equal("AutomaticToggle", app.Settings().OrientationType);
    }
}
