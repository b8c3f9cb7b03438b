using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Settings.SettingsApp;

namespace SpiritLevel.Tests.Settings;

/// <summary>The choices built of the platform's standard toggles, each on a small panel added to a running main screen.</summary>
public sealed class StandardToggleChoiceTests
{
    private static (SceneObject Panel, ToggleGroup Group) Panel(TestApp app, IEnumerable<string> names)
    {
        var panel = SceneObject.Widget("StandardChoice");
        app.Obj(ControlPaths.Canvas).AddChild(panel);
        var group = panel.AddComponent<ToggleGroup>();
        foreach (string name in names)
        {
            var child = SceneObject.Widget(name);
            panel.AddChild(child);
            child.AddComponent(new Toggle { Group = group });
        }
        return (panel, group);
    }

    private static Toggle ToggleOf(SceneObject panel, string name) => panel.FindChild(name)!.GetComponent<Toggle>()!;

    private static Material NewMaterial() => new("Bubble", Color.White);

    [Fact]
    public void Orientation_settings_write_switches_on_only_the_named_toggle_and_stores_the_type()
    {
        using var app = Boot(LandscapeLeft);
        var (panel, _) = Panel(app, OrientationTypes.StoredNames);
        var script = panel.AddComponent<OrientationSettingsScript>();
        ToggleOf(panel, "HorizontalToggle").SetIsOnWithoutNotify(true);

        script.OrientationType = "VerticalToggle";
        Assert.Equal("VerticalToggle", script.OrientationType);
        Assert.Equal("VerticalToggle", app.Settings().OrientationType);
        foreach (string name in OrientationTypes.StoredNames) Assert.Equal(name == "VerticalToggle", ToggleOf(panel, name).IsOn);

        // a name of no toggle is stored and leaves every toggle off
        script.OrientationType = "DiagonalToggle";
        Assert.Equal("DiagonalToggle", app.Settings().OrientationType);
        foreach (string name in OrientationTypes.StoredNames) Assert.False(ToggleOf(panel, name).IsOn);
    }

    [Fact]
    public void Orientation_settings_take_the_first_active_member_of_the_group_and_nothing_when_none_is_on()
    {
        using var app = Boot(LandscapeLeft);
        var (panel, _) = Panel(app, OrientationTypes.StoredNames);
        var script = panel.AddComponent<OrientationSettingsScript>();

        script.OnActiveToggleChanged();
        Assert.Equal("AutomaticToggle", app.Settings().OrientationType);
        Assert.Equal("", script.orientationType);

        ToggleOf(panel, "HorizontalToggle").IsOn = true;
        script.OnActiveToggleChanged();
        Assert.Equal("HorizontalToggle", script.orientationType);
        Assert.Equal("HorizontalToggle", app.Settings().OrientationType);
    }

    [Theory]
    [InlineData(true, "VerticalToggle")]
    [InlineData(false, "AutomaticToggle")]
    public void An_orientation_toggle_stores_its_type_only_while_it_is_on(bool on, string stored)
    {
        using var app = Boot(LandscapeLeft);
        var (panel, _) = Panel(app, ["VerticalToggle"]);
        var toggle = panel.FindChild("VerticalToggle")!;
        var script = toggle.AddComponent<OrientationToggleSettingsScript>();
        toggle.GetComponent<Toggle>()!.SetIsOnWithoutNotify(on);
        script.OnActiveToggleChanged("VerticalToggle");
        Assert.Equal(stored, app.Settings().OrientationType);
    }

    [Fact]
    public void Colour_settings_write_paints_and_lights_the_saved_colour_without_storing()
    {
        using var app = Boot(LandscapeLeft);
        var (panel, _) = Panel(app, BubbleColors.StoredNames);
        var material = NewMaterial();
        var script = panel.AddComponent(new ColorSettingsScript { BubbleColorMaterial = material });
        app.Followed().BubbleColor.SetStored("DarkRedToggle");

        script.CurrentColor = "GrayToggle";
        Assert.Equal("GrayToggle", script.CurrentColor);
        Assert.Equal(new Color(0.5373f, 0.5373f, 0.5373f, 1f), material.Color);
        Assert.True(ToggleOf(panel, "DarkRedToggle").IsOn);
        Assert.False(ToggleOf(panel, "GrayToggle").IsOn);
        Assert.Equal("DarkRedToggle", app.Settings().BubbleColor);

        script.CurrentColor = "BlueToggle";
        Assert.Equal(new Color(0.5373f, 0.5373f, 0.5373f, 1f), material.Color);
    }

    [Fact]
    public void Colour_settings_take_the_first_active_member_of_the_group()
    {
        using var app = Boot(LandscapeLeft);
        var (panel, _) = Panel(app, BubbleColors.StoredNames);
        var material = NewMaterial();
        var script = panel.AddComponent(new ColorSettingsScript { BubbleColorMaterial = material });

        script.OnToggleChanged();
        Assert.Equal(Color.White, material.Color);
        Assert.Equal("YellowToggle", app.Settings().BubbleColor);

        ToggleOf(panel, "DarkRedToggle").IsOn = true;
        script.OnToggleChanged();
        Assert.Equal("DarkRedToggle", script.currentColor);
        Assert.Equal(new Color(1f, 0.102f, 0f, 1f), material.Color);
        Assert.Equal("DarkRedToggle", app.Settings().BubbleColor);
    }

    [Theory]
    [InlineData(true, "GrayToggle", true)]
    [InlineData(false, "GrayToggle", false)]
    [InlineData(true, "BlueToggle", false)]
    public void A_colour_toggle_applies_and_stores_its_colour_only_while_it_is_on(bool on, string color, bool paints)
    {
        using var app = Boot(LandscapeLeft);
        var (panel, _) = Panel(app, [color]);
        var toggle = panel.FindChild(color)!;
        var material = NewMaterial();
        var script = toggle.AddComponent(new ColorToggleSettingsScript { BubbleColorMaterial = material });
        toggle.GetComponent<Toggle>()!.SetIsOnWithoutNotify(on);

        script.OnActiveToggleChanged(color);
        Assert.Equal(paints, material.Color != Color.White);
        Assert.Equal(on ? color : "YellowToggle", app.Settings().BubbleColor);
    }
}
