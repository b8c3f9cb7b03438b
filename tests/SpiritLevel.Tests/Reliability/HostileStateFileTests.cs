using System.Formats.Nrbf;
using System.Numerics;
using SpiritLevel.Alerts;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Records;
using SpiritLevel.Tests.Records;
using SpiritLevel.Tests.Settings;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;

namespace SpiritLevel.Tests.Reliability;

using SpiritLevel.State;
using static SpiritLevel.Tests.State.StateSamples;

/// <summary>Well-formed state files with values the app cannot use as they stand, loaded by the whole app.</summary>
public sealed class HostileStateFileTests
{
    private const string Editor = ControlPaths.AlertEditor;
    private const string EditorButton = ControlPaths.AlertButton;

    private static TestApp BootWithFile<T>(string fileName, T state, Action<Stream, T> write, float step = 1f / 60)
    {
        var app = new TestApp(new Vector3(0, -1, 0), step: step);
        using (var file = File.Create(app.DataDir + fileName))
            write(file, state);
        return app.Boot(40);
    }

    private static TestApp BootWith(Game2State s) => BootWithFile(StateStore.Game2StateFileName, s, StateFileWriter.Write);
    private static TestApp BootWith(GameState s) => BootWithFile(StateStore.GameStateFileName, s, StateFileWriter.Write);

    private static ClassRecord FileRoot(TestApp app, string fileName)
    {
        using var file = File.OpenRead(app.DataDir + fileName);
        return (ClassRecord)NrbfDecoder.Decode(file);
    }

    private static string[] ShownRows(TestApp app) =>
        Enumerable.Range(0, RecordWindowPanelScript.RowCount)
            .Where(k => app.Obj(RecordsFixture.Row(k)).ActiveSelf)
            .Select(k => app.Text(RecordsFixture.Row(k) + "/AnglePanel/MainAngleText"))
            .ToArray();

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    [InlineData(11)]
    [InlineData(int.MaxValue)]
    [InlineData(1)]
    public void An_index_that_disagrees_with_the_saved_records_neither_hides_nor_invents_any(int index)
    {
        var stored = WithMeasurements(3);
        stored.RecordListIndex = index;
        using var app = BootWith(stored);

        Assert.True(app.Obj(RecordsFixture.ListButton).ActiveSelf);
        app.Press(RecordsFixture.ListButton);
        Assert.Equal(["m2", "m1", "m0"], ShownRows(app));
        app.Press(RecordsFixture.CloseButton);

        app.Roll(2f);
        var taken = app.TakeRecord();
        Assert.Equal(["m0", "m1", "m2", taken.Main], app.StoredRecords().Select(r => r.Main));
    }

    [Fact]
    public void A_blank_entry_among_the_saved_records_is_not_shown_as_a_measurement()
    {
        var stored = WithMeasurements(4);
        stored.RecordList[1] = new RecordItem();
        using var app = BootWith(stored);

        app.Press(RecordsFixture.ListButton);

        Assert.Equal(["m3", "m2", "m0"], ShownRows(app));
        Assert.Equal(3, GameStateManager.Of(app.Engine)!.Saved2Game.RecordListIndex);
    }

    [Fact]
    public void Texts_longer_than_any_the_app_writes_are_repaired_with_one_log_line()
    {
        var stored = WithMeasurements(10);
        foreach (var record in stored.RecordList)
            record.RecordDateTime = new string('9', 90_000);
        stored.ReferenceOrientation = new string('x', StateFileReader.MaxTextLength + 1);
        using var app = BootWith(stored);

        var loaded = GameStateManager.Of(app.Engine)!.Saved2Game;
        Assert.All(loaded.RecordList, r => Assert.Equal("", r.RecordDateTime));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"m{i}"), loaded.RecordList.Select(r => r.MainAngle));
        Assert.Equal("", loaded.ReferenceOrientation);
        string line = Assert.Single(app.Log.Lines, l => l.Contains("Repaired state file", StringComparison.Ordinal));
        Assert.Contains("90000 characters long", line);

        app.Press(RecordsFixture.ListButton);
        Assert.Equal("m9", app.Text(RecordsFixture.Row(0) + "/AnglePanel/MainAngleText"));
    }

    [Fact]
    public void A_text_of_the_longest_accepted_length_is_kept()
    {
        var stored = WithMeasurements(1);
        stored.RecordList[0].RecordDateTime = new string('9', StateFileReader.MaxTextLength);
        using var app = BootWith(stored);

        Assert.Equal(stored.RecordList[0].RecordDateTime, GameStateManager.Of(app.Engine)!.Saved2Game.RecordList[0].RecordDateTime);
        Assert.DoesNotContain(app.Log.Lines, l => l.Contains("Repaired", StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_names_of_settings_become_their_defaults_and_orientation_detection_runs()
    {
        var stored = Settings();
        stored.OrientationType = "Sideways";
        stored.Mode = "FurlongsToggle";
        stored.BubbleColor = "PlaidToggle";
        using var app = BootWith(stored);

        var loaded = app.Settings();
        Assert.Equal(("AutomaticToggle", "DegToggle", "YellowToggle"), (loaded.OrientationType, loaded.Mode, loaded.BubbleColor));
        app.Settle(SettingsApp.PortraitUp);
        Assert.Equal(Orientation.PortraitUp, app.Core().Orientation);
        app.Settle(SettingsApp.LandscapeLeft);
        Assert.Equal(Orientation.LandscapeLeft, app.Core().Orientation);

        app.OpenSettings();
        app.Press(SettingsApp.CloseButton);
        var saved = FileRoot(app, StateStore.GameStateFileName);
        Assert.Equal(("AutomaticToggle", "DegToggle", "YellowToggle"),
            (saved.GetString("OrientationType"), saved.GetString("Mode"), saved.GetString("BubbleColor")));
    }

    public static TheoryData<float[], string[]> AlertAngles() => new()
    {
        { [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e38f], ["0°", "45°", "0°", "45°"] },
        { [3.5f, 90f, -7f, -1e38f], ["4°", "45°", "0°", "0°"] },
        { [float.NaN, float.NaN, float.NaN, float.NaN], ["0°", "15°", "30°", "45°"] },
    };

    [Theory]
    [MemberData(nameof(AlertAngles))]
    public void Alert_angles_are_repaired_to_the_editors_whole_degrees_from_0_to_45(float[] angles, string[] shown)
    {
        var stored = Settings();
        for (int i = 0; i < angles.Length; i++)
            stored.SoundAngleList[i].Angle = angles[i];
        using var app = BootWith(stored);

        app.Press(EditorButton);
        app.Step();
        Assert.Equal(shown, AlertRows(app));

        for (int i = 0; i < 60; i++)
        {
            foreach (string row in AngleSoundWindowScript.RowNames)
            {
                app.Press(Editor + "/" + row + "/UpButton");
                app.Press(Editor + "/" + row + "/DownButton");
                app.Press(Editor + "/" + row + "/UpButton");
            }
        }
        app.Step();
        Assert.Equal(["45°", "45°", "45°", "45°"], AlertRows(app));
    }

    [Fact]
    public void The_editor_never_steps_past_its_bounds_from_an_angle_off_its_steps()
    {
        using var app = new TestApp(new Vector3(0, -1, 0)).Boot(40);
        app.Press(EditorButton);
        app.Step();
        var rows = AngleSoundWindowScript.RowNames.Select(r => app.Get<AngleSoundPanelScript>(Editor + "/" + r)).ToArray();
        rows[0].Angle = 44.5f;
        rows[1].Angle = 0.5f;
        rows[2].Angle = 46f;
        rows[3].Angle = -1f;

        for (int i = 0; i < 3; i++)
        {
            app.Press(Editor + "/ZeroPanel/UpButton");
            app.Press(Editor + "/FifteenPanel/DownButton");
            app.Press(Editor + "/ThirtyPanel/UpButton");
            app.Press(Editor + "/FortyFivePanel/DownButton");
        }

        Assert.All(rows, r => Assert.InRange(r.Angle, AngleSoundPanelScript.MinAngle, AngleSoundPanelScript.MaxAngle));
    }

    [Theory]
    [InlineData(float.NaN, 240f)]
    [InlineData(float.NegativeInfinity, 240f)]
    [InlineData(-1e30f, 240f)]
    [InlineData(0f, float.NaN)]
    [InlineData(0f, float.PositiveInfinity)]
    public void Broken_rating_counters_are_repaired_and_the_prompt_still_comes(float elapsed, float request)
    {
        using var app = BootWithFile(StateStore.Game3StateFileName, new Game3State { RateElapsedTime = elapsed, RateRequestTime = request },
            StateFileWriter.Write, step: 0.5f);
        var window = app.Get<RateWindowPanelScript>(ControlPaths.RatePrompt);
        var rating = GameStateManager.Of(app.Engine)!.Saved3Game;
        Assert.True(float.IsFinite(rating.RateElapsedTime) && rating.RateElapsedTime >= 0);
        Assert.True(float.IsFinite(rating.RateRequestTime) && rating.RateRequestTime >= 0);

        app.Step(500); // 250 s
        Assert.True(window.IsShown);
    }

    private static string[] AlertRows(TestApp app) =>
        AngleSoundWindowScript.RowNames.Select(r => app.Text(Editor + "/" + r + "/DisplayPanel/AngleText")).ToArray();
}
