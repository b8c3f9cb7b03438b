using System.Text.Json;
using SpiritLevel.Desktop;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.App;

public class TraceCommandLineTests
{
    private static (int Code, string Err) Run(params string[] args)
    {
        var error = new StringWriter();
        int code = Cli.Run(args, new StringWriter(), error);
        return (code, error.ToString());
    }

    [Fact]
    public void A_recorded_trace_replays_to_the_same_dump()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-trace-").FullName;
        string trace = Path.Combine(dir, "trace.csv");
        string script = Path.Combine(dir, "moves.txt");
        File.WriteAllLines(script, ["0 pose LandscapeLeft", "50 turn", "90 pose PortraitUp", "130 pose FaceUp"]);
        string first = Path.Combine(dir, "first.json"), second = Path.Combine(dir, "second.json");

        var (code, err) = Run("--headless", "--frames", "170", "--sensor", "sim", "--sim-noise", "0.01", "--sim-surface", "1.5,30",
            "--script", script, "--record", trace, "--data-dir", Path.Combine(dir, "a"), "--dump", first);
        Assert.True(code == 0, err);
        // neither the simulated device nor a trace is built into the screen: both keep the controls upright by default
        (code, err) = Run("--headless", "--frames", "170", "--sensor", "replay:" + trace,
            "--data-dir", Path.Combine(dir, "b"), "--dump", second);
        Assert.True(code == 0, err);

        // the one difference is the status line, which says which source it is
        Assert.Equal(WithoutStatusLine(first), WithoutStatusLine(second));
        Assert.Contains("\"text\": \"Replaying trace.csv\"", File.ReadAllText(second));
        using var doc = JsonDocument.Parse(File.ReadAllText(second));
        Assert.Equal("FaceUp", doc.RootElement.GetProperty("core").GetProperty("orientation").GetString());
        Assert.Equal("PortraitUp", doc.RootElement.GetProperty("core").GetProperty("baseOrientation").GetString());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_malformed_trace_is_refused_before_anything_runs()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-badtrace-").FullName;
        string trace = Path.Combine(dir, "bad.csv");
        File.WriteAllLines(trace, ["t,x,y,z", "0,0,-1,0", "0.5,zero,-1,0"]);
        var (code, err) = Run("--headless", "--frames", "5", "--sensor", "replay:" + trace, "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Contains("bad.csv", err);
        Assert.Contains("3", err);
        Assert.False(File.Exists(dir + "/orvx10.gd"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Recording_never_replaces_a_file_unless_forced()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-force-").FullName;
        string trace = Path.Combine(dir, "keep.csv");
        File.WriteAllText(trace, "precious");
        var (code, err) = Run("--headless", "--frames", "5", "--sensor", "const:0,-1,0", "--record", trace, "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Contains("keep.csv", err);
        Assert.Equal("precious", File.ReadAllText(trace));

        (code, err) = Run("--headless", "--frames", "5", "--sensor", "const:0,-1,0", "--record", trace, "--force", "--data-dir", dir);
        Assert.True(code == 0, err);
        Assert.StartsWith("t,x,y,z", File.ReadAllText(trace));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_watch_line_names_the_orientation_and_the_readout_of_the_level_in_use()
    {
        using var app = new TestApp(new(1, 0, 0)).Boot(40);
        string line = Readout.Describe(app.Engine, app.Engine.Services.WallClock.GetLocalNow());
        Assert.Contains(" PortraitUp ", line);
        Assert.Contains("vertical", line);
        Assert.Contains(app.Text(Readout.VerticalPanel + "/AngleText"), line);
    }

    private static string WithoutStatusLine(string dump)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!;
        var objects = root["objects"]!.AsArray();
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (objects[i]!["path"]!.GetValue<string>().StartsWith(ControlPaths.SensorStatusLine, StringComparison.Ordinal)) objects.RemoveAt(i);
        }
        return root.ToJsonString();
    }
}
