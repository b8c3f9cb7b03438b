namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>One protocol's client: connects once and reads until the connection fails or is cancelled.</summary>
internal interface IRemoteLink
{
    /// <summary>How the status line names the source ("Phone at HOST", "serial DEVICE").</summary>
    string Label { get; }

    /// <summary>The host or the port alone, as the status line's translated texts put it in.</summary>
    string Where { get; }

    /// <summary>What the status line says while connected and nothing has come for that many seconds.</summary>
    string Silent(int seconds);

    /// <summary>
    /// Connects and feeds samples until the connection ends. Throws <see cref="RemoteLinkException"/> (or an I/O
    /// error) when it fails; the caller waits and tries again.
    /// </summary>
    Task RunAsync(RemoteFeed feed, CancellationToken cancel);
}
