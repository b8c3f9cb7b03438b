using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// How the 3D view fits a window of any shape, matching the canvas's rule: the design frame (5:3) is
/// always wholly seen. A window narrower than it widens the vertical view angle so the level keeps its
/// length on screen; a window far wider than it shows the view only in a middle band, so the model kept
/// far to the side for the other orientation never comes into sight.
/// </summary>
internal static class ViewFraming
{
    public const float DesignAspect = CanvasRoot.ReferenceWidth / CanvasRoot.ReferenceHeight;

    /// <summary>
    /// The widest shape the 3D view is drawn in (32:9, the widest monitors); beyond it the view's sides are left
    /// to the background. Wider, the camera swung over the lying level would catch the plumb level's end.
    /// </summary>
    public const float MaxAspect = 32f / 9f;

    /// <summary>The vertical view angle in degrees for a picture of this aspect (width over height).</summary>
    public static float VerticalFieldOfView(float designFieldOfView, float aspect)
    {
        if (!(aspect > 0) || aspect >= DesignAspect) return designFieldOfView;
        float halfTan = MathF.Tan(designFieldOfView * MathF.PI / 360f) * DesignAspect / aspect;
        return MathF.Atan(halfTan) * 360f / MathF.PI;
    }

    /// <summary>The vertical view angle in degrees of a view drawn <paramref name="zoom"/> times nearer than fitted.</summary>
    public static float VerticalFieldOfView(float designFieldOfView, float aspect, float zoom)
    {
        float fitted = VerticalFieldOfView(designFieldOfView, aspect);
        if (!(zoom > 1)) return fitted;
        return MathF.Atan(MathF.Tan(fitted * MathF.PI / 360f) / zoom) * 360f / MathF.PI;
    }

    /// <summary>The width in pixels of the middle band the 3D view is drawn in.</summary>
    public static int BandWidth(int widthPixels, int heightPixels) =>
        Math.Min(widthPixels, (int)MathF.Ceiling(heightPixels * MaxAspect));

    /// <summary>The band of a view drawn nearer: what lies beside it stays as far out of sight as in the fitted view.</summary>
    public static int BandWidth(int widthPixels, int heightPixels, float zoom) =>
        Math.Min(widthPixels, (int)MathF.Ceiling(heightPixels * MaxAspect * MathF.Max(zoom, 1f)));

    /// <summary>A camera's view area in window pixels, x and y of its top-left corner (y down), never empty.</summary>
    public static (int X, int Y, int Width, int Height) AreaPixels(RectF area, int widthPixels, int heightPixels)
    {
        int x0 = (int)MathF.Round(Math.Clamp(area.X, 0, 1) * widthPixels);
        int x1 = (int)MathF.Round(Math.Clamp(area.X + area.Width, 0, 1) * widthPixels);
        int top = (int)MathF.Round((1 - Math.Clamp(area.Y + area.Height, 0, 1)) * heightPixels);
        int bottom = (int)MathF.Round((1 - Math.Clamp(area.Y, 0, 1)) * heightPixels);
        return (x0, top, Math.Max(1, x1 - x0), Math.Max(1, bottom - top));
    }

    /// <summary>
    /// Where a point of the scene lands in the window, in pixels from its top-left corner, through a camera drawn into
    /// its view area; null behind the camera.
    /// </summary>
    public static Vector2? Project(Camera camera, Vector3 world, int widthPixels, int heightPixels)
    {
        var (x, y, w, h) = AreaPixels(camera.ViewArea, widthPixels, heightPixels);
        float aspect = w / (float)h;
        float tanV = MathF.Tan(VerticalFieldOfView(camera.FieldOfView, aspect, camera.Zoom) * MathF.PI / 360f);
        var transform = camera.Transform;
        Vector3 local = Geometry.Rotate(Quaternion.Inverse(transform.Rotation), world - transform.Position);
        if (local.Z <= 1e-4f) return null;
        float nx = local.X / local.Z / (tanV * aspect), ny = local.Y / local.Z / tanV;
        return new Vector2(x + (nx + 1) * w / 2, y + (1 - ny) * h / 2);
    }
}
