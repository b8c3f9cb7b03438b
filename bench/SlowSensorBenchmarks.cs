using System.Numerics;
using BenchmarkDotNet.Attributes;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Bench;

/// <summary>
/// One main-screen frame on a hardware source whose every read takes <see cref="ReadMilliseconds"/> (a chip powered up
/// for each one-shot read sleeps that long). On the worker the frame's cost does not depend on it; read on the frame
/// thread, as the sources were before, every frame pays for it.
/// </summary>
[MemoryDiagnoser]
public class SlowSensorBenchmarks
{
    [Params(0, 100)]
    public int ReadMilliseconds { get; set; }

    [Params(true, false)]
    public bool OnWorker { get; set; }

    private BenchApp app = null!;
    private IDisposable? source;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp(new FixedStepClock(1f / 60));
        var reader = new SleepingReader(TimeSpan.FromMilliseconds(ReadMilliseconds));
        IAccelerometer sensor;
        if (OnWorker)
        {
            var worker = new WorkerAccelerometer("slow", true, reader, new MemoryLog()) { PollInterval = IioAccelerometer.DefaultPollInterval };
            worker.Start();
            sensor = worker;
            source = worker;
        }
        else
        {
            sensor = new ReadOnFrameThread(reader);
        }
        app.Services.Accelerometer = sensor;
        app.Session.RunStartup();
        app.Session.Step(60);
        if (!SpiritLevelApp.IsOnMainScreen(app.Engine)) throw new InvalidOperationException("the main screen is not running");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        source?.Dispose();
        app.Dispose();
    }

    [Benchmark(Description = "main screen frame, slow sensor")]
    public void Frame() => app.Engine.Tick();

    private sealed class SleepingReader(TimeSpan delay) : ISampleReader
    {
        public ReadOutcome Read(out Vector3 sample)
        {
            if (delay > TimeSpan.Zero) Thread.Sleep(delay);
            sample = new Vector3(0.01f, -1, 0.02f);
            return ReadOutcome.Sample;
        }

        public void Dispose() { }
    }

    /// <summary>The old way: the read made in the frame.</summary>
    private sealed class ReadOnFrameThread(ISampleReader reader) : IAccelerometer
    {
        public string Name => "slow, on the frame thread";
        public string Status => "ok";
        public bool TurnsWithScreen => true;
        public Vector3 Current { get; private set; }

        public void BeginFrame(double timeSinceStart)
        {
            if (reader.Read(out var sample) == ReadOutcome.Sample) Current = sample;
        }
    }
}
