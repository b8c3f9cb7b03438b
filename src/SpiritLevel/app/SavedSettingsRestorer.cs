using SpiritLevel.Calibration;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.App;

/// <summary>Hands the saved settings to the windows and controllers that own them when the main screen starts.</summary>
internal static class SavedSettingsRestorer
{
    /// <summary>Runs after the core holds the saved calibration and zero-reference vectors.</summary>
    public static void Restore(ControllerLinks links, GameStateManager store)
    {
        var settings = store.SavedGame;
        RestoreZeroReferences(links, store);
        RestoreRecordListButton(links, store);
        RestoreChoice(links.UnitChoice, settings.Mode, static (g, v) => g.OnActiveToggleChanged(v));
        RestoreChoice(links.ColorChoice, settings.BubbleColor, static (g, v) => g.OnActiveToggleChanged(v));
        RestoreChoice(links.OrientationChoice, settings.OrientationType, static (g, v) => g.OnActiveToggleChanged(v));
        links.ScreenOn.ScreenOn = settings.ScreenOn;
        links.Beep.BeepEnabled = settings.BeepEnabled;
        links.Alerts.Load();
        RestoreSettingsButtonTurn(links, store);
    }

    private static void RestoreRecordListButton(ControllerLinks links, GameStateManager store) =>
        links.RecordListButton.SetActive(store.Saved2Game.RecordListIndex > 0);

    /// <summary>
    /// The unit, the bubble colour and the orientation type are saved as the names of the toggles that show
    /// them: the group of the panel is told the saved one; a value that names no toggle leaves the panel as laid out.
    /// </summary>
    private static void RestoreChoice<TGroup>(TGroup group, string saved, Action<TGroup, string> choose) where TGroup : Component
    {
        if (group.GameObject.FindChild(saved) is null) return;
        choose(group, saved);
    }

    // Under a fixed orientation type the settings button starts turned for that family.
    private static void RestoreSettingsButtonTurn(ControllerLinks links, GameStateManager store)
    {
        string? orientation = store.SavedGame.OrientationType switch
        {
            Core.OrientationTypes.Horizontal => Core.Orientations.LandscapeLeft,
            Core.OrientationTypes.Vertical => Core.Orientations.PortraitUp,
            _ => null,
        };
        if (orientation is null) return;
        links.SettingsButton.SetOrientation(orientation);
    }

    private static void RestoreZeroReferences(ControllerLinks links, GameStateManager store)
    {
        var saved = store.Saved2Game;
        var horizontal = links.HorizontalZeroReference;
        horizontal.IsEnabledDic = ZeroReferenceMath.NewEnabledMap(
            landscapeLeft: saved.IsEnabledRefLandscapeLeft, landscapeRight: saved.IsEnabledRefLandscapeRight);
        horizontal.ReferenceOrientation = saved.ReferenceOrientation;
        horizontal.SetState();
        var vertical = links.VerticalZeroReference;
        vertical.IsEnabledDic = ZeroReferenceMath.NewEnabledMap(
            portraitUp: saved.IsEnabledRefPortraitUp, portraitDown: saved.IsEnabledRefPortraitDown);
        vertical.ReferenceOrientation = saved.VerticalReferenceOrientation;
        vertical.SetState();
    }
}
