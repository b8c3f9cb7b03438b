using SDL;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using static SDL.SDL3;

namespace SpiritLevel.Desktop.CameraFeeds;

/// <summary>
/// The desktop's cameras: SDL's camera devices, or the generated test pattern. Every picture source made
/// here takes in its new frames when the host polls the feed, once per frame. SDL's camera subsystem is
/// started only when the device list is first asked for (the first press of the camera button), so a run
/// that never uses the camera never touches it.
/// </summary>
internal sealed unsafe class DesktopCameraFeed : ICameraFeed, IDisposable
{
    private readonly List<CameraDevice> devices = new();
    private readonly Dictionary<string, SDL_CameraID> sdlIds = new(StringComparer.Ordinal);
    private readonly List<ICameraPictureSource> sources = new();
    private readonly ILog log;
    private readonly string? onlyName;
    private bool listed;
    private bool sdlStarted;

    private DesktopCameraFeed(ILog log, string? onlyName, bool listed)
    {
        this.log = log;
        this.onlyName = onlyName;
        this.listed = listed;
    }

    public IReadOnlyList<CameraDevice> Devices
    {
        get
        {
            EnsureListed();
            return devices;
        }
    }

    private void EnsureListed()
    {
        if (listed) return;
        listed = true;
        sdlStarted = StartSdl(log);
        if (sdlStarted) ListSdlCameras(onlyName);
    }

    /// <summary>
    /// The feed for the --camera option: "test-pattern" offers only the generated picture, another name only
    /// SDL's device of that name, none every SDL device.
    /// </summary>
    public static DesktopCameraFeed ForOption(string? cameraOption, ILog log)
    {
        if (cameraOption == TestPatternSource.DeviceName)
        {
            var pattern = new DesktopCameraFeed(log, onlyName: null, listed: true);
            pattern.devices.Add(new CameraDevice(TestPatternSource.DeviceName, IsFrontFacing: false));
            return pattern;
        }
        return new DesktopCameraFeed(log, cameraOption, listed: false);
    }

    /// <summary>A feed with only the test pattern (tests, CI).</summary>
    public static DesktopCameraFeed TestPattern(ILog log) => ForOption(TestPatternSource.DeviceName, log);

    public ICameraPictureSource Create(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        // The requested size and rate are hints; the system takes whatever size the device delivers.
        ICameraPictureSource source;
        if (deviceName == TestPatternSource.DeviceName && devices.Exists(d => d.Name == deviceName)) source = new TestPatternSource();
        else if (sdlIds.TryGetValue(deviceName, out var id)) source = new SdlCameraSource(id, deviceName, log);
        else throw new ArgumentException($"There is no camera named \"{deviceName}\".", nameof(deviceName));
        sources.Add(source);
        return source;
    }

    public void Poll()
    {
        for (int i = 0; i < sources.Count; i++)
        {
            switch (sources[i])
            {
                case TestPatternSource pattern: pattern.Poll(); break;
                case SdlCameraSource camera: camera.Poll(); break;
            }
        }
    }

    private static bool StartSdl(ILog log)
    {
        try
        {
            if (SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA)) return true;
            log.Warning($"SDL could not start its camera subsystem: {SDL_GetError()}");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"SDL is not available for cameras: {e.Message}");
        }
        return false;
    }

    private void ListSdlCameras(string? onlyName)
    {
        int count;
        SDL_CameraID* ids = SDL_GetCameras(&count);
        if (ids == null) return;
        try
        {
            var seen = new List<string>();
            for (int i = 0; i < count; i++)
            {
                string name = SDL_GetCameraName(ids[i]) ?? $"camera {i}";
                seen.Add(name);
                if (onlyName is not null && name != onlyName) continue;
                if (!sdlIds.TryAdd(name, ids[i])) continue;
                // a webcam counts as facing away unless SDL says it faces the user
                bool front = SDL_GetCameraPosition(ids[i]) == SDL_CameraPosition.SDL_CAMERA_POSITION_FRONT_FACING;
                devices.Add(new CameraDevice(name, front));
            }
            if (onlyName is not null && devices.Count == 0)
                log.Warning($"no camera named \"{onlyName}\"; cameras found: {(seen.Count == 0 ? "none" : string.Join(", ", seen))}");
        }
        finally
        {
            SDL_free(ids);
        }
    }

    public void Dispose()
    {
        foreach (var source in sources)
            if (source is IDisposable d) d.Dispose();
        sources.Clear();
        if (sdlStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA);
    }
}
