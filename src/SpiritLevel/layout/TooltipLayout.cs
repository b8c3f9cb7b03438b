/*
 * Matches buttons to help texts by object name, then adds one panel that serves them all. Build
 * walks the option canvas once, so it has to run after the layouts that create the buttons; one
 * added later gets no tooltip here. Each matched button carries just its key, while the single
 * TooltipScript holds the plate and label.
 */
using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>
/// Gives every icon button of the main screen its tooltip, by the button's name, and puts the tooltip panel on
/// top of the widget canvas. Built last, so it draws over every window.
/// </summary>
internal static class TooltipLayout
{
    /// <summary>Icon buttons by name, with the language-table key of their tooltip.</summary>
    public static readonly IReadOnlyDictionary<string, string> Keys = new Dictionary<string, string>
    {
        ["SettingsButtonPanel"] = "tip_settings",
        ["OrientationLockButton"] = "tip_orientation_lock",
        ["FlashlightButton"] = "tip_torch",
        ["RecordShowButtonPanel"] = "tip_record_list",
        ["AngleSoundButton"] = "tip_alerts",
        ["CameraButton"] = "tip_camera",
        ["HoldButton"] = "tip_hold",
        ["VerticalHoldButton"] = "tip_hold",
        ["ZeroReferenceButton"] = "tip_zero_reference",
        ["VerticalZeroReferenceButton"] = "tip_zero_reference",
        ["RecordButton"] = "tip_record",
        ["VerticalRecordButton"] = "tip_record",
        ["ModeButton"] = "tip_unit",
        ["TrendButton"] = "tip_trend",
        ["CloseButton"] = "tip_close",
        ["UpButton"] = "tip_angle_up",
        ["DownButton"] = "tip_angle_down",
        ["DeleteButton"] = "tip_delete_record",
        ["PreviousSensorButton"] = "tip_previous_sensor",
        ["NextSensorButton"] = "tip_next_sensor",
        ["PreviousPortButton"] = "tip_port_previous",
        ["NextPortButton"] = "tip_port_next",
        ["PreviousSpeedButton"] = "tip_speed_previous",
        ["NextSpeedButton"] = "tip_speed_next",
    };

    /// <summary>
    /// The margin of 4 on each side leaves 242 by 22 for the text.
    /// </summary>
    private static readonly Vector2 TipSize = new(250, 30);

    public static void Build(MainScreen screen)
    {
        var buttons = new List<Button>();
        // Inactive objects count too, or buttons in windows that are closed at this point would be
        // missed.
        screen.OptionCanvas.GetComponentsInChildren(buttons, includeInactive: true);
        // A name missing from Keys is skipped silently, so renaming a button also means changing
        // its entry there.
        foreach (var button in buttons)
            if (Keys.TryGetValue(button.GameObject.Name, out var key)) button.GameObject.AddComponent(new Tooltip { Key = key });

        var panel = Widgets.Fill(screen.OptionCanvas, TooltipScript.ObjectName);
        var tip = Widgets.Add(panel, "Tip", Vector2.Zero, Vector2.Zero, TipSize);
        // Not a raycast target, so the plate does not take the pointer from a button beneath it.
        Widgets.Image(tip, Sprites.RoundedPanel, Theme.Panel, raycastTarget: false);
        var text = Widgets.Fill(tip, "Text", 4);
        var label = Widgets.Label(text, "", Theme.SmallSize, Theme.Text);
        label.ShrinkToFit = true;
        // Hides the plate alone: the script goes on the parent panel, which stays active.
        tip.SetActive(false);
        panel.AddComponent(new TooltipScript { Tip = tip, Label = label });
    }
}
