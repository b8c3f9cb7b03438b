namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>A link to a phone on the network, named on the status line by the host the user gave.</summary>
internal abstract class PhoneLink(NetworkAddress address, RemoteTiming? timing) : IRemoteLink
{
    protected NetworkAddress Address { get; } = address;

    protected RemoteTiming Timing { get; } = timing ?? RemoteTiming.Default;

    public string Label => $"Phone at {Address.Host}";

    public string Where => Address.Host;

    public string Silent(int seconds) => $"no data for {seconds} s";

    public abstract Task RunAsync(RemoteFeed feed, CancellationToken cancel);
}
