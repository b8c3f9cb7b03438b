using System.Globalization;
using System.Text.Json;
using SpiritLevel.Desktop;
using SpiritLevel.Tests.Sensors;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Layout;

/// <summary>--size, the dump's "screen" and "rect", and "FRAME click X Y", end to end through the command line.</summary>
public sealed class WindowSizeCommandLineTests
{
    private static JsonElement Run(TempFolder folder, string size, params string[] script)
    {
        string scriptFile = folder.File($"run-{script.Length}.txt");
        File.WriteAllLines(scriptFile, script);
        string dump = folder.File("dump.json");
        var error = new StringWriter();
        int code = Cli.Run(["--headless", "--frames", "60", "--sensor", "const:0,-1,0", "--size", size,
            "--data-dir", folder.File("data"), "--script", scriptFile, "--dump", dump], TextWriter.Null, error);
        Assert.True(code == 0, error.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.Clone();
    }

    private static JsonElement Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    [Theory]
    [InlineData(320, 240)]
    [InlineData(800, 480)]
    [InlineData(360, 780)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 1080)]
    public void A_click_at_the_centre_the_dump_gives_for_the_settings_button_opens_the_settings(int width, int height)
    {
        using var folder = new TempFolder();
        string size = $"{width}x{height}";
        var before = Run(folder, size, "10 quit");
        Assert.Equal([width, height], before.GetProperty("screen").EnumerateArray().Select(v => v.GetInt32()));
        var rect = Object(before, ControlPaths.SettingsButton).GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        // the button sits in the top-right corner whatever the shape
        Assert.InRange(rect[0] + rect[2], width * 0.8, width);
        Assert.InRange(rect[1], 0, height * 0.2);
        Assert.False(Object(before, ControlPaths.SettingsWindow).GetProperty("active").GetBoolean());

        string x = (rect[0] + rect[2] / 2).ToString(CultureInfo.InvariantCulture), y = (rect[1] + rect[3] / 2).ToString(CultureInfo.InvariantCulture);
        var after = Run(folder, size, $"10 click {x} {y}", "20 quit");
        Assert.True(Object(after, ControlPaths.SettingsWindow).GetProperty("active").GetBoolean());
        Assert.True(after.GetProperty("flags").GetProperty("windowOpen").GetBoolean());
    }

    [Fact]
    public void A_click_on_empty_ground_does_nothing()
    {
        using var folder = new TempFolder();
        var after = Run(folder, "1280x768", "10 click 640 300", "20 quit");
        Assert.False(after.GetProperty("flags").GetProperty("windowOpen").GetBoolean());
    }

    [Fact]
    public void Without_size_the_headless_canvas_is_the_800_by_480_design()
    {
        using var folder = new TempFolder();
        string dump = folder.File("d.json");
        Assert.Equal(0, Cli.Run(["--headless", "--frames", "3", "--sensor", "const:0,-1,0", "--data-dir", folder.File("data"), "--dump", dump], TextWriter.Null, TextWriter.Null));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal([800, 480], doc.RootElement.GetProperty("screen").EnumerateArray().Select(v => v.GetInt32()));
        var canvas = Object(doc.RootElement, ControlPaths.Canvas).GetProperty("rect").EnumerateArray().Select(v => v.GetDouble());
        Assert.Equal([0.0, 0, 800, 480], canvas);
    }
}
