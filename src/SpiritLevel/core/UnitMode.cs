namespace SpiritLevel.Core;

/// <summary>The units the readouts show angles in.</summary>
public enum UnitMode
{
    Degrees,
    Percentage,
    MillimetresPerMetre,
    InchesPerFoot,
}

/// <summary>
/// The unit modes' stored names, which are also the names of the unit menu's toggles ("DegToggle",
/// "PercentageToggle", "MilimeterPerMeterToggle", "InchPerFootToggle").
/// </summary>
public static class UnitModes
{
    /// <summary>The modes in the order of the unit menu.</summary>
    internal static readonly IReadOnlyList<UnitMode> All =
        [UnitMode.Degrees, UnitMode.Percentage, UnitMode.MillimetresPerMetre, UnitMode.InchesPerFoot];

    /// <summary>The stored names in the order of the unit menu.</summary>
    internal static readonly IReadOnlyList<string> StoredNames = [.. All.Select(ToStoredName)];

    public static string ToStoredName(this UnitMode mode) => mode switch
    {
        UnitMode.Percentage => "PercentageToggle",
        UnitMode.MillimetresPerMetre => "MilimeterPerMeterToggle",
        UnitMode.InchesPerFoot => "InchPerFootToggle",
        _ => "DegToggle",
    };

    /// <summary>The mode a stored name spells, compared exactly; null for a name outside the four.</summary>
    public static UnitMode? FromStored(string? name) => name switch
    {
        "DegToggle" => UnitMode.Degrees,
        "PercentageToggle" => UnitMode.Percentage,
        "MilimeterPerMeterToggle" => UnitMode.MillimetresPerMetre,
        "InchPerFootToggle" => UnitMode.InchesPerFoot,
        _ => null,
    };

    public static bool IsStoredName(string? name) => FromStored(name) is not null;
}
