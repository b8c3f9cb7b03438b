using SpiritLevel.App;
using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// A level's bubble: every frame computes the attitude angles for the readout and moves the bubble by
/// the roll from the zero reference, up to one world unit either way at 35°; does nothing while held.
/// How the bubble moves is the level's own (<see cref="LevelFamily.BubbleMotion"/>): the horizontal bubble
/// slides along world x, level at x = 0 (absolute, not from its start); the vertical one slides along world y
/// about its start height and turns about world y as the device leans forwards or backwards.
/// </summary>
internal sealed class BubbleDriver : AppComponent
{
    /// <summary>Roll, in degrees, at which the bubble reaches the end of its travel.</summary>
    public const float FullTravelDegrees = 35f;

    private readonly LevelFamily family;
    private Accel3D? accel;
    private Vector3 angle, angleReading;
    private bool holdDisplay;
    private Vector3 startPosition;
    // the start rotation as Euler angles, which the vertical bubble turns from each frame
    private Vector3 startAngles;

    public BubbleDriver(LevelFamily family) => this.family = family;

    /// <summary>The level whose bubble this is.</summary>
    public LevelFamily Family => family;

    public Vector3 Angle => angle;

    /// <summary>
    /// The attitude angles of <paramref name="reading"/>: the bubble's own when it placed itself by that very reading,
    /// else worked out afresh, so a reader gets this frame's whether the bubble has updated yet or not.
    /// </summary>
    public Vector3 AttitudeOf(Vector3 reading) => reading == angleReading ? angle : family.Attitude(reading);
    public Vector3 AverageAccel => Core.CalibrateAverageAccel;
    public Vector3 RefAverageAccel => Core.CalibrateRefAverageAccel;
    public Vector3 RefCalibratedAngle => family.Attitude(Core.CalibrateRefAverageAccel);
    public bool HoldDisplay { get => holdDisplay; set => holdDisplay = value; }

    private Accel3D Core => accel ??= Route.Core
        ?? throw new InvalidOperationException("The bubble needs the measurement core on \"InitGame\".");

    protected override void Start()
    {
        accel = Route.Core;
        startPosition = Transform.Position;
        startAngles = Geometry.EulerAngles(Transform.Rotation);
    }

    protected override void Update()
    {
        if (holdDisplay) return;
        var core = Core;
        Vector3 a = core.CalibrateAverageAccel;
        angle = family.Attitude(a);
        angleReading = a;
        float u = family.ReferencedRoll(core, family.RawRoll(angle, a), a) / FullTravelDegrees;
        Place(Math.Clamp(u, -1f, 1f), angle);
    }

    /// <summary>Moves the bubble to <paramref name="travel"/> (−1..1, 0 level) for the attitude angles of this frame.</summary>
    private void Place(float travel, Vector3 angles)
    {
        Vector3 position = Transform.Position;
        switch (family.BubbleMotion)
        {
            case BubbleMotion.AlongWorldX:
                Transform.Position = new Vector3(travel, position.Y, position.Z);
                break;
            case BubbleMotion.AboutStartHeightTurning:
                Transform.Position = new Vector3(position.X, startPosition.Y + travel, position.Z);
                Transform.Rotation = Geometry.Euler(startAngles.X, startAngles.Y - angles.Y, startAngles.Z);
                break;
        }
    }
}

/// <summary>How a level's bubble follows its travel.</summary>
internal enum BubbleMotion
{
    /// <summary>Slides along world x, level at x = 0.</summary>
    AlongWorldX,

    /// <summary>Slides along world y about its start height, and turns about world y by the pitch.</summary>
    AboutStartHeightTurning,
}
