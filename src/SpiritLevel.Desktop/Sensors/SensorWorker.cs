using System.Numerics;
using SpiritLevel.Platform.Services;

// How a hardware source plugs in. A sensor that is read by a call that blocks or sleeps (sysfs, a serial
// port, a socket) implements ISampleReader and is handed to a WorkerAccelerometer, which reads it on a
// thread of its own and hands the samples to the frame through a SampleMailbox. A sensor that pushes its
// samples from a thread or callback of its own (a network listener, say) makes a WorkerAccelerometer with
// no reader and calls Mailbox.Post for each sample and Mailbox.Report when it turns busy, loses access or
// stops. Either way the frame takes the mean of the samples that came since the last frame (the newest
// sample held when none came), a sample more than a second old counts as no data, and the source's state,
// rate and notice reach the status line and the settings window's "Sensor" section without more code.
// Sources the app makes itself (simulated device, constants, traces) stay one sample a frame and use none
// of this, so scripted runs and replays stay the same to the byte.

namespace SpiritLevel.Desktop.Sensors;

/// <summary>How one read of a sensor ended.</summary>
internal enum ReadOutcome
{
    Sample,

    /// <summary>In use elsewhere (EBUSY): the desktop's rotation service has the device's buffer enabled.</summary>
    Busy,

    /// <summary>Permission denied.</summary>
    NoAccess,

    /// <summary>Any other failure: the device went away or answered nonsense.</summary>
    Failed,
}

/// <summary>A sensor read by a call that may block; called on the worker's thread only.</summary>
internal interface ISampleReader : IDisposable
{
    /// <summary>One sample in g in screen axes, or why there is none.</summary>
    ReadOutcome Read(out Vector3 sample);
}

/// <summary>
/// Hands samples from a sensor's thread to the frame: the sum and count since the frame last took, the newest
/// sample and when it came, the state the sensor last reported, and the rate samples came at.
/// </summary>
internal sealed class SampleMailbox(TimeProvider clock)
{
    /// <summary>A sample older than this is not live.</summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(1);

    private readonly Lock gate = new();
    private Vector3 sum;
    private int count;
    private Vector3 newest;
    private long newestAt;
    private bool any;
    private SensorState reported = SensorState.Waiting;
    private long rateWindowStart = clock.GetTimestamp();
    private int rateCount;
    private double rate;

    /// <summary>The clock the mailbox ages its samples by, for a source that times its own faults against them.</summary>
    public TimeProvider Clock => clock;

    public void Post(Vector3 sample)
    {
        long now = clock.GetTimestamp();
        lock (gate)
        {
            sum += sample;
            count++;
            newest = sample;
            newestAt = now;
            any = true;
            reported = SensorState.Live;
            rateCount++;
        }
    }

    /// <summary>The sensor stopped giving samples: busy, no access, or gone (<see cref="SensorState.NoData"/>).</summary>
    public void Report(SensorState state)
    {
        lock (gate) reported = state;
    }

    /// <summary>The frame's sample: the mean of those since the last take, else the newest; and what it is worth.</summary>
    public SensorState Take(out Vector3 sample)
    {
        long now = clock.GetTimestamp();
        lock (gate)
        {
            if (count > 0)
            {
                sample = count == 1 ? sum : sum / count;
                sum = Vector3.Zero;
                count = 0;
            }
            else
            {
                sample = newest;
            }
            TimeSpan window = clock.GetElapsedTime(rateWindowStart, now);
            if (window >= TimeSpan.FromSeconds(1))
            {
                rate = rateCount / window.TotalSeconds;
                rateCount = 0;
                rateWindowStart = now;
            }
            if (reported == SensorState.Live && (!any || clock.GetElapsedTime(newestAt, now) > MaxAge)) return SensorState.NoData;
            return reported;
        }
    }

    /// <summary>Samples a second over the last whole second.</summary>
    public double Rate
    {
        get
        {
            lock (gate) return rate;
        }
    }
}

/// <summary>
/// A hardware source read off the frame thread. With a reader, a thread of its own reads it in a loop: after a
/// sample it waits <see cref="PollInterval"/> (zero for a reader that blocks until the next sample), after a
/// failure a second (<see cref="RetryInterval"/>) before it tries again.
/// </summary>
internal class WorkerAccelerometer : IAccelerometer, IDisposable
{
    private readonly ISampleReader? reader;
    private readonly ILog log;
    private readonly ManualResetEventSlim stop = new(false);
    private Thread? thread;
    private SensorState state = SensorState.Waiting;
    private ReadOutcome lastFailure = ReadOutcome.Sample;

    /// <param name="reader">null for a source that posts to <see cref="Mailbox"/> itself</param>
    public WorkerAccelerometer(string name, bool builtIntoScreen, ISampleReader? reader, ILog log, TimeProvider? clock = null)
    {
        Name = name;
        TurnsWithScreen = builtIntoScreen;
        this.reader = reader;
        this.log = log;
        Mailbox = new SampleMailbox(clock ?? TimeProvider.System);
    }

    public SampleMailbox Mailbox { get; }
    public string Name { get; }
    public bool TurnsWithScreen { get; }
    public TimeSpan PollInterval { get; init; }
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromSeconds(1);
    public Vector3 Current { get; private set; }
    public SensorState State => state;
    public double SampleRate => Mailbox.Rate;
    public virtual string Status => state.Word();

    /// <summary>The state's own line; a source overrides it to name more (the udev rule it lacks, say).</summary>
    public virtual SensorNotice Notice => new(state.NoticeKey());

    /// <summary>Reads once on the caller's thread (so the first frame has a sample), then starts the worker.</summary>
    public void Start()
    {
        if (reader is null || thread is not null) return;
        Handle(reader.Read(out var first), first);
        BeginFrame(0);
        thread = new Thread(Loop) { IsBackground = true, Name = "sensor " + Name };
        thread.Start();
    }

    public void BeginFrame(double timeSinceStart)
    {
        state = Mailbox.Take(out var sample);
        Current = sample;
    }

    private void Loop()
    {
        while (!stop.IsSet)
        {
            ReadOutcome outcome = reader!.Read(out var sample);
            Handle(outcome, sample);
            TimeSpan wait = outcome == ReadOutcome.Sample ? PollInterval : RetryInterval;
            if (wait > TimeSpan.Zero) stop.Wait(wait);
        }
    }

    private void Handle(ReadOutcome outcome, Vector3 sample)
    {
        if (outcome == ReadOutcome.Sample)
        {
            Mailbox.Post(sample);
            if (lastFailure != ReadOutcome.Sample) log.Info($"{Name}: readings are back");
            lastFailure = ReadOutcome.Sample;
            return;
        }
        Mailbox.Report(outcome switch
        {
            ReadOutcome.Busy => SensorState.Busy,
            ReadOutcome.NoAccess => SensorState.NoAccess,
            _ => SensorState.NoData,
        });
        if (outcome != lastFailure) log.Warning($"{Name}: {Why(outcome)}; trying again once a second");
        lastFailure = outcome;
    }

    private static string Why(ReadOutcome outcome) => outcome switch
    {
        ReadOutcome.Busy => "the sensor is busy (in use by another program, such as the desktop's automatic screen rotation)",
        ReadOutcome.NoAccess => "no permission to read the sensor",
        _ => "the sensor stopped answering",
    };

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        stop.Set();
        // A reader is closed once its thread is out of it; one that waits for data is closed to end the wait, and
        // one stuck in a driver must not hold the app's exit (the thread is a background one).
        bool ended = thread is null || thread.Join(TimeSpan.FromMilliseconds(250));
        reader?.Dispose();
        if (ended || thread!.Join(TimeSpan.FromSeconds(2))) stop.Dispose();
        thread = null;
    }
}
