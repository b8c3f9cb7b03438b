/*
 * Checks the trend plot's content, scale, visibility and cost by running the app frame by frame,
 * at 60 frames to the second. Points are recorded while the plot is hidden, so the tests fill it
 * first and show it afterwards through the preference, the button or the shortcut. The drawing
 * test compares fingerprints of whole frames to tell whether a new picture was needed.
 */
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Display;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.State;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Display.LevelApp;

namespace SpiritLevel.Tests.Display;

/// <summary>The trend under the readout: the last minute of both angles, shown and hidden by its button and key.</summary>
[Collection(AllocationCollection.Name)]
public class TrendTests
{
    private const string Panel = ControlPaths.AnglePanel;

    private static LinePlot Plot(TestApp app) => app.Get<LinePlot>(Panel + "/TrendPanel/Plot/Lines");

    [Fact]
    public void The_plot_holds_the_last_minute_a_point_every_tenth_of_a_second_recorded_while_hidden()
    {
        using var app = BootWithReading(Oracle.Tilted(Oracle.Up, 2f, 0.5f));
        // 15 s at one tilt, 55 s at another: the window is the last 60 s, from 10 s on
        app.Step(900 - 40);
        // 55 s are 3300 frames. Of the 15 s before them the first 10 have left the 60 s window, so
        // about 50 of the 600 points belong to the first tilt. The loops below skip points 45 to
        // 59, where the filtered angle is still moving across.
        app.SettleReading(Oracle.Tilted(Oracle.Up, -1f, 0.5f), frames: 3300);
        Assert.False(app.Obj(Panel + "/TrendPanel").ActiveSelf);
        var plot = Plot(app);
        Assert.Equal(TrendScript.Points, plot.Count);
        Assert.Equal(600, plot.Count);
        float first = plot.Value(0, 0), last = plot.Value(0, plot.Count - 1);
        for (int i = 0; i < 45; i++) Assert.Equal(first, plot.Value(0, i), 3);
        for (int i = 60; i < plot.Count; i++) Assert.Equal(last, plot.Value(0, i), 3);
        Assert.Equal(2f, MathF.Abs(first), 2);
        Assert.Equal(1f, MathF.Abs(last), 2);
        Assert.True(MathF.Sign(first) != MathF.Sign(last), "the main angle changed side");
        // the second angle is its own series, and the range, worked out once shown, holds both
        Assert.Equal(0.5f, MathF.Abs(plot.Value(1, plot.Count - 1)), 2);
        PreferencesStore.Of(app.Engine)!.SetShowTrend(true);
        app.Step();
        Assert.Equal(2f, plot.Range);
        // the newest point stands at the right edge, the oldest of a full window at the left
        Assert.Equal(1f, plot.XOf(plot.Count - 1));
        Assert.Equal(0f, plot.XOf(0));
    }

    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.51f, 1f)]
    [InlineData(-7f, 10f)]
    [InlineData(200f, 90f)]
    public void The_range_is_the_smallest_that_holds_the_window(float largest, float range)
    {
        // Only the largest magnitude in the window counts, so −7 needs a range of 10. A value
        // exactly on a range still fits it, and 200 shows that the range stops at 90.
        var plot = new LinePlot(10, Color.White, Color.White);
        plot.Push(0.1f, -0.2f);
        plot.Push(largest, 0f);
        Assert.Equal(range, TrendScript.RangeFor(plot));
    }

    [Fact]
    public void Its_button_and_its_key_show_and_hide_it_on_both_levels_but_not_behind_a_window()
    {
        using var app = BootWithReading(Oracle.Up);
        app.Press(Panel + "/TrendButton");
        app.Step();
        Assert.True(app.Obj(Panel + "/TrendPanel").ActiveSelf);
        Assert.True(app.Obj(ControlPaths.VerticalTrendPanel).ActiveSelf);
        Assert.Contains("\"showTrend\": true", File.ReadAllText(Path.Combine(app.DataDir, PreferencesFile.FileName)));
        Assert.True(Shortcuts.Run(app.Engine, Shortcut.Trend));
        app.Step();
        Assert.False(app.Obj(Panel + "/TrendPanel").ActiveSelf);

        app.Press(ControlPaths.SettingsButton);
        app.Step();
        Assert.False(Shortcuts.Run(app.Engine, Shortcut.Trend));
        // Toggle is called directly as well, to show that the script itself refuses behind a
        // window and does not rely on the shortcut having been turned away.
        app.Get<TrendScript>(Panel).Toggle();
        app.Step();
        Assert.False(app.Obj(Panel + "/TrendPanel").ActiveSelf);
    }

    [Fact]
    public void A_shown_trend_draws_anew_with_each_point_and_allocates_nothing()
    {
        using var app = BootWithReading(Oracle.Tilted(Oracle.Up, 1.3f, 0.4f));
        app.Step(400);
        var collected = new SceneCollector();
        var fingerprint = new FrameFingerprint();
        FrameLook Print()
        {
            collected.Collect(app.Engine);
            var look = new FrameLook();
            fingerprint.Take(collected, new CanvasScreenMapping(1280, 768), look);
            return look;
        }
        var hidden = Print();
        // Twelve frames are 0.2 s, long enough for new points to be recorded, yet the picture must
        // not change while the plot is hidden.
        app.Step(12);
        Assert.True(Print().LooksLike(hidden), "a hidden trend drew anew");

        PreferencesStore.Of(app.Engine)!.SetShowTrend(true);
        app.Step(12);
        var shown = Print();
        Assert.False(shown.LooksLike(hidden), "showing the trend was not a new picture");
        // A point is due every six frames, so seven are sure to include one.
        app.Step(7);
        Assert.False(Print().LooksLike(shown), "a new point of the trend was not a new picture");

        // Counting starts after the trend has been visible for 19 frames, so one-off allocations
        // on showing it stay out. Print allocates and must not be called between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        app.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
