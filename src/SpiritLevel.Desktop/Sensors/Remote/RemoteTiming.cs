namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>How long a link waits for each thing, and how it backs off between tries.</summary>
/// <param name="Answer">The longest wait for a connection, an answer or the next message.</param>
/// <param name="FirstRetry">The wait after the first failure; it doubles up to <paramref name="MaxRetry"/> and starts again after a connection that gave samples.</param>
/// <param name="PollInterval">Between two requests to a phone that is polled (its server is single-threaded).</param>
internal sealed record RemoteTiming(TimeSpan Answer, TimeSpan FirstRetry, TimeSpan MaxRetry, TimeSpan PollInterval)
{
    public static RemoteTiming Default { get; } =
        new(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(8), TimeSpan.FromMilliseconds(40));
}
