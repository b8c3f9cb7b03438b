using System.Numerics;
using SpiritLevel.Platform.Services;
using SpiritLevel.Records;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Records.RecordsFixture;

namespace SpiritLevel.Tests.Records;

public class NoSilentLossTests
{
    private const string ReplacedNotice = EffectPanel + "/ReplacedNotice";
    private const string UndoPanel = Window + "/UndoPanel";
    private const string UndoButton = UndoPanel + "/UndoButton";

    private static TestApp BootWithRecords(int count, SystemLanguage language = SystemLanguage.English)
    {
        var app = new TestApp(new Vector3(0, -1, 0), language: language).Boot(40);
        for (int i = 0; i < count; i++)
        {
            app.Roll(0.5f + i, frames: 35);
            app.TakeRecord();
        }
        return app;
    }

    [Theory]
    [InlineData(SystemLanguage.English, "the oldest")]
    [InlineData(SystemLanguage.Spanish, "más antigua")]
    [InlineData(SystemLanguage.Italian, "più vecchia")]
    public void The_new_record_panel_says_when_the_oldest_record_was_replaced(SystemLanguage language, string words)
    {
        using var app = BootWithRecords(9, language);
        Assert.True(app.Obj(EffectPanel).ActiveSelf);
        Assert.False(app.Obj(ReplacedNotice).ActiveSelf);
        app.Roll(12);
        app.TakeRecord();
        Assert.False(app.Obj(ReplacedNotice).ActiveSelf, "the tenth fills the list");

        string oldest = app.StoredRecords()[0].Main;
        app.Roll(13);
        app.TakeRecord();
        Assert.True(app.Obj(ReplacedNotice).ActiveInHierarchy);
        Assert.Contains(words, app.Text(ReplacedNotice + "/Text"));
        Assert.NotEqual(oldest, app.StoredRecords()[0].Main);
        // it goes with the panel, and a record that replaces nothing shows the panel without it
        app.Step(130);
        Assert.False(app.Obj(EffectPanel).ActiveSelf);
        app.Press(ListButton);
        app.Press(Row(0) + "/DeleteButton");
        app.Press(CloseButton);
        app.TakeRecord();
        Assert.True(app.Obj(EffectPanel).ActiveSelf);
        Assert.False(app.Obj(ReplacedNotice).ActiveSelf);
    }

    [Fact]
    public void A_deleted_record_comes_back_to_its_place_with_undo()
    {
        using var app = BootWithRecords(4);
        var before = app.StoredRecords();
        app.Press(ListButton);
        Assert.False(app.Obj(UndoPanel).ActiveSelf);
        app.Press(Row(2) + "/DeleteButton");
        Assert.Equal(3, app.StoredRecords().Count);
        Assert.True(app.Obj(UndoPanel).ActiveInHierarchy);
        Assert.Equal("Measurement deleted", app.Text(UndoPanel + "/Text"));
        app.Step(60);
        app.Press(UndoButton);
        Assert.Equal(before, app.StoredRecords());
        Assert.False(app.Obj(UndoPanel).ActiveSelf);
        Assert.Equal(before[1].Main, app.Text(Row(2) + "/AnglePanel/MainAngleText"));
    }

    [Fact]
    public void Undo_brings_the_last_record_and_the_list_button_back()
    {
        using var app = BootWithRecords(1);
        var before = app.StoredRecords();
        app.Press(ListButton);
        app.Press(Row(0) + "/DeleteButton");
        Assert.False(app.Obj(ListButton).ActiveSelf);
        app.Press(UndoButton);
        Assert.Equal(before, app.StoredRecords());
        Assert.True(app.Obj(ListButton).ActiveSelf);
        Assert.True(app.Obj(Row(0)).ActiveSelf);
    }

    [Fact]
    public void The_undo_lasts_a_few_seconds_and_ends_with_the_window()
    {
        using var app = BootWithRecords(3);
        app.Press(ListButton);
        app.Press(Row(0) + "/DeleteButton");
        var window = app.Get<RecordWindowPanelScript>(Window);
        // 1/60 s frames: just under the five seconds, then past them
        app.Step(295);
        Assert.True(app.Obj(UndoPanel).ActiveSelf);
        app.Step(10);
        Assert.False(app.Obj(UndoPanel).ActiveSelf);
        Assert.Equal(0f, window.UndoTimeLeft);
        window.UndoDelete();
        Assert.Equal(2, app.StoredRecords().Count);

        app.Press(Row(0) + "/DeleteButton");
        Assert.True(app.Obj(UndoPanel).ActiveSelf);
        app.Back();
        app.Step();
        Assert.False(app.Obj(Window).ActiveSelf);
        app.Press(ListButton);
        Assert.False(app.Obj(UndoPanel).ActiveSelf);
        window.UndoDelete();
        Assert.Single(app.StoredRecords());
    }

    [Fact]
    public void A_saved_reading_of_zero_shows_no_arrow_in_its_row()
    {
        using var app = new TestApp(new Vector3(0, -1, 0)).Boot(40);
        app.Roll(2f);
        app.TakeRecord();
        app.Press(ListButton);
        string main = Row(0) + "/AnglePanel/MainAngleText", second = Row(0) + "/AnglePanel/SecondAngleText";
        Assert.Equal("0.0", app.Text(second));
        Assert.False(app.Obj(second + "/UpDirImage").ActiveSelf || app.Obj(second + "/DownDirImage").ActiveSelf);
        Assert.True(app.Obj(main + "/LeftDirImage").ActiveSelf ^ app.Obj(main + "/RightDirImage").ActiveSelf);
        // the record itself keeps the side it was taken with
        var stored = app.StoredRecords().Single();
        Assert.True(stored.UpDir ^ stored.DownDir);
    }
}
