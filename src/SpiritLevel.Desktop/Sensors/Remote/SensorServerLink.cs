/*
 * Connects to the phone, then turns each text message into one sample on the feed until something
 * ends the connection. RunAsync resolves the address, opens the socket and loops: ReceiveAsync
 * gathers a whole message into a shared buffer, SensorServerMessage parses it, and the feed takes
 * the result. Bad content costs only that message, while timeouts, refusals, a close or an
 * oversized message leave as RemoteLinkException. Cancellation by the caller passes through as
 * OperationCanceledException.
 */
using System.Net.Http;
using System.Net.WebSockets;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>
/// SensorServer's WebSocket stream of accelerometer events. The link only listens: it sends the opening handshake and,
/// at the end, the closing one; no pings of its own. A message over <see cref="MaxMessageBytes"/> or a silence
/// longer than the answer time ends the connection, which is then made again.
/// </summary>
internal sealed class SensorServerLink(NetworkAddress address, RemoteTiming? timing = null) : PhoneLink(address, timing)
{
    /// <summary>An event is about 100 bytes.</summary>
    public const int MaxMessageBytes = 4096;

    /// <summary>
    /// Reused for every message, so a message must be fully parsed before the next receive
    /// overwrites it, and two runs of one link must not overlap.
    /// </summary>
    private readonly byte[] message = new byte[MaxMessageBytes];

    public override async Task RunAsync(RemoteFeed feed, CancellationToken cancel)
    {
        var ip = await Address.ResolveAsync(feed, cancel).ConfigureAwait(false);
        var uri = new Uri($"ws://{new NetworkAddress(ip.ToString(), Address.Port)}{SensorServerMessage.Path}");
        using var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        socket.Options.CollectHttpResponseDetails = true; // to say what the phone answered instead of the stream
        using var invoker = new HttpMessageInvoker(PhoneHttp.Handler(Timing), disposeHandler: true);
        // This deadline covers only the connect and its handshake; leaving the block disposes it,
        // so it cannot cut off the stream later.
        using (var deadline = Deadline(cancel))
        {
            try
            {
                await socket.ConnectAsync(uri, invoker, deadline.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new RemoteLinkException($"no answer within {Timing.Answer.TotalSeconds:0.#} s");
            }
            catch (WebSocketException) when (socket.HttpStatusCode is { } code && code != 0)
            {
                // The status is nonzero only if an HTTP answer came back; a WebSocketException
                // without one is not caught here and leaves unchanged.
                int status = (int)code;
                throw new RemoteLinkException(status is >= 300 and < 400
                    ? $"the phone answered with a redirect (HTTP {status}), which is not followed"
                    : $"the phone answered HTTP {status} instead of the sensor stream");
            }
        }
        // Called only once the handshake is through; it also restarts the feed's silence clock and
        // clears the last failure.
        feed.Connected();
        try
        {
            while (true)
            {
                int length = await ReceiveAsync(socket, feed, cancel).ConfigureAwait(false);
                // A binary message was already counted as dropped in ReceiveAsync, so there is
                // nothing to parse.
                if (length < 0) continue;
                try
                {
                    var (x, y, z) = SensorServerMessage.Read(message.AsMemory(0, length));
                    feed.Sample(RemoteReading.FromMetresPerSecondSquared(x, y, z));
                }
                catch (FormatException)
                {
                    feed.Drop("unreadable messages");
                }
            }
        }
        finally
        {
            if (socket.State == WebSocketState.Open) socket.Abort();
        }
    }

    /// <summary>One whole text message into the buffer: its length, or −1 for a binary one (dropped).</summary>
    private async Task<int> ReceiveAsync(ClientWebSocket socket, RemoteFeed feed, CancellationToken cancel)
    {
        // One deadline spans all fragments of a message, so a message that trickles in must still
        // be complete within the answer time.
        using var deadline = Deadline(cancel);
        int length = 0;
        try
        {
            while (true)
            {
                // Reached with a full buffer only when the message has not ended: exactly 4096
                // bytes with the end flag have already returned below.
                if (length == message.Length)
                {
                    feed.Drop("messages over 4 KiB");
                    throw new RemoteLinkException($"a message over {MaxMessageBytes} bytes; the connection was dropped");
                }
                var result = await socket.ReceiveAsync(message.AsMemory(length), deadline.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                    throw new RemoteLinkException("the phone closed the stream");
                length += result.Count;
                if (!result.EndOfMessage) continue;
                if (result.MessageType == WebSocketMessageType.Text) return length;
                // Dropped only after its last fragment, so the next receive starts at a message
                // boundary.
                feed.Drop("binary messages");
                return -1;
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new RemoteLinkException($"no data for {Timing.Answer.TotalSeconds:0.#} s; the connection was dropped");
        }
    }

    /// <summary>
    /// Fires on the caller's cancel or after the answer time, whichever is first; the catch filters
    /// check the caller's token to tell them apart. The caller disposes it.
    /// </summary>
    private CancellationTokenSource Deadline(CancellationToken cancel)
    {
        var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(Timing.Answer);
        return deadline;
    }
}
