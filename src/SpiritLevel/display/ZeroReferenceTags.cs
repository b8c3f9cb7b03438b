using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>How a zero reference was taken: the strings the displays choose their pitch correction by.</summary>
internal static class ZeroReferenceTags
{
    public const string None = "";
    public const string LandscapeLeft = "LandscapeLeft";
    public const string LandscapeRight = "LandscapeRight";
    public const string LandLeftFaceUp = "LandLeftFaceUp";
    public const string LandRightFaceUp = "LandRightFaceUp";
    public const string PortraitUp = "PortraitUp";
    public const string PortraitDown = "PortraitDown";
    public const string PortraitUpFaceUp = "PortraitUpFaceUp";
    public const string PortraitDownFaceUp = "PortraitDownFaceUp";
}

/// <summary>The geometry both zero-reference controllers share.</summary>
internal static class ZeroReferenceMath
{
    /// <summary>
    /// The reference angles of a vector in degrees: x from its y-z projection against
    /// <paramref name="d2"/>, y from its x-z projection against <paramref name="d3"/>, z from its
    /// x-y projection against <paramref name="d1"/>.
    /// </summary>
    public static Vector3 Angles(Vector3 v, Vector3 d1, Vector3 d2, Vector3 d3) => new(
        Geometry.Angle(new Vector3(0f, v.Y, v.Z), d2),
        Geometry.Angle(new Vector3(v.X, 0f, v.Z), d3),
        Geometry.Angle(new Vector3(v.X, v.Y, 0f), d1));

    /// <summary>A vector turned by <paramref name="degrees"/> about <paramref name="axis"/> (+90 about right takes back to up).</summary>
    public static Vector3 Turn(Vector3 v, float degrees, Vector3 axis) => Geometry.Rotate(Geometry.AngleAxis(degrees, axis), v);

    /// <summary>The enabled-reference map with the four edge keys, all off.</summary>
    public static Dictionary<Orientation, bool> NewEnabledMap(bool landscapeLeft = false, bool landscapeRight = false,
        bool portraitUp = false, bool portraitDown = false) => new()
    {
        [Orientation.LandscapeLeft] = landscapeLeft,
        [Orientation.LandscapeRight] = landscapeRight,
        [Orientation.PortraitUp] = portraitUp,
        [Orientation.PortraitDown] = portraitDown,
    };
}
