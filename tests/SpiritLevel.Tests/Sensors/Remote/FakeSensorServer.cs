/*
 * Plays a phone's accelerometer stream over real sockets, well-behaved or misbehaving as the test
 * steers it. The constructor starts listening and passes ServeAsync to FakeHttp.AcceptAsync as the
 * handler for a client. ServeAsync reads the request head, answers it with a redirect, a 404 or
 * the upgrade, and then acts on the current Mode at each turn of its loop, while
 * CountClientBytesAsync reads the same connection. Tests set Mode and Reading from their own
 * thread and follow progress through the counters. The stop token ends the loops when Dispose
 * cancels it.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace SpiritLevel.Tests.Sensors.Remote;

/// <summary>
/// SensorServer as its README describes it, on 127.0.0.1: a WebSocket server (RFC 6455 handshake) whose
/// /sensor/connect?type=android.sensor.accelerometer stream sends {"accuracy":…, "timestamp":…, "values":[x, y, z]}
/// in m/s², 100 messages a second of <see cref="Reading"/> (in g).
/// </summary>
internal sealed class FakeSensorServer : IDisposable
{
    private const string Path = "/sensor/connect?type=android.sensor.accelerometer";
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private long timestamp = 3925657519043709;
    private int connections;
    private int sent;

    public FakeSensorServer()
    {
        listener.Start();
        _ = FakeHttp.AcceptAsync(listener, ServeAsync, stop.Token);
    }

    /// <summary>
    /// Port 0 at construction lets the system pick a free port, so the real number is known only
    /// once the constructor has called Start.
    /// </summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    /// <summary>
    /// Volatile because the test's thread writes it while the stream loop reads it; a change takes
    /// effect at the loop's next turn. Redirect matters only before the handshake: on an open
    /// stream it falls to the default case and readings go out.
    /// </summary>
    public volatile FakeMode Mode;
    public string RedirectTo { get; set; } = "http://127.0.0.1:9";
    private Vector3 reading = Poses.Upright;
    /// <summary>
    /// A Vector3 is three floats and is not written atomically, so both accessors lock to keep a
    /// reader from mixing two poses.
    /// </summary>
    public Vector3 Reading { get { lock (stop) return reading; } set { lock (stop) reading = value; } }
    public int Connections => Volatile.Read(ref connections);
    public int Sent => Volatile.Read(ref sent);

    /// <summary>Bytes the clients sent after their handshakes (a client that only listens sends at most a close).</summary>
    public long BytesFromClients => Interlocked.Read(ref fromClients);
    private long fromClients;

    private async Task ServeAsync(TcpClient client)
    {
        using var connection = client;
        try
        {
            var stream = client.GetStream();
            string? head = await FakeHttp.ReadHeadAsync(stream, stop.Token);
            if (head == null) return;
            if (Mode == FakeMode.Redirect)
            {
                await FakeHttp.AnswerAsync(stream, 302, "text/plain", "", stop.Token, $"Location: {RedirectTo}{Path}\r\n");
                return;
            }
            string[] lines = head.Split("\r\n");
            string key = lines.First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase)).Split(':', 2)[1].Trim();
            if (lines[0].Split(' ')[1] != Path || !lines.Any(l => l.Equals("Upgrade: websocket", StringComparison.OrdinalIgnoreCase)))
            {
                await FakeHttp.AnswerAsync(stream, 404, "text/plain", "no such sensor", stop.Token);
                return;
            }
            // The client checks this proof of the handshake: its key as sent, followed by the
            // fixed RFC 6455 text, hashed with SHA-1 and put in Base64.
            string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"), stop.Token);
            // Counted after the 101 answer is written, so a test that sees the count rise knows
            // the upgrade went out.
            Interlocked.Increment(ref connections);
            // Starts after the head has been read and runs beside the sending loop.
            _ = CountClientBytesAsync(stream);
            while (!stop.IsCancellationRequested)
            {
                switch (Mode)
                {
                    case FakeMode.Drop:
                        // A linger time of zero makes the close on return a reset instead of an
                        // orderly end.
                        client.Client.LingerState = new LingerOption(true, 0);
                        return;
                    case FakeMode.Stall:
                        // Stall keeps the connection open and silent; its continue skips the
                        // shared delay below, so it needs its own to avoid spinning.
                        await Task.Delay(10, stop.Token);
                        continue;
                    case FakeMode.Garbage:
                        await SendTextAsync(stream, "{\"values\": \"tilted\"}");
                        break;
                    case FakeMode.Oversized:
                        // 2000 numbers make a message of 16012 bytes.
                        await SendTextAsync(stream, "{\"values\":[" + string.Join(",", Enumerable.Repeat("9.80665", 2000)) + "]}");
                        break;
                    default:
                        var a = Reading * 9.80665f;
                        // The step is the loop's 10 ms delay in nanoseconds. Invariant culture
                        // keeps decimal points in the JSON, and R lets each float read back
                        // exactly.
                        timestamp += 10_000_000;
                        await SendTextAsync(stream, string.Create(CultureInfo.InvariantCulture,
                            $"{{\"accuracy\":3,\"timestamp\":{timestamp},\"values\":[{a.X:R},{a.Y:R},{a.Z:R}]}}"));
                        // Counted only after the write, so a client may take a reading just before
                        // it shows here; garbage and oversized messages are not counted.
                        Interlocked.Increment(ref sent);
                        break;
                }
                await Task.Delay(10, stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task CountClientBytesAsync(Stream stream)
    {
        var buffer = new byte[256];
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer, stop.Token)) > 0) Interlocked.Add(ref fromClients, n);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>One unmasked text frame, as a server sends.</summary>
    private async Task SendTextAsync(Stream stream, string text)
    {
        byte[] payload = Encoding.UTF8.GetBytes(text);
        // 0x81 marks a final frame holding text. The length after it has its top bit clear, which
        // means unmasked, and takes one byte below 126, else 126 and two bytes or 127 and eight,
        // high byte first: 16012 goes out as 126, 0x3E, 0x8C.
        var frame = new List<byte> { 0x81 };
        if (payload.Length < 126) frame.Add((byte)payload.Length);
        else if (payload.Length <= ushort.MaxValue)
        {
            frame.Add(126);
            frame.Add((byte)(payload.Length >> 8));
            frame.Add((byte)payload.Length);
        }
        else
        {
            frame.Add(127);
            for (int shift = 56; shift >= 0; shift -= 8) frame.Add((byte)((long)payload.Length >> shift));
        }
        frame.AddRange(payload);
        await stream.WriteAsync(frame.ToArray(), stop.Token);
    }

    public void Dispose()
    {
        // Stopping the listener does not close connections already accepted; the cancelled token
        // ends those.
        stop.Cancel();
        listener.Stop();
    }
}
