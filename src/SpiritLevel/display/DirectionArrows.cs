using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>The side an angle's lit arrow points to, the high side: right or up (positive), left or down (negative), none.</summary>
public enum Side { None, Positive, Negative }

/// <summary>
/// The blink and steady look of a pair of direction arrows, shared by both readout panels. The
/// panels keep the counters, timers and phases in their own fields and pass them in.
/// </summary>
internal static class DirectionArrows
{
    public const int BlinkSteps = 6;

    /// <summary>Seconds between blink steps, compared as a double.</summary>
    public const double BlinkInterval = 0.4;

    /// <summary>Start value of a pair's timer when a blink begins: already past the interval, so the first step is immediate.</summary>
    public const float BlinkStartTime = 0.41f;

    public const float LitAlpha = 200f / 255f;
    public const float DimAlpha = 20f / 255f;

    /// <summary>The arrows' tint; only the alpha changes.</summary>
    public static readonly Color Tint = new(158f / 255f, 255f / 255f, 150f / 255f, DimAlpha);

    public static void Light(Image arrow) => arrow.Color = Tint with { A = LitAlpha };

    public static void Dim(Image arrow) => arrow.Color = Tint with { A = DimAlpha };

    /// <summary>Starts a blink of the <paramref name="first"/> arrow of a pair.</summary>
    public static void StartBlink(ref int firstCount, ref int secondCount, ref float time, ref bool on)
    {
        firstCount = BlinkSteps;
        secondCount = 0;
        on = true;
        time = BlinkStartTime;
    }

    /// <summary>Advances a pair's blink by the frame time: one step each time the timer passes the interval.</summary>
    public static void BlinkStep(ref int firstCount, ref int secondCount, ref float time, ref bool on,
        Image first, Image second, float deltaTime)
    {
        time += deltaTime;
        if (!((double)time > BlinkInterval)) return;
        if (firstCount >= 1)
        {
            Step(first, second, ref time, ref on);
            firstCount--;
        }
        else if (secondCount >= 1)
        {
            Step(second, first, ref time, ref on);
            secondCount--;
        }
    }

    private static void Step(Image blinking, Image other, ref float time, ref bool on)
    {
        if (on) Dim(blinking);
        else Light(blinking);
        Dim(other);
        time = 0f;
        on = !on;
    }

    /// <summary>The pitch pair's side from the signed pitch component and z.</summary>
    public static Side PitchSideOf(float signedC, float cz) =>
        signedC > 0f ? (cz < 0f ? Side.Positive : Side.Negative) : signedC < 0f ? Side.Negative : Side.None;

    /// <summary>Steady look of a pair: the arrow of the side lit, the other dim; both dim for none.</summary>
    public static void Steady(Side side, Image positive, Image negative)
    {
        if (side == Side.Positive) Light(positive); else Dim(positive);
        if (side == Side.Negative) Light(negative); else Dim(negative);
    }
}
