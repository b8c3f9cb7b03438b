using System.Globalization;
using System.Numerics;
using SpiritLevel.Alerts;
using SpiritLevel.App;
using SpiritLevel.Display;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Alerts;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;

namespace SpiritLevel.Tests.Display;

/// <summary>
/// What a frame shows is that frame's reading, whatever order the layout built the main screen in: the
/// readouts and bubbles follow the core's reading of the same frame, and an alert beeps in the frame its
/// readout first shows the angle. Each case also runs on the screen with its roots in reverse order, so the
/// readouts update before the bubbles and the core, and the alert players before the readouts.
/// </summary>
public class FrameOrderTests
{
    public enum BuildOrder { AsLaidOut, Reversed }

    public static TheoryData<BuildOrder> Orders => new() { BuildOrder.AsLaidOut, BuildOrder.Reversed };

    private static readonly (string Path, LevelFamily Family)[] Levels =
    [
        (Horizontal[..^1], LevelFamily.Horizontal),
        (Vertical[..^1], LevelFamily.Vertical),
    ];

    /// <summary>Boots the app with the main screen built in <paramref name="order"/>.</summary>
    private static TestApp Boot(BuildOrder order, TestApp app)
    {
        if (order == BuildOrder.Reversed) app.Engine.RegisterScene(SpiritLevelApp.MainScene, engine => Reversed(MainScreenLayout.Build(engine)));
        return app.Boot(40);
    }

    private static Scene Reversed(Scene built)
    {
        var scene = new Scene(built.Name);
        foreach (var root in built.Roots.Reverse().ToArray()) scene.Add(root);
        return scene;
    }

    /// <summary>On the landscape-left edge, rolled and pitched by a quarter of a degree more each frame.</summary>
    private static Vector3 SampleAt(int frame) => SampleFor(Oracle.Tilted(new Vector3(0, 1, 0), 2f + frame * 0.25f, 1f + frame * 0.25f));

    [Theory]
    [MemberData(nameof(Orders))]
    public void Every_frame_the_readouts_and_bubbles_show_the_reading_the_core_took_in_that_frame(BuildOrder order)
    {
        using var culture = new CultureScope("");
        using var app = Boot(order, new TestApp(SampleAt(0)));
        var roots = app.Engine.ActiveScene!.Roots.Select(r => r.Name).ToList();
        Assert.Equal(order == BuildOrder.Reversed, roots.IndexOf(ControlPaths.Canvas) < roots.IndexOf(ControlPaths.InitGame));
        var core = app.Core();
        var bubble = app.MainBubble().GetComponent<BubbleDriver>()!;
        var verticalBubble = app.VerticalBubble().GetComponent<BubbleDriver>()!;

        for (int frame = 1; frame <= 40; frame++)
        {
            var sample = SampleAt(frame);
            app.SetSample(sample.X, sample.Y, sample.Z);
            app.Step();
            // the moving average moves with every frame's sample, so a reading one frame old differs
            Vector3 a = core.CalibrateAverageAccel;
            foreach (var (path, family) in Levels)
            {
                var panel = app.Get<AnglePanelScript>(path);
                Vector3 attitude = family.Attitude(a);
                float roll = MathF.Abs(family.ReferencedRoll(core, family.RawRoll(attitude, a), a));
                float pitch = MathF.Abs(family.FoldPitch(family.PitchSource(core, null, attitude, a)));
                Assert.Equal(roll, panel.CurrentRollAngle);
                Assert.Equal(pitch, panel.CurrentPitchAngle);
                // the texts are held steady within a band of the angle, and the filtered angle starts this ramp slowly
                // (within the follow band its first frames are averaged), so they tell the frame apart less sharply
                Assert.True(Oracle.ShowsSteady("DegToggle", roll, panel.RollText, moving: true), $"{roll} shown as {panel.RollText}");
                Assert.True(Oracle.ShowsSteady("DegToggle", pitch, panel.PitchText, moving: true), $"{pitch} shown as {panel.PitchText}");
            }
            Assert.Equal(LevelFamily.Horizontal.Attitude(a), bubble.Angle);
            Assert.Equal(LevelFamily.Vertical.Attitude(a), verticalBubble.Angle);
        }
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void An_alert_beeps_in_the_frame_its_readout_first_shows_the_alert_angle(BuildOrder order)
    {
        var app = new TestApp(new Vector3(0, -1, 0));
        using var cleanup = app;
        float alertAngle = float.NaN;
        AlertTests.EditSavedSettings(app, settings =>
        {
            settings.SoundAngleList[1].EnabledAngle = true;
            alertAngle = settings.SoundAngleList[1].Angle;
        });
        Boot(order, app);
        // the average then moves by about a fifth of a degree a frame, half the alert's band
        float below = (alertAngle - 3f) * MathF.PI / 180f, beyond = (alertAngle + 3f) * MathF.PI / 180f;
        app.Settle(MathF.Sin(below), -MathF.Cos(below), 0);
        var panel = app.Get<AnglePanelScript>(Horizontal[..^1]);
        var player = app.Get<AudioSource>(AlertsLayout.HorizontalPlayerName);
        Assert.Equal(0, player.PlayCount);

        int firstShown = -1, firstBeep = -1;
        for (int frame = 1; frame <= 120 && firstBeep < 0; frame++)
        {
            app.SetSample(MathF.Sin(beyond), -MathF.Cos(beyond), 0);
            app.Step();
            if (firstShown < 0 && AlertRule.InSoundBand(panel.CurrentRollAngle, alertAngle)) firstShown = frame;
            if (player.PlayCount > 0) firstBeep = frame;
        }
        Assert.True(firstShown > 1, $"the readout reached the alert angle at frame {firstShown}");
        Assert.Equal(firstShown, firstBeep);
    }
}
