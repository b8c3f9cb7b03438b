using System.Numerics;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// The user's correction of a sensor whose frame comes out mirrored: a sign per axis, then x and y swapped
/// when asked. Applied to the sensor's sample before anything else sees it; the default changes nothing.
/// </summary>
internal readonly record struct SampleFix(AxisFlip Negate, bool SwapXY)
{
    public bool IsNone => Negate == AxisFlip.None && !SwapXY;

    public Vector3 Apply(Vector3 v)
    {
        v = AxisFlips.Apply(Negate, v);
        return SwapXY ? new Vector3(v.Y, v.X, v.Z) : v;
    }

    /// <summary>"x", "xz", "swap", "xy,swap": the text kept in the preferences file; "" for none.</summary>
    public string Format()
    {
        string signs = AxisFlips.Format(Negate);
        return SwapXY ? (signs.Length > 0 ? signs + ",swap" : "swap") : signs;
    }

    public static bool TryParse(string? text, out SampleFix fix)
    {
        fix = default;
        if (string.IsNullOrEmpty(text)) return true;
        var negate = AxisFlip.None;
        bool swap = false;
        foreach (string part in text.Split(','))
        {
            if (part == "swap" && !swap) swap = true;
            else if (negate == AxisFlip.None && AxisFlips.TryParse(part, out var axes)) negate = axes;
            else return false;
        }
        fix = new SampleFix(negate, swap);
        return true;
    }
}
