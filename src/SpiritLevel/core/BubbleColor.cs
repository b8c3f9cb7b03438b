using SpiritLevel.Platform;

namespace SpiritLevel.Core;

/// <summary>The colours the bubbles can be painted in.</summary>
public enum BubbleColor
{
    Yellow,
    DarkRed,
    Gray,
}

/// <summary>
/// The bubble colours' stored names, which are also the names of the settings window's colour toggles
/// ("YellowToggle", "DarkRedToggle", "GrayToggle"), and the colour each paints.
/// </summary>
public static class BubbleColors
{
    /// <summary>The colours in the order of their toggles.</summary>
    internal static readonly IReadOnlyList<BubbleColor> All = [BubbleColor.Yellow, BubbleColor.DarkRed, BubbleColor.Gray];

    /// <summary>The stored names in the order of their toggles.</summary>
    internal static readonly IReadOnlyList<string> StoredNames = [.. All.Select(ToStoredName)];

    public static string ToStoredName(this BubbleColor color) => color switch
    {
        BubbleColor.DarkRed => "DarkRedToggle",
        BubbleColor.Gray => "GrayToggle",
        _ => "YellowToggle",
    };

    /// <summary>The colour a stored name spells, compared exactly; null for a name outside the three.</summary>
    public static BubbleColor? FromStored(string? name) => name switch
    {
        "YellowToggle" => BubbleColor.Yellow,
        "DarkRedToggle" => BubbleColor.DarkRed,
        "GrayToggle" => BubbleColor.Gray,
        _ => null,
    };

    public static bool IsStoredName(string? name) => FromStored(name) is not null;

    /// <summary>The colour the bubble is painted in.</summary>
    public static Color Paint(this BubbleColor color) => color switch
    {
        BubbleColor.DarkRed => new Color(1f, 0.102f, 0f, 1f),
        BubbleColor.Gray => new Color(0.5373f, 0.5373f, 0.5373f, 1f),
        _ => new Color(1f, 0.6902f, 0f, 1f),
    };

    /// <summary>Paints the material in the colour; no colour (a name outside the three) changes nothing.</summary>
    internal static void Apply(Material? material, BubbleColor? color)
    {
        if (material is not null && color is { } c) material.Color = c.Paint();
    }
}
