using SpiritLevel.App;
using SpiritLevel.Desktop.Scripting;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Ui;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace SpiritLevel.Desktop;

/// <summary>A key with the modifiers held, named as the README's key table names it ("Space", "Ctrl+C", "Shift+Left").</summary>
internal readonly record struct KeyStroke(KeyboardKey Key, bool Shift = false, bool Ctrl = false)
{
    private static readonly (string Name, KeyboardKey Key)[] Named =
    [
        ("Space", KeyboardKey.Space), ("Enter", KeyboardKey.Enter), ("Esc", KeyboardKey.Escape), ("Tab", KeyboardKey.Tab),
        ("F1", KeyboardKey.F1), ("F11", KeyboardKey.F11), ("Home", KeyboardKey.Home),
        ("PageUp", KeyboardKey.PageUp), ("PageDown", KeyboardKey.PageDown),
        ("Left", KeyboardKey.Left), ("Right", KeyboardKey.Right), ("Up", KeyboardKey.Up), ("Down", KeyboardKey.Down),
    ];

    /// <summary>Parses "[Ctrl+][Shift+]KEY": a named key, a letter or a digit; false for anything else.</summary>
    public static bool TryParse(string text, out KeyStroke stroke)
    {
        stroke = default;
        bool shift = false, ctrl = false;
        string[] parts = text.Split('+');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (parts[i] == "Ctrl" && !ctrl) ctrl = true;
            else if (parts[i] == "Shift" && !shift) shift = true;
            else return false;
        }
        if (!TryKey(parts[^1], out var key)) return false;
        stroke = new KeyStroke(key, shift, ctrl);
        return true;
    }

    public override string ToString() => (Ctrl ? "Ctrl+" : "") + (Shift ? "Shift+" : "") + NameOf(Key);

    public static string NameOf(KeyboardKey key)
    {
        foreach (var (name, k) in Named)
            if (k == key) return name;
        return key is >= KeyboardKey.A and <= KeyboardKey.Z or >= KeyboardKey.Zero and <= KeyboardKey.Nine
            ? ((char)key).ToString()
            : key.ToString();
    }

    private static bool TryKey(string name, out KeyboardKey key)
    {
        foreach (var (n, k) in Named)
        {
            if (n != name) continue;
            key = k;
            return true;
        }
        key = KeyboardKey.Null;
        if (name.Length != 1 || !(char.IsAsciiLetterUpper(name[0]) || char.IsAsciiDigit(name[0]))) return false;
        key = (KeyboardKey)name[0];
        return true;
    }
}

/// <summary>
/// What every key does, in the window and in a script's "key" command alike: the app's shortcuts, Esc (back),
/// F1 (the key help), F11 (full screen, in the window), and the simulated device's keys, none of which clash.
/// </summary>
internal sealed class KeyCommands
{
    /// <summary>The app's keys in the order the key help lists them, with the language-table key of what they do.</summary>
    public static readonly IReadOnlyList<(KeyStroke Stroke, Shortcut Shortcut, string TextKey)> AppKeys =
    [
        (new(KeyboardKey.Space), Shortcut.Hold, "key_hold"),
        (new(KeyboardKey.Z), Shortcut.ZeroReference, "key_zero_reference"),
        (new(KeyboardKey.Enter), Shortcut.Record, "key_record"),
        (new(KeyboardKey.U), Shortcut.UnitMenu, "key_unit_menu"),
        (new(KeyboardKey.L), Shortcut.OrientationLock, "key_orientation_lock"),
        (new(KeyboardKey.S), Shortcut.Settings, "key_settings"),
        (new(KeyboardKey.R), Shortcut.RecordList, "key_record_list"),
        (new(KeyboardKey.A), Shortcut.Alerts, "key_alerts"),
        (new(KeyboardKey.C), Shortcut.Camera, "key_camera"),
        (new(KeyboardKey.G), Shortcut.Trend, "key_trend"),
        (new(KeyboardKey.C, Ctrl: true), Shortcut.CopyReading, "key_copy_reading"),
    ];

    /// <summary>The host's own keys, listed after the app's.</summary>
    public static readonly IReadOnlyList<(KeyStroke Stroke, string TextKey)> HostKeys =
    [
        (new(KeyboardKey.Tab), "key_focus"),
        (new(KeyboardKey.F11), "key_full_screen"),
        (new(KeyboardKey.Escape), "key_back"),
        (new(KeyboardKey.Q, Ctrl: true), "key_quit"),
        (new(KeyboardKey.F1), "key_help"),
    ];

    private readonly Engine engine;
    private readonly AppEnvironment environment;
    private readonly KeyHelp help;
    private readonly Action? toggleFullScreen;
    private readonly Func<bool> isFullScreen;

    public KeyCommands(Engine engine, AppEnvironment environment, KeyHelp help, Action? toggleFullScreen, Func<bool>? isFullScreen = null)
    {
        this.engine = engine;
        this.environment = environment;
        this.help = help;
        this.toggleFullScreen = toggleFullScreen;
        this.isFullScreen = isFullScreen ?? (() => false);
    }

    /// <summary>Whether holding the key repeats it: only the simulated device's tilting and turning keys do; the rest toggle.</summary>
    public static bool Repeats(KeyboardKey key) => SimulatorKeys.Repeats(key);

    /// <summary>Acts on a key press; false when the key does nothing here.</summary>
    public bool Handle(KeyStroke stroke)
    {
        engine.NoteActivity();
        if (Navigation(stroke) is { } navigation && engine.Ui.Focus.Takes(navigation))
        {
            engine.QueueInput(() => engine.Ui.Focus.Navigate(navigation));
            return true;
        }
        switch (stroke.Key)
        {
            case KeyboardKey.Escape:
                Escape();
                return true;
            case KeyboardKey.Q when stroke.Ctrl:
                // the same end as closing the window: the loop ends and the window's place is saved after it
                engine.Quit();
                return true;
            case KeyboardKey.F1:
                help.Visible = !help.Visible;
                return true;
            case KeyboardKey.F11:
                if (toggleFullScreen is null)
                {
                    environment.Services.Log.Warning("F11: full screen needs the window");
                    return false;
                }
                toggleFullScreen();
                return true;
        }
        foreach (var (key, shortcut, _) in AppKeys)
        {
            if (key.Key != stroke.Key || key.Ctrl != stroke.Ctrl) continue;
            engine.QueueInput(() => Shortcuts.Run(engine, shortcut));
            return true;
        }
        return environment.Simulator is { } sim && SimulatorKeys.Handle(sim, stroke.Key, stroke.Shift, stroke.Ctrl);
    }

    /// <summary>
    /// Esc closes what lies on top: a tooltip or a message, then a window, menu or the wizard (each takes the back key itself),
    /// then the key help, then full screen; on the bare main screen it is the back key of the two-step quit.
    /// </summary>
    private void Escape()
    {
        if (Shortcuts.DismissTooltip(engine) || Shortcuts.DismissMessage(engine)) return;
        if (!Shortcuts.OnBareMainScreen(engine))
        {
            engine.QueueBackKey();
            return;
        }
        if (help.Visible)
        {
            help.Visible = false;
            return;
        }
        if (toggleFullScreen is not null && isFullScreen())
        {
            toggleFullScreen();
            return;
        }
        engine.QueueBackKey();
    }

    /// <summary>What a key means to the keyboard focus: Tab, Shift+Tab, the arrows, Space and Enter (without Ctrl).</summary>
    private static NavigationKey? Navigation(KeyStroke stroke) => stroke.Ctrl ? null : stroke.Key switch
    {
        KeyboardKey.Tab => stroke.Shift ? NavigationKey.Previous : NavigationKey.Next,
        KeyboardKey.Left when !stroke.Shift => NavigationKey.Left,
        KeyboardKey.Right when !stroke.Shift => NavigationKey.Right,
        KeyboardKey.Up when !stroke.Shift => NavigationKey.Up,
        KeyboardKey.Down when !stroke.Shift => NavigationKey.Down,
        KeyboardKey.Space => NavigationKey.Press,
        KeyboardKey.Enter or KeyboardKey.KpEnter => NavigationKey.Confirm,
        _ => null,
    };
}

/// <summary>
/// Fills the app's key help panel (F1) in the user's language: the app's keys first, then the sensor, and the
/// simulated device's keys only while it is the sensor, its positions named as the settings window names them.
/// </summary>
internal sealed class KeyHelp
{
    private readonly AppEnvironment environment;
    private readonly SensorSample sample;
    private readonly List<KeyHelpRow> left = new(), right = new();
    private KeyHelpPanelScript? panel;
    private string lastStatus = "";
    private bool lastGlitched;

    public KeyHelp(AppEnvironment environment, SensorSample sample, bool visible)
    {
        this.environment = environment;
        this.sample = sample;
        Visible = visible;
    }

    public bool Visible { get; set; }

    /// <summary>Shows or hides the panel and refreshes its rows when the sensor's state changed. Call before each frame.</summary>
    public void Update(AppSession session)
    {
        if (!SpiritLevelApp.IsOnMainScreen(session.Engine)) return;
        panel ??= session.FindPath("OptionCanvas/" + KeyHelpPanelScript.ObjectName)?.GetComponent<KeyHelpPanelScript>();
        if (panel is null) return;
        if (panel.TakeCloseRequest()) Visible = false;
        if (panel.Visible != Visible) panel.SetVisible(Visible);
        if (!Visible) return;
        string status = environment.Sensor.Status;
        bool glitched = sample.Glitches > 0;
        if (left.Count > 0 && status == lastStatus && glitched == lastGlitched) return;
        lastStatus = status;
        lastGlitched = glitched;
        Fill(session.Engine, status, glitched);
        panel.SetRows(left, right);
    }

    /// <summary>The rows of the two columns as last filled.</summary>
    public IReadOnlyList<KeyHelpRow> Left => left;
    public IReadOnlyList<KeyHelpRow> Right => right;

    private void Fill(Engine engine, string status, bool glitched)
    {
        var route = new AppRoute(engine);
        string T(string key) => route.Text(key);
        left.Clear();
        right.Clear();
        foreach (var (stroke, _, textKey) in KeyCommands.AppKeys) left.Add(new(stroke.ToString(), T(textKey)));
        foreach (var (stroke, textKey) in KeyCommands.HostKeys) left.Add(new(stroke.ToString(), T(textKey)));

        right.Add(new(T("key_sensor"), $"{environment.Sensor.Name} ({status})"));
        if (glitched) right.Add(new("", SensorSample.GlitchText));
        if (environment.Simulator is null) return;
        right.Add(new("", T("key_simulator")));
        foreach (var row in SimulatorKeys.Rows) right.Add(new(row.KeyNames, T(row.TextKey)));
    }
}
