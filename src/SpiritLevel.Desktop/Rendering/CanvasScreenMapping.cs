using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// Canvas units (origin bottom-left, y up, the design size fitted to the window) against window
/// pixels (origin top-left, y down). Drawing, pointer input and the dump's rectangles all go through here.
/// </summary>
internal readonly struct CanvasScreenMapping
{
    public CanvasScreenMapping(int widthPixels, int heightPixels)
    {
        WidthPixels = Math.Max(1, widthPixels);
        HeightPixels = Math.Max(1, heightPixels);
    }

    public int WidthPixels { get; }
    public int HeightPixels { get; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => CanvasRoot.PixelsPerUnit(WidthPixels, HeightPixels);

    /// <summary>The mapping of the window an engine was last told about.</summary>
    public static CanvasScreenMapping Of(Engine engine) => new(engine.Ui.WindowSize.Width, engine.Ui.WindowSize.Height);

    /// <summary>The axis-aligned bounds of a widget on screen in pixels (x, y of the top-left corner), its turns and scales applied.</summary>
    public RectF ScreenBounds(RectTransform rect)
    {
        var local = rect.LocalRect;
        var toScreen = rect.CanvasMatrix * CanvasToScreen;
        Vector2 a = Vector2.Transform(local.Min, toScreen), b = Vector2.Transform(local.Max, toScreen);
        Vector2 c = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), toScreen);
        Vector2 d = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), toScreen);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min, max - min);
    }

    public Vector2 ToScreen(Vector2 canvasPoint) => new(canvasPoint.X * Scale, HeightPixels - canvasPoint.Y * Scale);

    public Vector2 ToCanvas(Vector2 pixel) => new(pixel.X / Scale, (HeightPixels - pixel.Y) / Scale);

    /// <summary>Canvas space to screen space, row-vector convention like <see cref="RectTransform.CanvasMatrix"/>.</summary>
    public Matrix3x2 CanvasToScreen => new(Scale, 0, 0, -Scale, 0, HeightPixels);
}
