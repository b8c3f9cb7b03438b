/*
 * Exercises the command line at its edges, where paths are empty, missing or folders and where the
 * output fails. Most cases need just an exit code and the error text, which Run or Cli.Run
 * returns. The last two start real processes, because a closed pipe and a file position shared
 * between programs exist only between processes. Files go into the folder owned by the test
 * instance.
 */
using System.Diagnostics;
using SpiritLevel.Desktop;
using SpiritLevel.Tests.Sensors;

namespace SpiritLevel.Tests.App;

/// <summary>
/// Paths given on the command line and the standard output under one rule: an empty path is refused before
/// anything runs, a missing folder is made whatever --force says, and a standard output that cannot be written
/// (a full disk, a reader that went away) ends the run with exit code 1 instead of an exception or a run for ever.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OutputRuleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees the files of another.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static (int Code, string Out, string Err) Run(params string[] args) => CommandLineTests.Run(args);

    [Theory]
    [InlineData("--dump", "--headless --frames 1 --dump")]
    [InlineData("--record", "--headless --frames 1 --record")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--write-icon", "--write-icon 16")]
    [InlineData("--export-records", "--export-records")]
    [InlineData("--data-dir", "--headless --frames 1 --data-dir")]
    [InlineData("--script", "--headless --frames 1 --script")]
    public void An_empty_path_is_refused_with_exit_code_2_naming_the_option(string option, string before)
    {
        // The empty argument is appended after the split, since the space-separated text cannot
        // express it. It comes last, where the option under test expects its path.
        string[] args = [.. before.Split(' '), ""];
        // Left out when --data-dir itself is tested, because a second, usable value would then
        // stand beside the empty one.
        if (option != "--data-dir") args = [.. args, "--data-dir", folder.File("data")];

        var (code, _, err) = Run(args);

        Assert.True(code == Cli.BadInput, err);
        Assert.StartsWith($"spirit-level: error: {option} ", err);
        Assert.Contains("empty", err);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_export_into_a_missing_folder_makes_it_with_or_without_force(bool force)
    {
        // Neither "new" nor "sub" exists, so the export has to make two levels of folders.
        string file = Path.Combine(folder.Path, "new", "sub", "records.csv");
        string[] args = ["--export-records", file, "--data-dir", folder.File("data")];

        var (code, _, err) = Run(force ? [.. args, "--force"] : args);

        Assert.True(code == Cli.Ok, err);
        Assert.StartsWith("date_time,", File.ReadAllText(file));
    }

    [Fact]
    public void An_export_onto_a_folder_is_refused_with_or_without_force()
    {
        string target = folder.File("a-folder");
        Directory.CreateDirectory(target);
        // --force lets a run replace an existing file, but it does not make a folder a valid
        // target, so both runs must end the same way.
        foreach (string[] extra in (string[][])[[], ["--force"]])
        {
            var (code, _, err) = Run(["--export-records", target, "--data-dir", folder.File("data"), .. extra]);
            Assert.True(code == Cli.BadInput, err);
            Assert.Contains("folder", err);
        }
    }

    /// <summary>A standard output on a full disk: every write fails.</summary>
    private sealed class FullDiskWriter : TextWriter
    {
        /// <summary>
        /// TextWriter declares this member abstract, so it has to be here although nothing is ever
        /// encoded.
        /// </summary>
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// The base class's other overloads come down to this one by default, so they fail as well.
        /// The string overloads are overridden separately because an empty or null text would
        /// otherwise write no character and succeed.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    public void A_standard_output_that_cannot_be_written_ends_the_run_with_exit_code_1(string option)
    {
        var error = new StringWriter();

        int code = Cli.Run([option], new FullDiskWriter(), error);

        Assert.Equal(Cli.Failed, code);
        Assert.Contains("standard output", error.ToString());
        // The reason given by the exception has to reach the user, not just the fact that writing
        // failed.
        Assert.Contains("No space left on device", error.ToString());
    }

    [Fact]
    public async Task The_watch_ends_when_its_reader_goes_away()
    {
        // The program running the tests is started again with the app's dll as its first argument,
        // which works when that program is the dotnet host.
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in (string[])[Path.Combine(AppContext.BaseDirectory, "SpiritLevel.Desktop.dll"),
                     "--headless", "--watch", "--sensor", "const:0,-1,0", "--data-dir", folder.File("data")])
            info.ArgumentList.Add(a);
        using var watch = Process.Start(info)!;
        // Read in the background so that a full error pipe cannot block the watch; the text is
        // awaited at the end.
        var stderr = watch.StandardError.ReadToEndAsync();
        // The first line proves that the watch was running and writing before its pipe is closed.
        Assert.NotNull(await watch.StandardOutput.ReadLineAsync());

        // as "| head -1" does once it has its line
        watch.StandardOutput.Close();

        // the watch prints a line a second; a run that goes on writing into the closed pipe is stopped here
        bool ended = watch.WaitForExit(TimeSpan.FromSeconds(60));
        // Killed before the assertion, so a failing test leaves no process behind.
        if (!ended) watch.Kill();
        Assert.True(ended, "the watch went on after its standard output was closed");
        Assert.Equal(Cli.Failed, watch.ExitCode);
        Assert.Contains("standard output", await stderr);
    }

    [Fact]
    public async Task Standard_output_shared_with_other_writers_is_written_where_they_left_off()
    {
        string file = folder.File("out.txt");
        string app = Path.Combine(AppContext.BaseDirectory, "SpiritLevel.Desktop.dll");
        // The shell opens the file once, and all three writers share its position. After -c and
        // the command, the arguments become $0 (the host), $1 (the app's dll) and $2 (the file).
        // An app that wrote from position 0 instead of the current one would overwrite "before".
        var info = new ProcessStartInfo("sh", ["-c", "(echo before; \"$0\" \"$1\" --version; echo after) > \"$2\"", Environment.ProcessPath!, app, file])
        {
            RedirectStandardError = true,
        };
        using var sh = Process.Start(info)!;
        string err = await sh.StandardError.ReadToEndAsync();
        await sh.WaitForExitAsync();

        Assert.True(sh.ExitCode == 0, err);
        Assert.Equal($"before\n{Cli.VersionText}\nafter\n", File.ReadAllText(file));
    }
}
