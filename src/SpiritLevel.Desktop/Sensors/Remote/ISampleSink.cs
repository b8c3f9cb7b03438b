using System.Numerics;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>Where a protocol's parser puts what it read: samples in our convention, and what it had to drop.</summary>
internal interface ISampleSink
{
    /// <summary>A sample in g along gravity in the device's screen axes; an implausible one is dropped there.</summary>
    void Sample(Vector3 sample);

    /// <summary>Something unreadable was dropped; <paramref name="kind"/> names it ("lines too long", ...).</summary>
    void Drop(string kind);
}
