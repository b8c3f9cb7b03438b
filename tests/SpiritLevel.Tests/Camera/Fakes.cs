using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.CameraBackground;

/// <summary>A camera list of the test's choosing whose sources deliver a picture of a set width.</summary>
internal sealed class FakeCameraFeed : ICameraFeed
{
    private readonly List<CameraDevice> devices;

    public FakeCameraFeed(params (string Name, bool Front)[] devices) =>
        this.devices = devices.Select(d => new CameraDevice(d.Name, d.Front)).ToList();

    public int PictureWidth { get; set; } = 320;

    /// <summary>The camera cannot be opened (another program holds it): a start leaves it stopped.</summary>
    public bool Busy { get; set; }
    public List<(string, int, int, int)> Requests { get; } = new();
    public IReadOnlyList<CameraDevice> Devices => devices;

    public ICameraPictureSource Create(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        Requests.Add((deviceName, requestedWidth, requestedHeight, requestedFps));
        return new Source(this);
    }

    public void Poll() { }

    private sealed class Source(FakeCameraFeed feed) : ICameraPictureSource
    {
        public bool IsPlaying { get; private set; }
        public int Width => feed.PictureWidth;
        public int Height => 240;
        public bool VideoVerticallyMirrored => false;
        public PixelTexture? Texture { get; } = new(4, 3);
        public void Start() => IsPlaying = !feed.Busy;
        public void Stop() => IsPlaying = false;
    }
}

/// <summary>A folder laid out like the kernel's LED class, with the LEDs of the test's choosing.</summary>
internal sealed class FakeLeds : IDisposable
{
    public FakeLeds(params (string Name, int Max)[] leds)
    {
        Root = Directory.CreateTempSubdirectory("spirit-level-leds-").FullName;
        foreach (var (name, max) in leds)
        {
            var folder = Directory.CreateDirectory(Path.Combine(Root, name)).FullName;
            File.WriteAllText(Path.Combine(folder, "brightness"), "0\n");
            File.WriteAllText(Path.Combine(folder, "max_brightness"), max + "\n");
        }
    }

    public string Root { get; }

    public string Brightness(string name) => File.ReadAllText(Path.Combine(Root, name, "brightness")).Trim();

    /// <summary>Takes an LED away, as when its driver is unloaded.</summary>
    public void Remove(string name) => Directory.Delete(Path.Combine(Root, name), recursive: true);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
