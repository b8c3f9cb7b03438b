using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

[Collection(SpiritLevel.Tests.Support.AllocationCollection.Name)]
public class PerFrameAllocationTests
{
    private static readonly string[] Cycle = ["PortraitUp", "FaceUp", "LandscapeRight", "PortraitDown", "LandscapeLeft"];

    // Drives the core through every orientation and runs the given per-frame steps after it each frame.
    private static long BytesFor(TestApp app, Component[] steps)
    {
        var core = (Component)app.Core();
        long total = 0;
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var orientation in Cycle)
            {
                var s = SampleFor(orientation);
                app.Sensor.Current = s;
                for (int i = 0; i < 35; i++)
                {
                    core.Update();
                    foreach (var step in steps) step.Update();
                }
            }
            // The first round warms up.
            if (round == 1) total = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return total;
    }

    [Fact]
    public void The_layout_steps_allocate_nothing_per_frame()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Press(ModeButton);
        app.Step(2);
        Component[] steps =
        [
            app.Get<LevelWindowScript>(MainWindow),
            app.Get<LevelWindowScript>(VerticalWindow),
            app.Get<SettingsButtonPanelScript>(SettingsButton),
            app.Get<OrientationLockButtonScript>(LockButton),
            app.Get<ModeMenuScript>(UnitMenu),
        ];

        long coreOnly = BytesFor(app, []);
        long withLayout = BytesFor(app, steps);

        Assert.Equal(coreOnly, withLayout);
        Assert.Equal("LandscapeLeft", app.Core().Orientation.ToStoredName());
    }
}
