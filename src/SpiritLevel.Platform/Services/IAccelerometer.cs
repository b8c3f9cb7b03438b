using System.Numerics;

namespace SpiritLevel.Platform.Services;

/// <summary>
/// The accelerometer sample of the current frame, in g, in screen axes: x to the right of the
/// screen, y to its top, z out of the screen towards the viewer. At rest it points along gravity,
/// so a device lying on its back reads (0, 0, -1).
/// </summary>
public interface IAccelerometer
{
    /// <summary>Short name of the source, shown in the hint overlay and the log ("simulated device", "iio:device0", ...).</summary>
    string Name { get; }

    /// <summary>One line about the source's health ("ok", "device lost, holding last sample", ...).</summary>
    string Status { get; }

    /// <summary>
    /// Whether the sensor is built into the screen the app shows on (a tablet's or a convertible's display
    /// accelerometer), so the screen turns with it and the controls follow it by default; false for everything
    /// else (the simulated device, a constant, a trace, a game controller, a convertible's base sensor).
    /// </summary>
    bool TurnsWithScreen { get; }

    /// <summary>What this frame's sample is worth; a source that reads real hardware says when it is not live.</summary>
    SensorState State => SensorState.Live;

    /// <summary>The line the main screen shows while <see cref="State"/> is not <see cref="SensorState.Live"/>.</summary>
    SensorNotice Notice => new(State.NoticeKey());

    /// <summary>Samples a second the sensor delivers, measured; 0 for a source that makes one a frame.</summary>
    double SampleRate => 0;

    /// <summary>The sample of the current frame. Stable between two calls of <see cref="BeginFrame"/>.</summary>
    Vector3 Current { get; }

    /// <summary>
    /// Called by the engine once at the start of every frame, before any component runs.
    /// <paramref name="timeSinceStart"/> is the frame's game time in seconds. Must not allocate.
    /// </summary>
    void BeginFrame(double timeSinceStart);
}
