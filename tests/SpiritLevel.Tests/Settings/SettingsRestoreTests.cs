using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Ui;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Settings.SettingsApp;

namespace SpiritLevel.Tests.Settings;

public sealed class SettingsRestoreTests
{
    private static string SavedDataDir(Action<SpiritLevel.State.GameState> change)
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-settings-").FullName;
        var store = new SpiritLevel.State.StateStore(dir, new SpiritLevel.Platform.Services.MemoryLog(), FixedWallClock.AtDefault());
        store.LoadAll();
        change(store.SavedGame);
        store.SaveGameState();
        return dir;
    }

    [Fact]
    public void A_first_start_lights_yellow_and_automatic_and_keeps_the_screen_on()
    {
        var sleep = new RecordingScreenSleep();
        using var app = Boot(LandscapeLeft, screenSleep: sleep);
        Assert.True(app.Get<ButtonToggleScript>(ColorPanel + "/YellowToggle").IsOn);
        Assert.False(app.Get<ButtonToggleScript>(ColorPanel + "/GrayToggle").IsOn);
        Assert.True(app.Get<ButtonToggleScript>(TypePanel + "/AutomaticToggle").IsOn);
        Assert.False(app.Get<ButtonToggleScript>(TypePanel + "/HorizontalToggle").IsOn);
        Assert.True(app.IsOn(ScreenOnToggle));
        Assert.Equal([true], sleep.Calls);
    }

    [Theory]
    [InlineData("DarkRedToggle", "VerticalToggle", false)]
    [InlineData("GrayToggle", "HorizontalToggle", true)]
    public void Saved_colour_type_and_screen_on_are_in_force_from_the_first_frame(string color, string type, bool screenOn)
    {
        string dir = SavedDataDir(s =>
        {
            s.BubbleColor = color;
            s.OrientationType = type;
            s.ScreenOn = screenOn;
        });
        try
        {
            var sleep = new RecordingScreenSleep();
            using var app = Boot(LandscapeLeft, dataDir: dir, screenSleep: sleep);
            var expected = BubbleColors.FromStored(color)!.Value.Paint();
            Assert.Equal(expected, app.Obj("Level").Find("Bubble")!.GetComponent<MeshRenderer>()!.Material!.Color);
            foreach (string name in BubbleColors.StoredNames)
                Assert.Equal(name == color, app.Get<ButtonToggleScript>(ColorPanel + "/" + name).IsOn);
            foreach (string name in OrientationTypes.StoredNames)
                Assert.Equal(name == type, app.Get<ButtonToggleScript>(TypePanel + "/" + name).IsOn);
            Assert.Equal(screenOn, app.IsOn(ScreenOnToggle));
            Assert.Equal([screenOn], sleep.Calls);
            // restoring saves nothing by itself
            Assert.Equal(screenOn, app.SettingsFile().ScreenOn);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_saved_colour_or_type_that_names_no_toggle_is_repaired_to_the_default_and_its_toggle_lit()
    {
        string dir = SavedDataDir(s =>
        {
            s.BubbleColor = "BlueToggle";
            s.OrientationType = "DiagonalToggle";
        });
        try
        {
            using var app = Boot(LandscapeLeft, dataDir: dir);
            var yellow = BubbleColor.Yellow.Paint();
            Assert.Equal(yellow, app.Obj("Level").Find("Bubble")!.GetComponent<MeshRenderer>()!.Material!.Color);
            foreach (string name in BubbleColors.StoredNames)
                Assert.Equal(name == "YellowToggle", app.Get<ButtonToggleScript>(ColorPanel + "/" + name).IsOn);
            foreach (string name in OrientationTypes.StoredNames)
                Assert.Equal(name == "AutomaticToggle", app.Get<ButtonToggleScript>(TypePanel + "/" + name).IsOn);
            Assert.Equal(("YellowToggle", "AutomaticToggle"), (app.Settings().BubbleColor, app.Settings().OrientationType));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
