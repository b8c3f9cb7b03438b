using System.Numerics;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Sensors;

[Collection(SpiritLevel.Tests.Support.AllocationCollection.Name)]
public class GamepadAccelerometerTests : IClassFixture<GamepadAccelerometerTests.SdlSubsystems>
{
    /// <summary>SDL's gamepad and sensor subsystems, up for all the tests of the class, as in a running app.</summary>
    public sealed class SdlSubsystems : IDisposable
    {
        private readonly IDisposable? keptUp = VirtualGamepad.KeepSubsystemsUp();

        public void Dispose() => keptUp?.Dispose();
    }

    private const float G = 9.80665f;

    [Theory]
    [InlineData(0, G, 0, 0, 0, -1)]   // lying flat, face up
    [InlineData(0, -G, 0, 0, 0, 1)]   // lying on its face
    [InlineData(0, 0, -G, 0, -1, 0)]  // stood on its grips, shoulder buttons up
    [InlineData(-G, 0, 0, 1, 0, 0)]   // resting on its right-hand side
    public void Sdl_axes_map_to_screen_axes_of_a_device_lying_the_same_way(float sx, float sy, float sz, float x, float y, float z)
    {
        VectorAssert.Near(new Vector3(x, y, z), GamepadAccelerometer.FromSdl(sx, sy, sz));
    }

    /// <summary>Frames until the worker has brought the condition about; the guard only ends a test that would hang.</summary>
    private static void FramesUntil(GamepadAccelerometer source, Func<bool> condition, string what)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew();
        for (source.BeginFrame(0); !condition(); source.BeginFrame(0))
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"the worker never read {what}");
            Thread.Yield();
        }
    }

    [Fact]
    public void Reads_a_virtual_controller_on_its_worker_and_holds_when_it_goes()
    {
        using var pad = VirtualGamepad.TryAttach("spirit level test pad", out string reason);
        // SDL ships with the app and makes virtual controllers without any device or driver
        Assert.True(pad is not null, reason);
        var log = new MemoryLog();
        using var source = GamepadAccelerometer.Open(log);
        // sent once the controller's sensor is on
        Assert.True(pad.SendAccelerometer(0.5f, G, -0.25f), VirtualGamepad.LastError);
        Assert.Contains("spirit level test pad", source.Name);
        Assert.False(source.TurnsWithScreen);

        var first = new Vector3(-0.5f, -0.25f, -G) / G;
        FramesUntil(source, () => Vector3.Distance(first, source.Current) < 1e-5f, "the first sample");
        Assert.Equal(SensorState.Live, source.State);
        Assert.Equal("ok", source.Status);

        Assert.True(pad.SendAccelerometer(0, 0, -G), VirtualGamepad.LastError);
        FramesUntil(source, () => Vector3.Distance(new Vector3(0, -1, 0), source.Current) < 1e-5f, "the second sample");

        pad.Detach();
        FramesUntil(source, () => source.State == SensorState.NoData, "the loss");
        VectorAssert.Near(new Vector3(0, -1, 0), source.Current);
        Assert.Contains("lost", source.Status);
        Assert.Single(log.Lines, l => l.StartsWith("warn:"));
    }

    [Fact]
    public void Controller_frames_allocate_nothing()
    {
        using var pad = VirtualGamepad.TryAttach("spirit level quiet pad", out string reason);
        // SDL ships with the app and makes virtual controllers without any device or driver
        Assert.True(pad is not null, reason);
        using var source = GamepadAccelerometer.Open(new MemoryLog());
        pad.SendAccelerometer(0, G, 0);
        FramesUntil(source, () => Vector3.Distance(new Vector3(0, 0, -1), source.Current) < 1e-5f, "the sample");
        for (int i = 0; i < 100; i++) source.BeginFrame(i / 60.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < 2100; i++) source.BeginFrame(i / 60.0);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        VectorAssert.Near(new Vector3(0, 0, -1), source.Current);
    }
}

public class GamepadAccessTests
{
    [Fact]
    public void Controllers_the_user_may_not_open_are_named_with_the_rule_that_fixes_it()
    {
        using var folder = new TempFolder();
        string dev = Path.Combine(folder.Path, "dev"), sys = Path.Combine(folder.Path, "sys");
        Directory.CreateDirectory(dev);
        foreach (var (node, name) in new[] { ("hidraw0", "Logitech USB Receiver"), ("hidraw3", "Sony Interactive Entertainment DualSense Wireless Controller"), ("hidraw4", "Nintendo Switch Pro Controller") })
        {
            File.WriteAllText(Path.Combine(dev, node), "");
            string device = Path.Combine(sys, "class", "hidraw", node, "device");
            Directory.CreateDirectory(device);
            File.WriteAllText(Path.Combine(device, "uevent"), $"DRIVER=playstation\nHID_ID=0005:0000054C:00000CE6\nHID_NAME={name}\n");
        }
        // root opens anything: whether a node may be opened is asked of a stand-in
        var locked = GamepadAccess.Unopenable(dev, sys, node => node.EndsWith("hidraw4", StringComparison.Ordinal));
        Assert.Equal([Path.Combine(dev, "hidraw3") + " (Sony Interactive Entertainment DualSense Wireless Controller)"], locked);
        string message = GamepadAccess.Explain(locked);
        Assert.Contains("udev rule", message);
        Assert.Contains("TAG+=\"uaccess\"", message);
        Assert.Empty(GamepadAccess.Unopenable(dev, sys, _ => true));
    }

    [Fact]
    public void The_simulated_device_standing_in_for_a_locked_controller_says_why_on_the_main_screen()
    {
        using var app = new TestApp();
        app.Services.Accelerometer = new SimulatedDevice(SimulatedDeviceOptions.Default) { Notice = new SensorNotice("sensor_gamepad_no_access") };
        app.Boot(5);
        Assert.Equal("No permission to read the game controller's motion sensor. Add a udev rule that gives your user access to its hidraw device.",
            app.Get<SpiritLevel.Ui.SensorStatusLineScript>(ControlPaths.SensorStatusLine).Shown);
    }
}
