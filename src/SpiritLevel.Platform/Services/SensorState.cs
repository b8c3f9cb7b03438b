namespace SpiritLevel.Platform.Services;

/// <summary>What a source's sample of this frame is worth.</summary>
public enum SensorState
{
    /// <summary>A fresh reading of a real sensor.</summary>
    Live,

    /// <summary>A sample the app makes itself: the simulated device, a constant, a replayed trace.</summary>
    Made,

    /// <summary>A real sensor that has not given its first sample yet.</summary>
    Waiting,

    /// <summary>The sensor is in use elsewhere (EBUSY); it is tried again once a second.</summary>
    Busy,

    /// <summary>The sensor cannot be opened for want of access.</summary>
    NoAccess,

    /// <summary>The last sample is more than a second old, or the sensor stopped answering.</summary>
    NoData,
}

/// <summary>
/// The line the main screen shows about a source that is not a live sensor: a key of the language files
/// ("{0}" in its text stands for <paramref name="Argument"/>); a null key takes the state's own line.
/// </summary>
public readonly record struct SensorNotice(string? TextKey, string Argument = "");

public static class SensorStates
{
    /// <summary>Whether a sample in this state measures anything; the readouts show "no signal" otherwise.</summary>
    public static bool GivesReading(this SensorState state) => state is SensorState.Live or SensorState.Made;

    /// <summary>The language key of the state's own line; null for a live sensor.</summary>
    public static string? NoticeKey(this SensorState state) => state switch
    {
        SensorState.Made => "sensor_made",
        SensorState.Waiting => "sensor_waiting",
        SensorState.Busy => "sensor_busy",
        SensorState.NoAccess => "sensor_no_access",
        SensorState.NoData => "no_signal",
        _ => null,
    };

    /// <summary>A short English word for logs, the key help and the dump.</summary>
    public static string Word(this SensorState state) => state switch
    {
        SensorState.Live => "ok",
        SensorState.Made => "made by the app",
        SensorState.Waiting => "waiting for the first sample",
        SensorState.Busy => "busy (in use elsewhere), retrying once a second",
        SensorState.NoAccess => "no access",
        _ => "no data (lost, or the last sample more than a second old)",
    };
}
