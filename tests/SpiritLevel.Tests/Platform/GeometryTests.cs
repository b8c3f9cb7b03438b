using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Platform;

/// <summary>
/// Rotation matrices written out by hand (column vectors, left-handed axes): a positive turn
/// about y takes +z towards +x, about x takes +y towards +z, about z takes +x towards +y.
/// </summary>
internal static class HandRotation
{
    public static double[,] AboutX(double degrees)
    {
        double c = Math.Cos(degrees * Math.PI / 180), s = Math.Sin(degrees * Math.PI / 180);
        return new[,] { { 1, 0, 0 }, { 0, c, -s }, { 0, s, c } };
    }

    public static double[,] AboutY(double degrees)
    {
        double c = Math.Cos(degrees * Math.PI / 180), s = Math.Sin(degrees * Math.PI / 180);
        return new[,] { { c, 0, s }, { 0, 1, 0 }, { -s, 0, c } };
    }

    public static double[,] AboutZ(double degrees)
    {
        double c = Math.Cos(degrees * Math.PI / 180), s = Math.Sin(degrees * Math.PI / 180);
        return new[,] { { c, -s, 0 }, { s, c, 0 }, { 0, 0, 1 } };
    }

    public static Vector3 Apply(double[,] m, Vector3 v) => new(
        (float)(m[0, 0] * v.X + m[0, 1] * v.Y + m[0, 2] * v.Z),
        (float)(m[1, 0] * v.X + m[1, 1] * v.Y + m[1, 2] * v.Z),
        (float)(m[2, 0] * v.X + m[2, 1] * v.Y + m[2, 2] * v.Z));

    /// <summary>About z first, then x, then y: Ry·Rx·Rz·v.</summary>
    public static Vector3 ApplyEuler(double x, double y, double z, Vector3 v) =>
        Apply(AboutY(y), Apply(AboutX(x), Apply(AboutZ(z), v)));

    public static readonly Vector3[] Probes =
    [
        new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(0.3f, -0.5f, 0.8f),
    ];

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Two rotations are the same turn when they move every probe vector alike.</summary>
    public static void AssertSameTurn(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        foreach (var v in Probes) AssertClose(Geometry.Rotate(expected, v), Geometry.Rotate(actual, v), tolerance);
    }
}

public class GeometryTests
{
    public static TheoryData<float, float, float, Vector3, Vector3> QuarterTurns => new()
    {
        { 0, 90, 0, new(0, 0, 1), new(1, 0, 0) },
        { 0, 90, 0, new(1, 0, 0), new(0, 0, -1) },
        { 90, 0, 0, new(0, 1, 0), new(0, 0, 1) },
        { 90, 0, 0, new(0, 0, 1), new(0, -1, 0) },
        { 0, 0, 90, new(1, 0, 0), new(0, 1, 0) },
        { 0, 0, 90, new(0, 1, 0), new(-1, 0, 0) },
        { 0, -90, 0, new(0, 0, 1), new(-1, 0, 0) },
        { 0, 180, 0, new(0, 0, 1), new(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(QuarterTurns))]
    public void Positive_turns_follow_the_left_handed_axes(float x, float y, float z, Vector3 before, Vector3 after)
    {
        HandRotation.AssertClose(after, Geometry.Rotate(Geometry.Euler(x, y, z), before));
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 170, 95)]
    [InlineData(90, 30, 10)]
    [InlineData(10, -200, 400)]
    [InlineData(-75, 5, -130)]
    public void Euler_turns_about_Z_then_X_then_Y(float x, float y, float z)
    {
        var q = Geometry.Euler(x, y, z);
        foreach (var v in HandRotation.Probes)
            HandRotation.AssertClose(HandRotation.ApplyEuler(x, y, z, v), Geometry.Rotate(q, v));
        Assert.Equal(1f, q.Length(), 5);
    }

    [Fact]
    public void Rotate_agrees_with_the_quaternion_algebra()
    {
        var q = Geometry.Euler(-20, 170, 95);
        foreach (var v in HandRotation.Probes) HandRotation.AssertClose(Vector3.Transform(v, q), Geometry.Rotate(q, v));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, -45, -60, 330, 315, 300)]
    [InlineData(370, 725, -370, 10, 5, 350)]
    [InlineData(120, 0, 0, 60, 180, 180)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(-89, 179, -1, 271, 179, 359)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var angles = Geometry.EulerAngles(Geometry.Euler(x, y, z));

        Assert.Equal(ex, angles.X, 2e-3f);
        Assert.Equal(ey, angles.Y, 2e-3f);
        Assert.Equal(ez, angles.Z, 2e-3f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-30, -45, -60)]
    [InlineData(370, 725, -370)]
    [InlineData(-400, 20, 1000)]
    [InlineData(90, 0, 0)]
    [InlineData(90, 30, 20)]
    [InlineData(-90, 30, 20)]
    [InlineData(270, -45, 0)]
    [InlineData(89.9f, 10, 10)]
    [InlineData(180, 180, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Geometry.Euler(x, y, z);
        var angles = Geometry.EulerAngles(q);

        foreach (float a in new[] { angles.X, angles.Y, angles.Z })
        {
            Assert.InRange(a, 0f, 360f);
            Assert.True(a < 360f, $"{a} is not below 360");
            Assert.False(float.IsNegative(a), "negative zero would print as \"-0\"");
        }
        HandRotation.AssertSameTurn(q, Geometry.Euler(angles), 1e-4f);
    }

    [Theory]
    [InlineData(90, 30, 20, 10)]
    [InlineData(-90, 30, 20, 50)]
    public void Gimbal_lock_folds_the_turn_into_Y(float x, float y, float z, float expectedY)
    {
        var angles = Geometry.EulerAngles(Geometry.Euler(x, y, z));

        Assert.Equal(x < 0 ? 270f : 90f, angles.X, 0.05f);
        // at the lock only y − z (x = 90) or y + z (x = −90) is defined; the engine puts it all in y
        Assert.Equal(expectedY, angles.Y + (x < 0 ? -1 : 1) * (angles.Z > 180 ? angles.Z - 360 : angles.Z), 0.05f);
    }

    public static TheoryData<Vector3, Vector3> FromToPairs => new()
    {
        { new(1, 0, 0), new(0, 1, 0) },
        { new(0, 0, 1), new(1, 0, 0) },
        { new(1, 2, 3), new(-3, 0.5f, 2) },
        { new(0, -1, 0), new(0.1f, -0.9f, 0.2f) },
        { new(5, 0, 0), new(0, 0, 0.001f) },
        { new(1, 1, 1), new(1, 1, 1.0001f) },
    };

    [Theory]
    [MemberData(nameof(FromToPairs))]
    public void From_to_rotation_is_the_shortest_arc(Vector3 from, Vector3 to)
    {
        var q = Geometry.FromToRotation(from, to);

        Assert.Equal(1f, q.Length(), 5);
        HandRotation.AssertClose(Vector3.Normalize(to), Geometry.Rotate(q, Vector3.Normalize(from)), 1e-4f);
        double expectedAngle = Math.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)), -1, 1));
        double turned = 2 * Math.Acos(Math.Min(1, Math.Abs(q.W)));
        Assert.Equal(expectedAngle, turned, 3);
        // the shortest arc turns about the normal of the plane of the two vectors
        var axis = new Vector3(q.X, q.Y, q.Z);
        if (axis.Length() > 1e-3f)
            Assert.True(Vector3.Dot(Vector3.Normalize(axis), Vector3.Normalize(Vector3.Cross(from, to))) > 0.999f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 2, 3)]
    [InlineData(-0.2f, 0, 0)]
    public void Opposite_directions_turn_half_way_round(float x, float y, float z)
    {
        var from = new Vector3(x, y, z);
        var q = Geometry.FromToRotation(from, -2 * from);

        Assert.Equal(1f, q.Length(), 5);
        Assert.Equal(0f, q.W, 5);
        HandRotation.AssertClose(-Vector3.Normalize(from), Geometry.Rotate(q, Vector3.Normalize(from)), 1e-5f);
        Assert.Equal(0f, Vector3.Dot(new Vector3(q.X, q.Y, q.Z), from), 5);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 2, 3)]
    [InlineData(1, 2, 3, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(1, 1, 1, 1, 1, 1)]
    public void From_to_rotation_of_zero_or_equal_vectors_is_the_identity(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        Assert.Equal(Quaternion.Identity, Geometry.FromToRotation(new(fx, fy, fz), new(tx, ty, tz)));
    }

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 45)]
    [InlineData(1f, 90)]
    [InlineData(2f, 90)]
    public void Slerp_clamps_its_parameter(float t, float expectedYaw)
    {
        var q = Geometry.Slerp(Quaternion.Identity, Geometry.Euler(0, 90, 0), t);

        HandRotation.AssertSameTurn(Geometry.Euler(0, expectedYaw, 0), q);
    }

    [Fact]
    public void Slerp_takes_the_shorter_arc()
    {
        // 350° is 10° the other way round; half way is 355°, not 175°
        var q = Geometry.Slerp(Quaternion.Identity, Geometry.Euler(0, 350, 0), 0.5f);

        HandRotation.AssertSameTurn(Geometry.Euler(0, -5, 0), q, 1e-4f);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(2, 0, 0, 0.5f, 0, 0, 0)]
    [InlineData(1, 1, 0, 1, 0, 0, 45)]
    [InlineData(3, 0, 0, 0, 0, -0.5f, 90)]
    [InlineData(1, 0, 0, -1, 1.7320508f, 0, 120)]
    [InlineData(1e-8f, 0, 0, 0, 1e-8f, 0, 0)]
    [InlineData(1e-8f, 0, 0, 0, 5e-8f, 0, 0)]
    [InlineData(1e-8f, 0, 0, 0, 1e-6f, 0, 90)]
    [InlineData(1e-8f, 0, 0, 0, 1, 0, 90)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    public void Angle_is_unsigned_and_zero_for_vectors_of_no_length(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, Geometry.Angle(new(ax, ay, az), new(bx, by, bz)), 3e-3f);
        Assert.Equal(expected, Geometry.Angle(new(bx, by, bz), new(ax, ay, az)), 3e-3f);
    }

    [Theory]
    [InlineData(0.00001f, 0, 0, 0, 0, 0)]
    [InlineData(0, -0.00001f, 0, 0, 0, 0)]
    [InlineData(0.0000101f, 0, 0, 1, 0, 0)]
    [InlineData(0, 0, -0.0000101f, 0, 0, -1)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(3, 4, 0, 0.6f, 0.8f, 0)]
    [InlineData(0, -7, 0, 0, -1, 0)]
    public void Normalize_gives_zero_at_or_below_the_threshold(float x, float y, float z, float ex, float ey, float ez)
    {
        HandRotation.AssertClose(new Vector3(ex, ey, ez), Geometry.Normalize(new Vector3(x, y, z)), 1e-6f);
    }

    [Theory]
    [InlineData(1e25f, 0, 0, 1, 0, 0)]
    [InlineData(0, -2e19f, 0, 0, -1, 0)]
    [InlineData(float.MaxValue, float.MaxValue, 0, 0.70710677f, 0.70710677f, 0)]
    [InlineData(-3e30f, 0, 4e30f, -0.6f, 0, 0.8f)]
    [InlineData(float.PositiveInfinity, 0, 0, 0, 0, 0)]
    [InlineData(1, float.NegativeInfinity, 0, 0, 0, 0)]
    [InlineData(float.NaN, 1, 0, 0, 0, 0)]
    public void Normalize_keeps_the_direction_of_vectors_too_long_for_single_precision_squares(float x, float y, float z, float ex, float ey, float ez)
    {
        HandRotation.AssertClose(new Vector3(ex, ey, ez), Geometry.Normalize(new Vector3(x, y, z)), 1e-7f);
    }

    [Fact]
    public void Normalize_of_ordinary_vectors_is_the_single_precision_division_to_the_last_bit()
    {
        var random = new Random(12);
        for (int i = 0; i < 10000; i++)
        {
            float scale = MathF.Pow(10, random.Next(-4, 19));
            var v = new Vector3((float)(random.NextDouble() * 2 - 1) * scale, (float)(random.NextDouble() * 2 - 1) * scale, (float)(random.NextDouble() * 2 - 1) * scale);
            float length = MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
            var expected = length > 0.00001f ? new Vector3(v.X / length, v.Y / length, v.Z / length) : Vector3.Zero;
            Assert.Equal(expected, Geometry.Normalize(v));
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1e-30f, 1f)]
    [InlineData(-1e-30f, -1f)]
    [InlineData(5f, 1f)]
    [InlineData(-5f, -1f)]
    public void Sign_of_zero_is_plus_one(float v, float expected)
    {
        Assert.Equal(expected, Geometry.Sign(v));
    }

    [Fact]
    public void Sign_of_negative_zero_is_plus_one() => Assert.Equal(1f, Geometry.Sign(-0f));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(90, 90)]
    [InlineData(-90, -90)]
    [InlineData(270, -90)]
    [InlineData(45.5f, 45.5f)]
    public void Angle_Z_is_the_turn_about_the_screen_normal(float degrees, float expected)
    {
        Assert.Equal(expected, Geometry.AngleZ(Geometry.RotationZ(degrees)), 1e-3f);
    }
}
