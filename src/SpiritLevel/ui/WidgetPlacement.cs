using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>Where a widget sits for one orientation: both anchors on one point, an offset from it and a turn.</summary>
internal readonly record struct WidgetPlacement(Vector2 Anchor, Vector2 Offset, float Angle)
{
    public void ApplyTo(RectTransform rect)
    {
        rect.SetAnchors(Anchor);
        rect.AnchoredPosition = Offset;
        rect.RotationZ = Angle;
    }
}

/// <summary>
/// One widget's placements for the four edge orientations. The turn is the orientation's own widget
/// angle, so a row only says where the widget goes; a missing cell means the widget is never placed there.
/// </summary>
internal sealed class PlacementRow
{
    private readonly WidgetPlacement? landscapeLeft;
    private readonly WidgetPlacement? landscapeRight;
    private readonly WidgetPlacement? portraitUp;
    private readonly WidgetPlacement? portraitDown;

    public PlacementRow((Vector2 Anchor, Vector2 Offset)? landscapeLeft, (Vector2 Anchor, Vector2 Offset)? landscapeRight,
        (Vector2 Anchor, Vector2 Offset)? portraitUp, (Vector2 Anchor, Vector2 Offset)? portraitDown)
    {
        this.landscapeLeft = Cell(landscapeLeft, Orientation.LandscapeLeft);
        this.landscapeRight = Cell(landscapeRight, Orientation.LandscapeRight);
        this.portraitUp = Cell(portraitUp, Orientation.PortraitUp);
        this.portraitDown = Cell(portraitDown, Orientation.PortraitDown);
    }

    public bool TryGet(Orientation? orientation, out WidgetPlacement placement)
    {
        WidgetPlacement? cell = orientation switch
        {
            Orientation.LandscapeLeft => landscapeLeft,
            Orientation.LandscapeRight => landscapeRight,
            Orientation.PortraitUp => portraitUp,
            Orientation.PortraitDown => portraitDown,
            _ => null,
        };
        placement = cell.GetValueOrDefault();
        return cell.HasValue;
    }

    private static WidgetPlacement? Cell((Vector2 Anchor, Vector2 Offset)? cell, Orientation orientation) =>
        cell is { } c ? new WidgetPlacement(c.Anchor, c.Offset, orientation.WidgetAngle()!.Value) : null;
}
