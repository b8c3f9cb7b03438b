using System.Text.Json;
using SpiritLevel.Desktop;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.App;

public class CommandLineTests
{
    [Fact]
    public void Reported_frames_are_one_line_each()
    {
        Assert.True(Options.Parse(["--report-frames"]).ReportFrames);
        Assert.False(Options.Parse([]).ReportFrames);
        var output = new StringWriter();
        var report = new FrameReport(output);
        report.Write(1);
        report.Write(1_234_567_890_123);
        Assert.Equal("frame 1\nframe 1234567890123\n", output.ToString());
    }

    /// <summary>Runs the command line with its output and errors caught.</summary>
    internal static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Cli.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--headless")]
    [InlineData("--headless --frames -3")]
    [InlineData("--headless --frames 5 --dt 0")]
    [InlineData("--frames 5")]
    [InlineData("--lang fr")]
    [InlineData("--quality ultra")]
    [InlineData("--size 1280")]
    [InlineData("--size 1280x")]
    [InlineData("--size 300x768")]
    [InlineData("--size 1280x200")]
    [InlineData("--size -5x400")]
    [InlineData("--size 20000x1000")]
    [InlineData("--headless --frames 5 --sensor warp:9")]
    [InlineData("--headless --frames 5 --sensor const:1,2")]
    [InlineData("--lang=fr")]
    [InlineData("--headless=yes --frames 5")]
    [InlineData("-x")]
    [InlineData("stray")]
    [InlineData("-- stray")]
    public void Unusable_command_lines_exit_with_2_and_say_why(string args)
    {
        var (code, _, err) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.StartsWith("spirit-level: error: ", err);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--size=1280", "--size takes WIDTHxHEIGHT")]
    [InlineData("--force=yes", "option '--force' takes no value")]
    [InlineData("--script", "option '--script' needs a value")]
    [InlineData("-- --headless", "unexpected argument '--headless'")]
    public void An_unusable_command_line_is_one_line_with_the_problem_and_a_pointer_to_the_help(string args, string problem)
    {
        var (code, output, err) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        string[] lines = err.TrimEnd('\n').Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("spirit-level: error: ", lines[0]);
        Assert.Contains(problem, lines[0]);
        Assert.Equal("Try 'spirit-level --help'.", lines[1]);
    }

    [Theory]
    [InlineData("--size=1024x600 --lang=es --turn-controls=off")]
    [InlineData("--size 1024x600 --lang es --turn-controls off")]
    [InlineData("--size 1024x600 --lang=es --turn-controls off --")]
    public void A_value_may_be_joined_to_its_option_with_an_equals_sign_and_two_dashes_end_the_options(string args)
    {
        var o = Options.Parse(args.Split(' '));
        Assert.Equal((1024, 600), o.Size);
        Assert.Equal("es", o.Lang);
        Assert.False(o.TurnControls);
    }

    [Fact]
    public void A_joined_value_is_the_first_of_an_option_that_takes_two()
    {
        var o = Options.Parse(["--write-icon=64", "icon.png"]);
        Assert.Equal((64, "icon.png"), o.WriteIcon);
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    public void The_help_names_the_program_lists_its_short_options_and_fits_80_columns(string option)
    {
        var (code, output, _) = Run(option);
        Assert.Equal(0, code);
        Assert.StartsWith("Usage: spirit-level [OPTION]...", output);
        Assert.Contains("-h, --help", output);
        Assert.Contains("-V, --version", output);
        Assert.All(output.Split('\n'), line => Assert.True(line.Length <= 80, $"wider than 80 columns: {line}"));
    }

    [Fact]
    public void A_script_line_that_does_not_parse_names_the_file_and_line_before_any_frame_runs()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-script-").FullName;
        string script = Path.Combine(dir, "run.txt");
        File.WriteAllLines(script, ["# a comment", "0 accel 0 -1 0", "5 wiggle"]);
        var (code, _, err) = Run("--headless", "--frames", "10", "--data-dir", dir, "--script", script);
        Assert.Equal(2, code);
        Assert.Contains("run.txt:3", err);
        Assert.Contains("wiggle", err);
        Assert.False(File.Exists(dir + "/orvx10.gd"), "no frame may run before the script is checked");
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_quit_during_a_scripted_run_ends_it_with_the_dump_of_that_frame()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-quit-").FullName;
        string script = Path.Combine(dir, "quit.txt");
        File.WriteAllLines(script, ["10 back", "40 back   # 0.5 s later"]);
        string dump = Path.Combine(dir, "dump.json");
        var (code, _, err) = Run("--headless", "--frames", "500", "--sensor", "const:0,-1,0", "--data-dir", dir, "--script", script, "--dump", dump);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(40, doc.RootElement.GetProperty("frame").GetInt32());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Script_commands_act_in_their_frame()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-accel-").FullName;
        string script = Path.Combine(dir, "turn.txt");
        string mid = Path.Combine(dir, "mid.json");
        File.WriteAllLines(script, ["0 accel 0 -1 0", $"39 dump {mid}", "40 accel 1 0 0"]);
        string end = Path.Combine(dir, "end.json");
        var (code, _, err) = Run("--headless", "--frames", "80", "--sensor", "const:0,0,-1", "--data-dir", dir, "--script", script, "--dump", end);
        Assert.True(code == 0, err);
        using var first = JsonDocument.Parse(File.ReadAllText(mid));
        using var last = JsonDocument.Parse(File.ReadAllText(end));
        Assert.Equal(39, first.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal("LandscapeLeft", first.RootElement.GetProperty("core").GetProperty("orientation").GetString());
        Assert.Equal("PortraitUp", last.RootElement.GetProperty("core").GetProperty("orientation").GetString());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_dump_lists_every_object_with_its_path_and_state()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-dump-").FullName;
        using var doc = StartupTests.RunHeadless(dir, "--sensor const:0,-1,0", "--frames", "3");
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        var quit = objects.Single(o => o.GetProperty("path").GetString() == ControlPaths.QuitPanel);
        Assert.False(quit.GetProperty("active").GetBoolean());
        Assert.Equal(2, quit.GetProperty("anchorMin").GetArrayLength());
        Assert.Contains(objects, o => o.GetProperty("path").GetString() == ControlPaths.InitGame && o.TryGetProperty("worldPosition", out _));
        Assert.False(doc.RootElement.GetProperty("flags").GetProperty("windowOpen").GetBoolean());
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task A_display_that_takes_no_connection_is_a_clear_error_not_a_crash()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-display-").FullName;
        try
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "SpiritLevel.Desktop.dll");
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
            // a display number nobody serves
            var start = SpiritLevel.Tests.Acceptance.Tools.StartInfo(dotnet, ["exec", dll, "--sensor", "sim", "--data-dir", dir], ":31999");
            using var app = System.Diagnostics.Process.Start(start)!;
            var output = app.StandardOutput.ReadToEndAsync();
            string err = await app.StandardError.ReadToEndAsync();
            await output;
            await app.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(2, app.ExitCode);
            Assert.Contains("the X display :31999 (DISPLAY) accepts no connection", err);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
