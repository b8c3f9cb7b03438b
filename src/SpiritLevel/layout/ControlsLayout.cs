using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>The unit menu, the orientation lock and the buttons placed around the level windows.</summary>
internal static class ControlsLayout
{
    private static readonly Vector2 IconButtonSize = new(56, 56);

    public static void Build(MainScreen screen)
    {
        var canvas = screen.OptionCanvas;

        foreach (var level in screen.Levels)
            level.Window.AddComponent(new LevelWindowScript(level.Family) { Plate = level.Panel.RectTransform, LevelCamera = level.Camera });

        BuildSettingsButton(screen, canvas);
        BuildOrientationLockButton(screen, canvas);
        screen.FlashlightButton = HiddenIconButton(canvas, "FlashlightButton", Sprites.TorchNormal, PlacementTable.TorchButton);
        screen.RecordShowButtonPanel = HiddenIconButton(canvas, "RecordShowButtonPanel", Sprites.RecordList, PlacementTable.RecordListButton);

        BuildUnitMenu(screen);
        foreach (var level in screen.Levels) BindModeButton(level.Panel.GameObject.FindChild("ModeButton"), screen.ModeWindowPanel);
    }

    private static void BindModeButton(SceneObject? modeButton, SceneObject modeWindow)
    {
        var button = modeButton?.GetComponent<Button>();
        if (modeButton is null || button is null) return;
        var script = modeButton.AddComponent(new ModeButtonScript { ModeWindowPanel = modeWindow });
        button.AddListener(script.OnClick);
    }

    private static SceneObject PlacedIcon(SceneObject canvas, string name, PlacementRow placement)
    {
        var obj = Widgets.Add(canvas, name, Vector2.Zero, Vector2.Zero, IconButtonSize);
        if (placement.TryGet(Orientation.LandscapeLeft, out var start)) start.ApplyTo(obj.RectTransform!);
        return obj;
    }

    private static void BuildSettingsButton(MainScreen screen, SceneObject canvas)
    {
        var obj = PlacedIcon(canvas, "SettingsButtonPanel", PlacementTable.SettingsButton);
        var script = obj.AddComponent(new SettingsButtonPanelScript { SettingsWindowPanel = screen.SettingsWindowPanel });
        Widgets.Button(obj, Sprites.Settings, Theme.Icon, script.OnClick);
        screen.SettingsButtonPanel = obj;
        screen.SettingsButton = script;
    }

    private static void BuildOrientationLockButton(MainScreen screen, SceneObject canvas)
    {
        var obj = PlacedIcon(canvas, "OrientationLockButton", PlacementTable.OrientationLockButton);
        var script = obj.AddComponent(new OrientationLockButtonScript
        {
            NormalLockSprite = Sprites.LockNormal,
            HighlightLockSprite = Sprites.LockHighlight,
        });
        Widgets.Button(obj, Sprites.LockNormal, Theme.Icon, script.OnClick);
        screen.OrientationLock = script;
    }

    /// <summary>An icon button whose component and press action come with its own feature.</summary>
    private static SceneObject HiddenIconButton(SceneObject canvas, string name, Sprite sprite, PlacementRow placement)
    {
        var obj = PlacedIcon(canvas, name, placement);
        var image = Widgets.Image(obj, sprite, Theme.Icon);
        obj.AddComponent(new Button { TargetGraphic = image });
        obj.SetActive(false);
        return obj;
    }

    private static void BuildUnitMenu(MainScreen screen)
    {
        // the menu joins the canvas later (AddToCanvas), so it draws and catches clicks over the buttons built after it
        var window = Widgets.Detached("ModeWindowPanel", new Vector2(0.5f, 0.5f), Vector2.Zero);
        var panel = Widgets.WindowPlate(window, new Vector2(360, 330));
        var menu = window.AddComponent<ModeMenuScript>();
        // a click beside the menu closes it, as a menu does (the backdrop is the window's own image)
        window.AddComponent<BackdropClick>().AddListener(menu.Close);

        var title = Widgets.Add(panel, "Title", new Vector2(0.5f, 1), new Vector2(-20, -32), new Vector2(280, 40));
        Widgets.Label(title, "", Theme.TitleSize, Theme.Text, TextAlign.Left, bold: true);
        Widgets.Localize(title, "unit_title");

        var close = Widgets.Add(panel, "CloseButton", new Vector2(1, 1), new Vector2(-32, -32), new Vector2(44, 44));
        Widgets.Button(close, Sprites.Close, Theme.Icon, menu.Close);

        var modePanel = Widgets.Add(panel, "ModePanel", new Vector2(0.5f, 0.5f), new Vector2(0, -24), new Vector2(320, 240));
        var group = modePanel.AddComponent<ModeToggleGroupScript>();
        AddUnitToggle(modePanel, group, menu, UnitMode.Degrees, "unit_deg", 0);
        AddUnitToggle(modePanel, group, menu, UnitMode.Percentage, "unit_percent", 1);
        AddUnitToggle(modePanel, group, menu, UnitMode.MillimetresPerMetre, "unit_mm_per_m", 2);
        AddUnitToggle(modePanel, group, menu, UnitMode.InchesPerFoot, "unit_in_per_ft", 3);

        window.SetActive(false);
        screen.ModeWindowPanel = window;
        screen.UnitMenu = group;
    }

    /// <summary>Puts the unit menu on the canvas, over every control built so far.</summary>
    public static void AddToCanvas(MainScreen screen)
    {
        if (screen.ModeWindowPanel is { } menu) screen.OptionCanvas.AddChild(menu);
    }

    private static void AddUnitToggle(SceneObject modePanel, ModeToggleGroupScript group, ModeMenuScript menu, UnitMode unit, string labelKey, int row)
    {
        string mode = unit.ToStoredName();
        const float rowHeight = 58;
        var toggle = Widgets.Add(modePanel, mode, new Vector2(0, 1), new Vector2(30, -30 - row * rowHeight), new Vector2(48, 48));
        toggle.AddComponent(new ButtonToggleScript { EnabledSprite = Sprites.ToggleOn, DisabledSprite = Sprites.ToggleOff });
        Widgets.Button(toggle, Sprites.ToggleOff, Theme.Icon, () =>
        {
            group.OnActiveToggleChanged(mode);
            menu.Close();
        });

        var label = Widgets.Add(toggle, "Label", new Vector2(1, 0.5f), new Vector2(126, 0), new Vector2(236, 44));
        // The label is part of the toggle's press area.
        Widgets.Label(label, "", Theme.BodySize, Theme.Text, TextAlign.Left).RaycastTarget = true;
        Widgets.Localize(label, labelKey);
    }

    /// <summary>The line under the top row of buttons that says what is measured while it is no live sensor.</summary>
    internal static void BuildSensorStatusLine(MainScreen screen)
    {
        var line = Widgets.Add(screen.OptionCanvas, SensorStatusLineScript.ObjectName, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(440, 40));
        line.AddComponent<SensorStatusLineScript>();
        var plate = Widgets.Fill(line, SensorStatusLineScript.PlateName);
        Widgets.Image(plate, Sprites.RoundedPanel, Theme.ReadoutPlate, raycastTarget: false);
        var text = Widgets.Fill(plate, SensorStatusLineScript.TextName, 2);
        Widgets.Label(text, "", Theme.SmallSize - 1, Theme.Text).WordWrap = true;
        plate.SetActive(false);
    }

    /// <summary>
    /// The panel that tells what could not be saved; built last on the canvas so that it shows over any window, and
    /// shown by the storage notices on the controller's object.
    /// </summary>
    internal static void BuildMessagePanel(MainScreen screen)
    {
        var panel = Widgets.Add(screen.OptionCanvas, "MessagePanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 120));
        Widgets.Image(panel, Sprites.RoundedPanel, Theme.NoticeRim);
        Widgets.Image(Widgets.Fill(panel, "Plate", 3), Sprites.RoundedPanel, Theme.NoticePlate, raycastTarget: false);
        var script = panel.AddComponent<MessagePanelScript>();
        var text = Widgets.Fill(panel, MessagePanelScript.DescriptionTextName, 12);
        Widgets.Label(text, "", Theme.BodySize, Theme.NoticeText).WordWrap = true;
        panel.SetActive(false);
        screen.InitGameObject.AddComponent(new StorageNoticeScript { MessagePanel = script });
        screen.InitGameObject.AddComponent(new NoticeScript { MessagePanel = script });
    }
}
