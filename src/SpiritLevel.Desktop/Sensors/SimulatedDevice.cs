using System.Globalization;
using System.Numerics;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>The keys the simulated device reacts to; the window maps its keyboard onto these.</summary>
internal enum SimulatorKey
{
    Left,
    Right,
    Up,
    Down,
    PageUp,
    PageDown,
    T,
    Home,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
}

/// <summary>
/// A device resting on a surface. Geometry, in screen axes (x right, y top, z out of the screen):
/// <list type="bullet">
/// <item>Each pose rests with gravity along <see cref="DevicePoses.Down"/>; the surface normal is the opposite
/// direction u. The surface's x axis lies along <see cref="DevicePoses.Along"/> (a), its y axis along w = u × a.</item>
/// <item>The surface is turned by <see cref="SimulatedDeviceOptions.SurfaceTiltDeg"/> (right-handed) about its
/// in-plane axis at <see cref="SimulatedDeviceOptions.SurfaceAzimuthDeg"/> from x towards y.</item>
/// <item><see cref="Rotate"/> turns the device on the surface about u (positive: counter-clockwise seen from above);
/// <see cref="TurnAround"/> is a half turn, the second placement of a calibration pair.</item>
/// <item><see cref="Tilt"/> tips the device against the surface: the along tilt moves gravity towards +a (Right arrow:
/// the right-hand end, or in portrait the top end, goes down; the main reading changes), the across tilt towards +w.</item>
/// </list>
/// Raw sample = misalignment rotation applied to that gravity direction, plus bias, plus noise.
/// </summary>
internal sealed class SimulatedDevice : IAccelerometer, ISampleOverride
{
    public const float TiltStepDeg = 0.5f;
    public const float RotateStepDeg = 15f;

    private static readonly DevicePose[] DigitPoses =
        [DevicePose.FaceUp, DevicePose.LandscapeLeft, DevicePose.LandscapeRight, DevicePose.PortraitUp, DevicePose.PortraitDown];

    private readonly GaussianNoise noise;
    private readonly Vector3 gravityOnSurface;
    private readonly Quaternion misalignment;
    private Vector3 clean;
    private Vector3? rawOverride;

    public SimulatedDevice(SimulatedDeviceOptions? options = null, DevicePose pose = DevicePose.FaceUp)
    {
        Options = options ?? SimulatedDeviceOptions.Default;
        noise = new GaussianNoise(Options.Seed);
        // World gravity seen from the tilted surface: the inverse of the surface's own tilt.
        float azimuth = DegToRad(Options.SurfaceAzimuthDeg);
        var tiltAxis = new Vector3(MathF.Cos(azimuth), MathF.Sin(azimuth), 0);
        gravityOnSurface = Vector3.Transform(-Vector3.UnitZ,
            Quaternion.CreateFromAxisAngle(tiltAxis, -DegToRad(Options.SurfaceTiltDeg)));
        misalignment = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Options.MisalignAxis), DegToRad(Options.MisalignDeg));
        Pose = pose;
        Recompute();
        Current = clean + Options.Bias;
    }

    public SimulatedDeviceOptions Options { get; }
    public DevicePose Pose { get; private set; }
    public string PoseName => DevicePoses.Name(Pose);

    /// <summary>Tilt along the main reading's axis, degrees.</summary>
    public float TiltAlongDeg { get; private set; }

    /// <summary>Tilt across it, degrees.</summary>
    public float TiltAcrossDeg { get; private set; }

    /// <summary>Rotation on the surface about its normal, degrees in 0 to 360.</summary>
    public float RotationDeg { get; private set; }

    public bool HasRawOverride => rawOverride.HasValue;

    /// <summary>Pose, rotation and tilts in one line for the hint overlay; rebuilt only when they change.</summary>
    public string Description { get; private set; } = "";

    public string Name => "simulated device";

    /// <summary>Nothing turns the screen it shows on: the controls stay upright unless the user asks.</summary>
    public bool TurnsWithScreen => false;
    public SensorState State => SensorState.Made;
    public static readonly SensorNotice OwnNotice = new("sensor_simulated");

    /// <summary>Its line on the main screen; the automatic choice sets why it fell back to it where that matters.</summary>
    public SensorNotice Notice { get; init; } = OwnNotice;
    public string Status => rawOverride.HasValue ? "raw sample set by script" : "ok";
    public Vector3 Current { get; private set; }

    public void BeginFrame(double timeSinceStart)
    {
        if (rawOverride is { } raw)
        {
            Current = raw;
            return;
        }
        var sample = clean + Options.Bias;
        float sigma = Options.NoiseStdDev;
        if (sigma > 0)
        {
            sample += new Vector3(
                (float)(noise.NextGaussian() * sigma),
                (float)(noise.NextGaussian() * sigma),
                (float)(noise.NextGaussian() * sigma));
        }
        Current = sample;
    }

    public void SetPose(string name) => SetPose(DevicePoses.Parse(name));

    /// <summary>Lays the device down in another pose, level against the surface and unrotated.</summary>
    public void SetPose(DevicePose pose)
    {
        Pose = pose;
        TiltAlongDeg = 0;
        TiltAcrossDeg = 0;
        RotationDeg = 0;
        Moved();
    }

    public void Tilt(float alongDeg, float acrossDeg)
    {
        TiltAlongDeg += alongDeg;
        TiltAcrossDeg += acrossDeg;
        Moved();
    }

    public void ResetTilt()
    {
        TiltAlongDeg = 0;
        TiltAcrossDeg = 0;
        Moved();
    }

    public void Rotate(float deg)
    {
        float r = (RotationDeg + deg) % 360f;
        RotationDeg = r < 0 ? r + 360f : r;
        Moved();
    }

    public void TurnAround() => Rotate(180f);

    /// <summary>The raw sample is this until the device is moved again or the override is cleared.</summary>
    public void SetRawOverride(Vector3 sample) => rawOverride = sample;

    bool ISampleOverride.TrySetSample(Vector3 sample)
    {
        SetRawOverride(sample);
        return true;
    }

    /// <summary>Applies the action of a key; false when the key means nothing here.</summary>
    public bool HandleKey(SimulatorKey key)
    {
        switch (key)
        {
            case SimulatorKey.Left: Tilt(-TiltStepDeg, 0); return true;
            case SimulatorKey.Right: Tilt(TiltStepDeg, 0); return true;
            case SimulatorKey.Up: Tilt(0, TiltStepDeg); return true;
            case SimulatorKey.Down: Tilt(0, -TiltStepDeg); return true;
            case SimulatorKey.PageUp: Rotate(RotateStepDeg); return true;
            case SimulatorKey.PageDown: Rotate(-RotateStepDeg); return true;
            case SimulatorKey.T: TurnAround(); return true;
            case SimulatorKey.Home: ResetTilt(); return true;
            case >= SimulatorKey.Digit1 and <= SimulatorKey.Digit5:
                SetPose(DigitPoses[key - SimulatorKey.Digit1]);
                return true;
            default: return false;
        }
    }

    private void Moved()
    {
        rawOverride = null;
        Recompute();
    }

    private void Recompute()
    {
        var down = DevicePoses.Down(Pose);
        var up = -down;
        var along = DevicePoses.Along(Pose);
        var across = Vector3.Cross(up, along);

        var g = gravityOnSurface.X * along + gravityOnSurface.Y * across + gravityOnSurface.Z * up;
        g = Vector3.Transform(g, Quaternion.CreateFromAxisAngle(up, -DegToRad(RotationDeg)));
        // Tipping gravity towards +along is a turn about -across; towards +across, a turn about +along.
        g = Vector3.Transform(g, Quaternion.CreateFromAxisAngle(-across, DegToRad(TiltAlongDeg)));
        g = Vector3.Transform(g, Quaternion.CreateFromAxisAngle(along, DegToRad(TiltAcrossDeg)));
        clean = Vector3.Transform(g, misalignment);

        Description = string.Create(CultureInfo.InvariantCulture,
            $"{PoseName}, rotated {RotationDeg:0.#}°, tilt {TiltAlongDeg:+0.0;-0.0;0.0}° along, {TiltAcrossDeg:+0.0;-0.0;0.0}° across");
    }

    private static float DegToRad(float deg) => deg * (MathF.PI / 180f);
}
