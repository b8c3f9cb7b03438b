using System.Numerics;
using SpiritLevel.Alerts;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>The angle alerts: the editor window, its opening button, the two beeping players, the level tone and the beep toggle's action.</summary>
internal static class AlertsLayout
{
    public const string WindowName = "AngleSoundWindowPanel";
    public const string ButtonName = "AngleSoundButton";
    public const string HorizontalPlayerName = "AngleSoundPlayer";
    public const string VerticalPlayerName = "VerticalSoundPlayer";
    public const string LevelTonePlayerName = "LevelTonePlayer";

    /// <summary>The rows' start angles, replaced by the saved list at start-up.</summary>
    private static readonly float[] RowAngles = [0f, 15f, 30f, 45f];

    private static readonly Vector2 PlateSize = new(452, 452);
    private const float RowPitch = 66f;

    public static void Build(MainScreen screen)
    {
        // the window joins the canvas last (AddToCanvas), so it draws over every control
        screen.AlertWindow = BuildWindow();
        var window = screen.AlertWindow.GameObject;
        screen.AngleSoundWindowPanel = window;
        BuildButton(screen.OptionCanvas, window);

        var clip = BeepClip.Create();
        var alertWindow = screen.AlertWindow;
        foreach (var level in screen.Levels)
        {
            var player = Player(screen, level.Family == LevelFamily.Horizontal ? HorizontalPlayerName : VerticalPlayerName, clip);
            player.AddComponent(new AngleAlertPlayer { AlertWindow = alertWindow, Panel = level.Panel });
        }

        var tone = new SceneObject(LevelTonePlayerName);
        tone.AddComponent<AudioSource>();
        tone.AddComponent(new LevelToneScript
        {
            HorizontalPanel = screen.Level(LevelFamily.Horizontal).Panel,
            VerticalPanel = screen.Level(LevelFamily.Vertical).Panel,
            PipClip = LevelToneClips.Pip(),
            SteadyClip = LevelToneClips.Steady(),
        });
        screen.Scene.Add(tone);

        if (screen.BeepEnabledToggle is { } beepToggle) screen.Beep = AttachBeepToggle(beepToggle);
    }

    /// <summary>Gives the settings window's beep toggle its action (once; a second call changes nothing).</summary>
    public static BeepScript AttachBeepToggle(SceneObject beepToggle)
    {
        if (beepToggle.GetComponent<BeepScript>() is { } attached) return attached;
        var beep = beepToggle.AddComponent<BeepScript>();
        beepToggle.GetComponent<Toggle>()?.AddListener(_ => beep.OnActiveToggleChanged());
        return beep;
    }

    private static SceneObject Player(MainScreen screen, string name, AudioClip clip)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new AudioSource { Clip = clip });
        screen.Scene.Add(obj);
        return obj;
    }

    private static void BuildButton(SceneObject canvas, SceneObject window)
    {
        var obj = Widgets.Add(canvas, ButtonName, Vector2.Zero, Vector2.Zero, new Vector2(56, 56));
        if (PlacementTable.AlertButton.TryGet(Orientation.LandscapeLeft, out var start)) start.ApplyTo(obj.RectTransform!);
        var script = obj.AddComponent(new AngleSoundButtonScript { AngleSoundWindowPanel = window });
        obj.AddComponent<AngleSoundButtonPlacement>();
        Widgets.Button(obj, Sprites.Alerts, Theme.Icon, script.OnClick);
    }

    /// <summary>Puts the editor on the canvas, over what was built before it.</summary>
    public static void AddToCanvas(MainScreen screen)
    {
        if (screen.AngleSoundWindowPanel is { Parent: null } window) screen.OptionCanvas.AddChild(window);
    }

    private static AngleSoundWindowScript BuildWindow()
    {
        var window = Widgets.Detached(WindowName, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var plate = Widgets.WindowPlate(window, PlateSize);
        var script = window.AddComponent<AngleSoundWindowScript>();

        float top = PlateSize.Y / 2;
        var title = Widgets.Add(window, "Title", new Vector2(0.5f, 0.5f), new Vector2(-30, top - 30), new Vector2(360, 40));
        Widgets.Label(title, "", Theme.TitleSize, Theme.Text, TextAlign.Left, bold: true);
        Widgets.Localize(title, "alerts_title");

        var close = Widgets.Add(window, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(PlateSize.X / 2 - 32, top - 30), new Vector2(44, 44));
        Widgets.Button(close, Sprites.Close, Theme.Icon, script.Close);

        var hint = Widgets.Add(window, "HintText", new Vector2(0.5f, 0.5f), new Vector2(0, top - 92), new Vector2(410, 70));
        var hintLabel = Widgets.Label(hint, "", Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        hintLabel.WordWrap = true;
        hintLabel.Secondary = true;
        Widgets.Localize(hint, "alerts_hint");

        for (int i = 0; i < AngleSoundWindowScript.RowNames.Length; i++)
            BuildRow(window, AngleSoundWindowScript.RowNames[i], RowAngles[i], top - 168 - i * RowPitch);

        window.SetActive(false);
        return script;
    }

    /// <summary>A row: [check]  [down] [ 30° ] [up].</summary>
    private static void BuildRow(SceneObject window, string name, float angle, float y)
    {
        var row = Widgets.Add(window, name, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(400, 58));
        var script = row.AddComponent(new AngleSoundPanelScript { Angle = angle });

        var check = Widgets.Add(row, "CheckToggle", new Vector2(0.5f, 0.5f), new Vector2(-160, 0), new Vector2(52, 52));
        var box = Widgets.Image(check, Sprites.CheckOff, Theme.Icon);
        var mark = Widgets.Add(check, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        var markImage = Widgets.Image(mark, Sprites.CheckOn, Theme.Accent, raycastTarget: false);
        var toggle = check.AddComponent(new Toggle { TargetGraphic = box, Checkmark = markImage });
        toggle.SetIsOnWithoutNotify(false);
        toggle.AddListener(_ => script.OnClickToggleButton());

        var down = Widgets.Add(row, "DownButton", new Vector2(0.5f, 0.5f), new Vector2(-62, 0), new Vector2(52, 52));
        RepeatingButton(down, Sprites.MinusButton, script.OnClickDownButton);

        // a target for the wheel, which the row takes (over the angle and its buttons)
        var display = Widgets.Add(row, "DisplayPanel", new Vector2(0.5f, 0.5f), new Vector2(42, 0), new Vector2(120, 52));
        Widgets.Image(display, Sprites.RoundedPanel, Theme.ReadoutPlate);
        var text = Widgets.Fill(display, "AngleText");
        Widgets.Label(text, AngleSoundPanelScript.AngleTextOf(angle), 30, Theme.Text, bold: true);

        var up = Widgets.Add(row, "UpButton", new Vector2(0.5f, 0.5f), new Vector2(146, 0), new Vector2(52, 52));
        RepeatingButton(up, Sprites.PlusButton, script.OnClickUpButton);
    }

    /// <summary>A button that steps once per click and repeats while held.</summary>
    private static void RepeatingButton(SceneObject obj, Sprite sprite, Action step)
    {
        var repeat = new Ui.RepeatWhileHeldScript { Step = step };
        Widgets.Button(obj, sprite, Theme.Icon, repeat.Click);
        obj.AddComponent(repeat);
    }
}
