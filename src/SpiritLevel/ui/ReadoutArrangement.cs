using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// Where a level's readout plate and its 3D view share the canvas. Worked out in the frame the user reads the plate
/// in (the canvas turned by the plate's angle): the plate lies along the bottom edge, as wide as the window lets it
/// up to a quarter of the height; on a very wide frame it stands beside the level instead, larger, and the view,
/// drawn nearer, fills the rest. On a tall window the plate is laid out in two rows (<see cref="ReadoutPlateRows"/>), so
/// its readings grow with the height, and the view, drawn nearer as far as the level's width allows, fills the room
/// above it. Otherwise the view keeps the whole canvas unless the level would reach under the plate; then it is fitted
/// into the space above the plate. At the design size the plate keeps its place of the table.
/// </summary>
internal static class ReadoutArrangement
{
    /// <summary>The readout plate's design size, in canvas units.</summary>
    public static readonly Vector2 PlateSize = new(560f, 120f);

    /// <summary>A frame at least this much wider than high puts the plate beside the level.</summary>
    private const float BesideAspect = 2.2f;

    /// <summary>A window at least this much higher than wide lays the plate out in two rows.</summary>
    private const float TallAspect = 1.2f;

    private const float Margin = 10f;
    private const float MaxPlateScale = 2.4f;
    private const float MaxZoom = 2f;

    /// <summary>Above a two-row plate the plumb level may come nearer still: the tall room is its own shape.</summary>
    private const float MaxTallZoom = 3f;

    /// <summary>Share of the user's height a plate beside the level may take.</summary>
    private const float BesideHeightShare = 0.4f;

    /// <summary>Height of the plate beside the level's centre, as a share of the user's height (clear of the top corner buttons).</summary>
    private const float BesideCentreHeight = 0.42f;

    /// <summary>
    /// The result: the plate window's placement and the panel's scale; the level's view area (fractions) and zoom; whether
    /// the plate stands beside the level, and whether it is laid out in two rows.
    /// </summary>
    public readonly record struct Result(WidgetPlacement Window, float PlateScale, RectF ViewArea, float Zoom, bool Beside, bool TwoRows = false)
    {
        /// <summary>The plate window's size before the panel's scale.</summary>
        public Vector2 PlateSize => TwoRows ? ReadoutPlateRows.Size : ReadoutArrangement.PlateSize;
    }

    /// <param name="canvas">the canvas size in units</param>
    /// <param name="cell">the plate's cell of the placement table for the orientation it is laid out for</param>
    /// <param name="content">the share of the design frame (5:3, fitted to the view area) the level takes, width and height as the window shows them</param>
    public static Result Arrange(Vector2 canvas, WidgetPlacement cell, Vector2 content)
    {
        bool quarter = MathF.Abs(MathF.Abs(cell.Angle) - 90f) < 1f;
        Vector2 user = quarter ? new Vector2(canvas.Y, canvas.X) : canvas;
        Vector2 designUser = quarter
            ? new Vector2(CanvasRoot.ReferenceHeight, CanvasRoot.ReferenceWidth)
            : new Vector2(CanvasRoot.ReferenceWidth, CanvasRoot.ReferenceHeight);

        float stackedScale = StackedScale(user);
        float besideScale = MathF.Min(MathF.Min(user.Y * BesideHeightShare / PlateSize.Y, MaxPlateScale),
            (user.X - 3 * Margin - LevelWidth(user, content, quarter)) / PlateSize.X);
        if (user.X >= BesideAspect * user.Y && besideScale > stackedScale)
            return Beside(canvas, user, cell.Angle, besideScale, content);

        // along the bottom edge, the table's gap to the edge grown with the plate
        float scale = stackedScale;
        float designScale = StackedScale(designUser);
        // a tall window, read upright or upside down; a quarter turn keeps the table's one row (the device held on end)
        bool twoRows = !quarter && user.Y >= TallAspect * user.X;
        float plateHeight = twoRows ? ReadoutPlateRows.Size.Y : PlateSize.Y;
        float gap = cell.Offset.Length() - PlateSize.Y / 2;
        var window = cell with { Offset = cell.Offset * ((gap + plateHeight / 2) / (gap + PlateSize.Y / 2) * scale / designScale) };
        float plateTop = (gap + plateHeight / 2) * (scale / designScale) + plateHeight * scale / 2;
        var whole = new RectF(0, 0, user.X, user.Y);
        var above = new RectF(0, plateTop, user.X, user.Y - plateTop);
        if (twoRows)
            return new Result(window, scale, ToViewArea(above, user, canvas, cell.Angle), NearerZoom(above, content, quarter, Margin, MaxTallZoom), false, true);
        var area = Reaches(whole, content, quarter, plateTop) ? above : whole;
        return new Result(window, scale, ToViewArea(area, user, canvas, cell.Angle), 1f, false);
    }

    /// <summary>How much nearer the level can be drawn and still be wholly seen in the area, with margins at its sides (and ends).</summary>
    private static float NearerZoom(RectF area, Vector2 content, bool quarter, float endMargin = 0, float most = MaxZoom)
    {
        Vector2 shown = UserContent(content, quarter) * FittedFrame(area, quarter);
        return Math.Clamp(MathF.Min((area.Width - 2 * Margin) / shown.X, (area.Height - 2 * endMargin) / shown.Y), 1f, most);
    }

    private static float StackedScale(Vector2 user) =>
        MathF.Min(MathF.Min((user.X - 2 * Margin) / PlateSize.X, user.Y / CanvasRoot.ReferenceHeight), MaxPlateScale);

    private static Result Beside(Vector2 canvas, Vector2 user, float angle, float scale, Vector2 content)
    {
        Vector2 plate = PlateSize * scale;
        var centre = new Vector2(user.X - Margin - plate.X / 2, user.Y * BesideCentreHeight);
        var area = new RectF(0, 0, user.X - plate.X - 3 * Margin, user.Y);
        bool quarter = MathF.Abs(MathF.Abs(angle) - 90f) < 1f;
        float zoom = NearerZoom(area, content, quarter);
        var window = new WidgetPlacement(Vector2.Zero, ToCanvas(centre, user, canvas, angle), angle);
        return new Result(window, scale, ToViewArea(area, user, canvas, angle), zoom, true);
    }

    /// <summary>The level's width in the user's frame at a view of the whole frame height, not drawn nearer.</summary>
    private static float LevelWidth(Vector2 user, Vector2 content, bool quarter) =>
        UserContent(content, quarter).X * FittedFrame(new RectF(0, 0, user.X, user.Y), quarter).X;

    /// <summary>The content share turned into the user's frame.</summary>
    private static Vector2 UserContent(Vector2 content, bool quarter) => quarter ? new Vector2(content.Y, content.X) : content;

    /// <summary>The 5:3 design frame fitted into an area (the window's shape decides, so turned for a quarter turn), in the user's frame.</summary>
    private static Vector2 FittedFrame(RectF area, bool quarter)
    {
        Vector2 windowArea = quarter ? new Vector2(area.Height, area.Width) : area.Size;
        float height = MathF.Min(windowArea.Y, windowArea.X * CanvasRoot.ReferenceHeight / CanvasRoot.ReferenceWidth);
        var frame = new Vector2(height * CanvasRoot.ReferenceWidth / CanvasRoot.ReferenceHeight, height);
        return quarter ? new Vector2(frame.Y, frame.X) : frame;
    }

    /// <summary>Whether the level, drawn over the whole area, comes down to the plate's top.</summary>
    private static bool Reaches(RectF area, Vector2 content, bool quarter, float plateTop)
    {
        float levelHeight = UserContent(content, quarter).Y * FittedFrame(area, quarter).Y;
        return area.Height / 2 - levelHeight / 2 < plateTop;
    }

    /// <summary>A point of the user's frame on the canvas: the frame turned by the angle about the canvas centre.</summary>
    private static Vector2 ToCanvas(Vector2 point, Vector2 user, Vector2 canvas, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
        Vector2 d = point - user / 2;
        return canvas / 2 + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    private static RectF ToViewArea(RectF area, Vector2 user, Vector2 canvas, float angle)
    {
        Vector2 a = ToCanvas(area.Min, user, canvas, angle), b = ToCanvas(area.Max, user, canvas, angle);
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        return new RectF(min.X / canvas.X, min.Y / canvas.Y, (max.X - min.X) / canvas.X, (max.Y - min.Y) / canvas.Y);
    }
}
