using System.Numerics;

namespace SpiritLevel.Platform;

/// <summary>
/// Vector and rotation helpers with the engine's conventions: left-handed axes (x right, y up,
/// z forward; a positive turn about y takes +z towards +x), rotations as unit quaternions, Euler
/// angles in degrees applied about Z, then X, then Y and read back in 0..360. Single precision
/// throughout, in the same order of operations as the engine this code grew up on, because
/// displayed values are compared to the last digit.
/// </summary>
public static class Geometry
{
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;
    public const float NormalizeEpsilon = 1e-5f;

    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);

    /// <summary>+1 for v ≥ 0, −1 otherwise (so Sign(0) is +1).</summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;

    public static float Magnitude(Vector3 v) => (float)System.Math.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    public static float SqrMagnitude(Vector3 v) => v.X * v.X + v.Y * v.Y + v.Z * v.Z;

    /// <summary>
    /// Divides by the length when it is greater than 0.00001, else the zero vector. A vector too long
    /// for its squares to fit in single precision is divided by its length in double, so (1e25, 0, 0)
    /// gives (1, 0, 0); one with a NaN or infinite component gives the zero vector.
    /// </summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float length = Magnitude(v);
        if (float.IsFinite(length)) return length > NormalizeEpsilon ? Divide(v, length) : Vector3.Zero;
        return NormalizeWide(v);
    }

    // Only for lengths single precision cannot hold: every other vector keeps the single-precision
    // result above, to the last bit, which a division in double would change for most of them.
    private static Vector3 NormalizeWide(Vector3 v)
    {
        double x = v.X, y = v.Y, z = v.Z;
        double length = System.Math.Sqrt(x * x + y * y + z * z);
        if (!double.IsFinite(length)) return Vector3.Zero;
        return new Vector3((float)(x / length), (float)(y / length), (float)(z / length));
    }

    /// <summary>Each component divided by <paramref name="d"/> (a true division, not a multiply by 1/d).</summary>
    public static Vector3 Divide(Vector3 v, float d) => new(v.X / d, v.Y / d, v.Z / d);

    /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector has (almost) no length.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = (float)System.Math.Sqrt(SqrMagnitude(from) * SqrMagnitude(to));
        if (denominator < 1e-15f) return 0f;
        float cos = System.Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return (float)System.Math.Acos(cos) * Rad2Deg;
    }

    /// <summary>Rotates a vector by a rotation.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v)
    {
        float x = q.X * 2f, y = q.Y * 2f, z = q.Z * 2f;
        float xx = q.X * x, yy = q.Y * y, zz = q.Z * z;
        float xy = q.X * y, xz = q.X * z, yz = q.Y * z;
        float wx = q.W * x, wy = q.W * y, wz = q.W * z;
        return new Vector3(
            (1f - (yy + zz)) * v.X + (xy - wz) * v.Y + (xz + wy) * v.Z,
            (xy + wz) * v.X + (1f - (xx + zz)) * v.Y + (yz - wx) * v.Z,
            (xz - wy) * v.X + (yz + wx) * v.Y + (1f - (xx + yy)) * v.Z);
    }

    /// <summary>Rotation by <paramref name="degrees"/> about <paramref name="axis"/> (need not be unit length).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 n = Normalize(axis);
        if (n == Vector3.Zero) return Quaternion.Identity;
        float half = degrees * Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(n.X * s, n.Y * s, n.Z * s, MathF.Cos(half));
    }

    /// <summary>
    /// The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>;
    /// the identity when either is the zero vector. Opposite directions turn through 180 degrees
    /// about an axis perpendicular to <paramref name="from"/> (about x when possible, else about y).
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Normalize(from), b = Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-7f) return Quaternion.Identity;
        if (dot <= -1f + 1e-7f)
        {
            Vector3 axis = Vector3.Cross(Right, a);
            if (SqrMagnitude(axis) < 1e-6f) axis = Vector3.Cross(Up, a);
            axis = Normalize(axis);
            return new Quaternion(axis.X, axis.Y, axis.Z, 0f);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Rotation from Euler angles in degrees, applied about Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion qx = AngleAxis(x, Right), qy = AngleAxis(y, Up), qz = AngleAxis(z, Forward);
        // applied right to left: z first, then x, then y
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles (degrees, each in 0..360) of a rotation, such that Euler(result) gives it back.</summary>
    public static Vector3 EulerAngles(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix elements for v' = M v.
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        double m00 = 1 - 2 * (yy + zz), m02 = 2 * (xz + wy);
        double m10 = 2 * (xy + wz), m11 = 1 - 2 * (xx + zz), m12 = 2 * (yz - wx);
        double m20 = 2 * (xz - wy), m22 = 1 - 2 * (xx + yy);
        double sinX = System.Math.Clamp(-m12, -1.0, 1.0);
        double ex = System.Math.Asin(sinX), ey, ez;
        if (System.Math.Abs(sinX) < 0.9999999)
        {
            ey = System.Math.Atan2(m02, m22);
            ez = System.Math.Atan2(m10, m11);
        }
        else
        {
            // gimbal lock: Z and Y turn about the same axis, fold it all into Y
            ey = System.Math.Atan2(-m20, m00);
            ez = 0;
        }
        return new Vector3(Wrap360(ex * (180 / System.Math.PI)), Wrap360(ey * (180 / System.Math.PI)), Wrap360(ez * (180 / System.Math.PI)));
    }

    private static float Wrap360(double degrees)
    {
        double d = degrees % 360.0;
        if (d < 0) d += 360.0;
        else if (d == 0) d = 0; // a negative zero would print as "-0"
        float f = (float)d;
        return f >= 360f ? 0f : f;
    }

    /// <summary>Spherical interpolation along the shorter arc; t is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Slerp(a, b, System.Math.Clamp(t, 0f, 1f));

    /// <summary>Rotation about the axis out of the screen, for widgets.</summary>
    public static Quaternion RotationZ(float degrees) => AngleAxis(degrees, Forward);

    /// <summary>The z Euler angle of a rotation, in −180..180, as a widget's turn about the screen normal.</summary>
    public static float AngleZ(Quaternion q)
    {
        float z = EulerAngles(q).Z;
        return z > 180f ? z - 360f : z;
    }
}
