/*
 * Checks the angle alerts from the saved settings through to the beeps that sound. The app tests
 * run a TestApp headless: they write alerts into its settings file before boot or change them in
 * the editor, then roll or settle the device and compare the play counts of the horizontal and
 * vertical audio sources. One theory skips the app and calls the alert rule directly on a source
 * in a minimal scene, and another test inspects the generated clip. Play counts only grow during a
 * run, so expected values are running totals or differences from an earlier reading. Settings
 * edits must come before Boot, which is when the app picks up the file.
 */
using SpiritLevel.Core;
using System.Formats.Nrbf;
using System.Numerics;
using SpiritLevel.Alerts;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Records;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Records.RecordsFixture;

namespace SpiritLevel.Tests.Alerts;

public class AlertTests
{
    private const string HorizontalPlayer = ControlPaths.HorizontalSoundPlayer;
    private const string VerticalPlayer = ControlPaths.VerticalSoundPlayer;
    internal const string Editor = ControlPaths.AlertEditor;
    internal const string EditorButton = ControlPaths.AlertButton;

    /// <summary>Boots on the landscape-left edge with saved alerts edited before the start.</summary>
    internal static TestApp BootWith(Action<SpiritLevel.State.GameState> edit, Vector3? sample = null)
    {
        var app = new TestApp(sample ?? new Vector3(0, -1, 0));
        EditSavedSettings(app, edit);
        return app.Boot(40);
    }

    /// <summary>Edits the settings file in the app's data folder before it boots.</summary>
    internal static void EditSavedSettings(TestApp app, Action<SpiritLevel.State.GameState> edit)
    {
        // This store works on the app's own data folder. Loading first means the edit changes one
        // setting and the save writes the others back as they were loaded.
        var store = new SpiritLevel.State.StateStore(app.DataDir, new MemoryLog(), FixedWallClock.AtDefault());
        store.LoadAll();
        edit(store.SavedGame);
        store.SaveGameState();
    }

    private static int Beeps(TestApp app, string player = HorizontalPlayer) => app.Get<AudioSource>(player).PlayCount;

    private static float MainAngle(TestApp app) => app.Get<AnglePanelScript>(ControlPaths.AnglePanel).CurrentRollAngle;

    /// <summary>Steps frame by frame and returns the frames (counted from 1) in which a beep started.</summary>
    private static List<int> BeepFrames(TestApp app, int frames)
    {
        // Compares the play count before and after each step, so a frame is listed once however
        // many plays began in it.
        var started = new List<int>();
        int count = Beeps(app);
        for (int f = 1; f <= frames; f++)
        {
            app.Step();
            if (Beeps(app) != count) started.Add(f);
            count = Beeps(app);
        }
        return started;
    }

    [Fact]
    public void A_pass_through_an_alert_gives_three_beeps_each_after_the_last_ends_and_refills_only_beyond_half_a_degree()
    {
        // The alerts keep the editor's row order of 0, 15, 30 and 45 degrees, so index 2 is the
        // alert at 30.
        using var app = BootWith(s => s.SoundAngleList[2].EnabledAngle = true);
        app.Roll(28f);
        Assert.Equal("28.0", app.Text(Panel + "AngleText"));
        Assert.Equal(0, Beeps(app));

        // With no frames run here, the stepping in BeepFrames covers the whole approach and cannot
        // miss the first beep.
        app.Roll(29.9f, frames: 0);
        var frames = BeepFrames(app, 120);
        Assert.Equal("29.9", app.Text(Panel + "AngleText"));
        Assert.Equal(3, frames.Count);
        // Clip length in seconds times 60 frames a second, rounded up: a clip of 0.15 s needs 9
        // frames. A smaller gap between two starts would mean that beeps overlap.
        int clipFrames = (int)MathF.Ceiling(app.Get<AudioSource>(HorizontalPlayer).Clip!.Length * 60f);
        Assert.True(frames[1] - frames[0] >= clipFrames && frames[2] - frames[1] >= clipFrames, string.Join(",", frames));

        // 0.3 degrees away: neither a beep nor a refill, so coming back stays silent
        app.Roll(29.6f);
        // 29.6 lies 0.4 from the alert at 30, outside the 0.2 beep band but inside the 0.5 refill
        // limit, so the spent alert stays spent and the total stays 3.
        app.Roll(29.9f);
        Assert.Equal(3, Beeps(app));

        // beyond half a degree the alert is armed again
        app.Roll(29.3f);
        Assert.Equal("29.3", app.Text(Panel + "AngleText"));
        // 29.3 was 0.7 away, which refilled the alert, so this return adds three beeps to the
        // earlier three.
        app.Roll(29.9f, frames: 120);
        Assert.Equal(6, Beeps(app));
    }

    [Fact]
    public void No_beep_while_beeps_are_switched_off()
    {
        using var app = BootWith(s =>
        {
            s.SoundAngleList[2].EnabledAngle = true;
            s.BeepEnabled = false;
        });
        app.Roll(28f);
        app.Roll(29.9f, frames: 120);
        // Proves that the roll did reach the beep band, so the silence comes from the switch and
        // not from a missed angle.
        Assert.Equal("29.9", app.Text(Panel + "AngleText"));
        Assert.Equal(0, Beeps(app));
    }

    [Fact]
    public void The_horizontal_player_is_silent_while_the_device_stands_on_a_short_edge()
    {
        using var app = BootWith(s => s.SoundAngleList[0].EnabledAngle = true, sample: new Vector3(1, 0, 0));
        // A unit vector turned 0.3 radians, about 17 degrees, from the short edge, which still
        // counts as PortraitUp.
        app.Settle(MathF.Cos(0.3f), MathF.Sin(0.3f), 0);
        Assert.Equal("PortraitUp", app.Get<SpiritLevel.Core.Accel3D>(ControlPaths.InitGame).Orientation.ToStoredName());
        // an alert right on the horizontal panel's angle, which its player would sound on a long edge
        var alerts = app.Get<AngleSoundWindowScript>(Editor).SoundAngleList!;
        // Changes the live list the editor holds, so no save or restart is needed. Each panel's
        // current angle gets an alert, which puts both players within the beep band.
        alerts[1].Angle = MainAngle(app);
        alerts[1].EnabledAngle = true;
        alerts[3].Angle = app.Get<AnglePanelScript>(VerticalPanel.TrimEnd('/')).CurrentRollAngle;
        alerts[3].EnabledAngle = true;
        app.Step(60);
        Assert.Equal(0, Beeps(app, HorizontalPlayer));
        // The vertical player is the control: its beeps show that alerts are being processed while
        // the horizontal one stays silent.
        Assert.True(Beeps(app, VerticalPlayer) > 0);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    public void An_edited_alert_is_saved_when_the_editor_closes_and_then_sounds(string howToClose)
    {
        using var app = new TestApp(new Vector3(0, -1, 0)).Boot(40);
        app.Press(EditorButton);
        Assert.True(app.Obj(Editor).ActiveSelf);
        app.Step();
        Assert.Equal(["0°", "15°", "30°", "45°"], AngleSoundWindowScript.RowNames.Select(r => app.Text(Editor + "/" + r + "/DisplayPanel/AngleText")));
        // Each press moves a row by one degree, so three presses take the first row from 0 to 3,
        // while the press on the last row leaves it at its limit of 45.
        for (int i = 0; i < 3; i++) app.Press(Editor + "/ZeroPanel/UpButton");
        app.Press(Editor + "/ZeroPanel/CheckToggle");
        app.Press(Editor + "/FortyFivePanel/UpButton");
        app.Step();
        Assert.Equal("3°", app.Text(Editor + "/ZeroPanel/DisplayPanel/AngleText"));
        Assert.Equal("45°", app.Text(Editor + "/FortyFivePanel/DisplayPanel/AngleText"));
        Assert.True(app.Get<Toggle>(Editor + "/ZeroPanel/CheckToggle").IsOn);

        if (howToClose == "back") app.Back();
        else app.Press(Editor + "/CloseButton");
        Assert.False(app.Obj(Editor).ActiveSelf);
        Assert.False(app.Controller().WindowOpen);

        // Read from the file itself, so this shows that closing saved the edit. The last number in
        // each entry is the count of beeps left, 3 when full.
        Assert.Equal([(3f, true, 3), (15f, false, 3), (30f, false, 3), (45f, false, 3)], SavedAlerts(app));

        // Starts 2 degrees from the edited alert, outside its band, so the three beeps counted
        // next belong to the move to 3.
        app.Roll(1f);
        int before = Beeps(app);
        app.Roll(3f, frames: 120);
        Assert.Equal("3.0", app.Text(Panel + "AngleText"));
        Assert.Equal(before + 3, Beeps(app));
    }

    [Fact]
    public void The_rows_stay_within_0_and_45_and_the_editor_button_does_nothing_while_a_window_is_open()
    {
        using var app = new TestApp(new Vector3(0, -1, 0)).Boot(40);
        // Opens another window first. The editor button must then be ignored until Back has closed
        // that window.
        app.Press(ModeButton);
        app.Press(EditorButton);
        Assert.False(app.Obj(Editor).ActiveSelf);
        app.Back();

        app.Press(EditorButton);
        app.Step();
        app.Press(Editor + "/ZeroPanel/DownButton");
        app.Press(Editor + "/FortyFivePanel/UpButton");
        // The control for the two presses before it: this row is away from both limits, so it does
        // move, from 30 to 29.
        app.Press(Editor + "/ThirtyPanel/DownButton");
        app.Step();
        Assert.Equal(["0°", "15°", "29°", "45°"], AngleSoundWindowScript.RowNames.Select(r => app.Text(Editor + "/" + r + "/DisplayPanel/AngleText")));
    }

    [Fact]
    public void A_restart_fills_the_rows_from_the_saved_alerts()
    {
        using var app = BootWith(s =>
        {
            s.SoundAngleList[1].Angle = 12f;
            s.SoundAngleList[1].EnabledAngle = true;
        });
        app.Press(EditorButton);
        app.Step();
        // Rows are matched to alerts by position, so the row named for fifteen shows whatever
        // angle the second alert holds.
        Assert.Equal("12°", app.Text(Editor + "/FifteenPanel/DisplayPanel/AngleText"));
        Assert.True(app.Get<Toggle>(Editor + "/FifteenPanel/CheckToggle").IsOn);
        Assert.False(app.Get<Toggle>(Editor + "/ZeroPanel/CheckToggle").IsOn);
    }

    [Fact]
    public void The_beep_clip_is_short_soft_edged_and_within_full_scale()
    {
        var clip = BeepClip.Create();
        Assert.InRange(clip.Length, 0.12f, 0.18f);
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 1f);
        // Near-silent first and last samples keep the beep from starting or ending with a click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.02f);
        Assert.True(MathF.Abs(clip.Samples[clip.Samples.Length / 2]) <= BeepClip.Amplitude);
    }

    /// <summary>
    /// The cases straddle the 0.2 limit: 29.81 is 0.19 from 30 and beeps, 29.7 is 0.3 away and does
    /// not. Around an alert at 0, 0.1 beeps and 0.25 does not.
    /// </summary>
    [Theory]
    [InlineData(30f, 29.9f, true)]
    [InlineData(30f, 29.81f, true)]
    [InlineData(30f, 29.7f, false)]
    [InlineData(0f, 0.1f, true)]
    [InlineData(0f, 0.25f, false)]
    public void The_beep_band_is_strictly_within_a_fifth_of_a_degree(float alertAngle, float angle, bool beeps)
    {
        var engine = new Engine(TestServices.Create(TestServices.Temp));
        var scene = new Scene("alerts");
        var obj = new SceneObject("player");
        var source = obj.AddComponent(new AudioSource { Clip = BeepClip.Create() });
        scene.Add(obj);
        engine.RegisterScene("alerts", _ => scene);
        engine.LoadScene("alerts");
        var alerts = new List<SpiritLevel.State.SoundAngleItem> { new() { Angle = alertAngle, EnabledAngle = true } };
        AlertRule.Step(alerts, angle, source);
        Assert.Equal(beeps ? 1 : 0, source.PlayCount);
        // A beep uses up one of the three an alert starts with, leaving 2. A miss leaves the count
        // untouched.
        Assert.Equal(beeps ? 2 : 3, alerts[0].SoundCount);
    }

    /// <summary>
    /// Decodes the raw records instead of loading through StateStore, so the stored type and field
    /// names are checked along with the values.
    /// </summary>
    private static List<(float, bool, int)> SavedAlerts(TestApp app)
    {
        using var file = File.OpenRead(Path.Combine(app.DataDir, "orvx10.gd"));
        var root = (ClassRecord)NrbfDecoder.Decode(file);
        Assert.Equal("GameState", root.TypeName.FullName);
        var list = root.GetClassRecord("SoundAngleList")!;
        // A List's backing array can be longer than its contents, so only the first _size items
        // are real entries.
        int size = list.GetInt32("_size");
        var items = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        var alerts = new List<(float, bool, int)>();
        for (int i = 0; i < size; i++)
        {
            var item = (ClassRecord)items[i]!;
            alerts.Add((item.GetSingle("<Angle>k__BackingField"), item.GetBoolean("<EnabledAngle>k__BackingField"), item.GetInt32("<SoundCount>k__BackingField")));
        }
        return alerts;
    }
}
