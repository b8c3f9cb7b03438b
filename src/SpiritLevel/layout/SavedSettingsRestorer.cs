using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Layout;

/// <summary>Hands the saved settings to the windows and controllers that own them when the main screen starts.</summary>
internal sealed class SavedSettingsRestorer : ISavedSettingsRestorer
{
    public required Ui.ModeToggleGroupScript UnitChoice { get; init; }
    public required Ui.ColorToggleGroupScript ColorChoice { get; init; }
    public required Ui.OrientationToggleGroupScript OrientationChoice { get; init; }
    public required Ui.ScreenOnSettingsScript ScreenOn { get; init; }
    public required Alerts.BeepScript Beep { get; init; }
    public required Alerts.AngleSoundWindowScript Alerts { get; init; }
    public required Ui.SettingsButtonPanelScript SettingsButton { get; init; }

    /// <summary>The zero references of the horizontal and the vertical level.</summary>
    public required ZeroReferenceController HorizontalZeroReference { get; init; }
    public required ZeroReferenceController VerticalZeroReference { get; init; }

    public required SceneObject RecordListButton { get; init; }

    /// <summary>Runs after the core holds the saved calibration and zero-reference vectors.</summary>
    public void Restore(GameStateManager store)
    {
        var settings = store.SavedGame;
        RestoreZeroReferences(store);
        RestoreRecordListButton(store);
        RestoreChoice(UnitChoice, settings.Mode, static (g, v) => g.OnActiveToggleChanged(v));
        RestoreChoice(ColorChoice, settings.BubbleColor, static (g, v) => g.OnActiveToggleChanged(v));
        RestoreChoice(OrientationChoice, settings.OrientationType, static (g, v) => g.OnActiveToggleChanged(v));
        ScreenOn.ScreenOn = settings.ScreenOn;
        Beep.BeepEnabled = store.Settings.Beep.Value;
        Alerts.Load();
        RestoreSettingsButtonTurn(store);
    }

    private void RestoreRecordListButton(GameStateManager store) =>
        RecordListButton.SetActive(store.Saved2Game.RecordListIndex > 0);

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
    private void RestoreSettingsButtonTurn(GameStateManager store)
    {
        if (store.Settings.OrientationType.Value.FixedEdge() is { } edge) SettingsButton.SetOrientation(edge);
    }

    private void RestoreZeroReferences(GameStateManager store)
    {
        var saved = store.Saved2Game;
        var horizontal = HorizontalZeroReference;
        horizontal.IsEnabledDic = ZeroReferenceMath.NewEnabledMap(
            landscapeLeft: saved.IsEnabledRefLandscapeLeft, landscapeRight: saved.IsEnabledRefLandscapeRight);
        horizontal.ReferenceOrientation = saved.ReferenceOrientation;
        horizontal.SetState();
        var vertical = VerticalZeroReference;
        vertical.IsEnabledDic = ZeroReferenceMath.NewEnabledMap(
            portraitUp: saved.IsEnabledRefPortraitUp, portraitDown: saved.IsEnabledRefPortraitDown);
        vertical.ReferenceOrientation = saved.VerticalReferenceOrientation;
        vertical.SetState();
    }
}
