using System.Numerics;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.Sensors;

[Collection(SpiritLevel.Tests.Support.AllocationCollection.Name)]
public class AllocationTests
{
    private static long BytesAllocatedByFrames(IAccelerometer source, double startTime)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < 200; i++)
        {
            source.BeginFrame(startTime + i / 60.0);
            sum += source.Current;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 5200; i++)
        {
            source.BeginFrame(startTime + i / 60.0);
            sum += source.Current;
            _ = source.Status;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(float.IsFinite(sum.X));
        return after - before;
    }

    [Fact]
    public void Simulated_device_frames_allocate_nothing()
    {
        var device = new SimulatedDevice(SimulatedDeviceOptions.Parse(surface: "1,30", misalign: "2", noise: "0.01", bias: "0,0.01,0"));
        Assert.Equal(0, BytesAllocatedByFrames(device, 0));
    }

    [Fact]
    public void Constant_frames_allocate_nothing()
    {
        Assert.Equal(0, BytesAllocatedByFrames(new ConstantAccelerometer(new Vector3(0, 0, -1)), 0));
    }

    [Fact]
    public void Replay_frames_allocate_nothing()
    {
        using var folder = new TempFolder();
        string path = folder.File("t.csv");
        var rows = Enumerable.Range(0, 3000).Select(i => $"{i / 37.0:R},{Math.Sin(i) * 0.1:R},0,-1");
        File.WriteAllLines(path, rows.Prepend("t,x,y,z"));
        Assert.Equal(0, BytesAllocatedByFrames(new ReplayAccelerometer(path), 0));
    }

    [Fact]
    public void Iio_frames_allocate_nothing()
    {
        using var sysfs = new FakeSysfs();
        string dir = sysfs.FlatAccelerometer();
        sysfs.Write("iio:device0", "in_accel_mount_matrix", "0, 1, 0; 1, 0, 0; 0, 0, 1");
        using var source = new IioAccelerometer(dir, new MemoryLog());
        Assert.Equal(0, BytesAllocatedByFrames(source, 0));
        Assert.False(source.Device.IsLost);
    }

    [Fact]
    public void Recording_frames_allocate_nothing()
    {
        using var folder = new TempFolder();
        using var recorder = new TraceRecorder(new SimulatedDevice(SimulatedDeviceOptions.Parse(noise: "0.01")), folder.File("r.csv"));
        Assert.Equal(0, BytesAllocatedByFrames(recorder, 0));
    }
}
