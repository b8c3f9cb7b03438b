using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Alerts;

/// <summary>
/// The beep rule both players share: within 0.2 degrees of an enabled alert angle, up to three beeps, each
/// once the previous one has finished; more than 0.5 degrees away, the alert is armed again.
/// </summary>
internal static class AlertRule
{
    public const float BeepVolume = 0.7f;
    public const float SoundBand = 0.2f;

    /// <summary>The refill distance as the comparison has always been made: 0.5 widened from single precision and nudged.</summary>
    public const double RefillBand = 0.5000000029802323;

    /// <summary>The horizontal player is silent while the device rests in the portrait family, and the reverse.</summary>
    public static bool InOtherFamily(Orientation orientation, Orientation baseOrientation, bool horizontalPlayer)
    {
        Orientation edge = Orientations.RestingEdge(orientation, baseOrientation);
        return horizontalPlayer ? edge.IsPortrait() : edge.IsLandscape();
    }

    /// <summary>One frame of the rule for the main angle <paramref name="angle"/> (degrees, never negative).</summary>
    public static void Step(List<SoundAngleItem> alerts, float angle, AudioSource? audioSource)
    {
        for (int i = 0; i < alerts.Count; i++)
        {
            var alert = alerts[i];
            if (alert is null) continue;
            if (alert.EnabledAngle && audioSource is { IsPlaying: false } && InSoundBand(angle, alert.Angle) && alert.SoundCount >= 1)
            {
                audioSource.PlayOneShot(BeepVolume);
                alert.SoundCount--;
                continue;
            }
            if (BeyondRefillBand(angle, alert.Angle)) alert.SoundCount = SoundAngleItem.FullSoundCount;
        }
    }

    /// <summary>The alert angle is within the beep band of the angle.</summary>
    public static bool InSoundBand(float angle, float alertAngle) => angle - SoundBand < alertAngle && alertAngle < angle + SoundBand;

    /// <summary>The angle has left the alert angle by more than the refill band, which arms the alert again.</summary>
    public static bool BeyondRefillBand(float angle, float alertAngle)
    {
        double a = angle, at = alertAngle;
        return at < a - RefillBand || at > a + RefillBand;
    }
}

/// <summary>
/// The silent half of the alerts: an enabled alert angle reached (within the beep band) flashes the readout
/// once, whether or not it may beep; moving beyond the refill band arms it again.
/// </summary>
internal sealed class AlertFlashRule
{
    private readonly List<bool> armed = new();

    /// <summary>True in the frame an enabled alert angle is reached.</summary>
    public bool Step(List<SoundAngleItem> alerts, float angle)
    {
        bool reached = false;
        while (armed.Count < alerts.Count) armed.Add(true);
        for (int i = 0; i < alerts.Count; i++)
        {
            var alert = alerts[i];
            if (alert is null) continue;
            if (AlertRule.BeyondRefillBand(angle, alert.Angle)) armed[i] = true;
            else if (armed[i] && alert.EnabledAngle && AlertRule.InSoundBand(angle, alert.Angle))
            {
                armed[i] = false;
                reached = true;
            }
        }
        return reached;
    }
}
