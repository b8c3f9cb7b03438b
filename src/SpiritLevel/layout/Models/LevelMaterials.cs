using SpiritLevel.Platform;

namespace SpiritLevel.Layout.Models;

/// <summary>
/// The model's surfaces. Each call makes a new material, because the see-through switch changes a
/// part's material in place; only the bubble material is shared, so one colour choice paints both bubbles.
/// </summary>
internal static class LevelMaterials
{
    /// <summary>Queue of the liquid; the glass round it comes one later so it is blended over the liquid.</summary>
    public const int LiquidQueue = 3000;
    public const int GlassQueue = 3001;

    /// <summary>The default bubble colour (the yellow choice).</summary>
    private static readonly Color DefaultBubbleColor = new(1f, 0.6902f, 0f, 1f);

    public static Material Aluminium() => Opaque("Aluminium", new Color(0.54f, 0.58f, 0.65f), 0.5f);

    public static Material Rubber() => Opaque("Rubber", new Color(0.12f, 0.125f, 0.135f), 0.1f);

    public static Material Engraving() => Opaque("Engraving", new Color(0.07f, 0.075f, 0.085f), 0.2f);

    public static Material VialHolder() => Opaque("VialHolder", new Color(0.2f, 0.215f, 0.235f), 0.35f);

    public static Material VialBacking() => Opaque("VialBacking", new Color(0.86f, 0.88f, 0.86f), 0.15f);

    public static Material Mark() => Opaque("VialMark", new Color(0.05f, 0.05f, 0.06f), 0.4f);

    /// <summary>The finer rings beyond the marks: lighter, so the two marks stand out among them.</summary>
    public static Material Graduation() => Opaque("VialGraduation", new Color(0.22f, 0.24f, 0.26f), 0.3f);

    public static Material Bubble() => Opaque("Bubble", DefaultBubbleColor, 0.8f);

    public static Material Glass() => SeeThrough("Glass", new Color(0.86f, 0.94f, 0.97f, 0.16f), 0.9f, GlassQueue);

    public static Material Liquid() => SeeThrough("Liquid", new Color(0.8f, 0.95f, 0.3f, 0.5f), 0.6f, LiquidQueue);

    private static Material Opaque(string name, Color color, float glossiness) => new(name, color) { Glossiness = glossiness };

    private static Material SeeThrough(string name, Color color, float glossiness, int queue)
    {
        var m = new Material(name, color) { Glossiness = glossiness, RenderQueue = queue };
        m.SetInt("_ZWrite", 0);
        return m;
    }
}
