using System.Numerics;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.Sensors;

[Collection(SpiritLevel.Tests.Support.AllocationCollection.Name)]
public class GamepadAccelerometerTests
{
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

    [Fact]
    public void Reads_a_virtual_controller_with_an_accelerometer_and_holds_when_it_goes()
    {
        using var pad = VirtualGamepad.TryAttach("spirit level test pad", out string reason);
        // SDL ships with the app and makes virtual controllers without any device or driver
        Assert.True(pad is not null, reason);
        var log = new MemoryLog();
        using var source = GamepadAccelerometer.Open(log);
        Assert.Contains("spirit level test pad", source.Name);

        Assert.True(pad.SendAccelerometer(0.5f, G, -0.25f), VirtualGamepad.LastError);
        source.BeginFrame(0);
        Assert.Equal("ok", source.Status);
        VectorAssert.Near(new Vector3(-0.5f, -0.25f, -G) / G, source.Current);

        Assert.True(pad.SendAccelerometer(0, 0, -G), VirtualGamepad.LastError);
        source.BeginFrame(0.016);
        VectorAssert.Near(new Vector3(0, -1, 0), source.Current);

        pad.Detach();
        source.BeginFrame(0.032);
        source.BeginFrame(0.048);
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
        for (int i = 0; i < 100; i++) source.BeginFrame(i / 60.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < 2100; i++) source.BeginFrame(i / 60.0);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        VectorAssert.Near(new Vector3(0, 0, -1), source.Current);
    }
}
