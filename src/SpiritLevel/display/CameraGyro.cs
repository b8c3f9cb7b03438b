using SpiritLevel.App;
using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// Swings a camera of the 3D view around its target as the device pitches, so the model tilts on
/// screen with the device. Runs also while the readout is held.
/// </summary>
internal sealed class CameraGyro : AppComponent
{
    /// <summary>The point the camera swings around.</summary>
    public required Transform Target { get; init; }

    private Vector3 point;
    private Vector3 angle;
    private Accel3D? accel;
    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;

    protected override void Start()
    {
        point = Target.Position;
        accel = Route.Core;
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        if (accel is null) return;
        Vector3 b = accel.CalibrateRefAverageAccel;
        angle = AttitudeAngles.Horizontal(b);
        float s = Geometry.Sign(b.Z);
        Vector3 e = Geometry.EulerAngles(startRotation);
        Quaternion r = Geometry.Euler(e.X - s * angle.X, e.Y, e.Z);
        Transform.Rotation = r;
        Transform.Position = point + Geometry.Rotate(r, startPosition - point);
    }
}
