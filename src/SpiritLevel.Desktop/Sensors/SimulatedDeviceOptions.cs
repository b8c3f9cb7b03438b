using System.Globalization;
using System.Numerics;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>Imperfections of the simulated device and of the surface it rests on.</summary>
internal sealed record SimulatedDeviceOptions
{
    public const ulong DefaultSeed = 20240611;

    /// <summary>Tilt of the surface against level, degrees.</summary>
    public float SurfaceTiltDeg { get; init; }

    /// <summary>Direction of the surface's tilt axis within the surface, degrees from the surface x axis towards its y axis.</summary>
    public float SurfaceAzimuthDeg { get; init; }

    /// <summary>The sensor is mounted turned against the case by this angle (degrees, right-handed) about <see cref="MisalignAxis"/>.</summary>
    public float MisalignDeg { get; init; }

    public Vector3 MisalignAxis { get; init; } = Vector3.UnitZ;

    /// <summary>Standard deviation of the white noise on each axis, in g.</summary>
    public float NoiseStdDev { get; init; }

    /// <summary>Constant offset added to every sample, in g.</summary>
    public Vector3 Bias { get; init; }

    public ulong Seed { get; init; } = DefaultSeed;

    public static SimulatedDeviceOptions Default { get; } = new();

    /// <summary>
    /// Builds options from the command-line values; any argument may be null (not given).
    /// Forms: surface "DEG[,AZIMUTH]", misalign "DEG[,x|y|z]", noise "G", bias "X,Y,Z", seed "N".
    /// </summary>
    public static SimulatedDeviceOptions Parse(string? surface = null, string? misalign = null, string? noise = null,
        string? bias = null, string? seed = null)
    {
        var options = new SimulatedDeviceOptions();
        if (surface != null)
        {
            var (deg, azimuth) = ParseSurface(surface);
            options = options with { SurfaceTiltDeg = deg, SurfaceAzimuthDeg = azimuth };
        }
        if (misalign != null)
        {
            var (deg, axis) = ParseMisalign(misalign);
            options = options with { MisalignDeg = deg, MisalignAxis = axis };
        }
        if (noise != null) options = options with { NoiseStdDev = ParseNoise(noise) };
        if (bias != null) options = options with { Bias = ParseBias(bias) };
        if (seed != null) options = options with { Seed = ParseSeed(seed) };
        return options;
    }

    public static (float Deg, float AzimuthDeg) ParseSurface(string text)
    {
        const string form = "--sim-surface DEG[,AZIMUTH] (degrees, e.g. 1 or 1.5,90)";
        var parts = text.Split(',');
        if (parts.Length is < 1 or > 2) throw Bad(form, text);
        float deg = Number(parts[0], form, text);
        float azimuth = parts.Length == 2 ? Number(parts[1], form, text) : 0f;
        return (deg, azimuth);
    }

    public static (float Deg, Vector3 Axis) ParseMisalign(string text)
    {
        const string form = "--sim-misalign DEG[,x|y|z] (degrees, axis defaults to z)";
        var parts = text.Split(',');
        if (parts.Length is < 1 or > 2) throw Bad(form, text);
        float deg = Number(parts[0], form, text);
        var axis = Vector3.UnitZ;
        if (parts.Length == 2)
        {
            axis = parts[1].Trim() switch
            {
                "x" or "X" => Vector3.UnitX,
                "y" or "Y" => Vector3.UnitY,
                "z" or "Z" => Vector3.UnitZ,
                _ => throw Bad(form, text),
            };
        }
        return (deg, axis);
    }

    public static float ParseNoise(string text)
    {
        const string form = "--sim-noise G (standard deviation per axis in g, 0 or more, e.g. 0.002)";
        float g = Number(text, form, text);
        if (g < 0) throw Bad(form, text);
        return g;
    }

    public static Vector3 ParseBias(string text)
    {
        const string form = "--sim-bias X,Y,Z (g, e.g. 0.01,0,-0.02)";
        return ParseVector(text, form);
    }

    public static ulong ParseSeed(string text)
    {
        const string form = "--seed N (a whole number from 0 to 18446744073709551615)";
        if (!ulong.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
            throw Bad(form, text);
        return seed;
    }

    /// <summary>Three comma-separated finite numbers; <paramref name="form"/> goes into the error.</summary>
    internal static Vector3 ParseVector(string text, string form)
    {
        var parts = text.Split(',');
        if (parts.Length != 3) throw Bad(form, text);
        return new Vector3(Number(parts[0], form, text), Number(parts[1], form, text), Number(parts[2], form, text));
    }

    private static float Number(string part, string form, string whole)
    {
        if (!float.TryParse(part.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw Bad(form, whole);
        return value;
    }

    private static SensorException Bad(string form, string text) => new($"invalid value '{text}'; expected {form}");
}
