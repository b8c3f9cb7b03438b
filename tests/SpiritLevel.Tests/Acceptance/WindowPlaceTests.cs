using System.Diagnostics;
using System.Text.Json;
using SpiritLevel.Tests.Sensors;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Acceptance;

/// <summary>The window's place on the desktop: a first size that fits the screen, and the last place and full screen remembered.</summary>
[Collection(AcceptanceCollection.Name)]
public sealed class WindowPlaceTests
{
    private readonly PrivateDisplay display;

    public WindowPlaceTests(PrivateDisplay display) => this.display = display;

    /// <summary>Runs the app in a window for a few frames; returns the dump's screen size and the remembered window place.</summary>
    private ((int W, int H) Screen, JsonElement? Window) RunOnce(TempFolder folder, params string[] extra) =>
        RunScript(folder, [], extra).Result;

    /// <summary>Plays the lines, then dumps at frame 40 and quits; returns what <see cref="RunOnce"/> does and the dump's objects.</summary>
    private (((int W, int H) Screen, JsonElement? Window) Result, JsonElement Objects) RunScript(TempFolder folder, string[] lines, params string[] extra)
    {
        string script = folder.File("quit.txt"), dump = folder.File("dump.json");
        File.WriteAllLines(script, [.. lines, $"40 dump {dump}", "41 quit"]);
        File.Delete(dump);
        string dll = Path.Combine(AppContext.BaseDirectory, "SpiritLevel.Desktop.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = Tools.StartInfo(dotnet, ["exec", dll, "--sensor", "sim", "--data-dir", folder.Path, "--script", script, .. extra], display.Name);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(DesktopApp.Patience), "the app did not quit");
        Assert.True(process.ExitCode == 0, error.Result + output.Result);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var screen = doc.RootElement.GetProperty("screen");
        var objects = doc.RootElement.GetProperty("objects").Clone();
        // a run given its data folder keeps the window's place there too
        string place = Path.Combine(folder.Path, "window.json");
        JsonElement? window = null;
        if (File.Exists(place))
        {
            using var p = JsonDocument.Parse(File.ReadAllText(place));
            window = p.RootElement.Clone();
        }
        return (((screen[0].GetInt32(), screen[1].GetInt32()), window), objects);
    }

    [UserRunFact]
    public void A_scripted_click_in_the_window_at_the_centre_of_a_button_presses_it()
    {
        using var folder = new TempFolder();
        // where the settings button lies in a window of that size, as the headless layout says
        using var layout = new Support.TestApp(windowSize: (1000, 600)).Boot(5);
        var centre = new SpiritLevel.Tests.Layout.ScreenLayoutCheck(layout).Widget(ControlPaths.SettingsButton).Centre;
        var (_, objects) = RunScript(folder, [FormattableString.Invariant($"20 click {centre.X:0.#} {centre.Y:0.#}")], "--size", "1000x600");
        var settings = objects.EnumerateArray().Single(o => o.GetProperty("path").GetString() == ControlPaths.SettingsWindow);
        Assert.True(settings.GetProperty("active").GetBoolean());
    }

    [UserRunFact]
    public void The_first_window_fits_the_screen_with_room_for_its_title_bar_and_its_place_is_remembered()
    {
        using var folder = new TempFolder();
        var (screen, window) = RunOnce(folder);
        // the default 1280 x 768 would fill the 1280 x 800 screen and push the title bar off it
        Assert.True(screen.W < PrivateDisplay.ScreenWidth && screen.H <= PrivateDisplay.ScreenHeight - 40 - 8, $"{screen}");
        // The default proportions must survive the shrinking: at the greatest height allowed
        // above, 800 - 48 = 752, the width comes to about 1253.
        Assert.Equal(1280f / 768, (float)screen.W / screen.H, 0.01f);
        Assert.NotNull(window);
        var w = window.Value;
        Assert.Equal(screen, (w.GetProperty("width").GetInt32(), w.GetProperty("height").GetInt32()));
        Assert.InRange(w.GetProperty("x").GetInt32(), 0, PrivateDisplay.ScreenWidth - screen.W);
        // At least 40 down leaves the title bar room above the content; the upper bound keeps the
        // bottom edge on the screen.
        Assert.InRange(w.GetProperty("y").GetInt32(), 40, PrivateDisplay.ScreenHeight - screen.H);
        Assert.False(w.GetProperty("fullScreen").GetBoolean());
    }

    [UserRunFact]
    public void A_remembered_place_and_full_screen_come_back_and_a_place_off_every_monitor_does_not()
    {
        using var folder = new TempFolder();
        // the place as the preferences file kept it before it had a file of its own: it moves there and comes back
        string prefs = Path.Combine(folder.Path, "preferences.json");
        string place = Path.Combine(folder.Path, "window.json");
        File.WriteAllText(prefs, """{ "window": { "x": 150, "y": 120, "width": 700, "height": 500, "fullScreen": false } }""");
        var (screen, window) = RunOnce(folder);
        Assert.Equal((700, 500), screen);
        Assert.Equal((150, 120), (window!.Value.GetProperty("x").GetInt32(), window.Value.GetProperty("y").GetInt32()));
        Assert.DoesNotContain("window", File.ReadAllText(prefs));

        File.WriteAllText(place, """{ "x": 150, "y": 120, "width": 700, "height": 500, "fullScreen": true }""");
        (screen, window) = RunOnce(folder);
        Assert.Equal((PrivateDisplay.ScreenWidth, PrivateDisplay.ScreenHeight), screen);
        // full screen keeps the place it came from, to go back to
        Assert.True(window!.Value.GetProperty("fullScreen").GetBoolean());
        Assert.Equal((700, 500), (window.Value.GetProperty("width").GetInt32(), window.Value.GetProperty("height").GetInt32()));

        File.WriteAllText(place, """{ "x": 5000, "y": 120, "width": 700, "height": 500, "fullScreen": false }""");
        (screen, window) = RunOnce(folder);
        Assert.NotEqual((700, 500), screen);
        Assert.InRange(window!.Value.GetProperty("x").GetInt32(), 0, PrivateDisplay.ScreenWidth - screen.W);
    }

    [UserRunFact]
    public void A_run_told_its_size_keeps_it_and_leaves_the_remembered_place_alone()
    {
        using var folder = new TempFolder();
        string place = Path.Combine(folder.Path, "window.json");
        string saved = """{ "x": 150, "y": 120, "width": 700, "height": 500, "fullScreen": false }""";
        File.WriteAllText(place, saved);
        var (screen, _) = RunOnce(folder, "--size", "640x400");
        Assert.Equal((640, 400), screen);
        Assert.Equal(saved, File.ReadAllText(place));
    }
}
