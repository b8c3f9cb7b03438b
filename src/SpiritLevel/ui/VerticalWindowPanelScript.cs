using System.Numerics;
using SpiritLevel.Layout;

namespace SpiritLevel.Ui;

/// <summary>The vertical level's window, shown on the short edges.</summary>
internal sealed class VerticalWindowPanelScript : LevelWindowScript
{
    protected override PlacementRow Placement => PlacementTable.VerticalWindow;
    protected override bool ServesLandscape => false;

    /// <summary>Stood on end the plate is drawn smaller to fit the canvas height; lying along the bottom it has the room.</summary>
    protected override void OnLaidOut(bool upright)
    {
        float scale = upright ? 1f : LevelWindowsLayout.VerticalPlateScale;
        if (GameObject.FindChild(LevelWindowsLayout.VerticalPanelName)?.Transform is { } plate) plate.LocalScale = new Vector3(scale, scale, 1f);
    }
}
