using System.Globalization;
using System.Text;
using SpiritLevel.App;
using SpiritLevel.Desktop;
using SpiritLevel.Records;
using SpiritLevel.State;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Records.RecordsFixture;

namespace SpiritLevel.Tests.Records;

public class ExportTests
{
    private const string ExportButton = Window + "/ExportButton";
    private const string ExportStatus = Window + "/ExportStatusText";

    /// <summary>RFC 4180 read plainly: quoted fields may hold commas, doubled quotes and line breaks.</summary>
    internal static List<string[]> ReadCsv(string text)
    {
        var rows = new List<string[]>();
        var row = new List<string>();
        var field = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else field.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { row.Add(field.ToString()); field.Clear(); }
            else if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                row.Add(field.ToString());
                field.Clear();
                rows.Add(row.ToArray());
                row.Clear();
                i++;
            }
            else field.Append(c);
        }
        Assert.True(field.Length == 0 && row.Count == 0, "the last row ends with CRLF");
        return rows;
    }

    private static (int Code, string Out, string Err) Cli(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SpiritLevel.Desktop.Cli.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Records_taken_in_a_script_come_back_from_the_exported_csv()
    {
        using var culture = new Display.LevelApp.CultureScope("");
        using var folder = new Sensors.TempFolder();
        string data = folder.Path;
        string script = folder.File("take.script");
        // raw samples (x right, y top, z out of the screen): rolled 2.5° one way, then 4° the other way and
        // pitched; a zero reference; then mm/m; then the vertical level
        File.WriteAllLines(script, [
            "0 accel 0.0436 -0.9990 0",
            "40 press " + RecordButton,
            "50 accel -0.0698 -0.9951 0.0698",
            "90 press " + RecordButton,
            "91 press " + ZeroButton,
            "100 accel -0.0523 -0.9975 0.0698",
            "140 press " + RecordButton,
            "141 press " + ZeroButton,
            "142 press " + ModeButton,
            "143 press OptionCanvas/ModeWindowPanel/Panel/ModePanel/MilimeterPerMeterToggle",
            "144 press OptionCanvas/ModeWindowPanel/Panel/CloseButton",
            "150 accel 0.0170 -0.9999 0",
            "190 press " + RecordButton,
            "200 accel 0.9998 0.0175 0",
            "300 press " + VerticalRecordButton,
        ]);
        var before = DateTime.Now;
        var take = Cli("--headless", "--frames", "310", "--sensor", "const:0,-1,0", "--data-dir", data, "--script", script);
        Assert.True(take.Code == 0, take.Err);
        var after = DateTime.Now;

        string csvFile = folder.File("records.csv");
        var export = Cli("--export-records", csvFile, "--data-dir", data);
        Assert.True(export.Code == 0, export.Err);
        Assert.Contains("wrote 5 saved measurements", export.Err);
        var rows = ReadCsv(File.ReadAllText(csvFile, Encoding.UTF8));

        Assert.Equal(RecordExport.Columns, rows[0]);
        var saved = StateStore.PeekGame2State(data, out _)!;
        Assert.Equal(5, saved.RecordListIndex);
        Assert.Equal(6, rows.Count);
        for (int i = 0; i < 5; i++)
        {
            var record = saved.RecordList[i];
            var row = rows[i + 1];
            var time = DateTime.ParseExact(row[0], "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
            Assert.InRange(time, before.AddTicks(-(before.Ticks % TimeSpan.TicksPerSecond)), after);
            Assert.Equal(record.Orientation, row[1]);
            Assert.Equal(record.MainAngle, row[2]);
            // a saved zero has no side
            Assert.Equal(record.MainAngle is "0.0" or "0" ? "" : record.MainRightDir ? "right" : "left", row[3]);
            Assert.Equal(record.SecondAngle, row[4]);
            Assert.Equal(record.SecondAngle is "0.0" or "0" ? "" : record.SecondUpDir ? "up" : "down", row[5]);
            Assert.Equal(record.Unit, row[6]);
            Assert.Equal(record.MainZeroRelative == "R" ? "true" : "false", row[7]);
            // level: the angle was shown as zero
            Assert.Equal(record.MainAngle is "0.0" or "0" ? "true" : "false", row[9]);
            Assert.Equal(record.SecondAngle is "0.0" or "0" ? "true" : "false", row[10]);
        }
        // what the readouts showed, worked out from the samples
        Assert.Equal(new[] { "LandscapeLeft", "2.5", "left", "0.0" }, rows[1][1..5]);
        Assert.Equal(new[] { "false", "true" }, rows[1][9..11]);
        Assert.Equal(new[] { "4.0", "right", "4.0" }, rows[2][2..5]);
        Assert.Equal("°", rows[1][6]);
        Assert.Equal(new[] { "true", "true" }, rows[3][7..9]);
        Assert.Equal(new[] { "false", "false" }, rows[4][7..9]);
        Assert.Equal(["17", "mm/m"], new[] { rows[4][2], rows[4][6] });
        Assert.Equal("PortraitUp", rows[5][1]);

        // standard output gets the same text, and an existing file is kept unless --force is given
        var toOut = Cli("--export-records", "-", "--data-dir", data);
        Assert.Equal(File.ReadAllText(csvFile), toOut.Out);
        var again = Cli("--export-records", csvFile, "--data-dir", data);
        Assert.Equal(2, again.Code);
        Assert.Contains("--force", again.Err);
        Assert.Equal(0, Cli("--export-records", csvFile, "--data-dir", data, "--force").Code);
    }

    [Fact]
    public async Task A_forced_export_killed_while_it_writes_leaves_the_old_export_whole()
    {
        using var folder = new Sensors.TempFolder();
        string csvFile = folder.File("records.csv");
        string old = string.Join(",", RecordExport.Columns) + "\r\n2026-12-24T14:05:09,LandscapeLeft,2.5,right,1.0,down,°,false,false\r\n";
        File.WriteAllText(csvFile, old);

        // a file size limit of 0 kills the process (SIGXFSZ) at the first byte it writes to a file; the runtime's own
        // double-mapped code memory is a file too, so that goes off for this run
        var start = new System.Diagnostics.ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string dll = Path.Combine(AppContext.BaseDirectory, "SpiritLevel.Desktop.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        foreach (string arg in new[] { "-c", "ulimit -f 0 && exec \"$0\" \"$@\"", dotnet, "exec", dll, "--export-records", csvFile, "--force", "--data-dir", folder.Path })
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using var child = System.Diagnostics.Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        string error = await child.StandardError.ReadToEndAsync();
        await output;
        using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60))) await child.WaitForExitAsync(patience.Token);

        Assert.True(child.ExitCode != 0, $"the export was not stopped: {error}");
        // it died writing: the half-made new export is the temp file beside the old one
        Assert.Single(Directory.GetFiles(folder.Path, "records.csv.*" + SafeFile.TempSuffix));
        Assert.Equal(old, File.ReadAllText(csvFile));
        // without the limit the same command replaces it
        Assert.Equal(0, Cli("--export-records", csvFile, "--data-dir", folder.Path, "--force").Code);
        Assert.Equal(string.Join(",", RecordExport.Columns) + "\r\n", File.ReadAllText(csvFile));
    }

    [Fact]
    public void Exporting_from_the_command_line_leaves_a_damaged_file_in_place_and_says_so()
    {
        using var folder = new Sensors.TempFolder();
        string damaged = Path.Combine(folder.Path, "orvx2v1.gd");
        File.WriteAllBytes(damaged, [0, 1, 2, 3, 4, 5]);
        var result = Cli("--export-records", folder.File("out.csv"), "--data-dir", folder.Path);
        Assert.Equal(2, result.Code);
        Assert.StartsWith("spirit-level: error: ", result.Err);
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5 }, File.ReadAllBytes(damaged));
        Assert.False(File.Exists(folder.File("out.csv")));
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Exporting_from_the_command_line_refuses_a_fifo_in_place_of_the_state_file_unread()
    {
        using var folder = new Sensors.TempFolder();
        SystemTools.MakeFifo(Path.Combine(folder.Path, "orvx2v1.gd"));
        var result = Cli("--export-records", "-", "--data-dir", folder.Path);
        Assert.Equal(2, result.Code);
        Assert.StartsWith("spirit-level: error: ", result.Err);
        Assert.Contains("not a regular file", result.Err);
        Assert.Equal("", result.Out);
    }

    [Fact]
    public void With_no_saved_file_the_export_is_the_header_alone_and_no_state_file_appears()
    {
        using var folder = new Sensors.TempFolder();
        var result = Cli("--export-records", "-", "--data-dir", folder.Path);
        Assert.Equal(0, result.Code);
        Assert.Equal(string.Join(",", RecordExport.Columns) + "\r\n", result.Out);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void The_export_button_writes_a_dated_file_into_the_documents_folder_and_shows_its_path()
    {
        using var culture = new Display.LevelApp.CultureScope("");
        using var app = new TestApp().Boot();
        app.Roll(3);
        app.TakeRecord();
        app.Roll(-1.5f);
        app.TakeRecord();
        app.Press(ListButton);
        Assert.Equal("", app.Text(ExportStatus));
        app.Press(ExportButton);

        string documents = Path.Combine(app.DataDir, "Documents");
        string file = Assert.Single(Directory.GetFiles(documents));
        Assert.Matches(@"spirit-level-records-\d{4}-\d{2}-\d{2}-\d{6}\.csv$", file);
        Assert.Equal("Saved to " + file, app.Text(ExportStatus));
        var rows = ReadCsv(File.ReadAllText(file));
        Assert.Equal(3, rows.Count);
        Assert.Equal("3.0", rows[1][2]);
        Assert.Equal("1.5", rows[2][2]);

        // a second export within the same second gets a name of its own
        app.Press(ExportButton);
        Assert.Equal(2, Directory.GetFiles(documents).Length);
        // opening the list again clears the line
        app.Press(CloseButton);
        app.Press(ListButton);
        Assert.Equal("", app.Text(ExportStatus));
    }

    [Fact]
    public void An_export_into_a_folder_that_cannot_be_made_says_why_and_keeps_the_records()
    {
        using var app = new TestApp().Boot();
        app.Roll(2);
        app.TakeRecord();
        // a file where the documents folder should be
        File.WriteAllText(Path.Combine(app.DataDir, "Documents"), "");
        app.Press(ListButton);
        app.Press(ExportButton);
        Assert.StartsWith("Could not save the file: ", app.Text(ExportStatus));
        Assert.Single(app.StoredRecords());
    }

    [Theory]
    [InlineData(SpiritLevel.Platform.Services.SystemLanguage.Spanish, "Guardado en ")]
    [InlineData(SpiritLevel.Platform.Services.SystemLanguage.Italian, "Salvato in ")]
    public void The_export_line_is_in_the_language_of_the_texts(SpiritLevel.Platform.Services.SystemLanguage language, string start)
    {
        using var app = new TestApp(language: language).Boot();
        app.Roll(2);
        app.TakeRecord();
        app.Press(ListButton);
        app.Press(ExportButton);
        Assert.StartsWith(start, app.Text(ExportStatus));
        Assert.NotEqual("", app.Text(ExportButton + "/Label"));
    }

    [Fact]
    public void Ctrl_c_copies_the_reading_and_in_the_record_list_the_selected_row()
    {
        using var culture = new Display.LevelApp.CultureScope("");
        using var app = new TestApp().Boot();
        app.Roll(2.5f);
        string? reading = CopyCommand.Text(app.Engine);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2} Long bottom edge: 2\.5° (right|left), 0\.0°$", reading);
        app.TakeRecord();
        app.Roll(-4);
        app.TakeRecord();
        app.Press(ZeroButton);
        app.Roll(-1);
        app.TakeRecord();

        app.Press(ListButton);
        Assert.Matches(@"Long bottom edge: 3\.0° (right|left), 0\.0° R$", CopyCommand.Text(app.Engine));
        app.Press(Row(2));
        Assert.Equal(RowsTextOf(app, 2), CopyCommand.Text(app.Engine));
        Assert.Matches(@"Long bottom edge: 2\.5° (right|left), 0\.0°$", CopyCommand.Text(app.Engine));
        Assert.Equal(RecordWindowPanelScript.SelectedRowColor, app.Get<SpiritLevel.Platform.Image>(Row(2)).Color);
        Assert.NotEqual(RecordWindowPanelScript.SelectedRowColor, app.Get<SpiritLevel.Platform.Image>(Row(0)).Color);
        // rows are taken in order: the first roll was to the other side than the second
        Assert.NotEqual(Side(CopyCommand.Text(app.Engine)!), Side(RowsTextOf(app, 1)!));
    }

    private static string Side(string line) => System.Text.RegularExpressions.Regex.Match(line, @": \S+ (\w+),").Groups[1].Value;

    private static string? RowsTextOf(TestApp app, int row)
    {
        app.Press(Row(row));
        return app.Get<RecordWindowPanelScript>(Window).SelectedRowText();
    }
}
