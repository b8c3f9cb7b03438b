using System.Numerics;
using SpiritLevel.Desktop.Sensors.Remote;

namespace SpiritLevel.Tests.Sensors.Remote;

/// <summary>Keeps what a parser gave, samples and drops alike, in order.</summary>
internal sealed class RecordingSink : ISampleSink
{
    public List<Vector3> Samples { get; } = new();
    public List<string> Dropped { get; } = new();
    public void Sample(Vector3 sample) => Samples.Add(sample);
    public void Drop(string kind) => Dropped.Add(kind);
}
