using SpiritLevel.App;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Records;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>What the app's keys do on the main screen.</summary>
public enum Shortcut
{
    Hold,
    ZeroReference,
    Record,
    UnitMenu,
    OrientationLock,
    Settings,
    RecordList,
    Alerts,
    Camera,
    CopyReading,
    Trend,
}

/// <summary>
/// Each shortcut presses the control a click would, on the level in use, so it obeys the same rules (a hidden or
/// disabled control does nothing). They act on the main screen only: not while a window or the calibration wizard
/// covers it. Copying goes through <see cref="CopyCommand"/>, which also copies the selected row of the record list.
/// </summary>
public static class Shortcuts
{
    private const string VerticalWindow = "OptionCanvas/VerticalWindowPanel";

    /// <summary>Runs the shortcut; false when nothing could act.</summary>
    public static bool Run(Engine engine, Shortcut shortcut)
    {
        var route = new AppRoute(engine);
        if (shortcut == Shortcut.CopyReading)
        {
            if (CopyCommand.Text(engine) is not { } text) return false;
            engine.Services.Clipboard.SetText(text);
            route.Notices?.Toast("notice_copied");
            return true;
        }
        var controller = route.Controller;
        if (controller is null || controller.WindowOpen || controller.Calibrating) return false;
        if (engine.Find(ControlPath(engine, shortcut))?.GetComponent<Selectable>()?.Press() == true) return true;
        // the list's button is hidden while the list is empty
        if (shortcut == Shortcut.RecordList && route.Store?.Saved2Game.RecordListIndex == 0) route.Notices?.Show("notice_no_records");
        return false;
    }

    /// <summary>No window, menu or wizard covers the main screen.</summary>
    public static bool OnBareMainScreen(Engine engine) =>
        new AppRoute(engine).Controller is { WindowOpen: false, Calibrating: false } && engine.Ui.Focus.Scope is null;

    /// <summary>Closes the message showing, if one is; true when one was.</summary>
    public static bool DismissMessage(Engine engine) => new AppRoute(engine).Notices?.Dismiss() == true;

    /// <summary>Hides the tooltip showing, if one is; true when one was.</summary>
    public static bool DismissTooltip(Engine engine)
    {
        if (engine.Find("OptionCanvas/" + TooltipScript.ObjectName)?.GetComponent<TooltipScript>() is not { ShownKey: not null }) return false;
        engine.Ui.DismissHover();
        return true;
    }

    /// <summary>The path of the control a shortcut presses now.</summary>
    internal static string ControlPath(Engine engine, Shortcut shortcut)
    {
        bool vertical = LevelInUse.Find(engine) is { Vertical: true };
        string panel = vertical ? VerticalWindow + "/VerticalAnglePanel" : "OptionCanvas/MainWindowPanel/AnglePanel";
        string prefix = vertical ? "/Vertical" : "/";
        return shortcut switch
        {
            Shortcut.Hold => panel + prefix + "HoldButton",
            Shortcut.ZeroReference => panel + prefix + "ZeroReferenceButton",
            Shortcut.Record => panel + prefix + "RecordButton",
            Shortcut.UnitMenu => panel + "/ModeButton",
            Shortcut.Trend => panel + "/TrendButton",
            Shortcut.OrientationLock => "OptionCanvas/OrientationLockButton",
            Shortcut.Settings => "OptionCanvas/SettingsButtonPanel",
            Shortcut.RecordList => "OptionCanvas/RecordShowButtonPanel",
            Shortcut.Alerts => "OptionCanvas/AngleSoundButton",
            Shortcut.Camera => "OptionCanvas/CameraButton",
            _ => throw new ArgumentOutOfRangeException(nameof(shortcut)),
        };
    }
}
