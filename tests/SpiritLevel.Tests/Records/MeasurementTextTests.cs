using System.Globalization;
using SpiritLevel.App;
using SpiritLevel.Desktop;
using SpiritLevel.Display;
using SpiritLevel.Records;
using SpiritLevel.State;

namespace SpiritLevel.Tests.Records;

public class MeasurementTextTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("es-ES")]
    [InlineData("it-IT")]
    [InlineData("de-DE")]
    [InlineData("")]
    public void A_record_time_written_in_a_culture_reads_back_as_iso_8601(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        var when = new DateTime(2026, 3, 7, 16, 5, 9);
        var record = new SpiritLevel.State.RecordItem { RecordDateTime = RecordTaking.DateTimeText(when, culture), MainAngle = "2,5", SecondAngle = "∞", Unit = "mm/m" };
        var m = Measurement.Of(record, culture);
        Assert.Equal("2026-03-07T16:05:09", m.IsoTime);
        Assert.Equal("2.5", Measurement.PlainNumber(m.Main));
        Assert.Equal("∞", Measurement.PlainNumber(m.Second));
    }

    [Fact]
    public void A_time_that_does_not_read_back_keeps_its_text_on_one_line()
    {
        var m = Measurement.Of(new SpiritLevel.State.RecordItem { RecordDateTime = "gestern\nspät" }, CultureInfo.InvariantCulture);
        Assert.Null(m.Time);
        Assert.Equal("gestern spät", m.IsoTime);
    }

    [Fact]
    public void Csv_fields_with_commas_quotes_or_line_breaks_are_quoted()
    {
        var record = new SpiritLevel.State.RecordItem { RecordDateTime = "a,\"b\"\nc", Orientation = "LandscapeLeft", MainAngle = "1.0", SecondAngle = "0.0", Unit = "in/ft" };
        var rows = ExportTests.ReadCsv(RecordExport.ToCsv([record], CultureInfo.InvariantCulture));
        Assert.Equal("a,\"b\" c", rows[1][0]);
        Assert.Equal(RecordExport.Columns.Length, rows[1].Length);
    }

    public static TheoryData<string, string, bool, bool, string, string> CopyLineCases => new()
    {
        // language file, saved position, main right, second up, unit, the copied line after the time
        { LocalizationManager.EnglishFileName, "LandscapeLeft", true, false, "°", "Long bottom edge: 2.5° right, 1.0° down" },
        { LocalizationManager.EnglishFileName, "PortraitUp", false, true, "mm/m", "Short right edge: 2.5 mm/m left, 1.0 mm/m up" },
        { LocalizationManager.EnglishFileName, "FaceUp", true, true, "%", "Flat, screen up: 2.5 % right, 1.0 % up" },
        { LocalizationManager.SpanishFileName, "LandscapeRight", false, false, "°", "Borde largo superior: 2.5° izquierda, 1.0° abajo" },
        { LocalizationManager.ItalianFileName, "PortraitDown", true, true, "in/ft", "Bordo corto sinistro: 2.5 in/ft destra, 1.0 in/ft su" },
        // a position the app does not know is written as it was saved
        { LocalizationManager.ItalianFileName, "Sideways", false, false, "°", "Sideways: 2.5° sinistra, 1.0° giù" },
    };

    [Theory]
    [MemberData(nameof(CopyLineCases))]
    public void The_copied_line_names_the_position_and_the_sides_in_the_language_of_the_texts(
        string languageFile, string orientation, bool right, bool up, string unit, string expected)
    {
        var table = LanguageFile.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", languageFile))).Table;
        var record = new SpiritLevel.State.RecordItem
        {
            RecordDateTime = RecordTaking.DateTimeText(new DateTime(2026, 12, 24, 14, 5, 9), CultureInfo.InvariantCulture),
            Orientation = orientation, MainAngle = "2.5", MainRightDir = right, MainLeftDir = !right,
            SecondAngle = "1.0", SecondUpDir = up, SecondDownDir = !up, Unit = unit,
        };
        string line = Measurement.Of(record, CultureInfo.InvariantCulture).ToLine(key => table[key]);
        Assert.Equal("2026-12-24T14:05:09 " + expected, line);
    }

    [Fact]
    public void A_zero_in_the_copied_line_has_no_side_and_a_relative_reading_ends_with_its_mark()
    {
        var record = new SpiritLevel.State.RecordItem
        {
            RecordDateTime = "gestern", Orientation = "LandscapeLeft", MainAngle = "0.0", MainRightDir = true,
            SecondAngle = "3.0", SecondDownDir = true, Unit = "°", MainZeroRelative = RecordTaking.RelativeMark,
        };
        string line = Measurement.Of(record, CultureInfo.InvariantCulture).ToLine(key => "<" + key + ">");
        Assert.Equal("gestern <orientation_landscape_left>: 0.0°, 3.0° <side_down> R", line);
    }

    [Theory]
    [InlineData("2.5", Side.Positive, "+2.5")]
    [InlineData("2,5", Side.Negative, "-2.5")]
    [InlineData("0.0", Side.Positive, "0.0")]
    [InlineData("∞", Side.Negative, "-∞")]
    [InlineData("17", Side.None, "17")]
    public void Signed_values_carry_the_side_of_their_arrow(string shown, Side side, string expected) =>
        Assert.Equal(expected, Measurement.Signed(shown, side));

    public static TheoryData<string?, string?, string?, string> DocumentsCases => new()
    {
        // XDG_DOCUMENTS_DIR, XDG_CONFIG_HOME, the user-dirs line, expected (H is home, C the temp config)
        { "/srv/docs", null, null, "/srv/docs" },
        { "relative/docs", null, "XDG_DOCUMENTS_DIR=\"$HOME/Dokumente\"", "H/Dokumente" },
        { null, "C", "XDG_DOCUMENTS_DIR=\"$HOME/Documenti\"", "H/Documenti" },
        { null, "C", "XDG_DOCUMENTS_DIR=\"/data/papers/\"", "/data/papers" },
        { null, "C", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"", "H" },
        { null, "C", "XDG_DOCUMENTS_DIR=\"Documents\"", "H" },
        { null, "C", null, "H" },
    };

    [Theory]
    [MemberData(nameof(DocumentsCases))]
    public void The_documents_folder_comes_from_the_environment_then_the_user_dirs_file_then_home(
        string? variable, string? configHome, string? line, string expected)
    {
        using var folder = new Sensors.TempFolder();
        string home = Path.Combine(folder.Path, "home");
        string config = configHome is null ? Path.Combine(home, ".config") : folder.File("config");
        Directory.CreateDirectory(config);
        if (line is not null) File.WriteAllLines(Path.Combine(config, DocumentsFolder.UserDirsFile), ["# written by xdg-user-dirs-update", line]);
        var environment = new Dictionary<string, string?> { ["XDG_DOCUMENTS_DIR"] = variable, ["XDG_CONFIG_HOME"] = configHome is null ? null : config };
        string found = DocumentsFolder.Find(name => environment.GetValueOrDefault(name), home);
        Assert.Equal(expected.Replace("H", home), found);
    }
}
