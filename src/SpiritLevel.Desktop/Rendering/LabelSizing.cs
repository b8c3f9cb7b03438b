using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// The size a label is drawn at. Nothing is drawn below the floor: a secondary text that would be is left out, any other
/// is drawn at the floor (a little over its box, on the smallest windows only).
/// </summary>
internal static class LabelSizing
{
    /// <summary>No text is drawn smaller than this many pixels (its font size on screen).</summary>
    public const float FloorPixels = 9f;

    /// <summary>The font size in the label's own units, shrunk to its width when it asks for that.</summary>
    public static float FittedSize(TextLabel label, string text, float width, GlyphAdvances advances)
    {
        float size = label.FontSize;
        if (!label.ShrinkToFit) return size;
        float widest = 0;
        foreach (var range in text.AsSpan().Split('\n')) widest = MathF.Max(widest, advances.MeasureLine(text.AsSpan()[range].TrimEnd('\r'), size));
        return widest > width && widest > 0 ? size * width / widest : size;
    }

    /// <summary>That size in window pixels, through the label's matrix to the screen.</summary>
    public static float Pixels(float size, Matrix3x2 toScreen) => size * MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant()));

    /// <summary>Whether the label is drawn at all at that pixel size.</summary>
    public static bool Shows(TextLabel label, float pixels) => !label.Secondary || pixels >= FloorPixels;

    /// <summary>The font size to draw a shown label at, given its fitted size and what that comes to in pixels.</summary>
    public static float Floored(float size, float pixels) => pixels > 0 && pixels < FloorPixels ? size * FloorPixels / pixels : size;
}
