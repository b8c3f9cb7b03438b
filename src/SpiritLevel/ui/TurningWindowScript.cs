using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// A window that opens upright for the last edge orientation and then turns smoothly to each new one
/// (or keeps upright in the landscape layout while the controls do not turn with the device),
/// arriving one third of a second after the change. Each frame covers a growing share of what is left
/// (the interpolation starts from the turn the previous frame produced), so it rests exactly on the
/// target once the share reaches 1.
/// </summary>
internal abstract class TurningWindowScript : AppComponent
{
    public Accel3D? accel;
    public readonly float speed = 3f;
    public Orientation? currentOrientation;

    /// <summary><see cref="speed"/> × the game time of the last change.</summary>
    private float timeInterval;

    /// <summary>Whether opening looks the core up when it is not known yet; without it the first opening keeps its turn.</summary>
    protected virtual bool FindsCoreOnOpen => true;

    protected override void OnEnable() => SnapOnOpen();

    protected override void Start() => accel ??= Route.Core;

    protected override void Update() => TurnTowardsBaseOrientation();

    /// <summary>Turns the window at once to the base orientation.</summary>
    protected void SnapOnOpen()
    {
        if (accel is null && FindsCoreOnOpen) accel = Route.Core;
        if (accel is null) return;
        currentOrientation = ControlsTurn.LayoutOrientation(Route, accel.BaseOrientation);
        WidgetTurn.Snap(RectTransform, currentOrientation);
    }

    /// <summary>One frame of the turn towards the base orientation.</summary>
    protected void TurnTowardsBaseOrientation()
    {
        if (accel is null) return;
        float scaledNow = speed * Engine.Time.Time;
        Orientation target = ControlsTurn.LayoutOrientation(Route, accel.BaseOrientation);
        if (currentOrientation != target)
        {
            timeInterval = scaledNow;
            currentOrientation = target;
        }
        if (currentOrientation.WidgetAngle() is not { } angle) return;
        float t = System.Math.Clamp(scaledNow - timeInterval, 0f, 1f);
        var rect = RectTransform;
        rect.LocalRotation = Geometry.Slerp(rect.LocalRotation, Geometry.RotationZ(angle), t);
    }
}
