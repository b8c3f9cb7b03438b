namespace SpiritLevel.Platform;

/// <summary>Where frame durations come from.</summary>
public interface IClock
{
    /// <summary>Seconds that the frame about to run covers; one that measures them reads <paramref name="time"/>, the engine's clock.</summary>
    float NextFrameDelta(TimeProvider time);
}

/// <summary>A fixed step per frame, for headless runs and tests.</summary>
public sealed class FixedStepClock : IClock
{
    public FixedStepClock(float step) => Step = step;
    public float Step { get; set; }
    public float NextFrameDelta(TimeProvider time) => Step;
}

/// <summary>
/// Measured frame times, capped so a stall does not make timers jump. They come from the clock's
/// timestamps, which run on whatever the date does, so a change of the system time never makes a frame long.
/// </summary>
public sealed class RealClock : IClock
{
    private long last;
    private bool started;

    public float NextFrameDelta(TimeProvider time)
    {
        long now = time.GetTimestamp();
        double delta = started ? time.GetElapsedTime(last, now).TotalSeconds : 1.0 / 60;
        started = true;
        last = now;
        return (float)Math.Clamp(delta, 0.0, 0.25);
    }
}

/// <summary>Time as the components see it during a frame.</summary>
public sealed class TimeState
{
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game time in seconds since the engine started, as a float.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; internal set; }

    /// <summary>Frames run so far, the current one included.</summary>
    public long FrameCount { get; internal set; }
}
