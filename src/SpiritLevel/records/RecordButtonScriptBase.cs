using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Records;

/// <summary>
/// What the two levels' record buttons share: a press (while no window is open) saves what the readout
/// shows, shows the record-list button, rebuilds the list with its newest row marked, and flashes the
/// new-record panel.
/// </summary>
internal abstract class RecordButtonScriptBase : AppComponent
{
    public SceneObject? RecordShowButtonPanel;
    public SceneObject? RecordEffectPanel;
    public SceneObject? RecordWindowPanel;

    /// <summary>Finds the level's panel; called when the component starts.</summary>
    protected abstract void FindPanel();

    /// <summary>The level's reading as a record, or null when the panel is missing.</summary>
    protected abstract RecordItem? GetRecord();

    protected override void Start()
    {
        FindPanel();
        if (Route.Store is { Saved2Game.RecordListIndex: > 0 }) RecordShowButtonPanel?.SetActive(true);
    }

    public void OnClick()
    {
        if (Route.Controller is not { WindowOpen: false }) return;
        var record = GetRecord();
        if (record is null) return;
        bool replacesOldest = Route.Store?.Saved2Game is { } list && list.RecordListIndex >= list.RecordList.Count;
        bool saved = SaveRecord(record);
        RecordShowButtonPanel?.SetActive(true);
        RecordShowButtonPanel?.GetComponent<RecordShowButtonScript>()?.UpdateRecordList();
        if (RecordWindowPanel?.GetComponent<RecordWindowPanelScript>() is { } window) window.newRecord = true;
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
        if (RecordEffectPanel is null) return;
        var effect = RecordEffectPanel.GetComponent<RecordEffectPanelScript>();
        if (effect is not null) effect.OldestReplaced = replacesOldest;
        if (RecordEffectPanel.ActiveInHierarchy) effect?.ShowNewest();
        else RecordEffectPanel.SetActive(true);
        effect?.UpdateScreenOrientation();
    }
}
