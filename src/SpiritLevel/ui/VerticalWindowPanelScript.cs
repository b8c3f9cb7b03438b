using System.Numerics;

namespace SpiritLevel.Ui;

/// <summary>The vertical level's window, shown on the short edges.</summary>
internal sealed class VerticalWindowPanelScript : LevelWindowScript
{
    protected override PlacementRow Placement => PlacementTable.VerticalWindow;
    protected override bool ServesLandscape => false;

    /// <summary>The plumb level stands up the whole height of the frame, narrow.</summary>
    protected override Vector2 LevelContent => new(0.16f, 1f);
}
