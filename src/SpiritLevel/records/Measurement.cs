using System.Globalization;
using System.Text;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Records;

/// <summary>
/// One reading as a person or a script takes it away: when, on which edge, both angles as shown with the
/// side their arrow points to (the high side), the unit and the relative marks. Saved records and the
/// live readout both become one, so the clipboard, the CSV file and the terminal write the same fields.
/// </summary>
public sealed record Measurement(
    DateTime? Time,
    string TimeText,
    string Orientation,
    string Main,
    Side MainSide,
    string Second,
    Side SecondSide,
    string Unit,
    bool MainRelative,
    bool SecondRelative)
{
    internal const string MainSideRight = "right", MainSideLeft = "left", SecondSideUp = "up", SecondSideDown = "down";

    /// <summary>A saved record; its date and time are read back in the culture they were written in.</summary>
    internal static Measurement Of(RecordItem record, CultureInfo culture)
    {
        DateTime? time = ParseRecordTime(record.RecordDateTime, culture);
        return new Measurement(time, record.RecordDateTime.Replace('\n', ' '), record.Orientation,
            record.MainAngle, SideOf(record.MainAngle, record.MainRightDir, record.MainLeftDir),
            record.SecondAngle, SideOf(record.SecondAngle, record.SecondUpDir, record.SecondDownDir),
            record.Unit, record.MainZeroRelative == RecordTaking.RelativeMark, record.SecondZeroRelative == RecordTaking.RelativeMark);
    }

    // a saved zero has no side, as its arrows show none
    private static Side SideOf(string shown, bool positive, bool negative) =>
        UnitConversion.ShowsZero(shown) ? Side.None : positive ? Side.Positive : negative ? Side.Negative : Side.None;

    /// <summary>What the level in use shows now, or null before the main screen runs.</summary>
    public static Measurement? OfReading(Engine engine, DateTime now)
    {
        if (LevelInUse.Find(engine) is not { } level) return null;
        var panel = level.Panel;
        bool relative = panel.ZeroReferenceLook.ZeroRefToggle;
        return new Measurement(now, now.ToString("s", CultureInfo.InvariantCulture), level.Orientation.ToStoredName(),
            panel.RollText, panel.RollSide, panel.PitchText, panel.PitchSide, panel.UnitText, relative, relative);
    }

    /// <summary>The record's date-time text (short date, a line break, long time) as a local time, or null when it does not read back.</summary>
    internal static DateTime? ParseRecordTime(string text, CultureInfo culture)
    {
        var format = culture.DateTimeFormat;
        string pattern = format.ShortDatePattern + "\n" + format.LongTimePattern;
        if (DateTime.TryParseExact(text, pattern, culture, DateTimeStyles.AllowWhiteSpaces, out var exact)) return exact;
        return DateTime.TryParse(text.Replace('\n', ' '), culture, DateTimeStyles.AllowWhiteSpaces, out var loose) ? loose : null;
    }

    /// <summary>ISO 8601 local date and time; the saved text when it does not read back as a date.</summary>
    internal string IsoTime => Time is { } t ? t.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) : TimeText;

    /// <summary>The main angle reads level: it shows zero in its unit (the state the readout marks "Level").</summary>
    public bool MainLevel => UnitConversion.ShowsZero(Main);

    /// <summary>The second angle shows zero.</summary>
    public bool SecondLevel => UnitConversion.ShowsZero(Second);

    public string MainSideName => MainSide switch { Side.Positive => MainSideRight, Side.Negative => MainSideLeft, _ => "" };

    public string SecondSideName => SecondSide switch { Side.Positive => SecondSideUp, Side.Negative => SecondSideDown, _ => "" };

    /// <summary>
    /// An angle text as a plain number with a point: the readouts never group digits, so a comma can only be a
    /// decimal comma. Anything else ("∞") stays as it is.
    /// </summary>
    internal static string PlainNumber(string shown)
    {
        string plain = shown.Replace(',', '.');
        return double.TryParse(plain, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _)
            ? plain : shown;
    }

    /// <summary>The number with the sign of its side: + right or up, − left or down; zero, sideless and other texts as they are.</summary>
    public static string Signed(string shown, Side side)
    {
        string plain = PlainNumber(shown);
        bool isNumber = double.TryParse(plain, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value);
        if (side == Side.None || !(plain == UnitConversion.Infinity || (isNumber && value != 0))) return plain;
        return (side == Side.Positive ? "+" : "-") + plain;
    }

    /// <summary>
    /// One line for the clipboard in the words of the user's language, the position named as the settings window
    /// names it: "2026-12-24T14:05:09 Long bottom edge: 2.5° right, 1.0° down R". A position the app does not know
    /// (a damaged file) is written as it was saved.
    /// </summary>
    internal string ToLine(Func<string, string> text)
    {
        var line = new StringBuilder();
        line.Append(IsoTime).Append(' ');
        line.Append(Orientations.TryParseStored(Orientation, out var known) ? text(known.NameKey()) : Orientation).Append(": ");
        AppendAngle(line, Main, SideWordKey(MainSide, SideRightKey, SideLeftKey), text);
        line.Append(", ");
        AppendAngle(line, Second, SideWordKey(SecondSide, SideUpKey, SideDownKey), text);
        if (MainRelative || SecondRelative) line.Append(' ').Append(RecordTaking.RelativeMark);
        return line.ToString();
    }

    internal const string SideRightKey = "side_right", SideLeftKey = "side_left", SideUpKey = "side_up", SideDownKey = "side_down";

    private static string? SideWordKey(Side side, string positive, string negative) =>
        side switch { Side.Positive => positive, Side.Negative => negative, _ => null };

    private void AppendAngle(StringBuilder line, string value, string? sideKey, Func<string, string> text)
    {
        line.Append(value);
        // the degree sign sits on the number, other units keep a space
        if (Unit.Length > 0 && Unit != "°") line.Append(' ');
        line.Append(Unit);
        if (sideKey is not null) line.Append(' ').Append(text(sideKey));
    }
}
