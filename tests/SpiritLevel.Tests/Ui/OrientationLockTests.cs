using SpiritLevel.Core;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

public class OrientationLockTests
{
    [Fact]
    public void One_press_locks_and_highlights_a_second_unlocks_and_shows_the_normal_sprite()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        var script = app.Get<OrientationLockButtonScript>(LockButton);
        var image = app.Get<Image>(LockButton);
        Assert.Same(Sprites.LockNormal, image.Sprite);

        app.Press(LockButton);
        Assert.True(app.Core().LockOrientation);
        Assert.True(script.IsEnabled);
        Assert.Same(Sprites.LockHighlight, image.Sprite);

        app.Press(LockButton);
        Assert.False(app.Core().LockOrientation);
        Assert.False(script.IsEnabled);
        Assert.Same(Sprites.LockNormal, image.Sprite);
    }

    [Fact]
    public void While_locked_turning_the_phone_moves_nothing_and_unlocking_catches_up()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Press(LockButton);
        string[] paths = [MainWindow, VerticalWindow, SettingsButton, LockButton];
        var before = paths.Select(p => Placement(app.Rect(p))).ToArray();

        app.Settle("PortraitUp");

        Assert.Equal("LandscapeLeft", app.Core().Orientation.ToStoredName());
        Assert.Equal(before, paths.Select(p => Placement(app.Rect(p))).ToArray());

        app.Press(LockButton);
        app.Step();
        Assert.Equal("PortraitUp", app.Core().Orientation.ToStoredName());
        Assert.True(IsShown(app.Rect(VerticalWindow)));
        AssertInCell(app.Rect(LockButton), PlacementTable.OrientationLockButton, "PortraitUp");
    }
}
