using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout.Models;

/// <summary>
/// One animation state of the calibration phone: a resting pose on the table, hovering a little and
/// bobbing gently (the idle pose also sways from side to side). Positions and turns are in the stage's
/// frame: y up, the table top at <see cref="PhonePoses.TableTop"/>, the wizard's camera looking along +z.
/// </summary>
internal sealed class PhonePose : IAnimationClip
{
    private readonly Vector3 position;
    private readonly Quaternion rotation;
    private readonly float bob;
    private readonly float swayDeg;

    public PhonePose(string name, Vector3 position, Quaternion rotation, float bob, float swayDeg = 0f, float length = 2f)
    {
        Name = name;
        this.position = position;
        this.rotation = rotation;
        this.bob = bob;
        this.swayDeg = swayDeg;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }

    /// <summary>The pose's turn without its sway.</summary>
    public Quaternion RestRotation => rotation;

    public void Sample(float time, out Vector3 localPosition, out Quaternion localRotation)
    {
        float phase = 2f * MathF.PI * time / Length;
        localPosition = position + new Vector3(0, bob * MathF.Sin(phase), 0);
        localRotation = swayDeg == 0f ? rotation : Geometry.AngleAxis(swayDeg * MathF.Sin(phase * 0.5f), Geometry.Up) * rotation;
    }
}

/// <summary>
/// The eleven states: idle, and for each resting orientation the first placement (0) and the same
/// turned through 180 degrees about the vertical (180). The model's frame is the screen axes with the
/// screen facing −z, so in a pose the device feels gravity as the raw sample of that orientation.
/// </summary>
internal static class PhonePoses
{
    public const float TableTop = -0.62f;

    /// <summary>The gap the resting poses hover above the table, so the bob never dips into it.</summary>
    private const float Hover = 0.05f;
    private const float Bob = 0.025f;

    private static readonly float OnLongEdge = TableTop + PhoneModel.Height / 2 + Hover;
    private static readonly float OnShortEdge = TableTop + PhoneModel.Length / 2 + Hover;
    private static readonly float OnBack = TableTop + PhoneModel.Thickness / 2 + Hover;

    public static readonly IReadOnlyList<PhonePose> All =
    [
        new("PhoneIdle", new Vector3(0, 0.25f, 0), Geometry.Euler(-12f, 0, 0), Bob * 1.6f, swayDeg: 28f, length: 3f),
        Pose("PhoneFaceUp0", OnBack, Geometry.Euler(90f, 0, 0)),
        Pose("PhoneFaceUp180", OnBack, Geometry.Euler(90f, 180f, 0)),
        Pose("PhoneLandscapeLeft0", OnLongEdge, Quaternion.Identity),
        Pose("PhoneLandscapeLeft180", OnLongEdge, Geometry.Euler(0, 180f, 0)),
        Pose("PhoneLandscapeRight0", OnLongEdge, Geometry.Euler(0, 0, 180f)),
        Pose("PhoneLandscapeRight180", OnLongEdge, Geometry.Euler(0, 180f, 180f)),
        Pose("PhonePortraitUp0", OnShortEdge, Geometry.Euler(0, 0, -90f)),
        Pose("PhonePortraitUp180", OnShortEdge, Geometry.Euler(0, 180f, -90f)),
        Pose("PhonePortraitDown0", OnShortEdge, Geometry.Euler(0, 0, 90f)),
        Pose("PhonePortraitDown180", OnShortEdge, Geometry.Euler(0, 180f, 90f)),
    ];

    private static PhonePose Pose(string name, float height, Quaternion rotation) => new(name, new Vector3(0, height, 0), rotation, Bob);

    /// <summary>Gravity as the device in a pose feels it, in screen axes (z out of the screen, which faces the model's −z).</summary>
    public static Vector3 GravityInScreenAxes(Quaternion poseRotation)
    {
        Vector3 local = Geometry.Rotate(Quaternion.Inverse(poseRotation), Geometry.Down);
        return new Vector3(local.X, local.Y, -local.Z);
    }
}
