using SpiritLevel.State;
using SpiritLevel.Ui;

namespace SpiritLevel.Alerts;

/// <summary>
/// The angle-alert editor: four rows of an angle and a check box. Closing it turns the rows into the saved
/// alert list, which the players read from here.
/// </summary>
internal sealed class AngleSoundWindowScript : TurningWindowScript
{
    public static readonly string[] RowNames = ["ZeroPanel", "FifteenPanel", "ThirtyPanel", "FortyFivePanel"];

    /// <summary>The alert list the players read.</summary>
    public List<SoundAngleItem>? SoundAngleList;

    private readonly AngleSoundPanelScript?[] rows = new AngleSoundPanelScript?[4];

    protected override void Start()
    {
        // Until the editor first closes, the alerts are the ones being edited: none sound meanwhile.
        SoundAngleList = new List<SoundAngleItem>();
        accel = Route.Core;
        currentOrientation = null;
    }

    protected override void Update()
    {
        TurnTowardsBaseOrientation();
        if (Engine.Input.BackKeyDown) Close();
    }

    /// <summary>Fills the rows from the saved alert list; called once at start-up.</summary>
    public void Load()
    {
        FindRows();
        var store = Route.Store;
        if (store is null) return;
        SoundAngleList = store.SavedGame.SoundAngleList;
        if (SoundAngleList is null) return;
        // a damaged file may hold fewer alerts; rows without one keep their values
        for (int i = 0; i < rows.Length && i < SoundAngleList.Count; i++)
        {
            var row = rows[i];
            var alert = SoundAngleList[i];
            if (row is null || alert is null) continue;
            row.Angle = alert.Angle;
            row.EnabledAngle = alert.EnabledAngle;
        }
    }

    public void Close()
    {
        Save();
        WindowOpener.Close(Route.Controller, GameObject);
    }

    private void Save()
    {
        FindRows();
        SoundAngleList ??= new List<SoundAngleItem>();
        SoundAngleList.Clear();
        foreach (var row in rows)
        {
            if (row is null) continue;
            SoundAngleList.Add(new SoundAngleItem { Angle = row.Angle, EnabledAngle = row.enabledAngle, SoundCount = SoundAngleItem.FullSoundCount });
        }
        var store = Route.Store;
        if (store is null) return;
        store.SavedGame.SoundAngleList = SoundAngleList;
        store.SaveGameState();
    }

    private void FindRows()
    {
        for (int i = 0; i < rows.Length; i++) rows[i] = GameObject.FindChild(RowNames[i])?.GetComponent<AngleSoundPanelScript>();
    }
}
