using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Core;

/// <summary>
/// The measurement core: once per frame it takes the accelerometer sample, keeps a moving average
/// of the last 30, turns it by the calibration and zero reference of the current orientation and
/// decides how the device rests.
/// </summary>
public sealed class Accel3D : Component
{
    private const double EdgeThreshold = 0.7071;

    /// <summary>A sample shorter than this (in g) is no reading of gravity: a dead sensor, a scale of 0.</summary>
    internal const float NoSignalLength = 0.2f;

    /// <summary>How long the samples must stay that short before the readouts say so, in seconds.</summary>
    internal const float NoSignalSeconds = 1f;

    private Vector3 averageAcel;
    private Orientation orientation = Orientation.LandscapeLeft;
    private Orientation baseOrientation = Orientation.LandscapeLeft;
    private bool lockOrientation;
    /// <summary>The readings are the mean of this many samples, one a frame.</summary>
    internal const int FilterLength = 30;

    private readonly int sizeFilter = FilterLength;
    private Vector3[]? filter;
    private Vector3 filterSum;
    private int posFilter;
    private int qSamples;
    private float weakSignalTime;

    private Vector3 calibrateAverageAccel;
    private Vector3 calibrateRefAverageAccel;

    private ICoreSettings? store;

    public Vector3 AverageAccel => averageAcel;
    public Orientation Orientation => orientation;
    public Orientation BaseOrientation => baseOrientation;
    internal bool FaceUp => orientation == Orientation.FaceUp;

    /// <summary>The device stands on <paramref name="edge"/>, or lies flat after it.</summary>
    internal bool RestsOn(Orientation edge) => Orientations.OnEdgeOrFlatAfter(edge, orientation, baseOrientation);
    internal bool LockOrientation { get => lockOrientation; set => lockOrientation = value; }

    /// <summary>
    /// The sensor has given samples far shorter than 1 g for more than <see cref="NoSignalSeconds"/>, or its source
    /// says this frame's sample is no live reading (busy, more than a second old, not yet come): the reading is not
    /// a tilt, however level it looks. Clears with the first live sample of normal length.
    /// </summary>
    public bool NoSignal => weakSignalTime > NoSignalSeconds || sourceSilent;

    private bool sourceSilent;

    /// <summary>The calibration of each resting orientation: the reading taken there, turned onto its axis; zero for none.</summary>
    internal OrientationTable<Vector3> Calibration { get; } = new();

    /// <summary>The zero references taken, and each level family's one in force.</summary>
    internal ZeroReferenceSet ZeroReferences { get; } = new();

    /// <summary>This frame's reading turned by the current orientation's calibration.</summary>
    public Vector3 CalibrateAverageAccel => calibrateAverageAccel;

    /// <summary>The calibrated reading turned further by the zero reference in force.</summary>
    public Vector3 CalibrateRefAverageAccel => calibrateRefAverageAccel;

    private ICoreSettings Settings =>
        store ??= Engine.GetSingleton<ICoreSettings>() ?? throw new InvalidOperationException("The state store must exist before the measurement core runs.");

    protected override void Start()
    {
        averageAcel = Vector3.Zero;
        var type = Settings.OrientationType;
        var start = type is OrientationType.Horizontal or OrientationType.Automatic ? Orientation.LandscapeLeft : Orientation.PortraitUp;
        orientation = start;
        baseOrientation = start;
    }

    // every reading of the frame is taken from here
    protected override UpdatePhase Phase => UpdatePhase.Measure;

    protected override void Update()
    {
        Vector3 raw = Engine.Sensor.Current;
        sourceSilent = !Engine.Sensor.State.GivesReading();
        TrackSignal(raw);
        Vector3 sample = Geometry.Normalize(raw);
        Vector3 m = GetAverageAccel(sample);
        averageAcel = new Vector3(-m.X, -m.Y, m.Z);
        Calibrate();
        UpdateOrientation();
    }

    private void TrackSignal(Vector3 raw)
    {
        if (Geometry.Magnitude(raw) >= NoSignalLength) weakSignalTime = 0f;
        // kept just past the limit, so the time cannot grow without end
        else if (!NoSignal) weakSignalTime += DeltaTime;
    }

    private Vector3 GetAverageAccel(Vector3 sample)
    {
        if (qSamples == 0) filter = new Vector3[sizeFilter];
        filterSum += sample - filter![posFilter];
        filter[posFilter] = sample;
        posFilter++;
        if (posFilter > qSamples) qSamples = posFilter;
        posFilter %= sizeFilter;
        return Geometry.Divide(filterSum, qSamples);
    }

    private void UpdateOrientation()
    {
        if (lockOrientation) return;
        double x = calibrateAverageAccel.X, y = calibrateAverageAccel.Y, z = calibrateAverageAccel.Z;
        switch (Settings.OrientationType)
        {
            case OrientationType.Automatic:
                if (y >= EdgeThreshold) SetEdge(Orientation.LandscapeLeft);
                else if (y <= -EdgeThreshold) SetEdge(Orientation.LandscapeRight);
                else if (x <= -EdgeThreshold) SetEdge(Orientation.PortraitUp);
                else if (x >= EdgeThreshold) SetEdge(Orientation.PortraitDown);
                else if (z < -EdgeThreshold) orientation = Orientation.FaceUp;
                break;
            case OrientationType.Horizontal:
                if (y >= EdgeThreshold) SetEdge(Orientation.LandscapeLeft);
                else if (y <= -EdgeThreshold) SetEdge(Orientation.LandscapeRight);
                break;
            case OrientationType.Vertical:
                if (x <= -EdgeThreshold) SetEdge(Orientation.PortraitUp);
                else if (x >= EdgeThreshold) SetEdge(Orientation.PortraitDown);
                break;
        }
    }

    /// <summary>Puts back an orientation detected earlier, for a lock that is given back (the calibration wizard cancelled).</summary>
    internal void RestoreOrientation(Orientation orientation, Orientation baseOrientation)
    {
        this.orientation = orientation;
        this.baseOrientation = baseOrientation;
    }

    private void SetEdge(Orientation edge)
    {
        orientation = edge;
        baseOrientation = edge;
    }

    private void Calibrate()
    {
        Vector3 target = TargetOf(orientation);
        Vector3 zeroReference = ZeroReferences[ZeroReferenceSet.PositionOf(orientation, baseOrientation)];
        calibrateAverageAccel = Geometry.Rotate(Geometry.FromToRotation(Calibration[orientation], target), averageAcel);
        calibrateRefAverageAccel = Geometry.Rotate(Geometry.FromToRotation(zeroReference, target), calibrateAverageAccel);
        if (!orientation.IsPortrait()) ZeroReferences.Landscape.InForce = zeroReference;
        if (!orientation.IsLandscape()) ZeroReferences.Portrait.InForce = zeroReference;
    }

    /// <summary>The axis gravity lies along while the device rests so.</summary>
    private static Vector3 TargetOf(Orientation orientation) => orientation switch
    {
        Orientation.FaceUp => Geometry.Back,
        Orientation.LandscapeLeft => Geometry.Up,
        Orientation.LandscapeRight => Geometry.Down,
        Orientation.PortraitUp => Geometry.Left,
        _ => Geometry.Right,
    };

    /// <summary>
    /// Takes the calibration from the wizard's ten readings: five pairs (FaceUp, LandscapeLeft,
    /// LandscapeRight, PortraitUp, PortraitDown), each a first placement and the same turned through
    /// 180 degrees. A pair whose first reading is zero was skipped and keeps the old calibration.
    /// </summary>
    internal void SetCalibrate(Vector3[] calibrateVectorArray)
    {
        for (int k = 0; k < Orientations.Count; k++)
        {
            Vector3 a = calibrateVectorArray[2 * k], b = calibrateVectorArray[2 * k + 1];
            if (!(Geometry.Magnitude(a) > 0f)) continue;
            if (k > 0)
            {
                // edge calibrations only correct a turn about the axis out of the screen
                a.Z = 0f;
                b.Z = 0f;
            }
            Calibration[(Orientation)k] = Geometry.Normalize(a + b);
        }
        SaveCalibration();
    }

    /// <summary>Forgets every calibration and every per-orientation zero reference.</summary>
    internal void ResetCalibrate()
    {
        Calibration.Clear();
        ZeroReferences.ClearTaken();
        SaveCalibration();
    }

    /// <summary>Copies the calibration into the live settings record; the file is written when the settings are next saved.</summary>
    private void SaveCalibration()
    {
        Settings.SaveCalibration(Calibration);
    }
}
