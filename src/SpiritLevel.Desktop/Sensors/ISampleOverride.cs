using System.Numerics;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>A source whose raw sample a script may set ("FRAME accel X Y Z"); it shows from the next frame on.</summary>
internal interface ISampleOverride
{
    /// <summary>False when this source (or the one it wraps) cannot take a scripted sample.</summary>
    bool TrySetSample(Vector3 sample);
}
