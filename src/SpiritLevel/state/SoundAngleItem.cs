namespace SpiritLevel.State;

/// <summary>One angle alert.</summary>
public sealed class SoundAngleItem
{
    /// <summary>Beeps allowed per pass through the alert angle.</summary>
    public const int FullSoundCount = 3;

    /// <summary>An alert angle is a whole degree from <see cref="MinAngle"/> to <see cref="MaxAngle"/>.</summary>
    public const float MinAngle = 0f, MaxAngle = 45f;

    public float Angle { get; set; }
    public bool EnabledAngle { get; set; }
    public int SoundCount { get; set; } = FullSoundCount;
}
