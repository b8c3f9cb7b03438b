using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// Where a level's readout plate and its 3D view share the canvas. Worked out in the frame the user reads the plate
/// in (the canvas turned by the plate's angle): the plate lies along the bottom edge, as wide as the window lets it
/// up to a quarter of the height; on a very wide frame it stands beside the level instead, larger, and the view,
/// drawn nearer, fills the rest. The view keeps the whole canvas unless the level would reach under the plate; then
/// it is fitted into the space above the plate. At the design size the plate keeps its place of the table.
/// </summary>
internal static class ReadoutArrangement
{
    /// <summary>The readout plate's design size, in canvas units.</summary>
    public static readonly Vector2 PlateSize = new(560f, 120f);

    /// <summary>A frame at least this much wider than high puts the plate beside the level.</summary>
    private const float BesideAspect = 2.2f;

    private const float Margin = 10f;
    private const float MaxPlateScale = 2.4f;
    private const float MaxZoom = 2f;

    /// <summary>Share of the user's height a plate beside the level may take.</summary>
    private const float BesideHeightShare = 0.4f;

    /// <summary>Height of the plate beside the level's centre, as a share of the user's height (clear of the top corner buttons).</summary>
    private const float BesideCentreHeight = 0.42f;

    /// <summary>The result: the plate window's placement and the panel's scale; the level's view area (fractions) and zoom.</summary>
    public readonly record struct Result(WidgetPlacement Window, float PlateScale, RectF ViewArea, float Zoom, bool Beside);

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

        // along the bottom edge, the table's offset grown with the plate
        float scale = stackedScale;
        float designScale = StackedScale(designUser);
        var window = cell with { Offset = cell.Offset * (scale / designScale) };
        float plateTop = cell.Offset.Length() * (scale / designScale) + PlateSize.Y * scale / 2;
        var whole = new RectF(0, 0, user.X, user.Y);
        var area = Reaches(whole, content, quarter, plateTop) ? new RectF(0, plateTop, user.X, user.Y - plateTop) : whole;
        return new Result(window, scale, ToViewArea(area, user, canvas, cell.Angle), 1f, false);
    }

    private static float StackedScale(Vector2 user) =>
        MathF.Min(MathF.Min((user.X - 2 * Margin) / PlateSize.X, user.Y / CanvasRoot.ReferenceHeight), MaxPlateScale);

    private static Result Beside(Vector2 canvas, Vector2 user, float angle, float scale, Vector2 content)
    {
        Vector2 plate = PlateSize * scale;
        var centre = new Vector2(user.X - Margin - plate.X / 2, user.Y * BesideCentreHeight);
        var area = new RectF(0, 0, user.X - plate.X - 3 * Margin, user.Y);
        bool quarter = MathF.Abs(MathF.Abs(angle) - 90f) < 1f;
        var frame = FittedFrame(area, quarter);
        Vector2 shown = UserContent(content, quarter) * frame;
        float zoom = Math.Clamp(MathF.Min((area.Width - 2 * Margin) / shown.X, area.Height / shown.Y), 1f, MaxZoom);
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
