using SpiritLevel.Desktop.Scripting;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop;

/// <summary>The command line: runs the window, or the headless mode. Exit code 2 for unusable input.</summary>
internal static class Cli
{
    public const int Ok = 0;

    /// <summary>An output could not be written while the app ran, or a frame failed; the messages say which.</summary>
    public const int Failed = 1;
    public const int BadInput = 2;

    public static int Run(string[] args) => Run(args, StandardOutput.Open(), Console.Error);

    /// <summary>Writes to standard output; a write that fails (a full disk, a reader gone) is said and makes the exit code 1.</summary>
    public static int Print(TextWriter output, TextWriter error, Action<TextWriter> write)
    {
        try
        {
            write(output);
            output.Flush();
            return Ok;
        }
        catch (IOException e)
        {
            Complain(error, $"cannot write to standard output: {e.Message}");
            return Failed;
        }
    }

    /// <summary>A problem, on one line that names the program.</summary>
    public static void Complain(TextWriter error, string problem) => error.WriteLine($"{Options.ProgramName}: error: {problem}");

    /// <summary>What --version prints: the version, then the licence.</summary>
    public static string VersionText => $"""
        {Options.ProgramName} {BuildSettings.Identity.Version}
        Licence {BuildSettings.ProjectLicense}: GNU GPL version 3 or later <https://gnu.org/licenses/gpl.html>.
        This is free software: you are free to change and redistribute it.
        There is NO WARRANTY, to the extent permitted by law.
        """;

    private static int WriteIcon(int size, string file, TextWriter error)
    {
        try
        {
            Rendering.PngFile.Write(file, size, size, Layout.AppIcon.Render(size));
            return Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Complain(error, $"cannot write the icon to {file}: {e.Message}");
            return BadInput;
        }
    }

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        Options options;
        IReadOnlyList<ScriptCommand> script;
        try
        {
            options = Options.Parse(args);
            if (options.Help)
            {
                return Print(output, error, o => o.WriteLine(Options.Usage));
            }
            if (options.Version)
            {
                return Print(output, error, o => o.WriteLine(VersionText));
            }
            if (options.WriteIcon is { } icon) return WriteIcon(icon.Size, icon.File, error);
            if (options.ExportRecords is { } export)
                return ExportRecordsCommand.Run(options.DataDir ?? AppEnvironment.DefaultDataDir(), export, options.Force, output, error);
            script = options.Script is null ? Array.Empty<ScriptCommand>() : ScriptParser.ParseFile(options.Script);
            OutputFiles.Prepare(OutputsOf(options, script));
        }
        catch (UsageException e)
        {
            Complain(error, e.Message);
            error.WriteLine(Options.TryHelp);
            return BadInput;
        }
        catch (Exception e) when (e is ScriptException or InputException)
        {
            Complain(error, e.Message);
            return BadInput;
        }

        var log = new ConsoleLog(Options.ProgramName);
        IAudioOutput audio = options.Headless ? new NullServices.Audio() : WindowMode.OpenAudio(log);
        using var audioDevice = audio as IDisposable;
        AppEnvironment environment;
        try
        {
            IClock clock = options.Headless && !options.Watch ? new FixedStepClock(options.Dt) : new RealClock();
            environment = AppEnvironment.Create(options, clock, log, audio);
        }
        catch (SensorException e)
        {
            Complain(error, e.Message);
            return BadInput;
        }

        using (environment)
        {
            if (FolderWarning(environment.Services.Storage) is { } warning) error.WriteLine(warning);
            int code;
            try
            {
                if (options.Headless && options.Watch) code = Watch.Run(environment, output, error, options.Json);
                else if (options.Headless) code = new HeadlessMode(environment, script, output, options.Size).Run(options.Frames!.Value, options.Dump);
                else code = WindowMode.Run(environment, options, script, error);
            }
            catch (FrameException e)
            {
                Complain(error, e.Message);
                error.WriteLine(e.InnerException!.StackTrace);
                return Failed;
            }
            return code == Ok && environment.OutputFailed ? Failed : code;
        }
    }

    /// <summary>What the console is told when this instance may not write its data folder, or null when it may.</summary>
    private static string? FolderWarning(IStoragePaths storage)
    {
        string dir = storage.PersistentDataPath;
        return storage.DataFolderAccess switch
        {
            DataFolderAccess.InUse => $"{Options.ProgramName}: warning: the data folder {dir} is in use by another Spirit Level; this one runs without saving anything",
            DataFolderAccess.LockUnusable => $"{Options.ProgramName}: warning: the data folder's lock {Path.Combine(dir, State.DataFolderLock.FileName)} cannot be used; this one runs without saving anything",
            DataFolderAccess.Unwritable => $"{Options.ProgramName}: warning: the data folder {dir} cannot be written; nothing will be saved",
            _ => null,
        };
    }

    /// <summary>Every file the run will write.</summary>
    private static IEnumerable<string> OutputsOf(Options options, IReadOnlyList<ScriptCommand> script)
    {
        if (options.Dump is { } dump && dump != "-") yield return dump;
        if (options.Screenshot is { } screenshot) yield return screenshot;
        if (options.Record is { } record) yield return record;
        foreach (var c in script)
            if (c.Verb is ScriptVerb.Dump or ScriptVerb.Shot && c.Argument != "-") yield return c.Argument;
    }
}
