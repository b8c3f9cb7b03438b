using System.Globalization;
using SpiritLevel.Records;
using SavedRecord = SpiritLevel.State.RecordItem;

namespace SpiritLevel.Tests.Records;

/// <summary>
/// Texts of the state file reach a spreadsheet through the export: one that a spreadsheet would take for a formula
/// gets a leading apostrophe, whichever column it is in, while the numbers the app writes stay numbers.
/// </summary>
public class ExportFormulaTests
{
    public static TheoryData<string> FormulaStarts => ["=HYPERLINK(\"http://example.invalid\")", "+1+1", "-2+3*cmd|' /C calc'!A0", "@SUM(A1:A9)", "\tx", "\rx"];

    private static string[] ExportedRow(SavedRecord record) =>
        ExportTests.ReadCsv(RecordExport.ToCsv([record], CultureInfo.InvariantCulture))[1];

    [Theory]
    [MemberData(nameof(FormulaStarts))]
    public void A_text_that_would_start_a_formula_is_exported_behind_an_apostrophe(string text)
    {
        var record = new SavedRecord { RecordDateTime = text, Orientation = text, MainAngle = text, SecondAngle = text, Unit = text };

        string[] row = ExportedRow(record);

        string expected = "'" + text.Replace('\n', ' ');
        Assert.Equal(expected, row[0]);  // date_time: not a date, so the text as saved
        Assert.Equal(expected, row[1]);  // orientation
        Assert.Equal(expected, row[2]);  // main_angle
        Assert.Equal(expected, row[4]);  // second_angle
        Assert.Equal(expected, row[6]);  // unit
    }

    [Theory]
    [InlineData("-1.5", "-1.5")]
    [InlineData("+2.0", "+2.0")]
    [InlineData("-0,25", "-0.25")]
    [InlineData("3.0", "3.0")]
    public void Angles_that_are_numbers_stay_numbers_whatever_their_sign(string shown, string exported)
    {
        var record = new SavedRecord { RecordDateTime = "x", Orientation = "LandscapeLeft", MainAngle = shown, SecondAngle = shown, Unit = "°" };

        string[] row = ExportedRow(record);

        Assert.Equal(exported, row[2]);
        Assert.Equal(exported, row[4]);
        Assert.Equal("°", row[6]);
    }
}
