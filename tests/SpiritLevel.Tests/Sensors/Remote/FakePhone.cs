using System.Numerics;

namespace SpiritLevel.Tests.Sensors.Remote;

/// <summary>What a fake phone or board does with the next answer or message.</summary>
public enum FakeMode
{
    Normal,

    /// <summary>Takes the request (or keeps the stream open) and sends nothing.</summary>
    Stall,

    /// <summary>Closes the connection at once.</summary>
    Drop,

    /// <summary>Answers with something that is not the protocol's data.</summary>
    Garbage,

    /// <summary>Answers with far more than any real answer holds.</summary>
    Oversized,

    /// <summary>Answers with a redirect to another address.</summary>
    Redirect,
}

/// <summary>The pose a fake device reports, as its protocol reads it: the reaction to gravity, in m/s² or g.</summary>
internal static class Poses
{
    /// <summary>Standing on the edge below the screen, as the phone's accelerometer reads it (+1 g on y).</summary>
    public static readonly Vector3 Upright = new(0, 1, 0);

    /// <summary>Upright and rolled by 4° about the axis out of the screen.</summary>
    public static readonly Vector3 Tilted = new(-MathF.Sin(4 * MathF.PI / 180), MathF.Cos(4 * MathF.PI / 180), 0);

    public static readonly Vector3 FaceUp = new(0, 0, 1);
}
