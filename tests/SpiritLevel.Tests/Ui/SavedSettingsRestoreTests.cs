using SpiritLevel.Core;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

public class SavedSettingsRestoreTests
{
    private static void AssertToggles(TestApp app, string? on)
    {
        foreach (var name in UnitToggles)
        {
            Assert.Equal(name == on, app.Get<ButtonToggleScript>(Toggle(name)).IsOn);
            Assert.Same(name == on ? Sprites.ToggleOn : Sprites.ToggleOff, app.Get<Image>(Toggle(name)).Sprite);
        }
    }

    [Fact]
    public void A_first_start_selects_degrees_and_leaves_the_settings_button_to_follow_the_phone()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(1);
        AssertToggles(app, "DegToggle");
        Assert.Equal("DegToggle", app.LiveSettings().Mode);
        AssertInCell(app.Rect(SettingsButton), PlacementTable.SettingsButton, "LandscapeLeft");
    }

    [Theory]
    [InlineData("PercentageToggle")]
    [InlineData("InchPerFootToggle")]
    public void A_stored_unit_is_selected_at_start(string mode)
    {
        using var app = BootWith("LandscapeLeft", s => s.Mode = mode, frames: 1);
        AssertToggles(app, mode);
    }

    [Fact]
    public void A_stored_mode_that_names_no_toggle_is_repaired_to_degrees()
    {
        using var app = BootWith("LandscapeLeft", s => s.Mode = "Cubits", frames: 1);
        AssertToggles(app, "DegToggle");
        Assert.Equal("DegToggle", app.LiveSettings().Mode);
    }

    [Theory]
    [InlineData("VerticalToggle", "PortraitUp")]
    [InlineData("HorizontalToggle", "LandscapeLeft")]
    public void Under_a_fixed_type_the_settings_button_starts_turned_for_that_family(string type, string orientation)
    {
        // Standing on the other family's edge: the core never reports it under the fixed type.
        string other = orientation == "PortraitUp" ? "LandscapeRight" : "PortraitDown";
        using var app = BootWith(other, s => s.OrientationType = type, frames: 1);

        Assert.Equal(orientation, app.Get<SettingsButtonPanelScript>(SettingsButton).currentOrientation?.ToStoredName());
        AssertInCell(app.Rect(SettingsButton), PlacementTable.SettingsButton, orientation);
    }
}
