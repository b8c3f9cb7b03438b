using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Records;

/// <summary>The button that opens the record list; it sits in the top-left corner for the last edge orientation.</summary>
internal sealed class RecordShowButtonScript : PlacedWidgetScript
{
    /// <summary>The record list this button opens.</summary>
    public required RecordWindowPanelScript ListWindow { get; init; }

    protected override PlacementRow Placement => PlacementTable.RecordListButton;
    protected override bool FollowsBaseOrientation => true;

    protected override void Start()
    {
        base.Start();
        currentOrientation = null;
    }

    public void OnClick()
    {
        if (!WindowOpener.TryOpen(Route.Controller, ListWindow.GameObject)) return;
        UpdateRecordList();
    }

    /// <summary>Rebuilds the list window's rows.</summary>
    public void UpdateRecordList() => ListWindow.UpdateRecordList();
}
