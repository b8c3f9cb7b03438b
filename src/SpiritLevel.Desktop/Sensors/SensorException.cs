namespace SpiritLevel.Desktop.Sensors;

/// <summary>A sensor source could not be set up: bad spec, missing device, malformed file.</summary>
internal sealed class SensorException : Exception
{
    public SensorException(string message) : base(message) { }
    public SensorException(string message, Exception inner) : base(message, inner) { }
}
