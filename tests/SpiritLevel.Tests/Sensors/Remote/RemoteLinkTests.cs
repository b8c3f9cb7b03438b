/*
 * Runs the phyphox and SensorServer links over loopback sockets and checks the requests they send,
 * the readings they accept and the status they show. Each link is wrapped in a RemoteAccelerometer
 * that works in the background, so tests wait with Until for a condition instead of sleeping for a
 * set time. They change the fake's behaviour midway, then compare its own counts or request list
 * with the accelerometer's feed. One test replaces the clock to fix the moment a status is read,
 * and the last one calls address resolution directly, without a link.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Desktop.Sensors.Remote;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.Sensors.Remote;

/// <summary>The phone links on their own against the fakes: what they ask, what they take, what they refuse.</summary>
public class RemoteLinkTests
{
    private static readonly RemoteTiming Timing = new(TimeSpan.FromSeconds(6), TimeSpan.FromSeconds(0.1), TimeSpan.FromSeconds(0.4), TimeSpan.FromMilliseconds(10));

    /// <summary>
    /// Polls every 5 ms and gives up after 30 s. The description is a function so that it is built
    /// at the time of failure and shows the state reached then.
    /// </summary>
    private static void Until(Func<bool> done, Func<string> what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new Xunit.Sdk.XunitException($"not within 30 s: {what()}");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Phyphox_is_asked_only_for_what_is_new_started_once_and_every_reading_is_taken()
    {
        using var phone = new FakePhyphox(measuring: false);
        var log = new MemoryLog();
        using (var remote = new RemoteAccelerometer(new PhyphoxLink(new NetworkAddress("127.0.0.1", phone.Port), Timing), log, Timing))
        {
            Until(() => remote.Feed.Accepted >= 200, () => remote.Status);
            Assert.Equal("Phone at 127.0.0.1: connected, started the measurement on the phone", remote.Status);
            // Pausing comes before reading the total, so that there is a fixed number to catch up
            // with.
            phone.Pause();
            int measured = phone.Measured;
            // Equality is stricter than "at least": a reading taken twice would carry the count
            // past the total, and the wait would run out.
            Until(() => remote.Feed.Accepted == measured && remote.Status.Contains("press play"), () => $"{remote.Feed.Accepted} of {measured}: {remote.Status}");
            Assert.Equal(0, remote.Feed.DroppedTotal);
        }
        // Read after the accelerometer is disposed, so the list covers its whole session.
        var requests = phone.Requests;
        // first the newest values, then the start, then only what is newer than the last time taken
        Assert.Equal("/get?accX&accY&accZ&acc_time", requests[0]);
        Assert.Equal("/control?cmd=start", requests[1]);
        Assert.Single(requests, r => r.StartsWith("/control", StringComparison.Ordinal));
        double last = -1;
        // Only requests with a threshold hold '='; the plain one for the newest values has none.
        // Skip(2) also removes the start command, which has an '=' of its own.
        foreach (string r in requests.Skip(2).Where(r => r.Contains('=')))
        {
            var (path, query) = FakeHttp.Split(r);
            Assert.Equal("/get", path);
            Assert.Equal(["accX", "accY", "accZ", "acc_time"], query.Select(q => q.Name));
            double t = double.Parse(query[3].Value, CultureInfo.InvariantCulture);
            // Each axis must carry the same threshold as acc_time, or the buffers would come back
            // with different starts and no longer pair by index.
            Assert.All(query.Take(3), q => Assert.Equal($"{query[3].Value}|acc_time", q.Value));
            // An equal threshold is allowed, since a poll that brings nothing new leaves the last
            // time where it was.
            Assert.True(t >= last, $"threshold went back from {last} to {t}");
            last = t;
        }
    }

    [Fact]
    public void Phyphox_cleared_on_the_phone_is_caught_up_with_its_clock_begun_again()
    {
        // cleared after ten minutes of measuring: its new clock stays below the last time taken far longer than any
        // wait here, so only the quiet second can bring the link back to it, however late its polls come
        using var phone = new FakePhyphox(measuring: true, measuredFor: TimeSpan.FromMinutes(10));
        // Shortens one setting on a copy; the link and the accelerometer must both get that copy.
        var quick = Timing with { Answer = TimeSpan.FromSeconds(1) };
        using var remote = new RemoteAccelerometer(new PhyphoxLink(new NetworkAddress("127.0.0.1", phone.Port), quick), new MemoryLog(), quick);
        Until(() => remote.Feed.Accepted >= 100, () => remote.Status);
        phone.Clear();
        // Both marks are taken after the clear, so what is checked below belongs to the time after
        // it.
        int asked = phone.Requests.Count;
        long before = remote.Feed.Accepted;
        Until(() => remote.Feed.Accepted >= before + 100, () => remote.Status);
        // after a quiet second it asked for the newest values again, and went on from their time
        const string newest = "/get?accX&accY&accZ&acc_time";
        var since = phone.Requests.Skip(asked).ToList();
        Assert.Contains(newest, since);
        // Finds the first request for the newest values after the clear, then the first one after
        // it that carries a threshold.
        string next = since.SkipWhile(r => r != newest).Skip(1).First(r => r.Contains('='));
        double threshold = double.Parse(FakeHttp.Split(next).Query[3].Value, CultureInfo.InvariantCulture);
        // The old clock stood at 600 s or more and the new one starts again, so a threshold under
        // 60 can only come from the new one.
        Assert.True(threshold < 60, $"went on from {threshold} s, not from the new clock");
    }

    [Fact]
    public void SensorServer_gets_nothing_but_the_handshake_and_every_message_is_taken()
    {
        using var phone = new FakeSensorServer();
        using (var remote = new RemoteAccelerometer(new SensorServerLink(new NetworkAddress("127.0.0.1", phone.Port), Timing), new MemoryLog(), Timing))
        {
            Until(() => remote.Feed.Accepted >= 200, () => remote.Status);
            // With sending stopped, the fake's count settles and the two sides can be compared
            // exactly.
            phone.Mode = FakeMode.Stall;
            // a message already on its way when the stall began is counted on both sides in its time
            Until(() => remote.Feed.Accepted == phone.Sent, () => $"{remote.Feed.Accepted} of {phone.Sent}");
            Assert.Equal(1, phone.Connections);
            // Checked while the accelerometer is still open, because disposing it may send a close
            // that would be counted.
            Assert.Equal(0, phone.BytesFromClients);
        }
    }

    [Fact]
    public void A_stream_that_opens_and_sends_nothing_is_waiting_then_silent_never_connected()
    {
        // The mode is set before any client knows the port, so no reading can slip out first.
        using var phone = new FakeSensorServer { Mode = FakeMode.Stall };
        using var remote = new RemoteAccelerometer(new SensorServerLink(new NetworkAddress("127.0.0.1", phone.Port), Timing), new MemoryLog(), Timing);
        Until(() => phone.Connections == 1, () => remote.Status);
        Until(() => remote.Status == "Phone at 127.0.0.1: no data for 3 s", () => remote.Status);
        Assert.Equal(new SensorNotice("sensor_phone_silent", "127.0.0.1"), remote.Notice);
        // The fake looks at its mode on each turn, so the stream already open starts sending
        // without a new handshake.
        phone.Mode = FakeMode.Normal;
        Until(() => remote.Status == "Phone at 127.0.0.1: connected", () => remote.Status);
    }

    [Fact]
    public void A_stream_just_opened_says_waiting_until_its_first_reading()
    {
        using var phone = new FakeSensorServer { Mode = FakeMode.Stall };
        var clock = new ManualClock();
        using var remote = new RemoteAccelerometer(new SensorServerLink(new NetworkAddress("127.0.0.1", phone.Port), Timing), new MemoryLog(), Timing, clock);
        // Waits for both sides: the fake counts the handshake when it has sent it, which may be
        // before the client has taken it in.
        Until(() => phone.Connections == 1 && remote.Feed.IsConnected, () => remote.Status);
        // the clock stands still: however long the handshake took, this is the moment it was made
        Assert.Equal("Phone at 127.0.0.1: waiting", remote.Status);
        Assert.Equal(new SensorNotice("sensor_phone_waiting", "127.0.0.1"), remote.Notice);
        // Three seconds pass on the manual clock alone, so the figure in the text is exact however
        // slow the machine is.
        clock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal("Phone at 127.0.0.1: no data for 3 s", remote.Status);
    }

    /// <summary>A clock that moves only when told.</summary>
    private sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// Interlocked because background work may read the time while the test advances it.
        /// </summary>
        private long now = 1_000_000;
        /// <summary>
        /// One timestamp unit is one TimeSpan tick, so Advance can add ticks as they are: 3 s adds
        /// 30,000,000.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Interlocked.Read(ref now);
        public void Advance(TimeSpan by) => Interlocked.Add(ref now, by.Ticks);
    }

    [Theory]
    [InlineData("phyphox")]
    [InlineData("sensorserver")]
    public void A_redirect_is_said_and_not_followed(string protocol)
    {
        // The redirect leads to a working fake, so following it would leave a request in this
        // list. Both protocols' fakes are made in each case, but the link is given only the one
        // under test.
        using var elsewhere = new FakePhyphox();
        using var phyphox = new FakePhyphox { Mode = FakeMode.Redirect, RedirectTo = $"http://127.0.0.1:{elsewhere.Port}" };
        using var sensorServer = new FakeSensorServer { Mode = FakeMode.Redirect, RedirectTo = $"http://127.0.0.1:{elsewhere.Port}" };
        IRemoteLink link = protocol == "phyphox"
            ? new PhyphoxLink(new NetworkAddress("127.0.0.1", phyphox.Port), Timing)
            : new SensorServerLink(new NetworkAddress("127.0.0.1", sensorServer.Port), Timing);
        using var remote = new RemoteAccelerometer(link, new MemoryLog(), Timing);
        Until(() => remote.Status.Contains("redirect (HTTP 302), which is not followed; trying again"), () => remote.Status);
        Assert.Empty(elsewhere.Requests);
        Assert.Equal(0, remote.Feed.Accepted);
    }

    [Fact]
    public void Nothing_listening_at_the_address_is_said_and_tried_again_with_a_growing_wait()
    {
        int port;
        // Borrows a free port from the system and releases it again, which leaves a port number
        // with nothing listening on it.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var log = new MemoryLog();
        using var remote = new RemoteAccelerometer(new PhyphoxLink(new NetworkAddress("127.0.0.1", port), Timing), log, Timing);
        // Three logged refusals mean at least two tries after the first.
        Until(() => log.Lines.Count(l => l.Contains("connection refused")) >= 3, () => remote.Status);
        Assert.StartsWith("Phone at 127.0.0.1: connection refused", remote.Status);
        // with nothing ever read, the frame's sample is no reading: the no-signal state
        remote.BeginFrame(1);
        Assert.False(remote.State.GivesReading());
        Assert.Equal(new SensorNotice("sensor_phone_retrying", "127.0.0.1"), remote.Notice);
    }

    [Fact]
    public async Task An_address_beyond_the_local_network_is_warned_of_before_anything_is_sent()
    {
        // a documentation address (never routed), built from bytes; resolving a literal sends nothing
        string host = new IPAddress(new byte[] { 203, 0, 113, 9 }).ToString();
        var log = new MemoryLog();
        // The feed is built by hand, so resolution is seen alone, with no link running that could
        // connect.
        var feed = new RemoteFeed("Phone at " + host, new SampleMailbox(TimeProvider.System), log);
        await new NetworkAddress(host, 8080).ResolveAsync(feed, CancellationToken.None);
        Assert.Equal($"{host} is not a local-network address; samples still come only from it", feed.Warning);
        // The warning must reach the log as well as the feed.
        Assert.Contains(log.Lines, l => l.StartsWith("warn: ") && l.Contains("not a local-network address"));

        var loopback = new RemoteFeed("Phone at 127.0.0.1", new SampleMailbox(TimeProvider.System), log);
        await new NetworkAddress("127.0.0.1", 8080).ResolveAsync(loopback, CancellationToken.None);
        // A loopback address must leave the warning null, which shows that the warning depends on
        // the address.
        Assert.Null(loopback.Warning);
    }
}
