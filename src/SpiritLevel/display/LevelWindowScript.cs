using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Display;

/// <summary>
/// One of the two level windows: shown (scale 1) and placed when the orientation belongs to its level,
/// hidden (scale 0) when the orientation type or the orientation belongs to the other level, and left as
/// it is otherwise, so lying flat keeps whichever window the last edge showed. The object stays active,
/// so the level inside keeps measuring while hidden. While the controls stay upright the orientation still
/// picks the window, and either lies along the bottom edge in the landscape layout.
/// </summary>
internal sealed class LevelWindowScript : PlacedWidgetScript
{
    private static readonly Vector3 ShownScale = new(1, 1, 0);

    /// <summary>
    /// How one level's window sits: its row, whether it serves the long edges, whether calibration also forgets
    /// the stored orientation (so the window is laid out again afterwards), and the share of the view's design
    /// frame the level takes. The long level lies across the middle of the frame, room left for the camera's
    /// swing when it lies flat; the plumb level stands up the whole height of the frame, narrow.
    /// </summary>
    private sealed record WindowRole(PlacementRow Placement, bool ServesLandscape, bool ForgetsOrientationWhileCalibrating, Vector2 LevelContent);

    private static readonly WindowRole HorizontalRole = new(PlacementTable.MainWindow, true, true, new(0.92f, 0.42f));
    private static readonly WindowRole VerticalRole = new(PlacementTable.VerticalWindow, false, false, new(0.16f, 1f));

    private readonly WindowRole role;

    public LevelWindowScript(LevelFamily family) => role = family == LevelFamily.Horizontal ? HorizontalRole : VerticalRole;

    protected override PlacementRow Placement => role.Placement;

    private bool ServesLandscape => role.ServesLandscape;

    /// <summary>The camera that shows this window's level; its view area is fitted round the plate.</summary>
    public required Camera LevelCamera { get; init; }

    private Vector2 LevelContent => role.LevelContent;

    /// <summary>The plate inside the window, scaled to the room the window gives it.</summary>
    public required RectTransform Plate { get; init; }

    private Vector2 laidOutCanvas;
    private ReadoutPlateRows? plateRows;

    protected override void Update()
    {
        if (Route.Controller is { Calibrating: true })
        {
            Hide();
            if (role.ForgetsOrientationWhileCalibrating) currentOrientation = null;
            return;
        }
        if (laidOutCanvas != CanvasSize && currentOrientation is not null) UpdateOrientation();
        UpdateScreenOrientation();
    }

    private Vector2 CanvasSize => GameObject.Scene?.Engine?.Ui.CanvasSize ?? new Vector2(CanvasRoot.ReferenceWidth, CanvasRoot.ReferenceHeight);

    public override void UpdateOrientation()
    {
        laidOutUpright = ControlsTurn.StayUpright(Route);
        switch (Decide(Route.OrientationType, currentOrientation))
        {
            case Visibility.Shown:
                RectTransform.LocalScale = ShownScale;
                Arrange(laidOutUpright ? PlacementTable.MainWindow : Placement, laidOutUpright ? ControlsTurn.UprightOrientation : currentOrientation);
                break;
            case Visibility.Hidden:
                Hide();
                break;
        }
    }

    /// <summary>Places the window, scales its plate and fits the level's view round it for the canvas as it is now.</summary>
    private void Arrange(PlacementRow row, Orientation? orientation)
    {
        if (!row.TryGet(orientation, out var cell)) return;
        laidOutCanvas = CanvasSize;
        var arrangement = ReadoutArrangement.Arrange(laidOutCanvas, cell, LevelContent);
        arrangement.Window.ApplyTo(RectTransform);
        RectTransform.SizeDelta = arrangement.PlateSize;
        Plate.LocalScale = new Vector3(arrangement.PlateScale, arrangement.PlateScale, 1f);
        (plateRows ??= new ReadoutPlateRows(Plate)).Apply(arrangement.TwoRows);
        LevelCamera.ViewArea = arrangement.ViewArea;
        LevelCamera.Zoom = arrangement.Zoom;
    }

    private void Hide() => RectTransform.LocalScale = Vector3.Zero;

    private enum Visibility { Unchanged, Shown, Hidden }

    private Visibility Decide(OrientationType? orientationType, Orientation? orientation)
    {
        bool ownLevel = ServesLandscape ? orientation.IsLandscape() : orientation.IsPortrait();
        bool otherLevel = ServesLandscape ? orientation.IsPortrait() : orientation.IsLandscape();
        OrientationType ownType = ServesLandscape ? OrientationType.Horizontal : OrientationType.Vertical;
        OrientationType otherType = ServesLandscape ? OrientationType.Vertical : OrientationType.Horizontal;

        if (orientationType == ownType) return ownLevel ? Visibility.Shown : Visibility.Unchanged;
        if (orientationType == otherType) return Visibility.Hidden;
        if (orientationType == OrientationType.Automatic)
            return ownLevel ? Visibility.Shown : otherLevel ? Visibility.Hidden : Visibility.Unchanged;
        return Visibility.Unchanged;
    }
}
