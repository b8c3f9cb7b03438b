using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;

namespace SpiritLevel.Tests.Sensors.Remote;

/// <summary>
/// phyphox's remote access as its "Remote-interface communication" page describes it, serving the "Acceleration with
/// g" experiment on 127.0.0.1: /get with the empty, "full", threshold and "threshold|buffer" forms over the buffers
/// accX, accY, accZ (m/s²) and acc_time, and /control?cmd=start. It measures 100 readings a second of
/// <see cref="Reading"/> (in g) while measuring, its experiment clock starting at <c>measuredFor</c> (a measurement
/// already running that long) and at 0 again after <see cref="Clear"/>.
/// </summary>
internal sealed class FakePhyphox : IDisposable
{
    private const double Rate = 100;
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private readonly List<(double T, Vector3 A)> readings = new();
    private readonly List<string> requests = new();
    private readonly System.Diagnostics.Stopwatch clock = new();
    private double clockStart;
    private double measuredUntil;
    private bool measuring;

    public FakePhyphox(bool measuring = true, TimeSpan measuredFor = default)
    {
        this.measuring = measuring;
        clockStart = measuredUntil = measuredFor.TotalSeconds;
        if (measuring) clock.Start();
        listener.Start();
        _ = FakeHttp.AcceptAsync(listener, ServeAsync, stop.Token);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public volatile FakeMode Mode;

    /// <summary>Where <see cref="FakeMode.Redirect"/> sends the client ("http://127.0.0.1:PORT").</summary>
    public string RedirectTo { get; set; } = "http://127.0.0.1:9";

    /// <summary>The pose it measures now, in g as the phone's accelerometer reads it.</summary>
    public Vector3 Reading
    {
        get { lock (gate) return reading; }
        set { lock (gate) { Measure(); reading = value; } }
    }

    private Vector3 reading = Poses.Upright;

    public bool Measuring { get { lock (gate) return measuring; } }

    /// <summary>Clears the buffers, as the user pressing the bin: the experiment's clock starts again at 0.</summary>
    public void Clear()
    {
        lock (gate)
        {
            readings.Clear();
            clockStart = measuredUntil = 0;
            clock.Restart();
        }
    }

    /// <summary>Pauses the measurement, as the user pressing pause on the phone.</summary>
    public void Pause()
    {
        lock (gate)
        {
            Measure();
            measuring = false;
            clock.Stop();
        }
    }

    /// <summary>Every request's path and query, in order.</summary>
    public IReadOnlyList<string> Requests { get { lock (gate) return requests.ToArray(); } }

    /// <summary>Readings measured so far.</summary>
    public int Measured { get { lock (gate) { Measure(); return readings.Count; } } }

    private void Measure()
    {
        if (!measuring) return;
        double now = clockStart + clock.Elapsed.TotalSeconds;
        while (measuredUntil + 1 / Rate <= now)
        {
            measuredUntil += 1 / Rate;
            readings.Add((Math.Round(measuredUntil, 6), reading));
        }
        if (readings.Count > 10000) readings.RemoveRange(0, readings.Count - 10000);
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var connection = client;
        try
        {
            var stream = client.GetStream();
            string? target = await FakeHttp.ReadRequestTargetAsync(stream, stop.Token);
            if (target == null) return;
            lock (gate) requests.Add(target);
            switch (Mode)
            {
                case FakeMode.Drop:
                    client.Client.LingerState = new LingerOption(true, 0); // a reset, as a phone going off the network
                    return;
                case FakeMode.Stall:
                    while (Mode == FakeMode.Stall && !stop.IsCancellationRequested) await Task.Delay(20, stop.Token);
                    return;
                case FakeMode.Garbage:
                    await FakeHttp.AnswerAsync(stream, 200, "text/html", "<html><body>Ceci n'est pas du JSON</body></html>", stop.Token);
                    return;
                case FakeMode.Redirect:
                    await FakeHttp.AnswerAsync(stream, 302, "text/plain", "", stop.Token, $"Location: {RedirectTo}{target}\r\n");
                    return;
                case FakeMode.Oversized:
                    // no length said: the client has to stop reading by itself
                    await FakeHttp.AnswerAsync(stream, 200, "application/json", "{\"buffer\":{\"accX\":{\"buffer\":[" + string.Join(",", Enumerable.Repeat("9.80665", 300_000)) + "]}}}", stop.Token, sayLength: false);
                    return;
            }
            await FakeHttp.AnswerAsync(stream, 200, "application/json", Answer(target), stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private string Answer(string target)
    {
        var (path, query) = FakeHttp.Split(target);
        lock (gate)
        {
            Measure();
            if (path == "/control")
            {
                bool start = query.TryGetValue("cmd", out var cmd) && cmd == "start";
                if (start && !measuring)
                {
                    measuring = true;
                    clock.Start();
                }
                return "{\"result\":" + (start ? "true" : "false") + "}";
            }
            if (path != "/get") return "{}";
            var buffers = new List<string>();
            foreach (var (name, value) in query)
            {
                Func<(double T, Vector3 A), double>? pick = name switch
                {
                    "accX" => r => r.A.X * 9.80665,
                    "accY" => r => r.A.Y * 9.80665,
                    "accZ" => r => r.A.Z * 9.80665,
                    "acc_time" => r => r.T,
                    _ => null,
                };
                if (pick == null) continue; // unknown buffers are skipped
                IEnumerable<(double T, Vector3 A)> chosen;
                string mode;
                if (value == "") { chosen = readings.TakeLast(1); mode = "single"; }
                else if (value == "full") { chosen = readings; mode = "full"; }
                else
                {
                    // "T" or "T|ref": the values after the first index whose reference exceeds T
                    string[] parts = value.Split('|');
                    double threshold = double.Parse(parts[0], CultureInfo.InvariantCulture);
                    string reference = parts.Length > 1 ? parts[1] : name;
                    Assert.Equal("acc_time", reference); // the only monotonic buffer here
                    chosen = readings.SkipWhile(r => !(r.T > threshold));
                    mode = "partial";
                }
                var values = chosen.Select(r => pick(r).ToString("R", CultureInfo.InvariantCulture));
                buffers.Add($"\"{name}\":{{\"size\":10000,\"updateMode\":\"{mode}\",\"buffer\":[{string.Join(",", values)}]}}");
            }
            string status = $"{{\"session\":\"5e55\",\"measuring\":{(measuring ? "true" : "false")},\"timedRun\":false,\"countDown\":0}}";
            return $"{{\"buffer\":{{{string.Join(",", buffers)}}},\"status\":{status}}}";
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

/// <summary>Just enough HTTP/1.1 for the fakes: one request a connection.</summary>
internal static class FakeHttp
{
    /// <summary>Takes connections until stopped, each served on its own while the next is taken.</summary>
    public static async Task AcceptAsync(TcpListener listener, Func<TcpClient, Task> serve, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = serve(client);
        }
    }

    /// <summary>Reads the request head and returns its target ("/get?…"), or null when the peer closed first.</summary>
    public static async Task<string?> ReadRequestTargetAsync(Stream stream, CancellationToken cancel) =>
        (await ReadHeadAsync(stream, cancel))?.Split("\r\n")[0].Split(' ')[1];

    public static async Task<string?> ReadHeadAsync(Stream stream, CancellationToken cancel)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, cancel) == 0) return null;
            head.Append((char)one[0]);
            Assert.True(head.Length < 8192, "request head too long");
        }
        return head.ToString();
    }

    public static async Task AnswerAsync(Stream stream, int code, string type, string body, CancellationToken cancel, string? extraHeaders = null, bool sayLength = true)
    {
        byte[] content = Encoding.UTF8.GetBytes(body);
        string length = sayLength ? $"Content-Length: {content.Length}\r\n" : "";
        string head = $"HTTP/1.1 {code} {(code == 200 ? "OK" : "Other")}\r\nContent-Type: {type}\r\n{length}{extraHeaders}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await stream.WriteAsync(content, cancel);
    }

    public static (string Path, List<(string Name, string Value)> Query) Split(string target)
    {
        int q = target.IndexOf('?');
        string path = q < 0 ? target : target[..q];
        var query = new List<(string, string)>();
        if (q >= 0)
            foreach (string pair in target[(q + 1)..].Split('&'))
            {
                int eq = pair.IndexOf('=');
                query.Add(eq < 0 ? (Uri.UnescapeDataString(pair), "") : (Uri.UnescapeDataString(pair[..eq]), Uri.UnescapeDataString(pair[(eq + 1)..])));
            }
        return (path, query);
    }

    public static bool TryGetValue(this List<(string Name, string Value)> query, string name, out string value)
    {
        foreach (var (n, v) in query)
            if (n == name)
            {
                value = v;
                return true;
            }
        value = "";
        return false;
    }
}
