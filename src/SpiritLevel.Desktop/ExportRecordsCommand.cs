using System.Globalization;
using SpiritLevel.Records;
using SpiritLevel.State;

namespace SpiritLevel.Desktop;

/// <summary>--export-records FILE: the saved measurements as CSV, without a window and without touching the state files.</summary>
internal static class ExportRecordsCommand
{
    public const string StandardOutput = "-";

    public static int Run(string dataDir, string file, bool force, TextWriter output, TextWriter error)
    {
        var state = StateStore.PeekGame2State(dataDir, out string? problem);
        if (state is null)
        {
            Cli.Complain(error, problem!);
            return Cli.BadInput;
        }
        var records = RecordExport.Used(state).ToList();
        string csv = RecordExport.ToCsv(records, CultureInfo.CurrentCulture);
        if (file == StandardOutput) return Cli.Print(output, error, o => o.Write(csv));
        // the rule of every output: its missing folder is made, a folder or special file in its place refused
        OutputFiles.Prepare([file]);
        try
        {
            if (force) RecordExport.Replace(file, csv);
            else RecordExport.WriteNew(file, csv);
        }
        catch (IOException) when (!force && File.Exists(file))
        {
            Cli.Complain(error, $"{file} exists; give --force to replace it");
            return Cli.BadInput;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Cli.Complain(error, $"cannot write {file}: {e.Message}");
            return Cli.BadInput;
        }
        error.WriteLine($"wrote {records.Count} saved measurement{(records.Count == 1 ? "" : "s")} to {file}");
        return Cli.Ok;
    }
}
