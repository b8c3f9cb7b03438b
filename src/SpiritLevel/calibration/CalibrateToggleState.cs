using SpiritLevel.App;
using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Calibration;

/// <summary>An indicator (a standard toggle on the same object) that is on while one orientation is calibrated.</summary>
internal sealed class CalibrateToggleState : AppComponent
{
    /// <summary>The orientation shown; none shows the face-up calibration.</summary>
    public Core.Orientation? Orientation = Core.Orientation.FaceUp;
    private Accel3D? accel;
    public Vector3 calibrateOrientation;

    protected override void Start() => accel = Route.Core;

    protected override void Update()
    {
        if (accel is null) return;
        calibrateOrientation = accel.Calibration[Orientation ?? Core.Orientation.FaceUp];
        var toggle = GetComponent<Toggle>();
        if (toggle is not null) toggle.IsOn = Geometry.Magnitude(calibrateOrientation) > 0f;
    }
}
