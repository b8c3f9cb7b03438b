using System.Globalization;
using System.Text;
using SpiritLevel.State;

namespace SpiritLevel.Records;

/// <summary>The saved measurements as CSV (RFC 4180, UTF-8): one row per record, oldest first.</summary>
public static class RecordExport
{
    internal static readonly string[] Columns =
        ["date_time", "orientation", "main_angle", "main_side", "second_angle", "second_side", "unit", "main_relative", "second_relative",
            "main_level", "second_level"];

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The used records of the list, oldest first.</summary>
    public static IEnumerable<RecordItem> Used(Game2State state)
    {
        int n = Math.Clamp(state.RecordListIndex, 0, state.RecordList.Count);
        for (int i = 0; i < n; i++) yield return state.RecordList[i];
    }

    public static string ToCsv(IEnumerable<RecordItem> records, CultureInfo culture)
    {
        var csv = new StringBuilder();
        AppendRow(csv, Columns);
        foreach (var record in records)
        {
            var m = Measurement.Of(record, culture);
            // every text but the flags comes from the state file, whoever wrote it
            AppendRow(csv, [AsText(m.IsoTime), AsText(m.Orientation), AsText(Measurement.PlainNumber(m.Main)), m.MainSideName,
                AsText(Measurement.PlainNumber(m.Second)), m.SecondSideName, AsText(m.Unit), Flag(m.MainRelative), Flag(m.SecondRelative),
                Flag(m.MainLevel), Flag(m.SecondLevel)]);
        }
        return csv.ToString();
    }

    /// <summary>The dated name of an export, to the second so that one export never replaces another.</summary>
    internal static string FileName(DateTime now) =>
        "spirit-level-records-" + now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + ".csv";

    /// <summary>
    /// Writes the export into <paramref name="folder"/> (made when missing) under a new dated name and returns
    /// its path; an existing file is never replaced. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder cannot be written.
    /// </summary>
    internal static string WriteDated(string folder, DateTime now, IEnumerable<RecordItem> records, CultureInfo culture)
    {
        Directory.CreateDirectory(folder);
        string name = FileName(now);
        string path = Path.Combine(folder, name);
        for (int n = 2; ; n++)
        {
            try
            {
                WriteNew(path, ToCsv(records, culture));
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 100)
            {
                path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + n + ".csv");
            }
        }
    }

    /// <summary>Writes a file that must not exist yet.</summary>
    public static void WriteNew(string path, string text)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        using var writer = new StreamWriter(stream, Utf8);
        writer.Write(text);
    }

    /// <summary>
    /// Writes the export over the file at <paramref name="path"/>, if any, as the state files are saved: a temp file
    /// renamed into place, so a write that fails or is cut short leaves the old file whole.
    /// </summary>
    public static void Replace(string path, string text)
    {
        using var buffer = new MemoryStream(Utf8.GetBytes(text));
        SafeFile.Replace(path, buffer);
    }

    /// <summary>
    /// A field a spreadsheet would take for a formula (one starting with = + - @, a tab or a carriage return) behind
    /// a leading apostrophe, which makes it text; a plain number such as "-1.5" stays a number.
    /// </summary>
    internal static string AsText(string field)
    {
        if (field.Length == 0 || field[0] is not ('=' or '+' or '-' or '@' or '\t' or '\r')) return field;
        bool number = double.TryParse(field, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _);
        return number ? field : "'" + field;
    }

    private static string Flag(bool on) => on ? "true" : "false";

    private static void AppendRow(StringBuilder csv, IReadOnlyList<string> fields)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0) csv.Append(',');
            AppendField(csv, fields[i]);
        }
        csv.Append("\r\n");
    }

    private static void AppendField(StringBuilder csv, string field)
    {
        if (field.AsSpan().IndexOfAny(",\"\r\n") < 0)
        {
            csv.Append(field);
            return;
        }
        csv.Append('"').Append(field.Replace("\"", "\"\"")).Append('"');
    }
}
