using System.Numerics;

namespace SpiritLevel.Platform;

/// <summary>How a canvas is drawn.</summary>
public enum CanvasMode
{
    /// <summary>Over the 3D view.</summary>
    Overlay,

    /// <summary>Behind the 3D view, through the camera named by <see cref="Canvas.WorldCamera"/>.</summary>
    Background,
}

/// <summary>
/// The root of a widget tree. Widgets are laid out on a canvas of at least the 800 x 480 design size:
/// the window shows the design at the smaller of its two ratios to it, and the other side of the
/// canvas grows to the window's shape (see <see cref="CanvasRoot.PixelsPerUnit"/>).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.Overlay;
    public int SortOrder { get; set; }

    /// <summary>The camera a background canvas is drawn through.</summary>
    public Camera? WorldCamera { get; set; }
}

/// <summary>
/// The order canvases are drawn in, bottom first; a pointer is caught by the topmost, so hit-testing
/// walks them in the same order.
/// </summary>
public static class CanvasDrawOrder
{
    /// <summary>Background canvases first, then by sort order; canvases alike keep their scene order. Allocates nothing.</summary>
    public static void Sort(List<Canvas> canvases) => StableSort.Sort(canvases, Comparison);

    private static readonly Comparison<Canvas> Comparison = Compare;

    private static int Compare(Canvas a, Canvas b)
    {
        int layer = Layer(a).CompareTo(Layer(b));
        return layer != 0 ? layer : a.SortOrder.CompareTo(b.SortOrder);
    }

    private static int Layer(Canvas canvas) => canvas.Mode == CanvasMode.Background ? 0 : 1;
}

/// <summary>The size of the canvas every widget tree is laid out on.</summary>
public static class CanvasRoot
{
    public const float ReferenceHeight = 480f;
    public const float ReferenceWidth = 800f;

    /// <summary>
    /// Window pixels per canvas unit: the smaller of the window's two ratios to the design size, so the
    /// whole design fits any window shape and widgets anchored to corners and edges follow them out.
    /// </summary>
    public static float PixelsPerUnit(int widthPixels, int heightPixels) =>
        MathF.Min(Math.Max(1, widthPixels) / ReferenceWidth, Math.Max(1, heightPixels) / ReferenceHeight);

    /// <summary>The canvas a window of this size shows, in canvas units.</summary>
    public static Vector2 SizeFor(int widthPixels, int heightPixels)
    {
        float scale = PixelsPerUnit(widthPixels, heightPixels);
        return new Vector2(Math.Max(1, widthPixels) / scale, Math.Max(1, heightPixels) / scale);
    }

    internal static Vector2 ReferenceSizeOf(SceneObject obj)
    {
        var engine = obj.Scene?.Engine;
        return engine is null ? new Vector2(ReferenceWidth, ReferenceHeight) : engine.Ui.CanvasSize;
    }
}
