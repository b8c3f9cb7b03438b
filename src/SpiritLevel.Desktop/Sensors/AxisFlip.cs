using System.Numerics;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>Axes whose sign a device reports the other way round than its driver promises.</summary>
[Flags]
internal enum AxisFlip
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
}

internal static class AxisFlips
{
    /// <summary>"x", "xz", "zyx", ... (each letter once at most).</summary>
    public static bool TryParse(string letters, out AxisFlip flip)
    {
        flip = AxisFlip.None;
        if (letters.Length == 0) return false;
        foreach (char c in letters)
        {
            var axis = char.ToLowerInvariant(c) switch
            {
                'x' => AxisFlip.X,
                'y' => AxisFlip.Y,
                'z' => AxisFlip.Z,
                _ => AxisFlip.None,
            };
            if (axis == AxisFlip.None || (flip & axis) != 0) return false;
            flip |= axis;
        }
        return true;
    }

    public static Vector3 Apply(AxisFlip flip, Vector3 v) => new(
        (flip & AxisFlip.X) != 0 ? -v.X : v.X,
        (flip & AxisFlip.Y) != 0 ? -v.Y : v.Y,
        (flip & AxisFlip.Z) != 0 ? -v.Z : v.Z);

    public static string Format(AxisFlip flip) =>
        ((flip & AxisFlip.X) != 0 ? "x" : "") + ((flip & AxisFlip.Y) != 0 ? "y" : "") + ((flip & AxisFlip.Z) != 0 ? "z" : "");
}
