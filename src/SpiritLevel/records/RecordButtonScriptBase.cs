using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.State;
using SpiritLevel.Ui;

namespace SpiritLevel.Records;

/// <summary>
/// What the two levels' record buttons share: a press (while no window is open) saves what the readout
/// shows, shows the record-list button, rebuilds the list with its newest row marked, and flashes the
/// new-record panel.
/// </summary>
public abstract class RecordButtonScriptBase : Component
{
    public SceneObject? RecordShowButtonPanel;
    public SceneObject? RecordEffectPanel;
    public SceneObject? RecordWindowPanel;

    public InitGame? initGameScript;

    /// <summary>Finds the level's panel; called when the component starts.</summary>
    protected abstract void FindPanel();

    /// <summary>The level's reading as a record, or null when the panel is missing.</summary>
    protected abstract RecordItem? GetRecord();

    protected override void Start()
    {
        FindPanel();
        initGameScript = MainScreenLinks.Controller(Engine);
        if (GameStateManager.Of(Engine) is { Saved2Game.RecordListIndex: > 0 }) RecordShowButtonPanel?.SetActive(true);
    }

    public void OnClick()
    {
        initGameScript ??= MainScreenLinks.Controller(Engine);
        if (initGameScript is null || initGameScript.WindowOpen) return;
        var record = GetRecord();
        if (record is null) return;
        bool replacesOldest = GameStateManager.Of(Engine)?.Saved2Game is { } saved && saved.RecordListIndex >= saved.RecordList.Count;
        SaveRecord(record);
        RecordShowButtonPanel?.SetActive(true);
        RecordShowButtonPanel?.GetComponent<RecordShowButtonScript>()?.UpdateRecordList();
        if (RecordWindowPanel?.GetComponent<RecordWindowPanelScript>() is { } window) window.newRecord = true;
        ShowEffectPanel(replacesOldest);
    }

    public void SaveRecord(RecordItem record)
    {
        var store = GameStateManager.Of(Engine);
        if (store is null) return;
        store.Saved2Game.AddRecord(record);
        store.SaveGame2State();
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
