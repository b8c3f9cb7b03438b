namespace SpiritLevel.Tests.Support;

/// <summary>A wall clock that stands still (or moves only when told), in a time zone of its own, for tests that stamp dates.</summary>
public sealed class FixedWallClock(DateTimeOffset now, TimeZoneInfo? zone = null) : TimeProvider
{
    /// <summary>What the headless test apps read by default: a Saturday afternoon, in UTC.</summary>
    public static readonly DateTimeOffset Default = new(2026, 3, 14, 15, 9, 26, TimeSpan.Zero);

    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? TimeZoneInfo.Utc;
}
