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

    /// <summary>The width in pixels of the middle band the 3D view is drawn in.</summary>
    public static int BandWidth(int widthPixels, int heightPixels) =>
        Math.Min(widthPixels, (int)MathF.Ceiling(heightPixels * MaxAspect));
}
