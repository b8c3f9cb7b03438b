/*
 * Checks which program is chosen to open an address, using small shell scripts named xdg-open in
 * temporary folders. Program and Handler write those scripts; the tests then build search paths
 * with empty, relative or unusable entries, with or without a good one behind them. One test runs
 * the desktop app as a child process and learns from a marker file which script ran. The others
 * call SystemAddressOpener or HelperPrograms directly and start nothing.
 */
using System.Runtime.InteropServices;
using SpiritLevel.Desktop.Services;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Sensors;

namespace SpiritLevel.Tests.CameraBackground;

/// <summary>
/// The programs the app starts (the address handler) are found on PATH alone, by an absolute path: never in the
/// working folder, nor through an entry of PATH that is empty or relative (which would mean the working folder).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HelperProgramTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so scripts from one case are
    /// not found by another.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Program(string sub, string name = "xdg-open")
    {
        string dir = folder.File(sub);
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, "#!/bin/sh\nexit 0\n");
        // The bits are octal 755: the owner may read, write and run, others may read and run.
        // Without the run bits the search would pass the file over.
        File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
        return path;
    }

    /// <summary>A handler that writes its own name into the marker file and succeeds.</summary>
    private string Handler(string sub, string marker)
    {
        string dir = folder.File(sub);
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "xdg-open");
        // The script writes the name of its own folder, so the marker reads "work" or "bin"
        // depending on which copy ran.
        File.WriteAllText(path, $"#!/bin/sh\necho {sub} > '{marker}'\n");
        File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
        return dir;
    }

    [Fact]
    public async Task The_privacy_button_runs_the_handler_on_path_not_one_planted_in_the_working_folder()
    {
        string marker = folder.File("ran");
        string work = Handler("work", marker);
        string bin = Handler("bin", marker);
        string script = folder.File("privacy.script");
        // The settings window has to be open before a button inside it can be pressed, so the
        // order of the two lines matters.
        File.WriteAllLines(script, ["45 press OptionCanvas/SettingsButtonPanel",
            "46 press OptionCanvas/SettingsWindowPanel/ScrollView/Viewport/Content/PrivacyPolicyButton"]);
        // Starts the executable of the current process again with the desktop DLL as its first
        // argument, which relies on that executable being the dotnet host.
        var info = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!)
        {
            WorkingDirectory = work, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (string a in (string[])[Path.Combine(AppContext.BaseDirectory, "SpiritLevel.Desktop.dll"), "--headless", "--frames", "60",
                     "--sensor", "const:0,-1,0", "--data-dir", folder.File("data"), "--script", script])
            info.ArgumentList.Add(a);
        // an empty entry and "." both mean the working folder to a shell
        info.Environment["PATH"] = string.Join(':', "", ".", bin);
        using (var app = System.Diagnostics.Process.Start(info)!)
        {
            // Both outputs are read at once: if only one were drained, the child could block on
            // the full pipe of the other and never exit.
            var err = app.StandardError.ReadToEndAsync();
            await app.StandardOutput.ReadToEndAsync();
            await app.WaitForExitAsync();
            Assert.True(app.ExitCode == 0, await err);
        }

        // the handler runs on after the app has ended; whichever ran writes the marker
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(marker) && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        Assert.True(File.Exists(marker), "no handler ran");
        // The shell creates the marker when it opens the redirection, before echo has written to
        // it, so an existing file may still be empty. This wait shares the thirty seconds of the
        // one above.
        string ran = "";
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && (ran = File.ReadAllText(marker).Trim()).Length == 0) Thread.Sleep(10);
        Assert.Equal("bin", ran);
    }

    [Fact]
    public void The_handler_is_the_one_on_path_not_one_in_the_working_folder()
    {
        string planted = Program("work");
        string onPath = Program("bin");
        string work = Path.GetDirectoryName(planted)!;
        // This relative entry leads to a script that exists and can run, so only the rule against
        // relative entries keeps it from being chosen.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, work);
        // The good folder stands last, so each doubtful entry is met before it.
        string path = string.Join(':', "", ".", relative, "relative/bin", Path.GetDirectoryName(onPath));

        var info = SystemAddressOpener.StartInfoFor("https://example.org", OSPlatform.Linux, path);

        Assert.NotNull(info);
        Assert.Equal(onPath, info.FileName);
        Assert.True(Path.IsPathFullyQualified(info.FileName));
        Assert.NotEqual(work, Path.GetDirectoryName(info.FileName));
    }

    /// <summary>
    /// The last row splits into three entries: an empty one, the relative folder and another empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData(":WORK:")]
    public void Without_a_handler_on_an_absolute_path_entry_nothing_is_started_and_the_failure_is_said(string pathEntries)
    {
        // A runnable script does exist here, so an empty result comes from refusing the entries
        // and not from a lack of handlers.
        string work = Path.GetDirectoryName(Program("work"))!;
        pathEntries = pathEntries.Replace("WORK", Path.GetRelativePath(Environment.CurrentDirectory, work));
        var log = new MemoryLog();
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        var opener = new SystemAddressOpener(log, info => { started.Add(info); return null; }, OSPlatform.Linux, pathEntries);

        AddressOpening opening = opener.Open("https://example.org");

        Assert.Empty(started);
        Assert.False(opening.Succeeded);
        // The message has to name both the program and PATH, so a reader of the log can tell what
        // was looked for and where.
        Assert.Contains(log.Lines, l => l.Contains("xdg-open", StringComparison.Ordinal) && l.Contains("PATH", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_or_a_file_that_may_not_be_run_is_not_taken_for_the_program()
    {
        // A directory with the program's name: a search that looked at names alone would stop
        // here.
        Directory.CreateDirectory(Path.Combine(folder.File("a"), "xdg-open"));
        string notExecutable = Program("b");
        // Octal 644 takes away the run bits, leaving a regular file with the right name that
        // cannot be started.
        File.SetUnixFileMode(notExecutable, (UnixFileMode)0b110_100_100);
        string good = Program("c");

        // Entries are tried in order: the first holds a folder, the second a file without run
        // bits, so the third supplies the result.
        string? found = HelperPrograms.Find("xdg-open", string.Join(':', folder.File("a"), folder.File("b"), folder.File("c")));

        Assert.Equal(good, found);
    }
}
