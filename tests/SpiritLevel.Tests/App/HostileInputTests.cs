using System.Diagnostics;
using System.Numerics;
using System.Text;
using SpiritLevel.Desktop;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Desktop.Services;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Platform;
using SpiritLevel.Tests.Sensors;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.App;

/// <summary>
/// Bad paths and special files on the command line and in sysfs: each is refused quickly with exit code 2 and
/// the reason (the limit, where there is one), or stops its own output while the app goes on; nothing hangs.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileInputTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("spirit-level-input-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string At(string name) => Path.Combine(dir, name);

    private (int Code, string Err) Run(params string[] args)
    {
        var error = new StringWriter();
        int code = Cli.Run([.. args, "--data-dir", At("data")], new StringWriter(), error);
        return (code, error.ToString());
    }

    private string Trace(params string[] rows)
    {
        string path = At("trace.csv");
        File.WriteAllLines(path, rows.Prepend(TraceRecorder.Header));
        return path;
    }

    [Theory]
    [InlineData("--sensor", "replay:")]
    [InlineData("--script", "")]
    public void A_device_or_fifo_given_as_input_is_refused_unread(string option, string prefix)
    {
        string fifo = At("fifo");
        SystemTools.MakeFifo(fifo);
        foreach (string input in (string[])["/dev/zero", fifo])
        {
            var (code, err) = Run("--headless", "--frames", "1", option, prefix + input);
            Assert.True(code == Cli.BadInput, err);
            Assert.Contains(input, err);
            Assert.Contains("not a regular file", err);
        }
    }

    [Fact]
    public void A_trace_beyond_the_size_limit_is_refused_with_the_limit()
    {
        string path = At("huge.csv");
        using (var f = File.Create(path)) f.SetLength(InputLimits.Trace.MaxBytes + 1);

        var (code, err) = Run("--headless", "--frames", "1", "--sensor", "replay:" + path);

        Assert.Equal(Cli.BadInput, code);
        Assert.Contains($"more than the limit of {InputLimits.Trace.MaxBytes}", err);
    }

    [Fact]
    public void A_trace_of_more_rows_than_the_limit_is_refused_with_the_limit()
    {
        var text = new StringBuilder(TraceRecorder.Header).Append('\n');
        for (int i = 0; i <= InputLimits.Trace.MaxLines; i++) text.Append(i).Append(",0,0,-1\n");
        string path = At("long.csv");
        File.WriteAllText(path, text.ToString());

        var e = Assert.Throws<SensorException>(() => new ReplayAccelerometer(path));

        Assert.Contains($"more than the limit of {InputLimits.Trace.MaxLines} lines", e.Message);
    }

    [Fact]
    public void A_line_beyond_the_length_limit_is_refused_and_a_long_header_is_quoted_only_in_part()
    {
        var longRow = Assert.Throws<SensorException>(() => new ReplayAccelerometer(Trace("0,0,0,-1", "1,0,0," + new string('1', 1000))));
        Assert.Contains($"line 3: longer than the limit of {InputLimits.Trace.MaxLineLength} characters", longRow.Message);

        File.WriteAllText(At("header.csv"), new string('h', 200) + "\n0,0,0,-1\n");
        var header = Assert.Throws<SensorException>(() => new ReplayAccelerometer(At("header.csv")));
        Assert.Contains(new string('h', InputFiles.QuoteLength) + "…", header.Message);
        Assert.DoesNotContain(new string('h', InputFiles.QuoteLength + 1), header.Message);

        File.WriteAllText(At("script.txt"), "0 press " + new string('x', 5000) + "\n");
        var (code, err) = Run("--headless", "--frames", "1", "--script", At("script.txt"));
        Assert.Equal(Cli.BadInput, code);
        Assert.Contains($"longer than the limit of {InputLimits.Script.MaxLineLength} characters", err);
    }

    [Fact]
    public void Sysfs_files_that_are_fifos_or_devices_are_refused_without_blocking()
    {
        using var sysfs = new FakeSysfs();
        string device = sysfs.FlatAccelerometer();
        File.Delete(Path.Combine(device, "name"));
        File.CreateSymbolicLink(Path.Combine(device, "name"), "/dev/zero");
        // the driver name is only for messages: the device still opens
        using (var accel = IioAccelerometer.OpenFirst(new MemoryLog(), sysfsRoot: sysfs.Root)) Assert.Equal("ok", accel.Status);

        File.Delete(Path.Combine(device, "in_accel_x_raw"));
        SystemTools.MakeFifo(Path.Combine(device, "in_accel_x_raw"));
        var e = Assert.Throws<SensorException>(() => new IioAccelerometer(device, new MemoryLog()));
        Assert.Contains("not a regular file", e.Message);

        string led = Path.Combine(dir, "leds", "white:torch");
        Directory.CreateDirectory(led);
        File.WriteAllText(Path.Combine(led, "max_brightness"), "255\n");
        SystemTools.MakeFifo(Path.Combine(led, "brightness"));
        Assert.Null(TorchLed.Find(Path.Combine(dir, "leds")));
    }

    [Fact]
    public void Recording_over_the_trace_being_played_or_into_a_folder_is_refused()
    {
        string trace = Trace("0,0,0,-1", "1,0.1,0,-1");
        byte[] before = File.ReadAllBytes(trace);

        var (code, err) = Run("--headless", "--frames", "5", "--sensor", "replay:" + trace, "--record", trace, "--force");
        Assert.Equal(Cli.BadInput, code);
        Assert.Contains("is the trace being played", err);
        Assert.Equal(before, File.ReadAllBytes(trace));

        string link = At("link.csv");
        File.CreateSymbolicLink(link, trace);
        (code, err) = Run("--headless", "--frames", "5", "--sensor", "replay:" + link, "--record", trace, "--force");
        Assert.Equal(Cli.BadInput, code);
        Assert.Equal(before, File.ReadAllBytes(trace));

        foreach (string target in (string[])[dir, "/dev/full"])
        {
            (code, err) = Run("--headless", "--frames", "5", "--record", target, "--force");
            Assert.True(code == Cli.BadInput, err);
            Assert.Contains("cannot write there", err);
        }
    }

    [Fact]
    public void Outputs_into_missing_folders_get_their_folders_before_the_first_frame()
    {
        string dump = At("a/b/final.json");
        string scripted = At("c/d/early.json");
        string trace = At("e/f/trace.csv");
        File.WriteAllLines(At("run.txt"), ["2 dump " + scripted]);

        var (code, err) = Run("--headless", "--frames", "5", "--sensor", "const:0,-1,0", "--dump", dump, "--script", At("run.txt"), "--record", trace);

        Assert.True(code == Cli.Ok, err);
        Assert.True(File.Exists(dump) && File.Exists(scripted) && File.Exists(trace));
    }

    [Fact]
    public void An_output_that_names_a_folder_is_refused_before_any_frame()
    {
        File.WriteAllLines(At("run.txt"), ["2 dump " + dir]);

        var (code, err) = Run("--headless", "--frames", "5", "--script", At("run.txt"));

        Assert.Equal(Cli.BadInput, code);
        Assert.Contains("cannot write there: it is a folder", err);
        Assert.False(Directory.Exists(At("data")));
    }

    [RootFact]
    public void A_full_disk_stops_the_recording_and_the_dumps_with_a_message_and_exit_code_1()
    {
        using var disk = TinyDisk.Mount(kilobytes: 64);
        // room for the trace's header and some rows, not for a dump
        disk.Fill(pagesLeft: 1);
        File.WriteAllLines(At("run.txt"), ["2 dump " + disk.File("d.json"), "5 accel 0 -1 0"]);
        var (code, err) = Run("--headless", "--frames", "600", "--sensor", "const:0,-1,0", "--record", disk.File("t.csv"),
            "--script", At("run.txt"));

        Assert.True(code == Cli.Failed, err);
        string[] rows = File.ReadAllLines(disk.File("t.csv"));
        Assert.Equal(TraceRecorder.Header, rows[0]);
        Assert.InRange(rows.Length, 2, 600);

        // the same stop, with its one message
        disk.Empty("t.csv");
        disk.Empty("d.json");
        var log = new MemoryLog();
        using (var recorder = new TraceRecorder(new ConstantAccelerometer(new Vector3(0, -1, 0)), disk.File("t.csv"), overwrite: true, log: log))
        {
            for (int frame = 0; frame < 2000; frame++) recorder.BeginFrame(frame / 60.0);
            Assert.True(recorder.Failed);
        }
        Assert.StartsWith("error: recording to " + disk.File("t.csv") + " stopped at ", Assert.Single(log.Lines));
    }

    [RootFact]
    public void A_disk_with_no_room_for_the_traces_header_is_refused_with_exit_code_2()
    {
        using var disk = TinyDisk.Mount(kilobytes: 64);
        disk.Fill();

        var (code, err) = Run("--headless", "--frames", "5", "--sensor", "const:0,-1,0", "--record", disk.File("t.csv"));

        Assert.True(code == Cli.BadInput, err);
        Assert.Contains($"error: {disk.File("t.csv")}: cannot write the trace file", err);
    }

    [Fact]
    public void An_exception_out_of_a_frame_names_the_frame_and_scene()
    {
        var engine = EngineHarness.WithScene(scene => scene.Add(new SceneObject("Bad")).AddComponent<ThrowsOnThirdFrame>(), name: "Main");
        for (int i = 0; i < 2; i++) FrameException.Tick(engine, "main-screen frame", i);

        var e = Assert.Throws<FrameException>(() => FrameException.Tick(engine, "main-screen frame", 2));

        Assert.Equal("unexpected InvalidOperationException in main-screen frame 2 of scene Main: the third frame", e.Message);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    private sealed class ThrowsOnThirdFrame : Component
    {
        private int frames;

        protected internal override void Update()
        {
            if (++frames == 3) throw new InvalidOperationException("the third frame");
        }
    }
}
