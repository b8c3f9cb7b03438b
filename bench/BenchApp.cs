using SpiritLevel.Desktop.Scripting;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Bench;

/// <summary>The whole app on the simulated device, with its own data folder that is removed on disposal.</summary>
internal sealed class BenchApp : IDisposable
{
    public BenchApp(IClock clock, DevicePose pose = DevicePose.LandscapeLeft)
    {
        DataDir = Directory.CreateTempSubdirectory("spirit-level-bench-").FullName;
        Device = new SimulatedDevice(SimulatedDeviceOptions.Default, pose);
        Services = new EngineServices
        {
            Storage = new StoragePaths(DataDir, Path.Combine(AppContext.BaseDirectory, "assets")),
            Accelerometer = Device,
            Log = new MemoryLog(),
            Clock = clock,
        };
        Session = new AppSession(Services);
    }

    public string DataDir { get; }
    public SimulatedDevice Device { get; }
    public EngineServices Services { get; }
    public AppSession Session { get; }
    public Engine Engine => Session.Engine;

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
