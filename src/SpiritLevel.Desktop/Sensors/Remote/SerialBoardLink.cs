using System.IO.Ports;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>
/// A sensor board on a serial port (USB serial adapters and boards that are one). The link only reads: it opens the
/// port at the chosen speed, 8 data bits, no parity, one stop bit, and feeds what comes to a <see cref="SerialDecoder"/>.
/// </summary>
internal sealed class SerialBoardLink : IRemoteLink
{
    public const int DefaultBaud = 115200;

    private const int ReadWaitMilliseconds = 250;

    private readonly string device;
    private readonly int baud;

    public SerialBoardLink(string device, int baud = DefaultBaud)
    {
        this.device = device;
        this.baud = baud;
    }

    public string Label => $"serial {device}";
    public string Where => device;
    public string Silent(int seconds) => "no frames";

    /// <summary>The serial ports a board shows up as: /dev/ttyACM* and /dev/ttyUSB* (any kind of entry, links too).</summary>
    public static IReadOnlyList<string> FindPorts(string devices = "/dev")
    {
        var found = new List<string>();
        try
        {
            found.AddRange(Directory.EnumerateFileSystemEntries(devices, "ttyACM*"));
            found.AddRange(Directory.EnumerateFileSystemEntries(devices, "ttyUSB*"));
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Reads on the calling thread (the source's own) until the port fails or the token is cancelled.</summary>
    public Task RunAsync(RemoteFeed feed, CancellationToken cancel)
    {
        switch (LocalFiles.KindOf(device))
        {
            case FileKind.Missing: throw new RemoteLinkException("no such port (is the board plugged in?)");
            case FileKind.Special: break;
            default: throw new RemoteLinkException("not a serial port");
        }
        using var port = new SerialPort(device, baud, Parity.None, 8, StopBits.One)
        {
            Handshake = Handshake.None,
            ReadTimeout = ReadWaitMilliseconds,
        };
        try
        {
            port.Open();
        }
        catch (UnauthorizedAccessException)
        {
            throw new RemoteLinkException("no permission to open the port (is your user in the dialout group?)");
        }
        var decoder = new SerialDecoder(feed);
        var buffer = new byte[512];
        feed.Connected();
        var stream = port.BaseStream;
        while (!cancel.IsCancellationRequested)
        {
            int n;
            try
            {
                n = stream.Read(buffer, 0, buffer.Length);
            }
            catch (TimeoutException)
            {
                // an unplugged board's device node goes away, while a read of it may only go quiet
                if (LocalFiles.KindOf(device) == FileKind.Missing) throw new RemoteLinkException("the port went away (was the board unplugged?)");
                continue;
            }
            catch (ObjectDisposedException)
            {
                // the port's own read loop closed it on an error of the device
                throw new RemoteLinkException("the port closed (was the board unplugged?)");
            }
            if (n <= 0) throw new RemoteLinkException("the port closed (was the board unplugged?)");
            decoder.Feed(buffer.AsSpan(0, n));
            if (decoder.Kind is { } kind && feed.Detail != kind) feed.Describe(kind);
        }
        cancel.ThrowIfCancellationRequested();
        return Task.CompletedTask;
    }
}
