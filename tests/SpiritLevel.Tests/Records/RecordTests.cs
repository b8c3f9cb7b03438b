using SpiritLevel.Core;
using System.Globalization;
using System.Numerics;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Records;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Records.RecordsFixture;

namespace SpiritLevel.Tests.Records;

public class RecordTests
{
    private static TestApp Boot(TimeProvider? clock = null) => new TestApp(new Vector3(0, -1, 0), wallClock: clock).Boot(40);

    private static List<(string Main, string Second, string Unit)> TakeRecords(TestApp app, int count, float firstRoll = 1f)
    {
        var shown = new List<(string, string, string)>();
        for (int i = 0; i < count; i++)
        {
            app.Roll(firstRoll + i * 1.5f);
            shown.Add(app.TakeRecord());
        }
        return shown;
    }

    [Fact]
    public void Eleven_records_keep_the_ten_newest_in_the_file_as_the_readout_showed_them_and_after_a_restart()
    {
        using var culture = new Display.LevelApp.CultureScope("en-US");
        using var app = Boot();
        Assert.False(app.Obj(ListButton).ActiveSelf);

        var shown = TakeRecords(app, 11);

        var stored = app.StoredRecords();
        Assert.Equal(10, stored.Count);
        for (int i = 0; i < 10; i++)
        {
            var expected = shown[i + 1];
            Assert.Equal(expected, (stored[i].Main, stored[i].Second, stored[i].Unit));
            Assert.Equal("LandscapeLeft", stored[i].Orientation);
            Assert.Equal(("", ""), (stored[i].MainRelative, stored[i].SecondRelative));
            Assert.NotEqual(stored[i].RightDir, stored[i].LeftDir);
            Assert.NotEqual(stored[i].UpDir, stored[i].DownDir);
        }
        Assert.NotEqual(shown[0].Main, shown[1].Main);
        Assert.True(app.Obj(ListButton).ActiveSelf);

        // a new start on the same folder lists the same records, newest on top
        using var again = new TestApp(new Vector3(0, -1, 0), dataDir: app.DataDir).Boot(5);
        Assert.True(again.Obj(ListButton).ActiveInHierarchy);
        again.Press(ListButton);
        for (int k = 0; k < 10; k++)
        {
            Assert.True(again.Obj(Row(k)).ActiveSelf);
            Assert.Equal(shown[10 - k].Main, again.Text(Row(k) + "/AnglePanel/MainAngleText"));
            Assert.Equal(shown[10 - k].Second, again.Text(Row(k) + "/AnglePanel/SecondAngleText"));
            Assert.Equal(shown[10 - k].Unit, again.Text(Row(k) + "/AnglePanel/UnitText"));
            Assert.Equal(stored[9 - k].DateTime, again.Text(Row(k) + "/DateTimePanel/DateTimeLabel"));
        }
    }

    [Fact]
    public void A_record_carries_the_date_over_the_time_in_the_regional_formats()
    {
        using var culture = new Display.LevelApp.CultureScope("de-DE");
        // a clock of its own, an hour east of UTC, a second before midnight: the local day is the one stamped
        var clock = new FixedWallClock(new DateTimeOffset(2026, 12, 31, 22, 59, 59, TimeSpan.Zero),
            TimeZoneInfo.CreateCustomTimeZone("UTC+1", TimeSpan.FromHours(1), "UTC+1", "UTC+1"));
        using var app = Boot(clock);
        app.TakeRecord();
        clock.Now = clock.Now.AddSeconds(1);
        app.TakeRecord();

        var stamps = app.StoredRecords().Select(r => r.DateTime).ToArray();
        Assert.Equal(["31.12.2026\n23:59:59", "01.01.2027\n00:00:00"], stamps);
    }

    [Fact]
    public void A_record_under_a_zero_reference_is_marked_relative_and_a_held_reading_is_recorded_as_held()
    {
        using var app = Boot();
        app.Roll(4f);
        app.Press(ZeroButton);
        app.Roll(6.5f);
        var relative = app.TakeRecord();

        app.Press(HoldButton);
        var held = app.Readout();
        app.Roll(12f);
        app.TakeRecord();
        app.Press(HoldButton);
        app.Step(2);

        var stored = app.StoredRecords();
        Assert.Equal(("R", "R"), (stored[0].MainRelative, stored[0].SecondRelative));
        Assert.Equal(relative, (stored[0].Main, stored[0].Second, stored[0].Unit));
        Assert.Equal(held, (stored[1].Main, stored[1].Second, stored[1].Unit));
        Assert.NotEqual(held.Main, app.Readout().Main);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(-5f)]
    public void The_main_direction_flags_name_the_arrow_the_readout_lights(float roll)
    {
        using var app = Boot();
        app.Roll(roll);
        bool rightLit = app.Get<Image>(Panel + "RightDirImage").Color.A > 0.5f;
        bool leftLit = app.Get<Image>(Panel + "LeftDirImage").Color.A > 0.5f;
        Assert.NotEqual(rightLit, leftLit);
        app.TakeRecord();
        var stored = app.StoredRecords()[0];
        Assert.Equal((rightLit, leftLit), (stored.RightDir, stored.LeftDir));
    }

    [Theory]
    [InlineData(true, 0.3f, -0.2f, true)]
    [InlineData(true, -0.3f, -0.2f, false)]
    [InlineData(false, 0.3f, -0.2f, false)]
    [InlineData(false, -0.3f, -0.2f, true)]
    public void The_landscape_right_layout_inverts_the_roll_flag_for_the_same_lean(bool rightDir, float x, float z, bool expected) =>
        Assert.Equal(expected, RecordTaking.HorizontalRightRelDir(rightDir, new Vector3(x, 0.9f, z)));

    [Theory]
    [InlineData(Orientation.LandscapeLeft, Orientation.LandscapeLeft, 0.9f, -0.1f, false, true)]
    [InlineData(Orientation.LandscapeLeft, Orientation.LandscapeLeft, 0.9f, 0.1f, true, false)]
    [InlineData(Orientation.LandscapeLeft, Orientation.LandscapeLeft, -0.9f, -0.1f, true, false)]
    [InlineData(Orientation.LandscapeRight, Orientation.LandscapeRight, -0.9f, -0.1f, false, true)]
    [InlineData(Orientation.FaceUp, Orientation.LandscapeRight, 0.9f, -0.1f, true, false)]
    [InlineData(Orientation.PortraitUp, Orientation.PortraitUp, 0.9f, -0.1f, true, true)]
    [InlineData(Orientation.LandscapeLeft, Orientation.LandscapeLeft, 0f, -0.1f, false, false)]
    public void The_pitch_flag_is_taken_by_edge_and_otherwise_kept(Orientation orientation, Orientation baseOrientation, float y, float z, bool previous, bool expected) =>
        Assert.Equal(expected, RecordTaking.HorizontalUpRelDir(previous, new Vector3(0, y, z), orientation, baseOrientation));

    [Theory]
    [InlineData(true, 0.2f, false, true)]
    [InlineData(true, -0.2f, true, false)]
    [InlineData(false, 0.2f, false, false)]
    [InlineData(false, 0f, true, false)]
    [InlineData(true, 0f, true, true)]
    public void The_vertical_roll_flag_keeps_its_value_on_zero_and_inverts_for_the_portrait_down_layout(bool rightDir, float y, bool previous, bool expected) =>
        Assert.Equal(expected, RecordTaking.VerticalRightRelDir(previous, rightDir, new Vector3(-0.9f, y, 0)));

    [Fact]
    public void The_vertical_record_button_records_the_portrait_edge()
    {
        using var app = new TestApp(new Vector3(1, 0, 0)).Boot(40);
        var shown = (app.Text(VerticalPanel + "AngleText"), app.Text(VerticalPanel + "Angle2Text"), app.Text(VerticalPanel + "UnitText"));
        app.Press(VerticalRecordButton);
        var stored = app.StoredRecords().Single();
        Assert.Equal("PortraitUp", stored.Orientation);
        Assert.Equal(shown, (stored.Main, stored.Second, stored.Unit));
        Assert.True(app.Obj(ListButton).ActiveSelf);
    }

    [Fact]
    public void A_press_while_a_window_is_open_takes_no_record()
    {
        using var app = Boot();
        app.Press(ModeButton);
        Assert.True(app.Controller().WindowOpen);
        app.Press(RecordButton);
        Assert.Equal(0, global::SpiritLevel.State.GameStateManager.Of(app.Engine)!.Saved2Game.RecordListIndex);
        Assert.False(app.Obj(ListButton).ActiveSelf);
        Assert.False(app.Obj(EffectPanel).ActiveSelf);
    }

    [Fact]
    public void The_new_record_panel_shows_for_a_second_fades_during_the_next_and_a_second_record_starts_it_over()
    {
        using var app = Boot();
        app.Roll(2f);
        var first = app.TakeRecord();
        var group = app.Get<CanvasGroup>(EffectPanel);
        Assert.True(app.Obj(EffectPanel).ActiveSelf);
        Assert.Equal(first.Main, app.Text(EffectPanel + "/RecordPanel/AnglePanel/MainAngleText"));

        app.Step(54); // 0.9 s
        Assert.Equal(1f, group.Alpha);
        app.Step(36); // 1.5 s
        Assert.InRange(group.Alpha, 0.3f, 0.7f);

        app.Roll(7f, frames: 20);
        var second = app.TakeRecord();
        Assert.True(app.Obj(EffectPanel).ActiveSelf);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(second.Main, app.Text(EffectPanel + "/RecordPanel/AnglePanel/MainAngleText"));

        app.Step(118);
        Assert.True(app.Obj(EffectPanel).ActiveSelf);
        app.Step(4);
        Assert.False(app.Obj(EffectPanel).ActiveSelf);
    }

    [Fact]
    public void The_new_record_panel_is_placed_for_the_base_orientation_when_a_record_is_taken()
    {
        using var app = new TestApp(new Vector3(0, 1, 0)).Boot(40);
        app.TakeRecord();
        var rect = app.Obj(EffectPanel).RectTransform!;
        var cell = Ui.UiFixture.CellOf(SpiritLevel.Ui.PlacementTable.NewRecordPanel, "LandscapeRight")!.Value;
        Assert.Equal(cell.Anchor, rect.AnchorMin);
        Assert.Equal(cell.Offset, rect.AnchoredPosition);
        Assert.True(Ui.UiFixture.SameAngle(rect.RotationZ, Ui.UiFixture.TurnFor("LandscapeRight")));
        Assert.Equal(Vector3.One, rect.LocalScale);
    }
}
