using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// The attitude angles (αx, αy, αz) of a reading and the roll and pitch rules both levels share.
/// Single precision throughout; the one double comparison is where the two roll formulas meet.
/// </summary>
internal static class AttitudeAngles
{
    /// <summary>Where the horizontal roll switches from the face-up formula to the edge one (a.z, compared as a double).</summary>
    public const double FaceUpRollLimit = 0.707107;

    /// <summary>αz and αx against up, αy against forward: the horizontal level's angles.</summary>
    public static Vector3 Horizontal(Vector3 a)
    {
        float az = Geometry.Angle(new Vector3(a.X, a.Y, 0f), Geometry.Up);
        float ax = Geometry.Angle(new Vector3(0f, a.Y, a.Z), Geometry.Up);
        float ay = Geometry.Angle(new Vector3(a.X, 0f, a.Z), Geometry.Forward);
        return new Vector3(ax, ay, az);
    }

    /// <summary>As <see cref="Horizontal"/>, but αy against left: the vertical level's angles.</summary>
    public static Vector3 Vertical(Vector3 a)
    {
        float az = Geometry.Angle(new Vector3(a.X, a.Y, 0f), Geometry.Up);
        float ax = Geometry.Angle(new Vector3(0f, a.Y, a.Z), Geometry.Up);
        float ay = Geometry.Angle(new Vector3(a.X, 0f, a.Z), Geometry.Left);
        return new Vector3(ax, ay, az);
    }

    /// <summary>Horizontal roll before the zero reference: which formula depends on which way up the device rests.</summary>
    public static float HorizontalRawRoll(Vector3 angle, Vector3 a)
    {
        if (angle.X <= 45f) return angle.Z;
        if (angle.X <= 135f) return (double)a.Z < FaceUpRollLimit ? 180f - angle.Y : angle.Z;
        return 180f - angle.Z;
    }

    /// <summary>Vertical roll before the zero reference, measured from the short edge's level.</summary>
    public static float VerticalRawRoll(Vector3 angle)
    {
        float t = angle.Y > 45f && angle.Y < 135f ? angle.X : angle.Z;
        return t <= 90f ? 90f - t : t - 90f;
    }

    /// <summary>Folds the horizontal pitch source onto the nearest level attitude.</summary>
    public static float FoldHorizontalPitch(float p)
    {
        if (p <= -45f) return -90f - p;
        if (p <= 45f) return p;
        if (p <= 90f) return 90f - p;
        if (p <= 135f) return p - 90f;
        return 180f - p;
    }

    /// <summary>Folds the vertical pitch source, whose zero-referenced values can pass 180.</summary>
    public static float FoldVerticalPitch(float p)
    {
        if (p <= -45f) return -90f - p;
        if (p <= 45f) return p;
        if (p <= 90f) return 90f - p;
        if (p <= 135f) return p - 90f;
        if (p <= 225f) return 180f - p;
        return 270f - p;
    }
}
