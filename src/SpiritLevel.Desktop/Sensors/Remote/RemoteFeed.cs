using System.Numerics;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>
/// What a link's thread tells: its good samples go to the source's mailbox (the frame takes their mean); beside them
/// whether the link is connected, what it said, and how much bad data it dropped, for the status line.
/// Every member may be called from either thread.
/// </summary>
internal sealed class RemoteFeed : ISampleSink
{
    private readonly object gate = new();
    private readonly SampleMailbox mailbox;
    private readonly TimeProvider clock;
    private readonly ILog log;
    private readonly string label;
    private readonly Dictionary<string, int> dropped = new(StringComparer.Ordinal);
    private long lastSampleStamp;
    private long connectedStamp;
    private bool anySample;

    public RemoteFeed(string label, SampleMailbox mailbox, ILog log)
    {
        this.label = label;
        this.mailbox = mailbox;
        clock = mailbox.Clock;
        this.log = log;
    }

    /// <summary>Changes whenever a fact the status line shows changes (not on every sample).</summary>
    public int Version { get; private set; }

    public bool IsConnected { get; private set; }

    /// <summary>The connection has given a sample: until then it says "waiting", not "connected".</summary>
    public bool HasSampleOnConnection { get; private set; }

    /// <summary>What the link said about the connection ("text lines in g", "started the measurement on the phone").</summary>
    public string? Detail { get; private set; }

    /// <summary>Why the last connection ended, until the next one delivers a sample.</summary>
    public string? Failure { get; private set; }

    /// <summary>Every sample accepted since the source started.</summary>
    public long Accepted { get; private set; }

    public int DroppedTotal { get; private set; }

    public void Sample(Vector3 sample)
    {
        if (!RemoteReading.IsPlausible(sample))
        {
            Drop(float.IsFinite(sample.X) && float.IsFinite(sample.Y) && float.IsFinite(sample.Z)
                ? "absurd readings" : "readings that are not numbers");
            return;
        }
        mailbox.Post(sample);
        lock (gate)
        {
            Accepted++;
            lastSampleStamp = clock.GetTimestamp();
            if (!anySample || Failure != null || (IsConnected && !HasSampleOnConnection))
            {
                anySample = true;
                Failure = null;
                HasSampleOnConnection = IsConnected;
                Version++;
            }
        }
    }

    public void Drop(string kind)
    {
        bool first;
        lock (gate)
        {
            dropped.TryGetValue(kind, out int n);
            dropped[kind] = n + 1;
            first = n == 0;
            DroppedTotal++;
            Version++;
        }
        if (first) log.Warning($"{label}: dropped {kind}; further ones are only counted");
    }

    /// <summary>The kinds of bad input dropped so far.</summary>
    public IReadOnlyList<string> DroppedKinds()
    {
        lock (gate) return dropped.Keys.ToArray();
    }

    /// <summary>How many of one kind were dropped.</summary>
    public int DroppedOf(string kind)
    {
        lock (gate) return dropped.TryGetValue(kind, out int n) ? n : 0;
    }

    /// <summary>A warning about the address, shown with every state (an address outside the local network).</summary>
    public string? Warning { get; private set; }

    public void Connected(string? detail = null)
    {
        lock (gate)
        {
            IsConnected = true;
            HasSampleOnConnection = false;
            Detail = detail;
            Failure = null;
            connectedStamp = clock.GetTimestamp();
            Version++;
        }
    }

    public void Warn(string warning)
    {
        lock (gate)
        {
            if (Warning == warning) return;
            Warning = warning;
            Version++;
        }
        log.Warning($"{label}: {warning}");
    }

    /// <summary>Sets what the status line adds to "connected"; null for nothing.</summary>
    public void Describe(string? detail)
    {
        lock (gate)
        {
            if (Detail == detail) return;
            Detail = detail;
            Version++;
        }
        if (detail != null) log.Info($"{label}: {detail}");
    }

    public void Disconnected(string why)
    {
        lock (gate)
        {
            IsConnected = false;
            HasSampleOnConnection = false;
            Detail = null;
            Failure = why;
            Version++;
        }
        log.Warning($"{label}: {why}");
    }

    /// <summary>Seconds the connection has given no sample: since the last one, or since it was made.</summary>
    public double SilentSeconds()
    {
        lock (gate)
        {
            long since = anySample && lastSampleStamp > connectedStamp ? lastSampleStamp : connectedStamp;
            return clock.GetElapsedTime(since).TotalSeconds;
        }
    }
}
