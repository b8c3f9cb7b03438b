using System.Globalization;
using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Display;

/// <summary>Per unit mode: the value shown for an angle, its format and the unit text.</summary>
internal static class UnitConversion
{
    /// <summary>π/180 as a single.</summary>
    public const float DegToRad = 0.017453292f;

    /// <summary>What a readout shows for a slope it cannot show: vertical or steeper, or too many digits.</summary>
    public const string Infinity = "∞";

    /// <summary>Tangent readings from here on would need seven digits before the point.</summary>
    public const double LargestShown = 999999.5;

    /// <summary>
    /// The number shown for an angle in degrees; the slope units (percent grade, mm/m, in/ft) are the
    /// tangent scaled, and <see cref="float.PositiveInfinity"/> (signed like the angle) where the angle
    /// is 90° or more or the slope is beyond <see cref="LargestShown"/>.
    /// </summary>
    public static float Convert(string mode, float degrees) => mode switch
    {
        UnitModes.Percentage => Slope(degrees, 100),
        UnitModes.MillimetresPerMetre => Slope(degrees, 1000),
        UnitModes.InchesPerFoot => Slope(degrees, 12),
        _ => degrees,
    };

    /// <summary>True when a shown reading is zero: digits, and only zeros among them ("0.0", "0", not "∞").</summary>
    public static bool ShowsZero(string text)
    {
        bool digit = false;
        foreach (char c in text)
        {
            if (c is >= '1' and <= '9') return false;
            if (c == '0') digit = true;
        }
        return digit;
    }

    // The tangent in double: near 90° a single-precision tangent is off in the shown digits.
    private static float Slope(float degrees, double scale)
    {
        double magnitude = Math.Abs((double)degrees);
        double slope = magnitude >= 90 ? double.PositiveInfinity : Math.Tan(magnitude * (Math.PI / 180)) * scale;
        if (!(slope < LargestShown)) slope = double.PositiveInfinity;
        return (float)(degrees < 0 ? -slope : slope);
    }

    /// <summary>Decimals shown: none for mm/m, one otherwise.</summary>
    public static string Format(string mode) => mode == UnitModes.MillimetresPerMetre ? "F0" : "F1";

    /// <summary>The unit text; <paramref name="localizedDegrees"/> is the language table's text for degrees (an unknown mode shows the literal "deg").</summary>
    public static string UnitText(string mode, string localizedDegrees) => mode switch
    {
        UnitModes.Degrees => localizedDegrees,
        UnitModes.Percentage => "%",
        UnitModes.MillimetresPerMetre => "mm/m",
        UnitModes.InchesPerFoot => "in/ft",
        _ => "deg",
    };
}

/// <summary>
/// Writes a number into a label without allocating while the shown digits stay the same: the value
/// is formatted into a reused buffer, and a new string is made only when the characters differ.
/// </summary>
internal sealed class NumberLabelWriter
{
    private readonly char[] buffer = new char[64];
    private float lastValue = float.NaN;
    private string? lastFormat;
    private CultureInfo? lastCulture;
    private TextLabel? lastLabel;
    private string? lastText;

    /// <summary>True when the text last written shows zero (only zeros among its digits).</summary>
    public bool ShowsZero { get; private set; } = true;

    public void Write(TextLabel label, float value, string format)
    {
        var culture = CultureInfo.CurrentCulture;
        if (ReferenceEquals(label, lastLabel) && ReferenceEquals(format, lastFormat) && ReferenceEquals(culture, lastCulture)
            && BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(lastValue)
            && ReferenceEquals(label.Text, lastText))
            return;
        lastLabel = label;
        lastFormat = format;
        lastCulture = culture;
        lastValue = value;
        if (float.IsInfinity(value))
        {
            label.Text = UnitConversion.Infinity;
        }
        else if (value.TryFormat(buffer, out int written, format, culture))
        {
            ReadOnlySpan<char> digits = buffer.AsSpan(0, written);
            if (!digits.SequenceEqual(label.Text.AsSpan())) label.Text = new string(digits);
        }
        else
        {
            label.Text = value.ToString(format, culture);
        }
        lastText = label.Text;
        ShowsZero = UnitConversion.ShowsZero(label.Text);
    }
}

/// <summary>The three labels of a readout panel: both angles converted to the unit mode, and the unit.</summary>
internal sealed class AngleReadout
{
    public const string DegreesKey = "deg";

    private readonly NumberLabelWriter roll = new();
    private readonly NumberLabelWriter pitch = new();

    /// <summary>The roll label shows zero in its unit: no arrow of the roll pair is lit.</summary>
    public bool RollShowsZero => roll.ShowsZero;

    /// <summary>The pitch label shows zero in its unit.</summary>
    public bool PitchShowsZero => pitch.ShowsZero;

    /// <summary>The unit mode in force: the unit menu's, or the saved one while no menu is linked.</summary>
    public static string CurrentMode(AppRoute route, ModeToggleGroupScript? group) =>
        group?.Mode ?? route.Store?.SavedGame.Mode ?? UnitModes.Degrees;

    /// <summary>Writes the roll value, then the pitch value, then the unit.</summary>
    public void Write(AppRoute route, ModeToggleGroupScript? group, float rollDegrees, float pitchDegrees,
        TextLabel? rollText, TextLabel? pitchText, TextLabel? unitText)
    {
        string mode = CurrentMode(route, group);
        string format = UnitConversion.Format(mode);
        if (rollText is not null) roll.Write(rollText, UnitConversion.Convert(mode, rollDegrees), format);
        if (pitchText is not null) pitch.Write(pitchText, UnitConversion.Convert(mode, pitchDegrees), format);
        if (unitText is not null)
        {
            string unit = UnitConversion.UnitText(mode, route.Text(DegreesKey));
            if (!string.Equals(unitText.Text, unit, StringComparison.Ordinal)) unitText.Text = unit;
        }
    }
}
