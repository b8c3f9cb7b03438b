using System.Numerics;

namespace SpiritLevel.Platform.Services;

/// <summary>
/// The user's fix of a sensor whose frame reads mirrored: a sign per axis, then x and y swapped when asked. It is
/// applied to the source's sample before anything else sees it; the default changes nothing.
/// </summary>
public readonly record struct SensorFix(bool NegateX, bool NegateY, bool NegateZ, bool SwapXY)
{
    public bool IsNone => !NegateX && !NegateY && !NegateZ && !SwapXY;

    public Vector3 Apply(Vector3 v)
    {
        v = new Vector3(NegateX ? -v.X : v.X, NegateY ? -v.Y : v.Y, NegateZ ? -v.Z : v.Z);
        return SwapXY ? new Vector3(v.Y, v.X, v.Z) : v;
    }

    /// <summary>This fix followed by <paramref name="next"/>, as one fix.</summary>
    public SensorFix Then(SensorFix next)
    {
        // a sign of the next fix falls on the other axis when this one swaps
        bool nx = SwapXY ? next.NegateY : next.NegateX, ny = SwapXY ? next.NegateX : next.NegateY;
        return new SensorFix(NegateX ^ nx, NegateY ^ ny, NegateZ ^ next.NegateZ, SwapXY ^ next.SwapXY);
    }

    /// <summary>"x", "yz", "swap", "xy,swap" as the preferences file keeps it; "" for none.</summary>
    public string Format()
    {
        string signs = (NegateX ? "x" : "") + (NegateY ? "y" : "") + (NegateZ ? "z" : "");
        return SwapXY ? (signs.Length > 0 ? signs + ",swap" : "swap") : signs;
    }

    /// <summary>The text of <see cref="Format"/> back; false (and no fix) for anything else.</summary>
    public static bool TryParse(string? text, out SensorFix fix)
    {
        fix = default;
        if (string.IsNullOrEmpty(text)) return true;
        bool x = false, y = false, z = false, swap = false, signsSeen = false;
        foreach (string part in text.Split(','))
        {
            if (part == "swap" && !swap)
            {
                swap = true;
                continue;
            }
            if (signsSeen || part.Length == 0) return false;
            signsSeen = true;
            foreach (char c in part)
            {
                ref bool axis = ref c == 'x' ? ref x : ref c == 'y' ? ref y : ref z;
                if (c is not ('x' or 'y' or 'z') || axis) return false;
                axis = true;
            }
        }
        fix = new SensorFix(x, y, z, swap);
        return true;
    }
}
