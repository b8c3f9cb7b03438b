namespace SpiritLevel.Tests.Support;

/// <summary>
/// A wall clock that stands still (or moves only when told), in a time zone of its own, for tests that stamp dates.
/// Its timestamps, which the engine measures frames by, move only with <see cref="Advance"/>.
/// </summary>
public sealed class FixedWallClock(DateTimeOffset now, TimeZoneInfo? zone = null) : TimeProvider
{
    /// <summary>What the headless test apps read by default: a Saturday afternoon, in UTC.</summary>
    public static readonly DateTimeOffset Default = new(2026, 3, 14, 15, 9, 26, TimeSpan.Zero);

    /// <summary>A fresh clock standing at <see cref="Default"/>.</summary>
    public static FixedWallClock AtDefault() => new(Default);

    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? TimeZoneInfo.Utc;

    private long ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => ticks;

    /// <summary>Moves the date and the timestamps on together, as time passing does.</summary>
    public void Advance(TimeSpan by)
    {
        Now += by;
        ticks += by.Ticks;
    }
}
