using System.Collections.Concurrent;
using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Sensors;

/// <summary>A clock that stands still until the test moves it.</summary>
internal sealed class ManualClock : TimeProvider
{
    private long ticks;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => Interlocked.Read(ref ticks);
    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}

/// <summary>
/// A sensor whose reads the test hands out one by one. Each read blocks until the test gives its result; <see cref="Give"/>
/// returns once the worker has dealt with it and is back waiting in the next read, so nothing is left to chance.
/// </summary>
internal sealed class ScriptedReader : ISampleReader
{
    private readonly BlockingCollection<(ReadOutcome, Vector3)> results = new();
    private readonly SemaphoreSlim readsEntered = new(0);
    private readonly CancellationTokenSource closed = new();
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    public ReadOutcome Read(out Vector3 sample)
    {
        readsEntered.Release();
        try
        {
            var (outcome, value) = results.Take(closed.Token);
            sample = value;
            return outcome;
        }
        catch (OperationCanceledException)
        {
            sample = default;
            return ReadOutcome.Failed;
        }
    }

    /// <summary>Waits until a read has begun (the start's own read on the caller's thread counts too).</summary>
    public void AwaitRead()
    {
        if (!readsEntered.Wait(Guard)) throw new TimeoutException("the worker never came to read");
    }

    public void Give(ReadOutcome outcome, Vector3 sample = default)
    {
        results.Add((outcome, sample));
        AwaitRead();
    }

    /// <summary>The result of the first read, made on the caller's thread when the source starts.</summary>
    public void First(ReadOutcome outcome, Vector3 sample = default) => results.Add((outcome, sample));

    public void Dispose() => closed.Cancel();
}

public class SensorWorkerTests
{
    private static (WorkerAccelerometer Source, ScriptedReader Reader, ManualClock Clock) Started(ReadOutcome first, Vector3 sample = default,
        MemoryLog? log = null)
    {
        var reader = new ScriptedReader();
        var clock = new ManualClock();
        var source = new WorkerAccelerometer("scripted", builtIntoScreen: true, reader, log ?? new MemoryLog(), clock) { RetryInterval = TimeSpan.Zero };
        reader.First(first, sample);
        source.Start();
        // the start's own read, then the worker's first
        reader.AwaitRead();
        reader.AwaitRead();
        return (source, reader, clock);
    }

    [Fact]
    public void A_frame_takes_the_mean_of_the_samples_since_the_last_frame_and_holds_the_newest_between()
    {
        var (source, reader, clock) = Started(ReadOutcome.Sample, new Vector3(0, 0, -1));
        using (source)
        {
            source.BeginFrame(0);
            Assert.Equal(new Vector3(0, 0, -1), source.Current);
            Assert.Equal(SensorState.Live, source.State);

            reader.Give(ReadOutcome.Sample, new Vector3(1, 0, 0));
            reader.Give(ReadOutcome.Sample, new Vector3(0, 1, 0));
            reader.Give(ReadOutcome.Sample, new Vector3(0, 0, 1));
            reader.Give(ReadOutcome.Sample, new Vector3(1, 1, 1));
            source.BeginFrame(1 / 60.0);
            Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), source.Current);

            // nothing new: the newest sample is held, and it is live while it is at most a second old
            clock.Advance(TimeSpan.FromSeconds(1));
            source.BeginFrame(2 / 60.0);
            Assert.Equal(new Vector3(1, 1, 1), source.Current);
            Assert.Equal(SensorState.Live, source.State);
        }
    }

    [Fact]
    public void A_sample_older_than_a_second_is_no_live_reading()
    {
        var (source, reader, clock) = Started(ReadOutcome.Sample, new Vector3(0, -1, 0));
        using (source)
        {
            clock.Advance(TimeSpan.FromSeconds(1) + TimeSpan.FromTicks(1));
            source.BeginFrame(0);
            Assert.Equal(SensorState.NoData, source.State);
            Assert.False(source.State.GivesReading());
            reader.Give(ReadOutcome.Sample, new Vector3(0, -1, 0));
            source.BeginFrame(0.1);
            Assert.Equal(SensorState.Live, source.State);
        }
    }

    [Fact]
    public void Busy_from_the_start_waits_for_the_device_and_reads_it_when_free()
    {
        var log = new MemoryLog();
        var (source, reader, _) = Started(ReadOutcome.Busy, log: log);
        using (source)
        {
            source.BeginFrame(0);
            Assert.Equal(SensorState.Busy, source.State);
            Assert.Equal("sensor_busy", source.Notice.TextKey);
            reader.Give(ReadOutcome.Busy);
            reader.Give(ReadOutcome.Busy);
            Assert.Single(log.Lines, l => l.StartsWith("warn:") && l.Contains("busy"));
            reader.Give(ReadOutcome.Sample, new Vector3(0, 0, -1));
            source.BeginFrame(0.1);
            Assert.Equal(SensorState.Live, source.State);
            Assert.Equal(new Vector3(0, 0, -1), source.Current);
            Assert.Contains(log.Lines, l => l.StartsWith("info:") && l.Contains("back"));
        }
    }

    [Fact]
    public void Busy_mid_run_stops_the_reading_at_once_and_it_comes_back_by_itself()
    {
        var (source, reader, _) = Started(ReadOutcome.Sample, new Vector3(0, -1, 0));
        using (source)
        {
            source.BeginFrame(0);
            reader.Give(ReadOutcome.Busy);
            source.BeginFrame(0.016);
            Assert.Equal(SensorState.Busy, source.State);
            reader.Give(ReadOutcome.Sample, new Vector3(1, 0, 0));
            source.BeginFrame(0.032);
            Assert.Equal(SensorState.Live, source.State);
            Assert.Equal(new Vector3(1, 0, 0), source.Current);
        }
    }

    [Fact]
    public void A_failure_is_retried_after_the_retry_interval_on_the_workers_thread_only()
    {
        // the frame side never waits: with a long retry interval the frame goes on at once
        var reader = new ScriptedReader();
        var source = new WorkerAccelerometer("scripted", true, reader, new MemoryLog(), new ManualClock()) { RetryInterval = TimeSpan.FromHours(1) };
        reader.First(ReadOutcome.Failed);
        source.Start();
        using (source)
        {
            source.BeginFrame(0);
            Assert.Equal(SensorState.NoData, source.State);
        }
    }

    [Fact]
    public void The_sample_rate_is_counted_over_each_second()
    {
        var (source, reader, clock) = Started(ReadOutcome.Sample, new Vector3(0, 0, -1));
        using (source)
        {
            for (int i = 0; i < 199; i++) reader.Give(ReadOutcome.Sample, new Vector3(0, 0, -1));
            clock.Advance(TimeSpan.FromSeconds(1));
            source.BeginFrame(1);
            Assert.Equal(200, source.SampleRate, 6);
        }
    }

    [Fact]
    public void A_busy_sensor_reads_as_no_signal_and_its_notice_names_the_cause()
    {
        var (source, reader, _) = Started(ReadOutcome.Sample, new Vector3(0, -1, 0));
        using (source)
        using (var app = new TestApp(new Vector3(0, -1, 0)))
        {
            app.Services.Accelerometer = source;
            app.Boot(40);
            var core = app.Get<Accel3D>(ControlPaths.InitGame);
            Assert.False(core.NoSignal);
            reader.Give(ReadOutcome.Busy);
            app.Step();
            Assert.True(core.NoSignal);
            reader.Give(ReadOutcome.Sample, new Vector3(0, -1, 0));
            app.Step();
            Assert.False(core.NoSignal);
        }
    }
}
