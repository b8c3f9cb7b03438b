using System.Numerics;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>
/// Turns what a phone or a board reports into our sample. Phones (Android's sensor frame, which phyphox and
/// SensorServer both pass on) and sensor boards report the reaction to gravity: lying face up they read +1 g on z,
/// standing upright +1 g on y. Our sample points along gravity, so the reading is negated and put in g.
/// </summary>
internal static class RemoteReading
{
    public const float StandardGravity = 9.80665f;

    /// <summary>Beyond any accelerometer's range (phones and boards measure up to 16 g): such a reading is garbage.</summary>
    public const float MaxPlausibleG = 32f;

    /// <summary>A reading in m/s² (reaction to gravity) to our sample.</summary>
    public static Vector3 FromMetresPerSecondSquared(double x, double y, double z) =>
        FromG(x / StandardGravity, y / StandardGravity, z / StandardGravity);

    /// <summary>A reading in g (reaction to gravity) to our sample.</summary>
    public static Vector3 FromG(double x, double y, double z) => new((float)-x, (float)-y, (float)-z);

    /// <summary>Finite and within an accelerometer's range; anything else is dropped and counted.</summary>
    public static bool IsPlausible(Vector3 sample) =>
        float.IsFinite(sample.X) && float.IsFinite(sample.Y) && float.IsFinite(sample.Z)
        && sample.LengthSquared() <= MaxPlausibleG * MaxPlausibleG;
}
