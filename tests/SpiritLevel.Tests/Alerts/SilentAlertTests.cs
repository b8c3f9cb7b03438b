using System.Numerics;
using SpiritLevel.Alerts;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Records.RecordsFixture;

namespace SpiritLevel.Tests.Alerts;

public class SilentAlertTests
{
    private const string Editor = AlertTests.Editor, EditorButton = AlertTests.EditorButton;
    private const string MainText = Panel + "AngleText";

    private static TestApp BootWith(Action<SpiritLevel.State.GameState> edit) => AlertTests.BootWith(edit);

    /// <summary>The main angle's colour frame by frame, as flash (true) or steady (false).</summary>
    private static List<bool> FlashFrames(TestApp app, int frames)
    {
        var seen = new List<bool>();
        for (int i = 0; i < frames; i++)
        {
            app.Step();
            seen.Add(app.Get<TextLabel>(MainText).Color == AnglePanelScript.AlertFlashColor);
        }
        return seen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reaching_an_alert_angle_flashes_the_main_angle_with_or_without_beeps(bool beepEnabled)
    {
        using var app = BootWith(s =>
        {
            s.BeepEnabled = beepEnabled;
            s.SoundAngleList[1].EnabledAngle = true;
        });
        app.Roll(13f);
        Assert.DoesNotContain(true, FlashFrames(app, 10));
        // taken at a tilt: at level the angle has the level colour
        var steady = app.Get<TextLabel>(MainText).Color;

        app.Roll(15f, frames: 0);
        var frames = FlashFrames(app, 120);
        Assert.Equal("15.0", app.Text(MainText));
        // three flashes of 0.2 s, then the steady colour again
        var runs = new List<(bool, int)>();
        foreach (bool f in frames.SkipWhile(f => !f))
            if (runs.Count > 0 && runs[^1].Item1 == f) runs[^1] = (f, runs[^1].Item2 + 1);
            else runs.Add((f, 1));
        Assert.Equal(new[] { true, false, true, false, true, false }, runs.Select(r => r.Item1));
        Assert.All(runs.Take(5), r => Assert.InRange(r.Item2, 11, 13));
        Assert.Equal(steady, app.Get<TextLabel>(MainText).Color);
        Assert.Equal(beepEnabled, app.Get<AudioSource>(ControlPaths.HorizontalSoundPlayer).PlayCount > 0);

        // staying at the angle flashes once; moving more than half a degree away arms it again
        Assert.DoesNotContain(true, FlashFrames(app, 60));
        app.Roll(15.4f);
        Assert.DoesNotContain(true, FlashFrames(app, 30));
        app.Roll(16f);
        app.Roll(15f, frames: 0);
        Assert.Contains(true, FlashFrames(app, 60));
    }

    [Fact]
    public void A_disabled_alert_does_not_flash()
    {
        using var app = BootWith(s => s.BeepEnabled = false);
        app.Roll(13f);
        app.Roll(15f, frames: 0);
        Assert.DoesNotContain(true, FlashFrames(app, 90));
    }

    private static Vector2 CentreOf(TestApp app, string path)
    {
        var rect = app.Obj(path).RectTransform!;
        return Vector2.Transform(rect.LocalRect.Center, rect.CanvasMatrix);
    }

    [Fact]
    public void Holding_up_or_down_repeats_and_a_click_steps_once()
    {
        using var app = new TestApp(new Vector3(0, -1, 0)).Boot(40);
        app.Press(EditorButton);
        app.Step(30);
        var row = app.Get<AngleSoundPanelScript>(Editor + "/ThirtyPanel");
        string up = Editor + "/ThirtyPanel/UpButton", down = Editor + "/ThirtyPanel/DownButton";

        app.Press(up);
        Assert.Equal(31f, row.Angle);

        // held for 1.45 s: one step at 0.5 s, then one every 0.1 s up to 1.4 s, and no extra step on the release
        var at = CentreOf(app, down);
        app.Engine.Ui.PointerDown(at);
        app.Step(87);
        app.Engine.Ui.PointerUp(at);
        app.Step(2);
        Assert.Equal(31f - 10f, row.Angle);

        // held to the bound it stops there
        at = CentreOf(app, up);
        app.Engine.Ui.PointerDown(at);
        app.Step(600);
        app.Engine.Ui.PointerUp(at);
        app.Step(2);
        Assert.Equal(AngleSoundPanelScript.MaxAngle, row.Angle);

        // a short press after a long one is one step again
        app.Engine.Ui.PointerDown(CentreOf(app, down));
        app.Step(3);
        app.Engine.Ui.PointerUp(CentreOf(app, down));
        app.Step(2);
        Assert.Equal(44f, row.Angle);
    }

    [Fact]
    public void The_wheel_over_an_angle_changes_it_by_a_degree_a_turn()
    {
        using var app = new TestApp(new Vector3(0, -1, 0)).Boot(40);
        app.Press(EditorButton);
        app.Step(30);
        var row = app.Get<AngleSoundPanelScript>(Editor + "/FifteenPanel");
        var display = CentreOf(app, Editor + "/FifteenPanel/DisplayPanel");
        for (int i = 0; i < 3; i++) { app.Engine.Ui.Wheel(display, 1f); app.Step(); }
        Assert.Equal(18f, row.Angle);
        app.Engine.Ui.Wheel(display, -0.25f);
        app.Step();
        Assert.Equal(17f, row.Angle);
        Assert.Equal("17°", app.Text(Editor + "/FifteenPanel/DisplayPanel/AngleText"));
        // the other rows keep theirs
        Assert.Equal(30f, app.Get<AngleSoundPanelScript>(Editor + "/ThirtyPanel").Angle);
        for (int i = 0; i < 30; i++) { app.Engine.Ui.Wheel(display, -1f); app.Step(); }
        Assert.Equal(0f, row.Angle);
    }
}
