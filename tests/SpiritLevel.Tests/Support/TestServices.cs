using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.Support;

/// <summary>
/// The one place tests make an engine's services: an in-memory log, the engine's own stand-ins for everything the
/// test does not swap, and the given folders. <see cref="TestApp"/> runs the whole app on them and
/// <see cref="Platform.EngineHarness"/> a bare engine.
/// </summary>
internal static class TestServices
{
    public static EngineServices Create(IStoragePaths storage, ILog? log = null, IClock? clock = null, TimeProvider? wallClock = null,
        IAccelerometer? accelerometer = null, SystemLanguage? language = null, IAudioOutput? audio = null, ICameraFeed? camera = null,
        ITorch? torch = null, IAddressOpener? opener = null, IScreenSleep? screenSleep = null,
        string? sensorTurnKey = null)
    {
        var stock = new EngineServices { Storage = storage };
        return new EngineServices
        {
            Storage = storage,
            Log = log ?? new MemoryLog(),
            Clock = clock ?? stock.Clock,
            WallClock = wallClock ?? stock.WallClock,
            Accelerometer = accelerometer ?? stock.Accelerometer,
            SystemLanguage = language is { } l ? new FixedLanguage(l) : stock.SystemLanguage,
            Audio = audio ?? stock.Audio,
            CameraFeed = camera ?? stock.CameraFeed,
            Torch = torch ?? stock.Torch,
            AddressOpener = opener ?? stock.AddressOpener,
            ScreenSleep = screenSleep ?? stock.ScreenSleep,
            SensorTurnKey = sensorTurnKey,
        };
    }

    /// <summary>Folders for a test that reads and writes no files of its own: the system's temp folder for both.</summary>
    public static StoragePaths Temp => new(Path.GetTempPath(), Path.GetTempPath());
}
