using System.Numerics;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>Reports the same sample every frame until <see cref="Sample"/> is set again.</summary>
internal sealed class ConstantAccelerometer : IAccelerometer, ISampleOverride
{
    public ConstantAccelerometer(Vector3 sample)
    {
        Sample = sample;
        Current = sample;
    }

    /// <summary>The sample that the next frame reports (scripts set it between frames).</summary>
    public Vector3 Sample { get; set; }

    public bool TrySetSample(Vector3 sample)
    {
        Sample = sample;
        return true;
    }

    public string Name => "constant";

    /// <summary>Its sample is given in screen axes, but nothing turns the screen: the controls stay upright.</summary>
    public bool TurnsWithScreen => false;
    public SensorState State => SensorState.Made;
    public SensorNotice Notice => new("sensor_constant");
    public string Status => "ok";
    public Vector3 Current { get; private set; }

    // The sample only takes effect at a frame start so Current stays stable within a frame.
    public void BeginFrame(double timeSinceStart) => Current = Sample;
}
