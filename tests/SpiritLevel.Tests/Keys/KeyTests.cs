using SpiritLevel.App;
using SpiritLevel.CameraBackground;
using SpiritLevel.Core;
using SpiritLevel.Desktop;
using SpiritLevel.Desktop.Scripting;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;
using SpiritLevel.Ui;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Keys;

/// <summary>A headless run of the real command-line app, driven by "FRAME key NAME" lines.</summary>
internal sealed class KeyRun : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("spirit-level-keys-").FullName;

    public KeyRun(string sensor, IEnumerable<string> script, int frames = 60, params string[] more)
    {
        string[] args = ["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--sensor", sensor, "--data-dir", dir, "--lang", "en", .. more];
        Environment = AppEnvironment.Create(Options.Parse(args), new FixedStepClock(1f / 60), Log);
        Runner = new HeadlessMode(Environment, ScriptParser.Parse(script.ToList(), "keys.script"), TextWriter.Null);
        Runner.Run(frames, null);
    }

    public MemoryLog Log { get; } = new();
    public AppEnvironment Environment { get; }
    public HeadlessMode Runner { get; }
    public Engine Engine => Runner.Session.Engine;

    public SceneObject Obj(string path) => Runner.Session.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");
    public bool Shows(string path) => Obj(path).ActiveInHierarchy;
    public string? Sprite(string path) => Obj(path).GetComponent<Image>()?.Sprite?.Name;
    public string Text(string path) => Obj(path).GetComponent<TextLabel>()!.Text;

    public void Dispose()
    {
        Environment.Dispose();
        Directory.Delete(dir, true);
    }
}

public class KeyTests
{
    private const string Panel = ControlPaths.AnglePanel;
    private const string VerticalPanel = ControlPaths.VerticalAnglePanel;
    private const string Tilted = "const:0.0523,-0.9986,0.01";

    private static readonly Dictionary<string, Func<KeyRun, bool>> Effects = new()
    {
        ["Space"] = r => r.Sprite(Panel + "/HoldButton") == Sprites.HoldHighlight.Name,
        ["Z"] = r => r.Sprite(Panel + "/ZeroReferenceButton") == Sprites.ZeroRefHighlight.Name,
        ["Enter"] = r => GameStateManager.Of(r.Engine)!.Saved2Game.RecordListIndex == 1,
        ["U"] = r => r.Shows(ControlPaths.UnitMenu),
        ["L"] = r => r.Obj(ControlPaths.InitGame).GetComponent<Accel3D>()!.LockOrientation,
        ["S"] = r => r.Shows(ControlPaths.SettingsWindow),
        ["A"] = r => r.Shows(ControlPaths.AlertEditor),
        ["F1"] = r => r.Shows(ControlPaths.OnCanvas + KeyHelpPanelScript.ObjectName),
        ["Esc"] = r => r.Shows(ControlPaths.QuitPanel),
    };

    public static TheoryData<string> EffectKeys => new(Effects.Keys);

    [Theory]
    [MemberData(nameof(EffectKeys))]
    public void Each_key_does_what_its_control_does_and_nothing_before_it_is_pressed(string key)
    {
        using (var idle = new KeyRun(Tilted, ["0 accel 0.0523 -0.9986 0.01"]))
            Assert.False(Effects[key](idle), $"{key}: the effect shows without the key");
        using var run = new KeyRun(Tilted, ["30 key " + key]);
        Assert.True(Effects[key](run), $"{key} did nothing");
    }

    [Fact]
    public void R_opens_the_record_list_once_there_are_records()
    {
        using (var none = new KeyRun(Tilted, ["30 key R"]))
            Assert.False(none.Shows(ControlPaths.RecordList), "with no records the list's button is hidden, and so is the list");
        using var run = new KeyRun(Tilted, ["20 key Enter", "40 key R"]);
        Assert.True(run.Shows(ControlPaths.RecordList));
    }

    [Fact]
    public void C_switches_the_camera_picture_on()
    {
        using var run = new KeyRun(Tilted, ["30 key C"], 60, "--camera", "test-pattern");
        Assert.True(run.Obj(WebcamBG.CanvasName).GetComponent<WebcamBG>()!.IsPlaying);
    }

    [Fact]
    public void Ctrl_C_copies_the_reading_the_readout_shows()
    {
        using var run = new KeyRun(Tilted, ["50 key Ctrl+C"]);
        Assert.Equal("3.0", run.Text(Panel + "/AngleText"));
        Assert.Matches($@" Long bottom edge: 3\.0° (right|left), {run.Text(Panel + "/Angle2Text")}° (up|down)$", run.Environment.Clipboard.Text);
    }

    [Fact]
    public void On_a_short_edge_the_keys_act_on_the_vertical_level()
    {
        using var run = new KeyRun("const:0.9986,0.0523,0.01", ["30 key Ctrl+C", "31 key Space"]);
        Assert.Equal("3.0", run.Text(VerticalPanel + "/AngleText"));
        Assert.Equal(Sprites.HoldHighlight.Name, run.Sprite(VerticalPanel + "/VerticalHoldButton"));
        Assert.NotEqual(Sprites.HoldHighlight.Name, run.Sprite(Panel + "/HoldButton"));
        Assert.Matches(@" Short right edge: 3\.0° (right|left), ", run.Environment.Clipboard.Text);
    }

    // the device on the other level's edge, with the orientation type forcing a level
    [Theory]
    [InlineData("HorizontalToggle", "const:0.9986,0.0523,0.01", false)]
    [InlineData("VerticalToggle", Tilted, true)]
    public void A_forced_level_is_the_one_every_key_and_the_watch_act_on(string typeToggle, string sensor, bool vertical)
    {
        const string Settings = ControlPaths.SettingsWindow;
        using var run = new KeyRun(sensor,
            ["10 key S", $"12 press {Settings}/ScrollView/Viewport/Content/OrientationTogglePanel/{typeToggle}", $"14 press {Settings}/CloseButton",
             "40 key Ctrl+C", "41 key Space"]);
        string panel = vertical ? VerticalPanel : Panel, other = vertical ? Panel : VerticalPanel;
        string hold = vertical ? "/VerticalHoldButton" : "/HoldButton", otherHold = vertical ? "/HoldButton" : "/VerticalHoldButton";
        Assert.True(run.Obj(panel).Transform.LossyScale.X > 0, "the forced level's window shows");
        Assert.Equal(Sprites.HoldHighlight.Name, run.Sprite(panel + hold));
        Assert.NotEqual(Sprites.HoldHighlight.Name, run.Sprite(other + otherHold));
        Assert.NotEqual(run.Text(panel + "/AngleText"), run.Text(other + "/AngleText"));
        Assert.Contains($": {run.Text(panel + "/AngleText")}° ", run.Environment.Clipboard.Text);
        Assert.Contains(vertical ? " vertical " : " horizontal ", Readout.Describe(run.Engine, run.Engine.Services.WallClock.GetLocalNow()));
    }

    [Fact]
    public void While_a_window_is_open_the_main_screen_keys_do_nothing()
    {
        // (Space and Enter press the window's own controls there)
        using var run = new KeyRun(Tilted, ["20 key S", "30 key Z", "31 key U"]);
        Assert.True(run.Shows(ControlPaths.SettingsWindow));
        Assert.NotEqual(Sprites.ZeroRefHighlight.Name, run.Sprite(Panel + "/ZeroReferenceButton"));
        Assert.False(run.Shows(ControlPaths.UnitMenu));
    }

    [Fact]
    public void F11_asks_the_window_for_full_screen()
    {
        using var run = new KeyRun(Tilted, []);
        int toggles = 0;
        var keys = new KeyCommands(run.Engine, run.Environment, new KeyHelp(run.Environment, run.Engine.Sensor, false), () => toggles++);
        Assert.True(KeyStroke.TryParse("F11", out var f11));
        Assert.True(keys.Handle(f11));
        Assert.Equal(1, toggles);
        var headless = new KeyCommands(run.Engine, run.Environment, new KeyHelp(run.Environment, run.Engine.Sensor, false), null);
        Assert.False(headless.Handle(f11));
    }

    [Fact]
    public void No_app_key_moves_the_simulated_device_and_no_device_key_opens_anything()
    {
        var appKeys = KeyCommands.AppKeys.Select(k => k.Stroke.ToString()).Concat(["F11"]).ToList();
        using var still = new KeyRun("sim", [], 60, "--seed", "1");
        using var run = new KeyRun("sim", appKeys.Select((k, i) => $"{10 + i} key {k}"), 60, "--seed", "1");
        Assert.Equal(still.Environment.Simulator!.Pose, run.Environment.Simulator!.Pose);
        Assert.Equal(still.Environment.Simulator.TiltAlongDeg, run.Environment.Simulator.TiltAlongDeg);
        Assert.Equal(still.Environment.Simulator.Current, run.Environment.Simulator.Current);

        string[] deviceKeys = ["1", "2", "3", "4", "5", "Left", "Shift+Right", "Ctrl+Up", "Down", "Home", "PageUp", "PageDown", "T"];
        using var device = new KeyRun("sim", deviceKeys.Select((k, i) => $"{10 + i} key {k}"), 60, "--seed", "1");
        Assert.False(WindowOpen(device));
        Assert.Equal(0, GameStateManager.Of(device.Engine)!.Saved2Game.RecordListIndex);
        Assert.Equal(Orientation.PortraitDown, device.Obj(ControlPaths.InitGame).GetComponent<Accel3D>()!.BaseOrientation);
    }

    private static bool WindowOpen(KeyRun run) => run.Obj(ControlPaths.InitGame).GetComponent<InitGame>()!.WindowOpen;

    [Theory]
    [InlineData("Space", "Space")]
    [InlineData("Ctrl+C", "Ctrl+C")]
    [InlineData("Shift+Left", "Shift+Left")]
    [InlineData("5", "5")]
    [InlineData("Esc", "Esc")]
    public void Key_names_read_back_as_written(string name, string shown)
    {
        Assert.True(KeyStroke.TryParse(name, out var stroke));
        Assert.Equal(shown, stroke.ToString());
    }

    [Theory]
    [InlineData("0 key")]
    [InlineData("0 key Bogus")]
    [InlineData("0 key Alt+X")]
    [InlineData("0 key space")]
    public void A_key_line_that_does_not_parse_is_refused(string line) =>
        Assert.Throws<ScriptException>(() => ScriptParser.Parse([line], "bad.script"));

    [Theory]
    [InlineData(SystemLanguage.English, "en", "hold or release the reading", "Flat, screen up")]
    [InlineData(SystemLanguage.Spanish, "es", "retener o soltar la lectura", "Plano, pantalla hacia arriba")]
    [InlineData(SystemLanguage.Italian, "it", "blocca o sblocca la lettura", "In piano, schermo in alto")]
    public void The_key_help_is_translated_lists_the_app_keys_first_and_the_simulator_only_when_it_is_used(
        SystemLanguage language, string code, string holdText, string faceUp)
    {
        using var sim = new KeyRun("sim", ["0 key F1"], 5, "--lang", code);
        Assert.Equal(language, sim.Engine.Services.SystemLanguage.Language);
        var help = sim.Obj(ControlPaths.OnCanvas + KeyHelpPanelScript.ObjectName).GetComponent<KeyHelpPanelScript>()!;
        Assert.Equal("Space", help.Columns[0][0].Keys.Text);
        Assert.Equal(holdText, help.Columns[0][0].Text.Text);
        var right = help.Columns[1].Select(s => s.Text.Text).ToList();
        Assert.Contains(new SpiritLevel.App.AppRoute(sim.Engine).Text("orientation_portrait_up"), right);
        Assert.Contains(faceUp, right);
        Assert.DoesNotContain(right, t => t.Contains("FaceUp", StringComparison.Ordinal) || t.Contains("PortraitUp", StringComparison.Ordinal));
        string simKeys = string.Join(" ", help.Columns[1].Select(s => s.Keys.Text));
        foreach (string key in (string[])["1", "5", "Left", "Right", "Up", "Down", "PageUp", "PageDown", "T", "Home"])
            Assert.Contains(key, simKeys);

        using var constant = new KeyRun(Tilted, ["0 key F1"], 5, "--lang", code);
        var plain = constant.Obj(ControlPaths.OnCanvas + KeyHelpPanelScript.ObjectName).GetComponent<KeyHelpPanelScript>()!;
        Assert.DoesNotContain(plain.Columns[1], s => s.Keys.Text == "T" || s.Keys.Text == "1");
    }

    [Fact]
    public void The_simulated_devices_rows_of_the_key_help_read_as_they_always_have()
    {
        using var sim = new KeyRun("sim", ["0 key F1"], 5);
        Assert.Equal(
        [
            ("1", "Flat, screen up"),
            ("2", "Long bottom edge"),
            ("3", "Long top edge"),
            ("4", "Short right edge"),
            ("5", "Short left edge"),
            ("Left / Right", "tilt along the level 0.5° (Shift 5°, Ctrl 0.1°)"),
            ("Up / Down", "tilt across the level 0.5° (Shift 5°, Ctrl 0.1°)"),
            ("Home", "undo the tilt"),
            ("PageUp / PageDown", "turn it on the surface by 15°"),
            ("T", "turn it through 180° on the surface"),
        ], SimulatorRows(sim));
    }

    /// <summary>The rows under the simulated device's heading in the key help's second column, up to the first empty one.</summary>
    private static List<(string Keys, string Text)> SimulatorRows(KeyRun run)
    {
        var help = run.Obj(ControlPaths.OnCanvas + KeyHelpPanelScript.ObjectName).GetComponent<KeyHelpPanelScript>()!;
        var rows = help.Columns[1].Select(s => (s.Keys.Text, s.Text.Text)).ToList();
        int heading = rows.IndexOf(("", new SpiritLevel.App.AppRoute(run.Engine).Text("key_simulator")));
        Assert.True(heading >= 0, "no simulated device heading in " + string.Join(" | ", rows));
        return rows.Skip(heading + 1).TakeWhile(r => r != ("", "")).ToList();
    }

    [Fact]
    public void Every_key_the_simulated_device_takes_is_in_the_key_help_and_no_other()
    {
        using var sim = new KeyRun("sim", ["0 key F1"], 5);
        var listed = SimulatorRows(sim).SelectMany(r => r.Keys.Split(" / ")).ToHashSet();
        var device = sim.Environment.Simulator!;
        var taken = Enum.GetValues<Raylib_cs.KeyboardKey>().Distinct()
            .Where(key => SimulatorKeys.Handle(device, key, shift: false, ctrl: false))
            .Select(KeyStroke.NameOf).ToHashSet();
        Assert.Equal(listed.Order(), taken.Order());
    }

    [Fact]
    public void The_key_help_draws_under_every_window()
    {
        using var run = new KeyRun(Tilted, []);
        var canvas = run.Obj(ControlPaths.Canvas).Children.Select(c => c.Name).ToList();
        int help = canvas.IndexOf(KeyHelpPanelScript.ObjectName);
        foreach (string window in (string[])["ModeWindowPanel", "SettingsWindowPanel", "RecordWindowPanel", "AngleSoundWindowPanel",
                     "RateWindowPanel", "CalibrateProccessWindow", "QuitPanel", "MessagePanel"])
            Assert.True(canvas.IndexOf(window) > help, $"{window} draws under the key help");
    }
}

public class KeyRepeatTests
{
    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.Left, true)]
    [InlineData(Raylib_cs.KeyboardKey.PageDown, true)]
    [InlineData(Raylib_cs.KeyboardKey.Space, false)]
    [InlineData(Raylib_cs.KeyboardKey.Z, false)]
    [InlineData(Raylib_cs.KeyboardKey.F11, false)]
    [InlineData(Raylib_cs.KeyboardKey.Three, false)]
    public void Only_the_simulated_devices_moving_keys_repeat_while_held(Raylib_cs.KeyboardKey key, bool repeats) =>
        Assert.Equal(repeats, KeyCommands.Repeats(key));
}
