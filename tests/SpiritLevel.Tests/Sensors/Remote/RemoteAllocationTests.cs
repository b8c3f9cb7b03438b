/*
 * Checks that the calls made each frame on a remote accelerometer allocate no managed memory while
 * a fake phone streams. The test waits for live readings, runs warm-up frames, then compares the
 * thread's allocation counter before and after 2000 more.
 */
using System.Diagnostics;
using System.Numerics;
using SpiritLevel.Desktop.Sensors.Remote;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.Sensors.Remote;

[Collection(SpiritLevel.Tests.Support.AllocationCollection.Name)]
public class RemoteAllocationTests
{
    [Fact]
    public void Frames_of_a_streaming_phone_allocate_nothing_on_the_frame_thread()
    {
        using var phone = new FakeSensorServer();
        var timing = new RemoteTiming(TimeSpan.FromSeconds(6), TimeSpan.FromSeconds(0.1), TimeSpan.FromSeconds(0.4), TimeSpan.FromMilliseconds(10));
        using var remote = new RemoteAccelerometer(new SensorServerLink(new NetworkAddress("127.0.0.1", phone.Port), timing), new MemoryLog(), timing);
        var clock = Stopwatch.StartNew();
        while (remote.Feed.Accepted < 20)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), remote.Status);
            Thread.Sleep(5);
        }
        var sum = Vector3.Zero;
        // Lets one-time costs, such as compiling the methods, fall before the count begins.
        for (int i = 0; i < 50; i++)
        {
            remote.BeginFrame(i / 60.0);
            sum += remote.Current;
            _ = remote.Status;
            _ = remote.Notice;
        }
        // This counter covers the calling thread alone, so what the link allocates on other
        // threads while receiving is left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 50; i < 2050; i++)
        {
            remote.BeginFrame(i / 60.0);
            sum += remote.Current;
            _ = remote.Status;
            _ = remote.Notice;
            _ = remote.State;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(float.IsFinite(sum.X));
        Assert.Equal(0, after - before);
    }
}
