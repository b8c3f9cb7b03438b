using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using static SpiritLevel.Core.Orientations;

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
    private string orientation = LandscapeLeft;
    private string baseOrientation = LandscapeLeft;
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
    public string Orientation => orientation;
    public string BaseOrientation => baseOrientation;
    internal bool FaceUp => orientation == Orientations.FaceUp;

    /// <summary>The device stands on <paramref name="edge"/>, or lies flat after it.</summary>
    internal bool RestsOn(string edge) => Orientations.OnEdgeOrFlatAfter(edge, orientation, baseOrientation);
    internal bool LockOrientation { get => lockOrientation; set => lockOrientation = value; }

    /// <summary>
    /// The sensor has given samples far shorter than 1 g for more than <see cref="NoSignalSeconds"/>, or its source
    /// says this frame's sample is no live reading (busy, more than a second old, not yet come): the reading is not
    /// a tilt, however level it looks. Clears with the first live sample of normal length.
    /// </summary>
    public bool NoSignal => weakSignalTime > NoSignalSeconds || sourceSilent;

    private bool sourceSilent;

    internal Vector3 CalibrateFaceUpVector { get; set; }
    internal Vector3 CalibrateLandscapeLeftVector { get; set; }
    internal Vector3 CalibrateLandscapeRightVector { get; set; }
    internal Vector3 CalibratePortraitUpVector { get; set; }
    internal Vector3 CalibratePortraitDownVector { get; set; }

    internal Vector3 ZeroReferenceLandscapeFaceUpVector { get; set; }
    internal Vector3 ZeroReferencePortraitFaceUpVector { get; set; }
    internal Vector3 ZeroReferenceLandscapeLeftVector { get; set; }
    internal Vector3 ZeroReferenceLandscapeRightVector { get; set; }
    internal Vector3 ZeroReferencePortraitUpVector { get; set; }
    internal Vector3 ZeroReferencePortraitDownVector { get; set; }
    internal Vector3 ZeroReferenceLandscapeVector { get; set; }
    internal Vector3 ZeroReferencePortraitVector { get; set; }
    internal Vector3 ZeroReferenceLandscapeAngle { get; set; }
    internal Vector3 ZeroReferencePortraitAngle { get; set; }

    /// <summary>This frame's reading turned by the current orientation's calibration.</summary>
    public Vector3 CalibrateAverageAccel => calibrateAverageAccel;

    /// <summary>The calibrated reading turned further by the zero reference in force.</summary>
    public Vector3 CalibrateRefAverageAccel => calibrateRefAverageAccel;

    private ICoreSettings Settings =>
        store ??= Engine.GetSingleton<ICoreSettings>() ?? throw new InvalidOperationException("The state store must exist before the measurement core runs.");

    protected override void Start()
    {
        averageAcel = Vector3.Zero;
        string type = Settings.OrientationType;
        string start = type == OrientationTypes.Horizontal || type == OrientationTypes.Automatic ? LandscapeLeft : PortraitUp;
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
            case OrientationTypes.Automatic:
                if (y >= EdgeThreshold) SetEdge(LandscapeLeft);
                else if (y <= -EdgeThreshold) SetEdge(LandscapeRight);
                else if (x <= -EdgeThreshold) SetEdge(PortraitUp);
                else if (x >= EdgeThreshold) SetEdge(PortraitDown);
                else if (z < -EdgeThreshold) orientation = Orientations.FaceUp;
                break;
            case OrientationTypes.Horizontal:
                if (y >= EdgeThreshold) SetEdge(LandscapeLeft);
                else if (y <= -EdgeThreshold) SetEdge(LandscapeRight);
                break;
            case OrientationTypes.Vertical:
                if (x <= -EdgeThreshold) SetEdge(PortraitUp);
                else if (x >= EdgeThreshold) SetEdge(PortraitDown);
                break;
        }
    }

    /// <summary>Puts back an orientation detected earlier, for a lock that is given back (the calibration wizard cancelled).</summary>
    internal void RestoreOrientation(string orientation, string baseOrientation)
    {
        this.orientation = orientation;
        this.baseOrientation = baseOrientation;
    }

    private void SetEdge(string edge)
    {
        orientation = edge;
        baseOrientation = edge;
    }

    private void Calibrate()
    {
        Vector3 target, calibration, zeroReference;
        switch (orientation)
        {
            case Orientations.FaceUp:
                target = Geometry.Back;
                calibration = CalibrateFaceUpVector;
                zeroReference = IsLandscape(baseOrientation) ? ZeroReferenceLandscapeFaceUpVector : ZeroReferencePortraitFaceUpVector;
                break;
            case LandscapeLeft:
                target = Geometry.Up;
                calibration = CalibrateLandscapeLeftVector;
                zeroReference = ZeroReferenceLandscapeLeftVector;
                break;
            case LandscapeRight:
                target = Geometry.Down;
                calibration = CalibrateLandscapeRightVector;
                zeroReference = ZeroReferenceLandscapeRightVector;
                break;
            case PortraitUp:
                target = Geometry.Left;
                calibration = CalibratePortraitUpVector;
                zeroReference = ZeroReferencePortraitUpVector;
                break;
            case PortraitDown:
                target = Geometry.Right;
                calibration = CalibratePortraitDownVector;
                zeroReference = ZeroReferencePortraitDownVector;
                break;
            default:
                return;
        }
        calibrateAverageAccel = Geometry.Rotate(Geometry.FromToRotation(calibration, target), averageAcel);
        calibrateRefAverageAccel = Geometry.Rotate(Geometry.FromToRotation(zeroReference, target), calibrateAverageAccel);
        if (IsLandscape(orientation)) ZeroReferenceLandscapeVector = zeroReference;
        else if (IsPortrait(orientation)) ZeroReferencePortraitVector = zeroReference;
        else
        {
            ZeroReferenceLandscapeVector = zeroReference;
            ZeroReferencePortraitVector = zeroReference;
        }
    }

    /// <summary>
    /// Takes the calibration from the wizard's ten readings: five pairs (FaceUp, LandscapeLeft,
    /// LandscapeRight, PortraitUp, PortraitDown), each a first placement and the same turned through
    /// 180 degrees. A pair whose first reading is zero was skipped and keeps the old calibration.
    /// </summary>
    internal void SetCalibrate(Vector3[] calibrateVectorArray)
    {
        for (int k = 0; k < 5; k++)
        {
            Vector3 a = calibrateVectorArray[2 * k], b = calibrateVectorArray[2 * k + 1];
            if (!(Geometry.Magnitude(a) > 0f)) continue;
            if (k > 0)
            {
                // edge calibrations only correct a turn about the axis out of the screen
                a.Z = 0f;
                b.Z = 0f;
            }
            Vector3 calibration = Geometry.Normalize(a + b);
            switch (k)
            {
                case 0: CalibrateFaceUpVector = calibration; break;
                case 1: CalibrateLandscapeLeftVector = calibration; break;
                case 2: CalibrateLandscapeRightVector = calibration; break;
                case 3: CalibratePortraitUpVector = calibration; break;
                default: CalibratePortraitDownVector = calibration; break;
            }
        }
        SaveCalibration();
    }

    /// <summary>Forgets every calibration and every per-orientation zero reference.</summary>
    internal void ResetCalibrate()
    {
        CalibrateFaceUpVector = CalibrateLandscapeLeftVector = CalibrateLandscapeRightVector = Vector3.Zero;
        CalibratePortraitUpVector = CalibratePortraitDownVector = Vector3.Zero;
        ZeroReferenceLandscapeFaceUpVector = ZeroReferencePortraitFaceUpVector = Vector3.Zero;
        ZeroReferenceLandscapeLeftVector = ZeroReferenceLandscapeRightVector = Vector3.Zero;
        ZeroReferencePortraitUpVector = ZeroReferencePortraitDownVector = Vector3.Zero;
        SaveCalibration();
    }

    /// <summary>Copies the calibration into the live settings record; the file is written when the settings are next saved.</summary>
    private void SaveCalibration()
    {
        var settings = Settings;
        settings.CalibrateFaceUpVector = CalibrateFaceUpVector;
        settings.CalibrateLandscapeLeftVector = CalibrateLandscapeLeftVector;
        settings.CalibrateLandscapeRightVector = CalibrateLandscapeRightVector;
        settings.CalibratePortraitUpVector = CalibratePortraitUpVector;
        settings.CalibratePortraitDownVector = CalibratePortraitDownVector;
    }
}
