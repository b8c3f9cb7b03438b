namespace SpiritLevel.Ui;

/// <summary>The unit modes; each is also the name of the unit menu's toggle that shows it.</summary>
internal static class UnitModes
{
    public const string Degrees = "DegToggle";
    public const string Percentage = "PercentageToggle";
    public const string MillimetresPerMetre = "MilimeterPerMeterToggle";
    public const string InchesPerFoot = "InchPerFootToggle";

    public static readonly IReadOnlyList<string> All = [Degrees, Percentage, MillimetresPerMetre, InchesPerFoot];

    public static bool IsUnitMode(string mode) =>
        mode is Degrees or Percentage or MillimetresPerMetre or InchesPerFoot;
}
