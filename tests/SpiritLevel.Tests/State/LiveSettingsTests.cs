using SpiritLevel.Core;
using SpiritLevel.State;

namespace SpiritLevel.Tests.State;

public sealed class LiveSettingsTests
{
    [Theory]
    [InlineData("VerticalToggle", OrientationType.Vertical)]
    [InlineData("HorizontalToggle", OrientationType.Horizontal)]
    [InlineData("DiagonalToggle", null)]
    public void A_stored_name_is_written_to_the_record_as_given_and_the_setting_takes_its_meaning(string name, OrientationType? meaning)
    {
        var record = new SpiritLevel.State.GameState();
        var settings = new LiveSettings(() => record);

        settings.OrientationType.SetStored(name);

        Assert.Equal(name, record.OrientationType);
        Assert.Equal(meaning, settings.OrientationType.Value);
    }

    [Fact]
    public void The_version_counts_changes_of_the_value_only()
    {
        var record = new SpiritLevel.State.GameState();
        var settings = new LiveSettings(() => record);
        Assert.Equal(UnitMode.Degrees, settings.Unit.Value);

        settings.Unit.SetStored("DegToggle");
        Assert.Equal(0, settings.Unit.Version);
        settings.Unit.SetStored("PercentageToggle");
        settings.Unit.SetStored("PercentageToggle");
        Assert.Equal(1, settings.Unit.Version);
        // two names outside the vocabulary mean the same: no unit
        settings.Unit.SetStored("Cubits");
        settings.Unit.SetStored("Furlongs");
        Assert.Equal(2, settings.Unit.Version);
        Assert.Null(settings.Unit.Value);
        Assert.Equal("Furlongs", record.Mode);

        settings.Beep.Set(false);
        settings.Beep.Set(false);
        Assert.Equal((false, 1), (record.BeepEnabled, settings.Beep.Version));
    }

    [Fact]
    public void Loading_takes_a_new_record_and_writes_go_to_the_record_in_force()
    {
        var first = new SpiritLevel.State.GameState();
        var current = first;
        var settings = new LiveSettings(() => current);
        current = new SpiritLevel.State.GameState { Mode = "InchPerFootToggle", BubbleColor = "GrayToggle", OrientationType = "HorizontalToggle", BeepEnabled = false };

        settings.Load(current);
        Assert.Equal((UnitMode.InchesPerFoot, BubbleColor.Gray, OrientationType.Horizontal, false),
            (settings.Unit.Value, settings.BubbleColor.Value, settings.OrientationType.Value, settings.Beep.Value));

        settings.BubbleColor.SetStored("DarkRedToggle");
        Assert.Equal(("DarkRedToggle", "YellowToggle"), (current.BubbleColor, first.BubbleColor));
    }
}
