using SpiritLevel.App;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Layout;

/// <summary>Hands the saved settings to the windows and controllers that own them when the main screen starts.</summary>
internal static class SavedSettingsRestorer
{
    /// <summary>Runs after the core holds the saved calibration and zero-reference vectors.</summary>
    public static void Restore(InitGame controller, GameStateManager store)
    {
        var settings = store.SavedGame;
        RestoreZeroReferences(controller, store);
        RestoreRecordListButton(controller, store);
        RestoreChoice<Ui.ModeToggleGroupScript>(controller.ModePanel, settings.Mode, static (g, v) => g.OnActiveToggleChanged(v));
        RestoreChoice<Ui.ColorToggleGroupScript>(controller.ColorPanel, settings.BubbleColor, static (g, v) => g.OnActiveToggleChanged(v));
        RestoreChoice<Ui.OrientationToggleGroupScript>(controller.OrientationTogglePanel, settings.OrientationType, static (g, v) => g.OnActiveToggleChanged(v));
        RestoreScreenOn(controller, store);
        RestoreBeep(controller, store);
        RestoreAlertList(controller);
        RestoreSettingsButtonTurn(controller, store);
    }

    private static void RestoreRecordListButton(InitGame controller, GameStateManager store) =>
        controller.RecordShowButtonPanel?.SetActive(store.Saved2Game.RecordListIndex > 0);

    /// <summary>
    /// The unit, the bubble colour and the orientation type are saved as the names of the toggles that show
    /// them: the group of the panel is told the saved one; a value that names no toggle leaves the panel as laid out.
    /// </summary>
    private static void RestoreChoice<TGroup>(SceneObject? panel, string saved, Action<TGroup, string> choose) where TGroup : class
    {
        if (panel?.FindChild(saved) is null) return;
        if (panel.GetComponent<TGroup>() is { } group) choose(group, saved);
    }

    private static void RestoreScreenOn(InitGame controller, GameStateManager store)
    {
        if (controller.ScreenOnToggle?.GetComponentInChildren<Ui.ScreenOnSettingsScript>(includeInactive: true) is { } screenOn)
            screenOn.ScreenOn = store.SavedGame.ScreenOn;
    }

    // The settings window is hidden at start, so its toggles are looked up among inactive objects too.
    private static void RestoreBeep(InitGame controller, GameStateManager store)
    {
        if (controller.BeepEnabledToggle?.GetComponentInChildren<Alerts.BeepScript>(includeInactive: true) is { } beep)
            beep.BeepEnabled = store.Settings.Beep.Value;
    }

    private static void RestoreAlertList(InitGame controller) =>
        controller.AngleSoundWindowPanel?.GetComponent<Alerts.AngleSoundWindowScript>()?.Load();

    // Under a fixed orientation type the settings button starts turned for that family.
    private static void RestoreSettingsButtonTurn(InitGame controller, GameStateManager store)
    {
        Core.Orientation? orientation = store.Settings.OrientationType.Value switch
        {
            Core.OrientationType.Horizontal => Core.Orientation.LandscapeLeft,
            Core.OrientationType.Vertical => Core.Orientation.PortraitUp,
            _ => null,
        };
        if (orientation is null) return;
        controller.SettingsButtonPanel?.GetComponent<Ui.SettingsButtonPanelScript>()?.SetOrientation(orientation);
    }

    private static void RestoreZeroReferences(InitGame controller, GameStateManager store)
    {
        var saved = store.Saved2Game;
        if (controller.ZeroReferenceButton?.GetComponent<ZeroReferenceScript>() is { } horizontal)
        {
            horizontal.IsEnabledDic = ZeroReferenceMath.NewEnabledMap(
                landscapeLeft: saved.IsEnabledRefLandscapeLeft, landscapeRight: saved.IsEnabledRefLandscapeRight);
            horizontal.ReferenceOrientation = saved.ReferenceOrientation;
            horizontal.SetState();
        }
        if (controller.VerticalZeroReferenceButton?.GetComponent<VerticalZeroReferenceScript>() is { } vertical)
        {
            vertical.IsEnabledDic = ZeroReferenceMath.NewEnabledMap(
                portraitUp: saved.IsEnabledRefPortraitUp, portraitDown: saved.IsEnabledRefPortraitDown);
            vertical.ReferenceOrientation = saved.VerticalReferenceOrientation;
            vertical.SetState();
        }
    }
}
