using System.Globalization;
using SpiritLevel.App;
using SpiritLevel.Core;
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
    public static float Convert(UnitMode? mode, float degrees) => mode switch
    {
        UnitMode.Percentage => Slope(degrees, 100),
        UnitMode.MillimetresPerMetre => Slope(degrees, 1000),
        UnitMode.InchesPerFoot => Slope(degrees, 12),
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

    /// <summary>The unit text; <paramref name="localizedDegrees"/> is the language table's text for degrees (an unknown mode shows the literal "deg").</summary>
    public static string UnitText(UnitMode? mode, string localizedDegrees) => mode switch
    {
        UnitMode.Degrees => localizedDegrees,
        UnitMode.Percentage => "%",
        UnitMode.MillimetresPerMetre => "mm/m",
        UnitMode.InchesPerFoot => "in/ft",
        _ => "deg",
    };
}

/// <summary>
/// The display steps: the standard step (0.1 in degrees, percent and in/ft, 1 in mm/m) and the fine one, half of
/// it in every unit (0.05°), for sensors steady enough to show it. The choice is kept in the preferences.
/// </summary>
internal static class DisplaySteps
{
    /// <summary>The preference's values; anything else reads as the standard step.</summary>
    public const string Standard = "0.1", Fine = "0.05";

    public static bool IsFine(string? choice) => choice == Fine;

    /// <summary>The step between two shown readings, in the unit's own measure.</summary>
    public static double StepOf(UnitMode? mode, bool fine) => mode == UnitMode.MillimetresPerMetre ? (fine ? 0.5 : 1) : (fine ? 0.05 : 0.1);

    /// <summary>
    /// The tilt in degrees up to which a reading coming from level still shows zero: half a step and the steady
    /// rule's band, in the unit's measure, taken back to degrees.
    /// </summary>
    public static float LevelBandDegrees(UnitMode? mode, bool fine)
    {
        double band = StepOf(mode, fine) * (0.5 + SteadyReading.Hysteresis);
        double scale = mode switch { UnitMode.Percentage => 100, UnitMode.MillimetresPerMetre => 1000, UnitMode.InchesPerFoot => 12, _ => 0 };
        return (float)(scale == 0 ? band : Math.Atan(band / scale) * (180 / Math.PI));
    }

    /// <summary>The fixed-point format that shows every step of the unit and no more.</summary>
    public static string FormatOf(UnitMode? mode, bool fine) => mode == UnitMode.MillimetresPerMetre ? (fine ? "F1" : "F0") : (fine ? "F2" : "F1");
}

/// <summary>
/// The steady display rule between a filtered angle and its shown number, in two stages. First, while the angle stays
/// within a follow band (<see cref="FollowDegrees"/> in the unit's measure) of where it has been, a longer average of
/// it (<see cref="AverageFrames"/> frames) takes out the slow wandering the core's half-second filter leaves; a move
/// beyond that band is followed at once, unaveraged and plainly rounded, until the angle has stood for
/// <see cref="SettleFrames"/> frames (a 1° step is five times the band, so it passes straight through). Second, the shown
/// reading is a whole number of display steps, and it moves only when the value has left the shown step by more than
/// half a step plus <see cref="Hysteresis"/> of a step, so a value wandering around a rounding boundary keeps its
/// digits. A shown non-zero reading has the value's sign, and the shown number changes side only through zero.
/// </summary>
internal struct SteadyReading
{
    /// <summary>The band beyond half a step, as a fraction of the step, chosen with the benchmark's "steadiness" probe.</summary>
    public const double Hysteresis = 0.3;

    /// <summary>Frames of the longer average at a standing angle (the core's filter is 30).</summary>
    public const int AverageFrames = 30;

    /// <summary>
    /// How far, in degrees, the angle may move from where it stood before the display follows it at once: four times
    /// the filtered angle's wandering under 0.005 g of noise, two standard steps, four fine ones.
    /// </summary>
    public const float FollowDegrees = 0.2f;

    /// <summary>Frames the angle stands within the band after a move before the longer average starts.</summary>
    public const int SettleFrames = 30;

    private double step;
    private bool started;
    private double anchor, mean;
    private int standingFrames, meanFrames;

    /// <summary>The shown reading in display steps, signed by its side.</summary>
    public long Steps { get; private set; }

    /// <summary>The value is beyond what the unit shows ("∞"), to <see cref="Side"/>.</summary>
    public bool Infinite { get; private set; }

    /// <summary>Side of the shown reading: none while it shows zero.</summary>
    public readonly Side Side => Infinite ? infiniteSide : Steps > 0 ? Side.Positive : Steps < 0 ? Side.Negative : Side.None;

    public readonly bool ShowsZero => !Infinite && Steps == 0;

    private Side infiniteSide;

    /// <summary>
    /// Takes this frame's signed value in the unit; a change of step starts afresh. <paramref name="followBand"/> is
    /// the follow band in the unit's measure; a band under a step, or <paramref name="averageFrames"/> of 1 or less,
    /// leaves out the longer average (a coarse step needs none; the benchmark replays without it to compare).
    /// </summary>
    public void Update(double value, double displayStep, double followBand = 0, double hysteresis = Hysteresis,
        int averageFrames = AverageFrames, int settleFrames = SettleFrames)
    {
        if (double.IsNaN(value)) return;
        if (double.IsInfinity(value))
        {
            Infinite = true;
            infiniteSide = value > 0 ? Side.Positive : Side.Negative;
            started = false;
            return;
        }
        if (!started || displayStep != step || Infinite)
        {
            started = true;
            step = displayStep;
            Infinite = false;
            anchor = mean = value;
            standingFrames = meanFrames = 1;
            Steps = Nearest(value, displayStep);
            return;
        }
        double shown = value, band = hysteresis;
        if (averageFrames > 1 && followBand >= displayStep)
        {
            bool averaging = standingFrames > settleFrames;
            if (Math.Abs(value - (averaging ? mean : anchor)) > followBand)
            {
                anchor = value;
                standingFrames = 0;
            }
            if (standingFrames <= settleFrames)
            {
                // moving: the angle as it is, rounded plainly, so a step shows as soon as the filter has it
                standingFrames++;
                mean = value;
                meanFrames = 1;
                band = 0;
            }
            else
            {
                if (meanFrames < averageFrames) meanFrames++;
                mean += (value - mean) / meanFrames;
                shown = mean;
            }
        }
        if (Math.Abs(shown - Steps * displayStep) <= displayStep * (0.5 + band)) return;
        long nearest = Nearest(shown, displayStep);
        // one frame of zero between the sides: the arrows and the terminal never see a side flip under a number
        Steps = Steps != 0 && nearest != 0 && (nearest > 0) != (Steps > 0) ? 0 : nearest;
    }

    // an exact half rounds as the number formatting does
    private static long Nearest(double value, double displayStep) => (long)Math.Round(value / displayStep, MidpointRounding.ToEven);
}

/// <summary>
/// Writes a shown reading into a label without allocating while its digits stay the same: the number is formatted
/// into a reused buffer, and a new string is made only when the characters differ.
/// </summary>
internal sealed class NumberLabelWriter
{
    private readonly char[] buffer = new char[64];
    private long lastSteps = long.MinValue;
    private double lastStep;
    private string? lastFormat;
    private CultureInfo? lastCulture;
    private TextLabel? lastLabel;
    private string? lastText;

    /// <summary>Writes the magnitude of <paramref name="reading"/> (its side is the arrows'), or "∞".</summary>
    public void Write(TextLabel label, in SteadyReading reading, double step, string format)
    {
        var culture = CultureInfo.CurrentCulture;
        long steps = reading.Infinite ? long.MaxValue : Math.Abs(reading.Steps);
        if (ReferenceEquals(label, lastLabel) && ReferenceEquals(format, lastFormat) && ReferenceEquals(culture, lastCulture)
            && steps == lastSteps && step == lastStep && ReferenceEquals(label.Text, lastText))
            return;
        lastLabel = label;
        lastFormat = format;
        lastCulture = culture;
        lastSteps = steps;
        lastStep = step;
        if (reading.Infinite)
        {
            label.Text = UnitConversion.Infinity;
        }
        else
        {
            double value = steps * step;
            if (value.TryFormat(buffer, out int written, format, culture))
            {
                ReadOnlySpan<char> digits = buffer.AsSpan(0, written);
                if (!digits.SequenceEqual(label.Text.AsSpan())) label.Text = new string(digits);
            }
            else
            {
                label.Text = value.ToString(format, culture);
            }
        }
        lastText = label.Text;
    }
}

/// <summary>
/// The three labels of a readout panel: both angles converted to the unit mode and the display step, held steady
/// by <see cref="SteadyReading"/>, and the unit. Every place that shows or keeps a reading (the readout, records,
/// the copied line, the terminal) reads these labels and sides, so all of them show the same number.
/// </summary>
internal sealed class AngleReadout
{
    public const string DegreesKey = "deg";

    private readonly NumberLabelWriter rollWriter = new();
    private readonly NumberLabelWriter pitchWriter = new();
    private SteadyReading roll, pitch;

    /// <summary>The shown main angle, in steps and side.</summary>
    public ref readonly SteadyReading Roll => ref roll;

    /// <summary>The shown second angle.</summary>
    public ref readonly SteadyReading Pitch => ref pitch;

    /// <summary>The unit mode in force (degrees without a store); none for a stored name of no unit.</summary>
    public static UnitMode? CurrentMode(AppRoute route) => route.Store is { } store ? store.Settings.Unit.Value : UnitMode.Degrees;

    /// <summary>The display step chosen in the settings.</summary>
    public static bool FineStep(AppRoute route) => DisplaySteps.IsFine(route.Preferences?.Saved.DisplayStep);

    /// <summary>The steady rule's follow band at an angle, in the unit's measure (a slope unit's grows with the tangent).</summary>
    public static double FollowBand(UnitMode? mode, float degrees)
    {
        float magnitude = Math.Abs(degrees);
        double band = UnitConversion.Convert(mode, magnitude + SteadyReading.FollowDegrees) - UnitConversion.Convert(mode, magnitude);
        return double.IsFinite(band) ? band : 0;
    }

    /// <summary>Writes the roll value, then the pitch value, then the unit; both angles in degrees, signed by their side.</summary>
    public void Write(AppRoute route, float signedRoll, float signedPitch,
        TextLabel? rollText, TextLabel? pitchText, TextLabel? unitText)
    {
        UnitMode? mode = CurrentMode(route);
        bool fine = FineStep(route);
        string format = DisplaySteps.FormatOf(mode, fine);
        double step = DisplaySteps.StepOf(mode, fine);
        roll.Update(UnitConversion.Convert(mode, signedRoll), step, FollowBand(mode, signedRoll));
        pitch.Update(UnitConversion.Convert(mode, signedPitch), step, FollowBand(mode, signedPitch));
        if (rollText is not null) rollWriter.Write(rollText, roll, step, format);
        if (pitchText is not null) pitchWriter.Write(pitchText, pitch, step, format);
        if (unitText is not null)
        {
            string unit = UnitConversion.UnitText(mode, route.Text(DegreesKey));
            if (!string.Equals(unitText.Text, unit, StringComparison.Ordinal)) unitText.Text = unit;
        }
    }
}
