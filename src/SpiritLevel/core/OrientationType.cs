namespace SpiritLevel.Core;

/// <summary>Which resting positions are detected: every one, only the landscape edges, or only the portrait ones.</summary>
public enum OrientationType
{
    Automatic,
    Horizontal,
    Vertical,
}

/// <summary>
/// The orientation types' stored names, which are also the names of the settings window's type toggles
/// ("AutomaticToggle", "HorizontalToggle", "VerticalToggle").
/// </summary>
public static class OrientationTypes
{
    /// <summary>The types in the order of their toggles.</summary>
    internal static readonly IReadOnlyList<OrientationType> All = [OrientationType.Horizontal, OrientationType.Vertical, OrientationType.Automatic];

    /// <summary>The stored names in the order of their toggles.</summary>
    internal static readonly IReadOnlyList<string> StoredNames = [.. All.Select(ToStoredName)];

    public static string ToStoredName(this OrientationType type) => type switch
    {
        OrientationType.Horizontal => "HorizontalToggle",
        OrientationType.Vertical => "VerticalToggle",
        _ => "AutomaticToggle",
    };

    /// <summary>The type a stored name spells, compared exactly; null for a name outside the three.</summary>
    public static OrientationType? FromStored(string? name) => name switch
    {
        "AutomaticToggle" => OrientationType.Automatic,
        "HorizontalToggle" => OrientationType.Horizontal,
        "VerticalToggle" => OrientationType.Vertical,
        _ => null,
    };

    public static bool IsStoredName(string? name) => FromStored(name) is not null;

    /// <summary>The edge a fixed type lays the screen out for (its level's first edge); none for the automatic type or none.</summary>
    public static Orientation? FixedEdge(this OrientationType? type) => type switch
    {
        OrientationType.Horizontal => Orientation.LandscapeLeft,
        OrientationType.Vertical => Orientation.PortraitUp,
        _ => null,
    };
}
