namespace SpiritLevel.Desktop.Sensors;

/// <summary>A sensor source could not be set up: bad spec, missing device, malformed file.</summary>
internal sealed class SensorException : Exception
{
    public SensorException(string message) : base(message) { }
    public SensorException(string message, Exception inner) : base(message, inner) { }

    /// <summary>The sensor is there but the user may not open it (a udev rule fixes that).</summary>
    public bool ForWantOfAccess { get; init; }
}
