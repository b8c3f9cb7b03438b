using SpiritLevel.App;
using SpiritLevel.Display;
using SpiritLevel.State;

namespace SpiritLevel.Records;

/// <summary>
/// A level's record button: a press (while no window is open) saves what the readout shows, shows the
/// record-list button, rebuilds the list with its newest row marked, and flashes the new-record panel.
/// </summary>
internal sealed class RecordButtonScript : AppComponent
{
    /// <summary>The readout whose reading a press records.</summary>
    public required AnglePanelScript Panel { get; init; }

    /// <summary>The button that opens the record list, hidden until there is a record.</summary>
    public required RecordShowButtonScript ListButton { get; init; }

    public required RecordEffectPanelScript EffectPanel { get; init; }
    public required RecordWindowPanelScript ListWindow { get; init; }

    protected override void Start()
    {
        if (Route.Store is { Saved2Game.RecordListIndex: > 0 }) ListButton.GameObject.SetActive(true);
    }

    public void OnClick()
    {
        if (Route.Controller is not { WindowOpen: false }) return;
        var record = Panel.GetRecord();
        if (record is null) return;
        bool replacesOldest = Route.Store?.Saved2Game is { } list && list.RecordListIndex >= list.RecordList.Count;
        bool saved = SaveRecord(record);
        ListButton.GameObject.SetActive(true);
        ListButton.UpdateRecordList();
        ListWindow.newRecord = true;
        // a record that did not reach the disk stays in the list for this session; the store's notice says so
        if (saved) ShowEffectPanel(replacesOldest);
    }

    /// <summary>Adds the record and saves the list; false when the save failed.</summary>
    public bool SaveRecord(RecordItem record)
    {
        var store = Route.Store;
        if (store is null) return false;
        store.Saved2Game.AddRecord(record);
        return store.SaveMeasurement() == SaveFault.None;
    }

    // A panel still showing an earlier record starts over with the new one.
    private void ShowEffectPanel(bool replacesOldest)
    {
        EffectPanel.OldestReplaced = replacesOldest;
        if (EffectPanel.GameObject.ActiveInHierarchy) EffectPanel.ShowNewest();
        else EffectPanel.GameObject.SetActive(true);
        EffectPanel.UpdateScreenOrientation();
    }
}
