using System.Diagnostics;
using System.Net;
using System.Net.Http;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>
/// phyphox's remote access: polls /get for what is new since the last answer, one request at a time (its server is
/// single-threaded), and starts the measurement with /control once a connection finds it stopped.
/// Nothing else is requested; every answer is bounded in size and time.
/// </summary>
internal sealed class PhyphoxLink(NetworkAddress address, RemoteTiming? timing = null) : PhoneLink(address, timing)
{
    public const int DefaultPort = 8080;

    /// <summary>About 17,000 readings: more than half a minute of a fast phone's backlog.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    private readonly byte[] answer = new byte[MaxAnswerBytes + 1];
    private readonly List<PhyphoxReading> readings = new();

    public override async Task RunAsync(RemoteFeed feed, CancellationToken cancel)
    {
        var ip = await Address.ResolveAsync(feed, cancel).ConfigureAwait(false);
        string origin = $"http://{new NetworkAddress(ip.ToString(), Address.Port)}";
        using var http = new HttpClient(PhoneHttp.Handler(Timing), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        double? after = null;
        string? session = null;
        bool connected = false;
        bool startAsked = false;
        long quietSince = Stopwatch.GetTimestamp();
        while (true)
        {
            cancel.ThrowIfCancellationRequested();
            int length = await GetAsync(http, origin + PhyphoxAnswer.GetPath(after), cancel).ConfigureAwait(false);
            if (length < 0)
            {
                feed.Drop("answers over 1 MiB");
                after = null; // ask for the newest values only, to catch up
                await Task.Delay(Timing.PollInterval, cancel).ConfigureAwait(false);
                continue;
            }
            PhyphoxStatus status;
            try
            {
                status = PhyphoxAnswer.Read(answer.AsMemory(0, length), readings);
            }
            catch (FormatException)
            {
                feed.Drop("unreadable answers");
                await Task.Delay(Timing.PollInterval, cancel).ConfigureAwait(false);
                continue;
            }
            if (!status.HasAccelerationBuffers)
                throw new RemoteLinkException("the open experiment has no acceleration buffers; open \"Acceleration with g\"");
            if (!connected)
            {
                connected = true;
                feed.Connected();
            }
            if (session != null && status.Session != session && after != null)
            {
                // another experiment, or the same one opened again: its clock started again
                session = status.Session;
                after = null;
                continue;
            }
            session = status.Session;
            bool anyNew = false;
            foreach (var r in readings)
                if (after is not { } a || r.Time > a)
                {
                    feed.Sample(RemoteReading.FromMetresPerSecondSquared(r.X, r.Y, r.Z));
                    anyNew = true;
                }
            if (status.LastTime is { } last && (after is not { } previous || last > previous)) after = last;
            if (anyNew || !status.Measuring) quietSince = Stopwatch.GetTimestamp();
            else if (Stopwatch.GetElapsedTime(quietSince) > Timing.Answer)
            {
                // measuring, yet nothing newer for long: the buffers were cleared and the clock began again at 0
                after = null;
                quietSince = Stopwatch.GetTimestamp();
            }
            if (!status.Measuring)
            {
                if (!startAsked)
                {
                    startAsked = true;
                    feed.Describe("the measurement was stopped; asking the phone to start it");
                    int n = await GetAsync(http, origin + PhyphoxAnswer.StartPath, cancel).ConfigureAwait(false);
                    bool started = n >= 0 && SafeReadControl(n);
                    // a buffer that was empty holds only what came after the start: take all of it, not the newest alone
                    if (started && after is null) after = -1;
                    feed.Describe(started ? "started the measurement on the phone" : "the phone did not start the measurement; press play in phyphox");
                }
                else feed.Describe("the measurement is stopped on the phone; press play in phyphox");
            }
            else if (feed.Detail is { } said && said.StartsWith("the measurement is stopped", StringComparison.Ordinal))
                feed.Describe(null);
            await Task.Delay(Timing.PollInterval, cancel).ConfigureAwait(false);
        }
    }

    private bool SafeReadControl(int length)
    {
        try
        {
            return PhyphoxAnswer.ReadControl(answer.AsMemory(0, length));
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>One GET into the answer buffer: its length, or −1 when the answer is over <see cref="MaxAnswerBytes"/>.</summary>
    private async Task<int> GetAsync(HttpClient http, string uri, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Headers.ConnectionClose = true; // older phyphox servers break on kept-alive connections
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(Timing.Answer);
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is >= 300 and < 400)
                throw new RemoteLinkException($"the phone answered with a redirect (HTTP {code}), which is not followed");
            if (response.StatusCode != HttpStatusCode.OK)
                throw new RemoteLinkException($"the phone answered HTTP {code}; is remote access on in phyphox?");
            if (response.Content.Headers.ContentLength > MaxAnswerBytes) return -1;
            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            int length = 0;
            while (length < answer.Length)
            {
                int n = await body.ReadAsync(answer.AsMemory(length), deadline.Token).ConfigureAwait(false);
                if (n == 0) return length;
                length += n;
            }
            return -1;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new RemoteLinkException($"no answer within {Timing.Answer.TotalSeconds:0.#} s");
        }
    }
}
