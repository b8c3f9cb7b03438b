using SpiritLevel.Core;
using SpiritLevel.State;
using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.CameraBackground;
using SpiritLevel.Desktop.CameraFeeds;
using SpiritLevel.Desktop.Scripting;
using SpiritLevel.Desktop.Services;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.CameraBackground;

/// <summary>
/// The whole app headless with a camera feed, permissions and a device bridge of the test's choosing
/// (by default the test pattern, the desktop's permissions and a bridge without a torch LED).
/// </summary>
internal sealed class CameraApp : IDisposable
{
    public const string CameraButton = "OptionCanvas/CameraButton";
    public const string TorchButton = "OptionCanvas/FlashlightButton";

    private readonly string dataDir = Directory.CreateTempSubdirectory("spirit-level-camera-").FullName;
    private readonly DesktopCameraFeed? ownedFeed;

    public CameraApp(Vector3 sample, ICameraFeed? feed = null, IPermissions? permissions = null, IDeviceBridge? bridge = null)
    {
        Sensor = new SettableAccelerometer(sample);
        if (feed is null) feed = ownedFeed = DesktopCameraFeed.TestPattern(Log);
        Feed = feed;
        var services = new EngineServices
        {
            Storage = new StoragePaths(dataDir, TestApp.AssetsDir),
            Accelerometer = Sensor,
            Log = Log,
            Clock = new FixedStepClock(1f / 60),
            SystemLanguage = new FixedLanguage(SystemLanguage.English),
            CameraFeed = feed,
            Permissions = permissions ?? new DesktopPermissions(),
            DeviceBridge = bridge ?? new DesktopDeviceBridge(ledRoot: Path.Combine(dataDir, "no-leds")),
        };
        Session = new AppSession(services);
    }

    public SettableAccelerometer Sensor { get; }
    public MemoryLog Log { get; } = new();
    public ICameraFeed Feed { get; }
    public AppSession Session { get; }
    public Engine Engine => Session.Engine;

    public CameraApp Boot(int frames = 40)
    {
        Session.RunStartup();
        Session.Step(frames);
        return this;
    }

    public void Step(int frames = 1) => Session.Step(frames);
    public void Press(string path) => Session.Press(path);

    public void Settle(float x, float y, float z, int frames = 40)
    {
        Sensor.Current = new Vector3(x, y, z);
        Step(frames);
    }

    public SceneObject Obj(string path) => Session.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");
    public T Get<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on '{path}'");

    public WebcamBG Webcam => Get<WebcamBG>(WebcamBG.CanvasName);
    public InitGame Controller => Get<InitGame>("InitGame");
    public SceneObject Canvas => Obj(WebcamBG.CanvasName);
    public SceneObject HorizontalLines => Obj(WebcamBG.CanvasName + "/LinePanelHorizontal");
    public SceneObject VerticalLines => Obj(WebcamBG.CanvasName + "/LinePanelVertical");
    public RawImage Display => Get<RawImage>(WebcamBG.CanvasName + "/Display");
    public SceneObject Torch => Obj(TorchButton);
    public FlashlightButtonScript TorchScript => Get<FlashlightButtonScript>(TorchButton);

    /// <summary>The orientation type, as the settings window would leave it.</summary>
    public void SetOrientationType(OrientationType type) => GameStateManager.Of(Engine)!.Settings.OrientationType.SetStored(type.ToStoredName());

    public void Dispose()
    {
        ownedFeed?.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
