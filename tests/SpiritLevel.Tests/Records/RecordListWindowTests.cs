using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Records;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Records.RecordsFixture;

namespace SpiritLevel.Tests.Records;

public class RecordListWindowTests
{
    private static TestApp BootWithRecords(int count)
    {
        var app = new TestApp(new Vector3(0, -1, 0)).Boot(40);
        for (int i = 0; i < count; i++)
        {
            app.Roll(1f + 2f * i, frames: 35);
            app.TakeRecord();
        }
        return app;
    }

    private static Color RowColor(TestApp app) => app.Get<Image>(Row(0)).Color;

    [Theory]
    [InlineData(0, 370f)]
    [InlineData(3, 370f)]
    [InlineData(5, 370f)]
    [InlineData(6, 440f)]
    [InlineData(10, 720f)]
    public void The_content_is_370_high_up_to_five_rows_and_70_per_row_plus_20_beyond(int records, float height)
    {
        using var app = BootWithRecords(records);
        if (records > 0) app.Press(ListButton);
        else app.Get<RecordWindowPanelScript>(Window).UpdateRecordList();
        var content = app.Obj(Content).RectTransform!;
        Assert.Equal(new Vector2(0, height), content.SizeDelta);
        for (int k = 0; k < RecordWindowPanelScript.RowCount; k++) Assert.Equal(k < records, app.Obj(Row(k)).ActiveSelf);
    }

    [Fact]
    public void The_rows_show_the_newest_first_and_the_list_scrolls_from_the_top()
    {
        using var app = BootWithRecords(10);
        var stored = app.StoredRecords();
        app.Press(ListButton);
        for (int k = 0; k < 10; k++) Assert.Equal(stored[9 - k].Main, app.Text(Row(k) + "/AnglePanel/MainAngleText"));

        var scroll = app.Get<ScrollRect>(ScrollView);
        var viewport = app.Obj(ScrollView + "/Viewport").RectTransform!;
        Vector2 Centre(int k) => Vector2.Transform(Vector2.Zero, app.Obj(Row(k)).RectTransform!.CanvasMatrix);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.True(viewport.Contains(Centre(0)));
        Assert.False(viewport.Contains(Centre(9)));
        Assert.True(Centre(0).Y > Centre(1).Y);

        // the wheel over the list moves it, as the window host sends it
        app.Engine.Ui.Wheel(Centre(0), -20f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.True(viewport.Contains(Centre(9)));
        Assert.False(viewport.Contains(Centre(0)));

        // a new opening starts at the top again
        app.Press(CloseButton);
        app.Press(ListButton);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Deleting_a_row_saves_at_once_and_deleting_the_last_hides_the_list_button_and_keeps_the_window_open()
    {
        using var app = BootWithRecords(3);
        var before = app.StoredRecords();
        app.Press(ListButton);

        app.Press(Row(0) + "/DeleteButton");
        var after = app.StoredRecords();
        Assert.Equal([before[0].Main, before[1].Main], after.Select(r => r.Main));
        Assert.Equal(before[1].Main, app.Text(Row(0) + "/AnglePanel/MainAngleText"));
        Assert.False(app.Obj(Row(2)).ActiveSelf);

        app.Press(Row(1) + "/DeleteButton");
        Assert.Equal([before[1].Main], app.StoredRecords().Select(r => r.Main));
        Assert.True(app.Obj(ListButton).ActiveSelf);

        app.Press(Row(0) + "/DeleteButton");
        Assert.Empty(app.StoredRecords());
        Assert.False(app.Obj(ListButton).ActiveSelf);
        Assert.True(app.Obj(Window).ActiveSelf);
        Assert.True(app.Controller().WindowOpen);
        Assert.True(app.Obj(Window + "/" + RecordWindowPanelScript.EmptyTextName).ActiveSelf);
    }

    [Fact]
    public void The_top_row_is_highlighted_once_per_opening_after_a_new_record()
    {
        using var app = BootWithRecords(2);
        app.Press(ListButton);
        var warm = RowColor(app);
        Assert.Equal(1f, warm.R);
        Assert.InRange(warm.G, 222f / 255f, 223.5f / 255f);
        Assert.InRange(warm.B, 137f / 255f, 139f / 255f);
        app.Step(60);
        Assert.InRange(RowColor(app).B, 0.6f, 0.85f);
        app.Step(200);
        Assert.Equal(Color.White, RowColor(app));

        app.Press(CloseButton);
        app.Press(ListButton);
        Assert.Equal(Color.White, RowColor(app));
        app.Press(CloseButton);

        app.TakeRecord();
        app.Press(ListButton);
        Assert.InRange(RowColor(app).B, 137f / 255f, 139f / 255f);
    }

    [Fact]
    public void The_back_key_closes_the_window_and_clears_the_open_flag()
    {
        using var app = BootWithRecords(1);
        app.Press(ListButton);
        Assert.True(app.Controller().WindowOpen);
        app.Back();
        Assert.False(app.Obj(Window).ActiveSelf);
        Assert.False(app.Controller().WindowOpen);
        Assert.False(app.Obj(ControlPaths.QuitPanel).ActiveSelf);
    }

    [Fact]
    public void The_list_button_does_nothing_while_another_window_is_open()
    {
        using var app = BootWithRecords(1);
        app.Press(ModeButton);
        app.Press(ListButton);
        Assert.False(app.Obj(Window).ActiveSelf);
    }

    [Fact]
    public void Opened_on_the_landscape_right_edge_the_window_shows_turned_at_once()
    {
        using var app = BootWithRecords(1);
        app.Settle(0, 1, 0);
        app.Press(ListButton);
        Assert.True(Ui.UiFixture.SameAngle(app.Obj(Window).RectTransform!.RotationZ, 180));
        var button = app.Obj(ListButton).RectTransform!;
        Ui.UiFixture.AssertInCell(button, SpiritLevel.Ui.PlacementTable.RecordListButton, "LandscapeRight");
    }
}
